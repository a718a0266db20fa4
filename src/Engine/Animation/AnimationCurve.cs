/*
 * Holds keyframes sorted by time and turns a time into a value. Changing the keys replaces the
 * array, re-sorts it and marks the tangents dirty; the next Evaluate fills in missing tangents,
 * wraps the time into the key range, finds the surrounding pair and blends it. Evaluate therefore
 * writes to the curve as well as reading it: it stores tangents and remembers the last segment.
 */
namespace Brawlor.Engine;

/// <summary>
/// A value over time through keyframes, cubic Hermite between keys. Keys added without tangents get
/// smooth (Catmull-Rom style) ones; outside the keys the curve clamps, loops or ping-pongs.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;
    private bool _tangentsDirty = true;
    private int _segment; // the key before the last time evaluated: clips mostly move on within it or to the next
    /// <summary>Bumped by every change of keys on any curve (clips cache their lengths against it).</summary>
    internal static int KeysEpoch;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = (Keyframe[])keys.Clone();
        Sort();
    }

    public CurveWrap preWrapMode = CurveWrap.Clamp;
    public CurveWrap postWrapMode = CurveWrap.Clamp;

    /// <summary>
    /// Both directions copy, so editing the returned array changes nothing until it is assigned
    /// back.
    /// </summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])_keys.Clone();
        set { _keys = (Keyframe[])value.Clone(); _segment = 0; KeysEpoch++; Sort(); }
    }

    public int length => _keys.Length;
    public Keyframe this[int i] => _keys[i];

    public static AnimationCurve Constant(float t0, float t1, float value)
        => new(new Keyframe(t0, value, 0, 0), new Keyframe(t1, value, 0, 0));

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        // The line's own slope as both tangents makes the cubic a straight line; keys at
        // practically the same time get slope 0 instead of a division by zero.
        float s = MathF.Abs(t1 - t0) < 1e-9f ? 0f : (v1 - v0) / (t1 - t0);
        return new(new Keyframe(t0, v0, s, s), new Keyframe(t1, v1, s, s));
    }

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new Keyframe(t0, v0, 0, 0), new Keyframe(t1, v1, 0, 0));

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>
    /// Returns the new key's index after sorting, or -1 when a key already lies within 1e-6 s, in
    /// which case that key stays as it was.
    /// </summary>
    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(_keys);
        for (int i = 0; i < list.Count; i++)
            if (MathF.Abs(list[i].time - key.time) < 1e-6f) return -1;
        list.Add(key);
        _keys = list.ToArray();
        _segment = 0;
        KeysEpoch++;
        Sort();
        return Array.FindIndex(_keys, k => k.time == key.time);
    }

    private void Sort()
    {
        Array.Sort(_keys, static (a, b) => a.time.CompareTo(b.time));
        _tangentsDirty = true;
    }

    private void FillTangents()
    {
        _tangentsDirty = false;
        int n = _keys.Length;
        // The ends share a slope only if they meet in value; otherwise, or with fewer than three
        // keys, they settle flat.
        bool loop = postWrapMode == CurveWrap.Loop && n > 2 && MathF.Abs(_keys[0].value - _keys[n - 1].value) < 1e-5f;
        for (int i = 0; i < n; i++)
        {
            ref var k = ref _keys[i];
            if (!float.IsNaN(k.inTangent) && !float.IsNaN(k.outTangent)) continue;
            float slope;
            if (n < 2) slope = 0;
            else if (i == 0 || i == n - 1)
            {
                if (loop)
                {
                    // Wrap around: the key before the end and the key after the start are neighbours.
                    var prev = _keys[n - 2];
                    var next = _keys[1];
                    // Keys (0, 0), (0.25, 1), (0.75, -1), (1, 0) give a span of 0.25 + 0.25 = 0.5
                    // and a slope of (1 - -1) / 0.5 = 4 at both ends.
                    float span = (_keys[n - 1].time - prev.time) + (next.time - _keys[0].time);
                    slope = span > 1e-9f ? (next.value - prev.value) / span : 0f;
                }
                else slope = 0f; // ends settle flat
            }
            else
            {
                var a = _keys[i - 1];
                var b = _keys[i + 1];
                slope = b.time - a.time > 1e-9f ? (b.value - a.value) / (b.time - a.time) : 0f;
            }
            // NaN marks a tangent as unset, so one given explicitly is kept.
            if (float.IsNaN(k.inTangent)) k.inTangent = slope;
            if (float.IsNaN(k.outTangent)) k.outTangent = slope;
        }
    }

    public float Evaluate(float time)
    {
        int n = _keys.Length;
        if (n == 0) return 0f;
        if (_tangentsDirty) FillTangents();
        if (n == 1) return _keys[0].value;
        float start = _keys[0].time, end = _keys[n - 1].time, len = end - start;
        if (time < start) time = Wrap(time, start, len, preWrapMode);
        else if (time > end) time = Wrap(time, start, len, postWrapMode);
        // Clamped times are still outside here and take the end value; what passes is strictly
        // inside, as Segment requires.
        if (time <= start) return _keys[0].value;
        if (time >= end) return _keys[n - 1].value;
        int lo = Segment(time, n), hi = lo + 1;
        ref var k0 = ref _keys[lo];
        ref var k1 = ref _keys[hi];
        float dt = k1.time - k0.time;
        if (dt < 1e-9f) return k1.value;
        // An infinite tangent would spoil the cubic's arithmetic, so the left value holds until
        // the next key.
        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent)) return k0.value; // stepped
        float t = (time - k0.time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        // Tangents are slopes per second, hence the factor dt. With flat tangents from 0 to 1, t =
        // 0.25 gives h01 = 0.15625.
        return h00 * k0.value + h10 * dt * k0.outTangent + h01 * k1.value + h11 * dt * k1.inTangent;
    }

    /// <summary>The key <c>i</c> with key i ≤ time &lt; key i+1 (time strictly inside the keys).</summary>
    private int Segment(float time, int n)
    {
        // Tries the remembered segment, then the one after it, before searching; key changes reset
        // it to 0 so it cannot point past a shorter array.
        int s = _segment;
        if (s < n - 1 && _keys[s].time <= time)
        {
            if (time < _keys[s + 1].time) return s;
            if (s + 2 < n && time < _keys[s + 2].time) return _segment = s + 1;
        }
        int lo = 0, hi = n - 1;
        // Halves the range while keeping key lo ≤ time < key hi, until the two are neighbours.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].time <= time) lo = mid; else hi = mid;
        }
        return _segment = lo;
    }

    private static float Wrap(float time, float start, float len, CurveWrap mode)
    {
        if (len <= 1e-9f) return start;
        return mode switch
        {
            CurveWrap.Loop => start + MathX.Repeat(time - start, len),
            CurveWrap.PingPong => start + MathX.PingPong(time - start, len),
            _ => time,
        };
    }
}
