/*
 * Names the ways a curve can continue beyond its keys.
 */
namespace Brawlor.Engine;

public enum CurveWrap { Clamp, Loop, PingPong }
