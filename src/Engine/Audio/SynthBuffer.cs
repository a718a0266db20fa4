namespace Brawlor.Engine;

/// <summary>
/// A small additive synthesiser for making sound clips in code: notes of band-limited oscillators or noise
/// with envelopes, glides, vibrato and per-note filters, then whole-buffer filters, echo and normalising.
/// With <see cref="Wrap"/> set, sound past the end continues at the start, so a loop joins seamlessly.
/// Noise comes from the buffer's own seed, never from the game's random source.
/// </summary>
public sealed class SynthBuffer
{
    private readonly float[] _l, _r;
    private uint _noise;

    public SynthBuffer(float seconds, int rate = AudioSystem.OutputRate, bool stereo = false, uint seed = 1)
    {
        if (!(seconds > 0f) || seconds > 600f) throw new ArgumentOutOfRangeException(nameof(seconds), $"Synth buffer of {seconds} s (0..600 s)");
        Rate = rate;
        Length = (int)MathF.Ceiling(seconds * rate);
        _l = new float[Length];
        _r = stereo ? new float[Length] : _l;
        Stereo = stereo;
        _noise = seed == 0 ? 1u : seed;
    }

    public int Rate { get; }
    public int Length { get; }
    public bool Stereo { get; }
    public float Seconds => (float)Length / Rate;
    /// <summary>Sound past the end is folded back onto the start (for loops).</summary>
    public bool Wrap { get; set; }

    public ReadOnlySpan<float> Left => _l;
    public ReadOnlySpan<float> Right => _r;

    private float NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return (_noise & 0xFFFFFF) / 8388607.5f - 1f;
    }

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    // The integral of the step's residual: what a corner (a change of slope of 2 per sample) lacks.
    private static float PolyBlamp(float t, float dt)
    {
        if (t < dt) { t = t / dt - 1f; return -t * t * t / 3f; }
        if (t > 1f - dt) { t = (t - 1f) / dt + 1f; return t * t * t / 3f; }
        return 0f;
    }

    /// <summary>Adds one note starting at <paramref name="start"/> s, held <paramref name="held"/> s, then released.</summary>
    public SynthBuffer Note(float start, float held, float hz, in SynthVoice v)
    {
        if (!(held >= 0f) || !(hz >= 0f) || float.IsNaN(start)) throw new ArgumentException($"Synth note at {start} s: held {held} s, {hz} Hz");
        int first = (int)MathF.Round(start * Rate);
        int count = (int)MathF.Ceiling(v.env.Length(held) * Rate);
        float phase = 0f;
        // State-variable filter in trapezoidal form: stable at any cutoff and resonance.
        float ic1 = 0f, ic2 = 0f, a1 = 0f, a2 = 0f, a3 = 0f;
        float lg = Stereo ? MathF.Sqrt(0.5f * (1f - v.pan)) : 1f;
        float rg = Stereo ? MathF.Sqrt(0.5f * (1f + v.pan)) : 1f;
        float k = 1f / Math.Clamp(v.resonance <= 0f ? 0.7f : v.resonance, 0.5f, 20f);
        int heldFrames = Math.Max(1, (int)(held * Rate));
        // Glides and filter sweeps are exponential over the held time: one multiply per sample.
        float f = hz;
        float glideStep = v.glideTo > 0f && hz > 0f ? MathF.Pow(v.glideTo / hz, 1f / heldFrames) : 1f;
        float cut = v.cutoff;
        float cutStep = v.cutoffEnd > 0f && v.cutoff > 0f ? MathF.Pow(v.cutoffEnd / v.cutoff, 1f / heldFrames) : 1f;
        float vibK = v.vibratoCents / 1200f * MathF.Log(2f);
        float vibW = 2f * MathF.PI * v.vibratoHz / Rate;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at >= Length)
            {
                if (!Wrap) break;
                at %= Length;
            }
            float t = (float)i / Rate;
            float e = v.env.Level(t, held);
            if (e <= 0f && t > held) break;
            if (i < heldFrames) { f *= glideStep; cut *= cutStep; }
            if (at < 0) continue;
            float fNow = v.vibratoHz > 0f ? f * MathF.Exp(vibK * MathF.Sin(vibW * i)) : f;
            float dt = fNow / Rate;
            float s;
            switch (v.wave)
            {
                case Wave.Sine:
                    s = MathF.Sin(2f * MathF.PI * phase);
                    break;
                case Wave.Triangle:
                {
                    // The corners rounded off by the band-limited ramp's residual (polyBLAMP), as the square
                    // and saw have their steps smoothed.
                    s = 1f - 4f * MathF.Abs(phase - 0.5f);
                    float p2 = phase + 0.5f;
                    if (p2 >= 1f) p2 -= 1f;
                    s += 4f * dt * (PolyBlamp(phase, dt) - PolyBlamp(p2, dt));
                    break;
                }
                case Wave.Square:
                {
                    float duty = Math.Clamp(v.duty, 0.05f, 0.95f);
                    s = phase < duty ? 1f : -1f;
                    s += PolyBlep(phase, dt);
                    float p2 = phase - duty;
                    if (p2 < 0f) p2 += 1f;
                    s -= PolyBlep(p2, dt);
                    break;
                }
                case Wave.Saw:
                    s = 2f * phase - 1f - PolyBlep(phase, dt);
                    break;
                default:
                    s = NextNoise();
                    break;
            }
            phase += dt;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            if (v.filter != FilterKind.None)
            {
                if ((i & 15) == 0)
                {
                    float g = MathF.Tan(MathF.PI * Math.Clamp(cut, 10f, Rate * 0.45f) / Rate);
                    a1 = 1f / (1f + g * (g + k));
                    a2 = g * a1;
                    a3 = g * a2;
                }
                float v3 = s - ic2;
                float band = a1 * ic1 + a2 * v3;
                float low = ic2 + a2 * ic1 + a3 * v3;
                ic1 = 2f * band - ic1;
                ic2 = 2f * low - ic2;
                s = v.filter switch { FilterKind.LowPass => low, FilterKind.HighPass => s - k * band - low, _ => band };
            }
            s *= e * v.gain;
            _l[at] += s * lg;
            if (Stereo) _r[at] += s * rg;
        }
        return this;
    }

    /// <summary>Low-passes the whole buffer with a one-pole filter (softens harsh tops).</summary>
    public SynthBuffer LowPass(float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);
        OnePole(_l, a, false);
        if (Stereo) OnePole(_r, a, false);
        return this;
    }

    /// <summary>High-passes the whole buffer with a one-pole filter (takes out rumble and offset).</summary>
    public SynthBuffer HighPass(float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / Rate);
        OnePole(_l, a, true);
        if (Stereo) OnePole(_r, a, true);
        return this;
    }

    private void OnePole(float[] x, float a, bool high)
    {
        float y = 0f;
        // A wrapped buffer is filtered twice round so the state at the join matches.
        int passes = Wrap ? 2 : 1;
        var copy = high || Wrap ? (float[])x.Clone() : x;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < x.Length; i++)
            {
                y += a * (copy[i] - y);
                if (p == passes - 1) x[i] = high ? copy[i] - y : y;
            }
    }

    /// <summary>Adds decaying repeats <paramref name="delay"/> s apart.</summary>
    public SynthBuffer Echo(float delay, float feedback, float mix)
    {
        int d = Math.Max(1, (int)(delay * Rate));
        Echo(_l, d, feedback, mix);
        if (Stereo) Echo(_r, d + Rate / 97, feedback, mix); // a little offset widens the stereo image
        return this;
    }

    private void Echo(float[] x, int d, float feedback, float mix)
    {
        var wet = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            int j = i - d;
            float back = j >= 0 ? wet[j] : Wrap ? wet[j + x.Length] : 0f;
            float dry = j >= 0 ? x[j] : Wrap ? x[j + x.Length] : 0f;
            wet[i] = (dry + back) * feedback;
        }
        for (int i = 0; i < x.Length; i++) x[i] += wet[i] * mix;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public SynthBuffer Normalize(float peak = 0.8f)
    {
        float m = 0f;
        for (int i = 0; i < Length; i++) m = MathF.Max(m, MathF.Max(MathF.Abs(_l[i]), MathF.Abs(_r[i])));
        if (m <= 0f) return this;
        float k = peak / m;
        for (int i = 0; i < Length; i++) _l[i] *= k;
        if (Stereo) for (int i = 0; i < Length; i++) _r[i] *= k;
        return this;
    }

    /// <summary>Scales the buffer so that its loudness (over its whole length) is <paramref name="lufs"/>.</summary>
    public SynthBuffer NormalizeLoudness(float lufs, bool integrated = false)
    {
        // A mono buffer is heard on both sides, so it is measured as stereo too.
        double now = integrated ? Loudness.Integrated(_l, _r, Rate) : Loudness.Whole(_l, _r, Rate);
        if (now <= -70) return this;
        float k = MathF.Pow(10f, (float)(lufs - now) / 20f);
        for (int i = 0; i < Length; i++) _l[i] *= k;
        if (Stereo) for (int i = 0; i < Length; i++) _r[i] *= k;
        return this;
    }

    /// <summary>Short fades at both ends so a one-shot never starts or stops with a click.</summary>
    public SynthBuffer FadeEdges(float seconds = 0.004f)
    {
        int n = Math.Min(Length / 2, (int)(seconds * Rate));
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            _l[i] *= k; _l[Length - 1 - i] *= k;
            if (Stereo) { _r[i] *= k; _r[Length - 1 - i] *= k; }
        }
        return this;
    }

    public AudioClip ToClip(string name)
    {
        if (!Stereo) return AudioClip.Create(name, (float[])_l.Clone(), 1, Rate);
        var data = new float[Length * 2];
        for (int i = 0; i < Length; i++) { data[i * 2] = _l[i]; data[i * 2 + 1] = _r[i]; }
        return AudioClip.Create(name, data, 2, Rate);
    }
}
