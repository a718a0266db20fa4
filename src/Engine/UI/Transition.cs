/*
 * With None, Selectable's DoStateTransition returns before changing the tint.
 */
namespace Brawlor.Engine;

public enum Transition { None, ColorTint }
