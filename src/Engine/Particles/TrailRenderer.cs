namespace Brawlor.Engine;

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

    /// <summary>How long a point of the trail lives, in seconds (default 0.5).</summary>
    public float time = 0.5f;
    /// <summary>The trail adds a point after moving this far, in world units (default 0.1).</summary>
    public float minVertexDistance = 0.1f;
    /// <summary>Width at the head in world units (default 0.3).</summary>
    public float startWidth = 0.3f;
    /// <summary>Width at the tail in world units (default 0).</summary>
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
