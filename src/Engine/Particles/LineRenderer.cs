namespace Brawlor.Engine;

/// <summary>Builds camera-facing strips through a list of points into a dynamic mesh.</summary>
internal static class Ribbon
{
    public static Material? _default;
    public static Material DefaultMaterial => _default ??= Material.Unlit(Color.white, BlendMode.Alpha, null, "Default-Line");

    /// <summary>
    /// Writes a strip through <paramref name="count"/> world points with per-point width and colour,
    /// turned to face <paramref name="eye"/>. Returns false when nothing is to be drawn.
    /// </summary>
    public static bool Build(ref Mesh? mesh, string name, Vector3[] points, float[] widths, Color[] colors, int count, Vector3 eye, bool loop)
    {
        if (count < 2) return false;
        int segs = loop ? count : count - 1;
        int verts = (count + (loop ? 1 : 0)) * 2;
        int indices = segs * 6;
        if (mesh == null || mesh.vertexCount < verts || mesh.indexCount < indices)
        {
            int cap = Math.Max(verts, mesh == null ? 16 : mesh.vertexCount * 2);
            mesh = Mesh.CreateDynamic(name, cap, cap * 3);
        }
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var c = mesh.colors!; var idx = mesh.indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int pointsOut = count + (loop ? 1 : 0);
        for (int k = 0; k < pointsOut; k++)
        {
            int i = k % count;
            var p = points[i];
            Vector3 tangent;
            if (loop) tangent = points[(i + 1) % count] - points[(i - 1 + count) % count];
            else if (i == 0) tangent = points[1] - points[0];
            else if (i == count - 1) tangent = points[i] - points[i - 1];
            else tangent = points[i + 1] - points[i - 1];
            var toEye = eye - p;
            var side = Vector3.Cross(tangent, toEye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            float hw = widths[i] * 0.5f;
            var face = MathX.NormalizedOrZero(toEye);
            float u = pointsOut > 1 ? (float)k / (pointsOut - 1) : 0f;
            v[k * 2] = p - side * hw; uv[k * 2] = new Vector2(u, 0); n[k * 2] = face; c[k * 2] = colors[i];
            v[k * 2 + 1] = p + side * hw; uv[k * 2 + 1] = new Vector2(u, 1); n[k * 2 + 1] = face; c[k * 2 + 1] = colors[i];
            var e = new Vector3(hw);
            min = Vector3.Min(min, p - e);
            max = Vector3.Max(max, p + e);
        }
        for (int s = 0; s < segs; s++)
        {
            int a = s * 2;
            int o = s * 6;
            idx[o] = (ushort)a; idx[o + 1] = (ushort)(a + 2); idx[o + 2] = (ushort)(a + 3);
            idx[o + 3] = (ushort)a; idx[o + 4] = (ushort)(a + 3); idx[o + 5] = (ushort)(a + 1);
        }
        mesh.drawIndexCount = indices;
        mesh.dynamicVertexCount = pointsOut * 2;
        mesh.bounds = Bounds.FromMinMax(min, max);
        mesh.MarkChanged();
        return true;
    }
}

/// <summary>A strip through a list of points, in world space or the object's own space, facing the camera.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;
    [NotCloned] private Mesh? _mesh;
    [NotCloned] private Vector3[] _world = Array.Empty<Vector3>();
    [NotCloned] private float[] _widths = Array.Empty<float>();
    [NotCloned] private Color[] _colors = Array.Empty<Color>();

    public bool useWorldSpace = true;
    public bool loop;
    public float startWidth = 0.1f;
    public float endWidth = 0.1f;
    public float widthMultiplier = 1f;
    /// <summary>Width multiplier along the line (0..1); null for the start/end widths alone.</summary>
    public AnimationCurve? widthCurve;
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public Gradient? colorGradient;

    public int positionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"line has {_count} positions, no index {index}");
        _positions[index] = p;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : Vector3.Zero;

    /// <summary>Copies the points and sets the count to theirs.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        positionCount = points.Length;
        points.CopyTo(_positions);
    }

    protected internal override void OnAttached()
    {
        if (MaterialsNoCopy.Length == 0) sharedMaterial = Ribbon.DefaultMaterial;
    }

    public override Bounds bounds => _mesh?.bounds ?? new Bounds(transform.position, Vector3.Zero);
    internal override bool IsDynamic => true;

    internal override Mesh? PrepareDraw(Camera camera, out Matrix4x4 world)
    {
        world = Matrix4x4.Identity;
        int n = _count;
        if (n < 2) return null;
        if (_world.Length < n) { _world = new Vector3[_positions.Length]; _widths = new float[_positions.Length]; _colors = new Color[_positions.Length]; }
        var m = useWorldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            float t = n > 1 ? (float)i / (n - 1) : 0f;
            _world[i] = useWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);
            _widths[i] = (widthCurve != null ? widthCurve.Evaluate(t) : MathX.LerpUnclamped(startWidth, endWidth, t)) * widthMultiplier;
            _colors[i] = colorGradient != null ? colorGradient.Evaluate(t) : Color.Lerp(startColor, endColor, t);
        }
        return Ribbon.Build(ref _mesh, "Line", _world, _widths, _colors, n, camera.viewPosition, loop) ? _mesh : null;
    }

    protected override void OnClonedRenderer(Renderer source)
    {
        _positions = (Vector3[])((LineRenderer)source)._positions.Clone();
        _mesh = null;
        _world = Array.Empty<Vector3>();
        _widths = Array.Empty<float>();
        _colors = Array.Empty<Color>();
    }
}

/// <summary>
/// A fading strip behind a moving object: a point is added when the object has moved
/// <see cref="minVertexDistance"/>, and points older than <see cref="time"/> seconds fall off.
/// Cleared when the object is activated, so pooled objects do not streak from their last place.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [NotCloned] private Vector3[] _points = new Vector3[64];
    [NotCloned] private float[] _born = new float[64];
    [NotCloned] private int _head, _count; // ring buffer, oldest at _head
    [NotCloned] private float _clock;
    [NotCloned] private Vector3 _lastAdded;
    [NotCloned] private bool _hasLast;
    [NotCloned] private Mesh? _mesh;
    [NotCloned] private Vector3[] _world = Array.Empty<Vector3>();
    [NotCloned] private float[] _widths = Array.Empty<float>();
    [NotCloned] private Color[] _colors = Array.Empty<Color>();

    public float time = 0.5f;
    public float minVertexDistance = 0.1f;
    public float startWidth = 0.3f;
    public float endWidth;
    public float widthMultiplier = 1f;
    public Color startColor = Color.white;
    public Color endColor = new(1, 1, 1, 0);
    public Gradient? colorGradient;
    public bool emitting = true;

    public int positionCount => _count;

    protected internal override void OnAttached()
    {
        if (MaterialsNoCopy.Length == 0) sharedMaterial = Ribbon.DefaultMaterial;
    }

    public void Clear()
    {
        _head = 0;
        _count = 0;
        _hasLast = false;
    }

    internal override bool IsDynamic => true;
    public override Bounds bounds => _mesh?.bounds ?? new Bounds(transform.position, Vector3.Zero);

    internal override void Simulate(float dt)
    {
        _clock += dt;
        while (_count > 0 && _clock - _born[_head] > time)
        {
            _head = (_head + 1) % _points.Length;
            _count--;
        }
        if (!emitting) return;
        var p = transform.position;
        // Standing still adds nothing, so the trail shrinks away behind a stopped object.
        if (_hasLast && Vector3.DistanceSquared(_lastAdded, p) < minVertexDistance * minVertexDistance) return;
        _lastAdded = p;
        _hasLast = true;
        if (_count == _points.Length) Grow();
        int at = (_head + _count) % _points.Length;
        _points[at] = p;
        _born[at] = _clock;
        _count++;
    }

    private void Grow()
    {
        int n = _points.Length;
        var pts = new Vector3[n * 2];
        var born = new float[n * 2];
        for (int i = 0; i < _count; i++)
        {
            pts[i] = _points[(_head + i) % n];
            born[i] = _born[(_head + i) % n];
        }
        _points = pts;
        _born = born;
        _head = 0;
    }

    internal override Mesh? PrepareDraw(Camera camera, out Matrix4x4 world)
    {
        world = Matrix4x4.Identity;
        // The live end follows the object between recorded points.
        int n = _count + (emitting ? 1 : 0);
        if (n < 2 || time <= 0f) return null;
        if (_world.Length < n) { int cap = Math.Max(n, _points.Length + 1); _world = new Vector3[cap]; _widths = new float[cap]; _colors = new Color[cap]; }
        int len = _points.Length;
        for (int i = 0; i < _count; i++)
        {
            int k = (_head + i) % len;
            _world[i] = _points[k];
            float age = MathX.Clamp01((_clock - _born[k]) / time);
            SetStyle(i, age);
        }
        if (emitting)
        {
            _world[_count] = transform.position;
            SetStyle(_count, 0f);
        }
        return Ribbon.Build(ref _mesh, "Trail", _world, _widths, _colors, n, camera.viewPosition, false) ? _mesh : null;
    }

    private void SetStyle(int i, float age)
    {
        _widths[i] = MathX.LerpUnclamped(startWidth, endWidth, age) * widthMultiplier;
        _colors[i] = colorGradient != null ? colorGradient.Evaluate(age) : Color.Lerp(startColor, endColor, age);
    }

    protected internal override void OnHierarchyActiveChanged(bool active)
    {
        base.OnHierarchyActiveChanged(active);
        if (active) Clear();
    }

    protected override void OnClonedRenderer(Renderer source)
    {
        _points = new Vector3[64];
        _born = new float[64];
        _head = _count = 0;
        _hasLast = false;
        _clock = 0f;
        _mesh = null;
        _world = Array.Empty<Vector3>();
        _widths = Array.Empty<float>();
        _colors = Array.Empty<Color>();
    }
}
