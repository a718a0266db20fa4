namespace Brawlor.Engine;

/// <summary>How one note sounds: wave, pitch glide, vibrato, filter, level and stereo position.</summary>
public struct SynthVoice
{
    public Wave wave;
    public Envelope env;
    public float gain;
    /// <summary>Pulse width of a square, 0..1.</summary>
    public float duty;
    /// <summary>Frequency the note glides to (exponentially) over its held time; 0 keeps the start pitch.</summary>
    public float glideTo;
    public float vibratoHz, vibratoCents;
    public FilterKind filter;
    public float cutoff, cutoffEnd, resonance;
    /// <summary>-1 left … 1 right; only for stereo buffers.</summary>
    public float pan;

    public static SynthVoice Of(Wave wave, Envelope env, float gain) => new() { wave = wave, env = env, gain = gain, duty = 0.5f, resonance = 0.7f };

    public SynthVoice WithGlide(float toHz) { var v = this; v.glideTo = toHz; return v; }
    public SynthVoice WithVibrato(float hz, float cents) { var v = this; v.vibratoHz = hz; v.vibratoCents = cents; return v; }
    public SynthVoice WithFilter(FilterKind kind, float cutoffHz, float endHz = 0f, float resonance = 0.7f)
    { var v = this; v.filter = kind; v.cutoff = cutoffHz; v.cutoffEnd = endHz; v.resonance = resonance; return v; }
    public SynthVoice WithDuty(float duty) { var v = this; v.duty = duty; return v; }
    public SynthVoice WithPan(float pan) { var v = this; v.pan = pan; return v; }
}
