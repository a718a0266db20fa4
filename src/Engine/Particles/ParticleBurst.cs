namespace Brawlor.Engine;

public struct ParticleBurst
{
    /// <summary>Seconds into the cycle when the burst fires.</summary>
    public float time;
    public MinMax count;
    /// <summary>Times the burst repeats (1 = once).</summary>
    public int cycles;
    /// <summary>Seconds between the burst's repeats within its cycle count.</summary>
    public float repeatInterval;

    public ParticleBurst(float time, MinMax count, int cycles = 1, float repeatInterval = 0.01f)
    {
        this.time = time;
        this.count = count;
        this.cycles = cycles;
        this.repeatInterval = repeatInterval;
    }
}
