using System.Collections;
namespace Brawlor.Engine;

/// <summary>Yield to wait a number of seconds of game time (scaled by the time scale).</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
