namespace Brawlor.Engine;

/// <summary>
/// The last stage of the mix: a gain to the planned loudness, light bus compression, then a look-ahead peak
/// limiter that keeps every sample at or under <see cref="CeilingDb"/>. The limiter sees
/// <see cref="LookAhead"/> frames ahead, so its gain is already down when a peak arrives: no sample is clipped
/// and the level is turned down rather than distorted. Stereo-linked, so the image does not wander.
/// </summary>
public sealed class MasterBus
{
    public const float CeilingDb = -1f;
    /// <summary>Frames the output lags the input (1.5 ms at 44.1 kHz).</summary>
    public const int LookAhead = 66;

    private readonly float _ceiling = AudioMixer.DbToLinear(CeilingDb);
    // Compressor: a gentle 1.5:1 above the threshold, a few milliseconds to act, a slow let-go.
    private const float ThresholdDb = -10f, Ratio = 1.5f;
    private readonly float _compAttack, _compRelease, _limRelease;
    private float _env;            // compressor's level follower (linear)
    private float _compGain = 1f;
    // Limiter: the gain each frame needs, held over the look-ahead, let go slowly, then averaged over it.
    // The smallest needed gain over the frame leaving the delay and those after it: a queue of rising
    // values, each with the frame it came in, so each frame costs one push and a few pops.
    private const int Hold = LookAhead + 1;
    private readonly float[] _minValue = new float[Hold + 1];
    private readonly long[] _minFrame = new long[Hold + 1];
    private int _minHead, _minCount;
    private long _frame;
    private readonly float[] _avg = new float[LookAhead];     // ring of released gains, for the running mean
    private readonly float[] _delay = new float[LookAhead * 2];
    private int _at;
    private float _released = 1f, _sum = LookAhead;

    public MasterBus(int rate = AudioSystem.OutputRate)
    {
        _compAttack = 1f - MathF.Exp(-1f / (0.005f * rate));
        _compRelease = 1f - MathF.Exp(-1f / (0.15f * rate));
        _limRelease = 1f - MathF.Exp(-1f / (0.08f * rate));
        Array.Fill(_avg, 1f);
    }

    /// <summary>Gain in decibels applied before compression (the mix's make-up to its planned loudness).</summary>
    public float GainDb { get; set; }
    /// <summary>The smallest limiter gain since the last read, in decibels (0 when it never acted).</summary>
    public float TakeDeepestReductionDb()
    {
        float db = AudioMixer.LinearToDb(_deepest);
        _deepest = 1f;
        return db;
    }
    private float _deepest = 1f, _deepestEver = 1f;

    /// <summary>The smallest limiter gain so far, in decibels: how far over the ceiling the mix ever went.</summary>
    public float DeepestReductionDb => AudioMixer.LinearToDb(MathF.Min(_deepestEver, _deepest));
    /// <summary>The smallest compressor gain so far, in decibels.</summary>
    public float DeepestCompressionDb => AudioMixer.LinearToDb(_compDeepest);
    private float _compDeepest = 1f;

    private float HoldMin(float need)
    {
        int cap = _minValue.Length;
        while (_minCount > 0 && _minValue[(_minHead + _minCount - 1) % cap] >= need) _minCount--;
        int back = (_minHead + _minCount) % cap;
        _minValue[back] = need;
        _minFrame[back] = _frame;
        _minCount++;
        while (_minFrame[_minHead] <= _frame - Hold) { _minHead = (_minHead + 1) % cap; _minCount--; }
        _frame++;
        return _minValue[_minHead];
    }

    /// <summary>Processes <paramref name="frames"/> interleaved stereo frames in place.</summary>
    public void Process(Span<float> stereo, int frames)
    {
        float pre = AudioMixer.DbToLinear(GainDb);
        float thr = AudioMixer.DbToLinear(ThresholdDb);
        for (int i = 0; i < frames; i++)
        {
            float l = stereo[i * 2] * pre, r = stereo[i * 2 + 1] * pre;
            if (float.IsNaN(l) || float.IsInfinity(l)) l = 0f;
            if (float.IsNaN(r) || float.IsInfinity(r)) r = 0f;

            float level = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            _env += (level > _env ? _compAttack : _compRelease) * (level - _env);
            float want = _env > thr ? MathF.Pow(_env / thr, 1f / Ratio - 1f) : 1f;
            _compGain += (want < _compGain ? _compAttack : _compRelease) * (want - _compGain);
            l *= _compGain;
            r *= _compGain;

            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float held = HoldMin(peak > _ceiling ? _ceiling / peak : 1f);
            // Never above what is held (so the mean below stays safe), rising back slowly.
            _released = held < _released ? held : _released + _limRelease * (held - _released);
            _sum += _released - _avg[_at];
            _avg[_at] = _released;
            if (_at == 0) { _sum = 0f; foreach (var a in _avg) _sum += a; } // no drift from rounding
            float g = _sum / LookAhead;
            if (g < _deepest) { _deepest = g; if (g < _deepestEver) _deepestEver = g; }
            if (_compGain < _compDeepest) _compDeepest = _compGain;

            float dl = _delay[_at * 2], dr = _delay[_at * 2 + 1];
            _delay[_at * 2] = l;
            _delay[_at * 2 + 1] = r;
            _at = (_at + 1) % LookAhead;
            // The ramp reaches each peak's gain by the time the peak leaves the delay; the clamp only
            // catches rounding.
            stereo[i * 2] = Math.Clamp(dl * g, -_ceiling, _ceiling);
            stereo[i * 2 + 1] = Math.Clamp(dr * g, -_ceiling, _ceiling);
        }
    }
}
