/*
 * Turns a list of points into a ribbon mesh that is rebuilt for the camera on each draw. The
 * points sit in an array that may be longer than the count in use. PrepareDraw moves them to world
 * space, works out a width and colour for each, and hands these scratch arrays to Ribbon.Build
 * with the camera's position. The scratch arrays grow with the point array and are reused between
 * draws.
 */
namespace Brawlor.Engine;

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
    /// <summary>Width at the first point in world units (default 0.1).</summary>
    public float startWidth = 0.1f;
    /// <summary>Width at the last point in world units (default 0.1).</summary>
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
            // Growth at least doubles the array, so adding points one by one stays cheap.
            // Shrinking only lowers the count, so old points reappear if it rises again.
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
        // The count goes first because its setter makes room for the copy.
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
        // The three arrays are replaced together, so checking one length covers all of them.
        if (_world.Length < n) { _world = new Vector3[_positions.Length]; _widths = new float[_positions.Length]; _colors = new Color[_positions.Length]; }
        var m = useWorldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            // Goes by index, not by distance: five points get 0, 0.25, 0.5, 0.75 and 1 however
            // unevenly they are spaced.
            float t = n > 1 ? (float)i / (n - 1) : 0f;
            _world[i] = useWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], m);
            // A curve takes the place of the start and end widths; widthMultiplier scales either.
            _widths[i] = (widthCurve != null ? widthCurve.Evaluate(t) : MathX.LerpUnclamped(startWidth, endWidth, t)) * widthMultiplier;
            _colors[i] = colorGradient != null ? colorGradient.Evaluate(t) : Color.Lerp(startColor, endColor, t);
        }
        return Ribbon.Build(ref _mesh, "Line", _world, _widths, _colors, n, camera.viewPosition, loop) ? _mesh : null;
    }

    protected override void OnClonedRenderer(Renderer source)
    {
        // The copy needs its own points and mesh, or editing or drawing one line would change the
        // other.
        _positions = (Vector3[])((LineRenderer)source)._positions.Clone();
        _mesh = null;
        _world = Array.Empty<Vector3>();
        _widths = Array.Empty<float>();
        _colors = Array.Empty<Color>();
    }
}
