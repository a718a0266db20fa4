namespace Brawlor.Engine;

/// <summary>
/// A sound held in memory as 32-bit float PCM, interleaved when it has two channels. Clips are made from
/// synthesised samples by the content code and registered in the resource store.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
    }

    /// <summary>
    /// Makes a clip from <paramref name="data"/> (kept, not copied). One or two channels; the length must be
    /// a whole number of frames.
    /// </summary>
    public static AudioClip Create(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (channels is not (1 or 2))
            throw new ArgumentException($"Audio clip '{name}': {channels} channels; only 1 or 2 are supported", nameof(channels));
        if (frequency <= 0)
            throw new ArgumentException($"Audio clip '{name}': sample rate {frequency} Hz is not positive", nameof(frequency));
        if (data.Length % channels != 0)
            throw new ArgumentException($"Audio clip '{name}': {data.Length} samples is not a whole number of {channels}-channel frames", nameof(data));
        return new AudioClip(name, data, channels, frequency);
    }

    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>Length in frames (samples per channel).</summary>
    public int samples { get; }
    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>How one-shots of this clip share a source: voices at once, gap between starts, combo pitch.</summary>
    public VoiceRule voices { get; set; } = VoiceRule.Free;

    private int _audible = -1;
    /// <summary>Frames up to the last one above -66 dBFS; past it a voice of this clip is silent and the first to give way.</summary>
    public int AudibleFrames
    {
        get
        {
            if (_audible >= 0) return _audible;
            int last = -1;
            for (int i = _data.Length - 1; i >= 0; i--)
                if (MathF.Abs(_data[i]) > 0.0005f) { last = i / channels; break; }
            return _audible = last + 1;
        }
    }

    /// <summary>The interleaved samples; read-only by convention.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>Copies samples starting at frame <paramref name="offsetSamples"/> into <paramref name="buffer"/>.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        if (buffer == null || offsetSamples < 0 || offsetSamples > samples) return false;
        int start = offsetSamples * channels;
        int n = Math.Min(buffer.Length, _data.Length - start);
        Array.Copy(_data, start, buffer, 0, n);
        return true;
    }

    /// <summary>Left and right of frame <paramref name="frame"/> (mono plays on both).</summary>
    internal void Frame(int frame, out float left, out float right)
    {
        if (channels == 1)
        {
            left = right = _data[frame];
        }
        else
        {
            int i = frame * 2;
            left = _data[i];
            right = _data[i + 1];
        }
    }

    /// <summary>Largest absolute sample value.</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (var s in _data) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    public override string ToString() => $"AudioClip {name} ({length:0.###} s, {channels} ch, {frequency} Hz)";
}
