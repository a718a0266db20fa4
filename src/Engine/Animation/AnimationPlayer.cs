namespace Brawlor.Engine;

/// <summary>
/// Plays named clips on the object (UI pop-ins, spinning weapon heads, object effects): one clip at a
/// time, by name. A clip that does not loop stops at its end and leaves its last pose.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private readonly List<AnimationClip> _clips = new();
    [NotCloned] private PoseRig? _rig;
    [NotCloned] private AnimationClip? _playing;
    [NotCloned] private float _time;
    [NotCloned] private readonly List<IAnimationEventReceiver> _receivers = new();
    [NotCloned] internal AnimationSystem? registeredIn;

    /// <summary>The clip <see cref="Play()"/> plays, and the one started on enable when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    /// <summary>Factor on the playback speed (default 1).</summary>
    public float speed = 1f;
    public bool useUnscaledTime;

    public void AddClip(AnimationClip c, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(c);
        if (name != null && name != c.name) c = Renamed(c, name);
        _clips.RemoveAll(x => x.name == c.name);
        _clips.Add(c);
        clip ??= c;
    }

    private static AnimationClip Renamed(AnimationClip c, string name)
    {
        var r = new AnimationClip(name, c.wrapMode) { additive = c.additive, length = c.length };
        r.tracks.AddRange(c.tracks);
        r.events.AddRange(c.events);
        return r;
    }

    public void RemoveClip(string name) => _clips.RemoveAll(x => x.name == name);
    public int GetClipCount() => _clips.Count;

    public AnimationClip? GetClip(string name)
    {
        for (int i = 0; i < _clips.Count; i++) if (_clips[i].name == name) return _clips[i];
        return null;
    }

    /// <summary>Seconds of the named clip, or 0 when there is none.</summary>
    public float GetClipLength(string name) => GetClip(name)?.length ?? 0f;

    public bool isPlaying => _playing != null;
    public bool IsPlaying(string name) => _playing != null && _playing.name == name;
    public string? playingClip => _playing?.name;
    public float time => _time;

    public bool Play() => clip != null && Start(clip);

    /// <summary>Plays the named clip from its start; false (and a warning) when there is no such clip.</summary>
    public bool Play(string name)
    {
        var c = GetClip(name);
        if (c == null)
        {
            Debug.LogWarning($"AnimationPlayer on {this.name}: no clip '{name}'");
            return false;
        }
        return Start(c);
    }

    private bool Start(AnimationClip c)
    {
        if (!_clips.Contains(c)) _clips.Add(c);
        _playing = c;
        _time = 0f;
        if (isActiveAndEnabled) AnimationSystem.ForCurrent()?.Register(this);
        Pose(); // the first frame shows at once
        return true;
    }

    public void Stop()
    {
        _playing = null;
        _time = 0f;
    }

    public void Stop(string name)
    {
        if (IsPlaying(name)) Stop();
    }

    /// <summary>Jumps the playing clip to a time and poses it.</summary>
    public void Sample(float seconds)
    {
        if (_playing == null) return;
        _time = seconds;
        Pose();
    }

    internal void Step(float dt)
    {
        var c = _playing;
        if (c == null) return;
        float before = _time;
        _time += dt * speed;
        float len = c.length;
        if (c.events.Count > 0) FireEvents(c, before, _time);
        bool ended = !c.isLooping && c.wrapMode != ClipWrap.ClampForever && _time >= len;
        if (!OnlyLooks(c)) Pose();
        if (ended && _playing == c) _playing = null;
    }

    // Whether the clip's pose shows only in the picture of a run that draws none (a pick-up bobbing in a
    // headless match, see EngineOptions.SkipUnseenPoses): then its sampling is skipped, while its time,
    // events and end go on as ever. Asked again whenever a physics component is added or anything is re-parented.
    [NotCloned] private AnimationClip? _looksClip;
    [NotCloned] private int _looksParentEpoch, _looksAttachEpoch;
    [NotCloned] private bool _onlyLooks;

    private bool OnlyLooks(AnimationClip c)
    {
        if (registeredIn == null || !registeredIn.SkipsUnseenPoses || _rig == null) return false;
        if (!ReferenceEquals(c, _looksClip) || _looksParentEpoch != Transform.ParentEpoch || _looksAttachEpoch != PhysicsComponent.AttachEpoch)
        {
            _rig.Bind(c);
            _looksClip = c;
            _looksParentEpoch = Transform.ParentEpoch;
            _looksAttachEpoch = PhysicsComponent.AttachEpoch;
            _onlyLooks = !_rig.PoseMattersBeyondLooks();
        }
        return _onlyLooks;
    }

    private void Pose()
    {
        var c = _playing;
        if (c == null) return;
        _rig ??= new PoseRig(transform);
        var b = _rig.Bind(c);
        _rig.BeginPose();
        _rig.Sample(c, b, c.WrapTime(_time), 1f);
        _rig.Apply();
    }

    private void FireEvents(AnimationClip c, float before, float after)
    {
        _receivers.Clear();
        var comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is IAnimationEventReceiver r) _receivers.Add(r);
        float len = c.length;
        if (!c.isLooping || len <= 1e-6f) { PoseRig.FireEvents(c, before <= 0f ? -1f : before, MathF.Min(after, len), _receivers); return; }
        float a0 = before % len, a1 = a0 + (after - before);
        if (a1 <= len) PoseRig.FireEvents(c, before <= 0f ? -1f : a0, a1, _receivers);
        else
        {
            PoseRig.FireEvents(c, a0, len, _receivers);
            PoseRig.FireEvents(c, -1f, a1 - len, _receivers);
        }
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.ForCurrent()?.Register(this);
        if (playAutomatically && clip != null && _playing == null) Start(clip);
    }

    protected internal override void OnDisable() => registeredIn?.Unregister(this);
    protected internal override void OnDetached() => registeredIn?.Unregister(this);

    protected internal override void OnCloned(Component source)
    {
        registeredIn = null;
        _rig = null;
        _playing = null;
        _time = 0f;
        _looksClip = null;
    }
}
