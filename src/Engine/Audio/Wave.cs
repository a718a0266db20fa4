namespace Brawlor.Engine;

public enum Wave
{
    Sine,
    Triangle,
    /// <summary>Band-limited square; <see cref="SynthVoice.duty"/> sets the pulse width.</summary>
    Square,
    /// <summary>Band-limited rising saw.</summary>
    Saw,
    Noise,
}
