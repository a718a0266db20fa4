/*
 * Three movement choices; Unrestricted is zero, hence the enum's default value.
 */
namespace Brawlor.Engine;

public enum MovementType { Unrestricted, Elastic, Clamped }
