/*
 * Lists the blend choices, with Opaque as the default value.
 */
namespace Brawlor.Engine;

public enum BlendMode { Opaque, Alpha, Additive }
