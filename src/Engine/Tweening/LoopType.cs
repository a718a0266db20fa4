/*
 * Selects whether a tween's next pass restarts or swaps its ends.
 */
namespace Brawlor.Engine;

public enum LoopType { Restart, Yoyo }
