/*
 * Selects how GridLayoutGroup.Apply finds its column count: from width, or from constraintCount.
 */
namespace Brawlor.Engine;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
