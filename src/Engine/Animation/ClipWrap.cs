/*
 * Names the ways a clip's time can run past its end.
 */
namespace Brawlor.Engine;

public enum ClipWrap { Once, Loop, ClampForever, PingPong }
