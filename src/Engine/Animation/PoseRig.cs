namespace Brawlor.Engine;

/// <summary>
/// The transforms one animated object drives, with their rest pose and a working pose; clips are
/// bound once to indices into it, so sampling allocates nothing.
/// </summary>
internal sealed class PoseRig
{
    private readonly Transform _root;
    /// <summary>
    /// Position in this list is the bone index shared by the rest, pose and touched arrays, so
    /// bones are only appended, never removed.
    /// </summary>
    private readonly List<Transform> _bones = new();
    private readonly Dictionary<Transform, int> _index = new();
    private readonly Dictionary<AnimationClip, int[]> _bindings = new();
    private Vector3[] _restPos = Array.Empty<Vector3>(), _restScale = Array.Empty<Vector3>();
    private Quaternion[] _restRot = Array.Empty<Quaternion>();
    public Vector3[] pos = Array.Empty<Vector3>(), scale = Array.Empty<Vector3>();
    public Quaternion[] rot = Array.Empty<Quaternion>();
    public byte[] touched = Array.Empty<byte>(); // bit per property animated by any bound clip

    public PoseRig(Transform root) => _root = root;

    /// <summary>Track index → bone index (−1 when the path is missing on this rig).</summary>
    public int[] Bind(AnimationClip clip)
    {
        if (ReferenceEquals(clip, _lastClip)) return _lastBinding!;
        if (!_bindings.TryGetValue(clip, out var b)) b = BindNew(clip);
        _lastClip = clip;
        _lastBinding = b;
        return b;
    }

    // the clip asked for last and its binding: a rig mostly plays one clip frame after frame
    private AnimationClip? _lastClip;
    private int[]? _lastBinding;

    private int[] BindNew(AnimationClip clip)
    {
        int[] b;
        b = new int[clip.tracks.Count];
        for (int i = 0; i < b.Length; i++)
        {
            var tr = clip.tracks[i];
            var t = Resolve(tr.path);
            if (t == null) { b[i] = -1; continue; }
            if (!_index.TryGetValue(t, out var bi))
            {
                bi = _bones.Count;
                _bones.Add(t);
                _index[t] = bi;
                Grow(t);
            }
            b[i] = bi;
            touched[bi] |= (byte)(1 << (int)tr.property);
        }
        _bindings[clip] = b;
        return b;
    }

    /// <summary>
    /// An empty path is the root itself. A path that Find misses is searched for at any depth only
    /// if it is a bare name without a slash.
    /// </summary>
    private Transform? Resolve(string path)
    {
        if (path.Length == 0) return _root;
        var t = _root.Find(path);
        if (t != null || path.Contains('/')) return t;
        return FindDeep(_root, path);
    }

    /// <summary>
    /// Depth first, so with duplicate names a match below an earlier child wins over a later
    /// sibling.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.name == name) return c;
            var d = FindDeep(c, name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>
    /// Expects the bone to be in the list already, so n − 1 is its index. Its rest pose is its
    /// placement now, before this rig has written to it.
    /// </summary>
    private void Grow(Transform t)
    {
        int n = _bones.Count;
        Array.Resize(ref _restPos, n); Array.Resize(ref _restRot, n); Array.Resize(ref _restScale, n);
        Array.Resize(ref pos, n); Array.Resize(ref rot, n); Array.Resize(ref scale, n); Array.Resize(ref touched, n);
        _restPos[n - 1] = t.localPosition;
        _restRot[n - 1] = t.localRotation;
        _restScale[n - 1] = t.localScale;
    }

    /// <summary>
    /// Whether a pose of the bones bound so far can matter to anything but the picture: a bone or something
    /// below it takes part in physics, or a bone is a UI rectangle (layout and pointer hits follow those).
    /// </summary>
    public bool PoseMattersBeyondLooks()
    {
        for (int i = 0; i < _bones.Count; i++)
        {
            var t = _bones[i];
            if (t is RectTransform || HasPhysicsBelow(t)) return true;
        }
        return false;
    }

    private static bool HasPhysicsBelow(Transform t)
    {
        var comps = t.gameObject.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is PhysicsComponent) return true;
        for (int i = 0; i < t.childCount; i++) if (HasPhysicsBelow(t.GetChild(i))) return true;
        return false;
    }

    /// <summary>Takes the bones' current placement as the rest pose (after a rig was re-dressed).</summary>
    public void Rebind()
    {
        for (int i = 0; i < _bones.Count; i++)
        {
            var t = _bones[i];
            // A destroyed bone keeps its slot, so the indices held in bindings stay valid.
            if (t.destroyed) continue;
            _restPos[i] = t.localPosition;
            _restRot[i] = t.localRotation;
            _restScale[i] = t.localScale;
        }
    }

    public void BeginPose()
    {
        Array.Copy(_restPos, pos, _bones.Count);
        Array.Copy(_restRot, rot, _bones.Count);
        Array.Copy(_restScale, scale, _bones.Count);
    }

    /// <summary>Blends the clip at clip-local time <paramref name="t"/> into the pose by <paramref name="weight"/>.</summary>
    public void Sample(AnimationClip clip, int[] binding, float t, float weight)
    {
        if (weight <= 0f) return;
        var tracks = clip.tracks;
        bool add = clip.additive;
        for (int i = 0; i < binding.Length; i++)
        {
            int b = binding[i];
            if (b < 0) continue;
            var tr = tracks[i];
            var v = tr.Sample(t);
            switch (tr.property)
            {
                case AnimatedProperty.LocalPosition:
                    // Additive keys are offsets from the rest pose: rest 1.0 and key 0.2 give 1.2,
                    // which at weight 0.5 over a pose of 1.0 ends at 1.1. Full weight replaces
                    // what was there.
                    var p = add ? _restPos[b] + v : v;
                    pos[b] = weight >= 1f ? p : Vector3.Lerp(pos[b], p, weight);
                    break;
                case AnimatedProperty.LocalRotation:
                    var q = MathX.FromEuler(v);
                    // The rest rotation stands on the left, so the additive turn is made in the
                    // bone's own rest frame.
                    if (add) q = _restRot[b] * q;
                    rot[b] = weight >= 1f ? q : Quaternion.Slerp(rot[b], q, weight);
                    break;
                default:
                    var s = add ? _restScale[b] * v : v;
                    scale[b] = weight >= 1f ? s : Vector3.Lerp(scale[b], s, weight);
                    break;
            }
        }
    }

    /// <summary>
    /// Writes only properties some bound clip animates, leaving the others to whatever else sets
    /// them, and assigns only values that differ.
    /// </summary>
    public void Apply()
    {
        for (int i = 0; i < _bones.Count; i++)
        {
            var t = _bones[i];
            if (t.destroyed) continue;
            byte f = touched[i];
            // The masks 1, 2 and 4 mean position, rotation and scale, and must agree with the
            // shift by AnimatedProperty in Bind.
            if ((f & 1) != 0 && t.localPosition != pos[i]) t.localPosition = pos[i];
            if ((f & 2) != 0 && t.localRotation != rot[i]) t.localRotation = rot[i];
            if ((f & 4) != 0 && t.localScale != scale[i]) t.localScale = scale[i];
        }
    }

    /// <summary>Calls the clip's events in (from, to] of clip-local time on the receivers of the object.</summary>
    public static void FireEvents(AnimationClip clip, float from, float to, List<IAnimationEventReceiver> receivers)
    {
        var ev = clip.events;
        if (ev.Count == 0 || receivers.Count == 0) return;
        for (int i = 0; i < ev.Count; i++)
        {
            var e = ev[i];
            // Leaving out the start and including the end means adjoining steps do not fire an
            // event on their shared boundary twice.
            if (e.time > from && e.time <= to)
                for (int r = 0; r < receivers.Count; r++)
                {
                    // Caught per receiver, so one that throws does not keep the event from the
                    // rest or stop the pose.
                    try { receivers[r].OnAnimationEvent(e); }
                    catch (Exception ex) { Debug.LogException(ex); }
                }
        }
    }
}
