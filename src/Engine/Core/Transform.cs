namespace Brawlor.Engine;

/// <summary>
/// Placement of an object: local position / rotation / scale relative to its parent, ordered children.
/// World values are derived from the parent chain and cached until something above changes.
/// Conventions: right-handed, +Y up, forward is +Z; quaternion products apply the right operand first.
/// </summary>
public class Transform : Component
{
    internal Transform? parentRef;
    internal readonly List<Transform> children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _rotationDirty = true;
    private Vector3 _lossyScale = Vector3.One;
    private bool _scaleDirty = true;
    private int _version;
    // Whether Version was read since the last bump. A change to a transform whose caches are all stale and
    // whose Version nobody has read since it was bumped can stop there: its subtree is in the same state.
    // Read marks the ancestors too (they were bumped whenever this one was), so the rule holds down the tree.
    private bool _versionSeen = true;

    /// <summary>Bumped whenever this transform's world placement may have changed (compare for equality only).</summary>
    public int Version
    {
        get
        {
            if (!_versionSeen)
                for (var t = this; t != null && !t._versionSeen; t = t.parentRef) t._versionSeen = true;
            return _version;
        }
    }
    /// <summary>Bumped on every re-parenting anywhere (physics re-resolves which body owns a collider).</summary>
    internal static int ParentEpoch;

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    public Transform GetChild(int index) => children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef != null) t = t.parentRef;
            return t;
        }
    }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalized so that repeated products of rotations do not let rounding errors build up
        // into the matrix.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(_localRotation);
        set => localRotation = MathX.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = LocalMatrix(_localPosition, _localRotation, _localScale);
                _world = parentRef != null ? local * parentRef.localToWorldMatrix : local;
                _worldDirty = false;
            }
            return _world;
        }
    }

    /// <summary>Scale, then rotation, then translation, written out: the same numbers as the three matrices multiplied.</summary>
    internal static Matrix4x4 LocalMatrix(Vector3 p, Quaternion q, Vector3 s)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = p.X; m.M42 = p.Y; m.M43 = p.Z;
        return m;
    }

    /// <summary>
    /// A matrix with a zero scale on some axis has no inverse; identity is used then, so
    /// InverseTransformPoint returns its input unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set => localPosition = parentRef != null ? parentRef.InverseTransformPoint(value) : value;
    }

    public Quaternion rotation
    {
        get
        {
            if (_rotationDirty)
            {
                _worldRotation = parentRef != null ? Quaternion.Normalize(parentRef.rotation * _localRotation) : _localRotation;
                _rotationDirty = false;
            }
            return _worldRotation;
        }
        set => localRotation = parentRef != null ? Quaternion.Inverse(parentRef.rotation) * value : value;
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale
    {
        get
        {
            if (_scaleDirty)
            {
                _lossyScale = parentRef != null ? parentRef.lossyScale * _localScale : _localScale;
                _scaleDirty = false;
            }
            return _lossyScale;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Rotation only, so length is kept; TransformVector also applies scale. With no rotation and
    /// scale 2, (1,0,0) stays (1,0,0) here and becomes (2,0,0) there.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    /// <summary>
    /// By default the delta follows this object's own axes, but its length is in world units,
    /// whatever the scale.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
        => position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.FromEuler(eulerDegrees);
        // The right operand applies first: q on the left turns the object about the world axes, q
        // on the right about its own.
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation stays
        // as it is.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathX.LookRotation(dir, worldUp);
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        rotation = r;
        position = p;
    }

    /// <summary>Re-parents; with worldPositionStays the world placement is kept, else the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentRef) return;
        if (newParent is not null && newParent.destroyed) newParent = null;
        for (var p = newParent; p != null; p = p.parentRef)
            if (p == this) throw new InvalidOperationException($"cannot parent {name} under its own descendant");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var go = gameObject;
        if (parentRef != null) parentRef.children.Remove(this);
        else go.scene?.RemoveRoot(go);

        parentRef = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            var newScene = newParent.gameObject.scene;
            if (go.scene != newScene) SetSceneRecursive(newScene);
        }
        else
        {
            var target = go.scene ?? null;
            target?.AddRoot(go);
        }

        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            _localRotation = newParent != null ? Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr) : wr;
            _worldDirty = true;
            _rotationDirty = true;
            _scaleDirty = true;
            _localPosition = newParent != null ? newParent.InverseTransformPoint(wp) : wp;
        }
        _versionSeen = true; // a moved subtree always gets its bump
        MarkDirty();
        MarkSeenUp();
        ParentEpoch++;
        OnParentChanged(worldPositionStays);
        EngineRuntime.Lifecycle_RefreshHierarchy(go);
    }

    /// <summary>Copies local placement (and, in subclasses, their layout values) from a source being cloned.</summary>
    protected internal virtual void CopyPlacementFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkDirty();
    }

    /// <summary>Attaches a freshly cloned tree under a parent, keeping its local values; no life-cycle step.</summary>
    internal void SetParentDetached(Transform newParent)
    {
        parentRef = newParent;
        newParent.children.Add(this);
        SetSceneRecursive(newParent.gameObject.scene);
        _versionSeen = true;
        MarkDirty();
        MarkSeenUp();
        ParentEpoch++;
        OnParentChanged(false);
    }

    /// <summary>
    /// Dividing by a scale near zero would give huge or infinite values, so the dividend is
    /// returned as is: Div(2, 0) is 2.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>Hook for subclasses (UI rectangles re-layout when re-parented).</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>As <see cref="OnParentChanged()"/>, telling whether the world placement was kept (else the local values were).</summary>
    protected virtual void OnParentChanged(bool worldPositionStays) => OnParentChanged();

    private void SetSceneRecursive(Scene? s)
    {
        gameObject.scene = s;
        for (int i = 0; i < children.Count; i++) children[i].SetSceneRecursive(s);
    }

    public int GetSiblingIndex()
    {
        if (parentRef != null) return parentRef.children.IndexOf(this);
        // Roots take their index from the scene; a root without a scene counts as 0.
        return gameObject.scene?.IndexOfRoot(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        var list = parentRef?.children;
        if (list == null)
        {
            gameObject.scene?.MoveRoot(gameObject, index);
            return;
        }
        list.Remove(this);
        // The index counts after removal: in A, B, C, moving A to 1 gives B, A, C. The clamp is
        // what lets SetAsLastSibling pass int.MaxValue.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        OnSiblingOrderChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    protected virtual void OnSiblingOrderChanged() { }

    /// <summary>Path look-up below this transform: "a/b/c" names one child per step; inactive children count.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        // For "a/b" the first pass matches "a" and sets start to 2, the second matches "b" and
        // stops. The first child of a given name wins. Since start may equal the length, an empty
        // path or a trailing slash looks for a child with an empty name.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
                if (part.SequenceEqual(t.children[i].name)) { next = t.children[i]; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parentRef) if (t == other) return true;
        return false;
    }

    internal void MarkDirty()
    {
        if (_worldDirty && _rotationDirty && _scaleDirty && !_versionSeen) return; // already stale below, and nobody looked since
        _worldDirty = true;
        _rotationDirty = true;
        _scaleDirty = true;
        _versionSeen = false;
        _version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    /// <summary>After a re-parenting: this subtree may have been looked at under another parent.</summary>
    private void MarkSeenUp()
    {
        for (var t = this; t != null; t = t.parentRef) t._versionSeen = true;
    }
}
