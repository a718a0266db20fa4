namespace Brawlor.Engine;

/// <summary>
/// Keyframed motion of named transforms. A track drives one property of the transform at a path
/// below the animated object ("hips/spine/arm_l"; a bare name also matches any descendant of that name).
/// Rotations are keyed as Euler degrees. An additive clip adds to the pose the rig had when first
/// animated, so one clip fits rigs of different proportions.
/// </summary>
public sealed class AnimationClip
{
    internal readonly List<ClipTrack> tracks = new();
    internal readonly List<AnimationEvent> events = new();
    private float _length = -1f;

    public AnimationClip(string name, ClipWrap wrapMode = ClipWrap.Once)
    {
        this.name = name;
        this.wrapMode = wrapMode;
    }

    public string name;
    public ClipWrap wrapMode;
    public bool additive;

    public bool isLooping => wrapMode is ClipWrap.Loop or ClipWrap.PingPong;

    /// <summary>Seconds: set explicitly, or the time of the last key.</summary>
    public float length
    {
        get
        {
            if (_length >= 0f) return _length;
            // worked out again only when a track, an event or any curve's keys changed
            if (_measuredEpoch == AnimationCurve.KeysEpoch && _measuredTracks == tracks.Count && _measuredEvents == events.Count) return _measured;
            float l = 0f;
            foreach (var t in tracks) l = MathF.Max(l, t.EndTime);
            foreach (var e in events) l = MathF.Max(l, e.time);
            _measured = l;
            _measuredEpoch = AnimationCurve.KeysEpoch;
            _measuredTracks = tracks.Count;
            _measuredEvents = events.Count;
            return l;
        }
        set => _length = MathF.Max(0f, value);
    }

    private float _measured;
    private int _measuredEpoch = -1, _measuredTracks, _measuredEvents;

    public IReadOnlyList<AnimationEvent> Events => events;
    public int trackCount => tracks.Count;

    public void SetCurve(string path, AnimatedProperty property, AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        ArgumentNullException.ThrowIfNull(path);
        tracks.RemoveAll(t => t.path == path && t.property == property);
        tracks.Add(new ClipTrack(path, property, x, y, z));
        _measuredEpoch = -1;
    }

    /// <summary>Smooth keys for one property: pairs of (time, value), rotations in Euler degrees.</summary>
    public AnimationClip Keys(string path, AnimatedProperty property, params (float time, Vector3 value)[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"clip '{name}': no keys for {path}", nameof(keys));
        var wrap = wrapMode == ClipWrap.Loop ? CurveWrap.Loop : CurveWrap.Clamp;
        var x = new AnimationCurve { postWrapMode = wrap };
        var y = new AnimationCurve { postWrapMode = wrap };
        var z = new AnimationCurve { postWrapMode = wrap };
        foreach (var (t, v) in keys)
        {
            x.AddKey(t, v.X);
            y.AddKey(t, v.Y);
            z.AddKey(t, v.Z);
        }
        SetCurve(path, property, x, y, z);
        return this;
    }

    public AnimationClip Rotation(string path, params (float time, Vector3 euler)[] keys) => Keys(path, AnimatedProperty.LocalRotation, keys);
    public AnimationClip Position(string path, params (float time, Vector3 value)[] keys) => Keys(path, AnimatedProperty.LocalPosition, keys);
    public AnimationClip Scale(string path, params (float time, Vector3 value)[] keys) => Keys(path, AnimatedProperty.LocalScale, keys);

    public void AddEvent(AnimationEvent e)
    {
        events.Add(e);
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        _measuredEpoch = -1;
    }

    /// <summary>Clip-local time for a playback time, following the wrap mode.</summary>
    public float WrapTime(float t)
    {
        float len = length;
        if (len <= 1e-6f) return 0f;
        return wrapMode switch
        {
            ClipWrap.Loop => MathX.Repeat(t, len),
            ClipWrap.PingPong => MathX.PingPong(t, len),
            _ => Math.Clamp(t, 0f, len),
        };
    }

    public override string ToString() => $"AnimationClip {name} ({length:0.###} s)";
}
