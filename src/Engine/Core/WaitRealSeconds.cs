using System.Collections;
namespace Brawlor.Engine;

/// <summary>Yield to wait a number of seconds of wall-clock time, ignoring the time scale.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}
