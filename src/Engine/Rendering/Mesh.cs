namespace Brawlor.Engine;

/// <summary>
/// Triangle geometry kept on the CPU (positions, normals, uvs, optional colours, 16-bit indices) and
/// uploaded to the GPU on its first draw and again after a change. Works headless: bounds and data
/// are plain arrays.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[]? _colors;
    private ushort[] _indices = Array.Empty<ushort>();
    private static int _nextId;
    internal GpuMesh gpu;
    internal int version = 1;
    internal readonly int id = Interlocked.Increment(ref _nextId);

    public string name = "";
    public Bounds bounds;
    /// <summary>A coarser version drawn instead when this mesh covers less than <see cref="lowDetailBelowPixels"/> pixels of radius on screen.</summary>
    public Mesh? lowDetail;
    /// <summary>Below this radius on screen in pixels the coarser version is drawn, when there is one (default 24).</summary>
    public float lowDetailBelowPixels = 24f;
    /// <summary>Indices drawn (all by default); dynamic meshes draw a prefix of their buffers.</summary>
    public int drawIndexCount = -1;
    /// <summary>Rewritten often (particles, trails): buffers are updated in place on the GPU.</summary>
    public bool dynamic;
    /// <summary>Vertices in use in a dynamic mesh (all when negative).</summary>
    public int dynamicVertexCount = -1;

    public Mesh(string name = "") => this.name = name;

    /// <summary>Builds a mesh from arrays; normals are computed when omitted.</summary>
    public Mesh(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
    {
        this.name = name;
        SetData(vertices, triangles, normals, uv, colors);
    }

    public int vertexCount => _vertices.Length;
    public int indexCount => _indices.Length;
    public Vector3[] vertices => _vertices;
    public Vector3[] normals => _normals;
    public Vector2[] uv => _uv;
    public Color[]? colors => _colors;
    public ushort[] indices => _indices;

    /// <summary>
    /// The indices as ints. Kept between reads until the geometry changes, so reading allocates only after a
    /// change; treat it as read-only (write through <see cref="SetData"/>).
    /// </summary>
    public int[] triangles
    {
        get
        {
            if (_triangles == null || _trianglesVersion != version || _triangles.Length != _indices.Length)
            {
                var t = _triangles != null && _triangles.Length == _indices.Length ? _triangles : new int[_indices.Length];
                for (int i = 0; i < t.Length; i++) t[i] = _indices[i];
                _triangles = t;
                _trianglesVersion = version;
            }
            return _triangles;
        }
    }

    private int[]? _triangles;
    private int _trianglesVersion;

    /// <summary>
    /// Replaces the geometry. The arrays are copied, except those that are this mesh's own already
    /// (<see cref="vertices"/>, <see cref="normals"/>, <see cref="uv"/>, <see cref="colors"/> written in place).
    /// </summary>
    public void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uv = null, Color[]? colors = null)
        => SetData(vertices, triangles, normals, uv, colors, adopt: false);

    /// <summary>A mesh that keeps the given arrays as they are (the caller made them for it and lets go of them).</summary>
    internal static Mesh Adopt(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals, Vector2[]? uv, Color[]? colors)
    {
        var m = new Mesh(name);
        m.SetData(vertices, triangles, normals, uv, colors, adopt: true);
        return m;
    }

    private void SetData(Vector3[] vertices, int[] triangles, Vector3[]? normals, Vector2[]? uv, Color[]? colors, bool adopt)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (vertices.Length > ushort.MaxValue + 1)
            throw new ArgumentException($"mesh '{name}' has {vertices.Length} vertices; at most 65536 fit 16-bit indices", nameof(vertices));
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': the index count {triangles.Length} is not a multiple of 3", nameof(triangles));
        if (normals != null && normals.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': {normals.Length} normals for {vertices.Length} vertices", nameof(normals));
        if (uv != null && uv.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': {uv.Length} uvs for {vertices.Length} vertices", nameof(uv));
        if (colors != null && colors.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': {colors.Length} colours for {vertices.Length} vertices", nameof(colors));
        var idx = _indices.Length == triangles.Length && !ReferenceEquals(_indices, Array.Empty<ushort>()) ? _indices : new ushort[triangles.Length];
        for (int i = 0; i < triangles.Length; i++)
        {
            int t = triangles[i];
            if ((uint)t >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{name}': index {t} at position {i} is outside the {vertices.Length} vertices", nameof(triangles));
        }
        for (int i = 0; i < triangles.Length; i++) idx[i] = (ushort)triangles[i];
        _vertices = Own(vertices, _vertices, adopt);
        _indices = idx;
        _uv = uv != null ? Own(uv, _uv, adopt) : new Vector2[vertices.Length];
        _colors = colors != null ? Own(colors, _colors, adopt) : null;
        _normals = normals != null ? Own(normals, _normals, adopt) : ComputeNormals(_vertices, _indices);
        RecalculateBounds();
        version++;
    }

    private static T[] Own<T>(T[] given, T[]? current, bool adopt) => adopt || ReferenceEquals(given, current) ? given : (T[])given.Clone();

    /// <summary>Fixed-size buffers for geometry rebuilt every frame; write them, then call <see cref="MarkChanged"/>.</summary>
    public static Mesh CreateDynamic(string name, int maxVertices, int maxIndices, bool withColors = true)
    {
        if (maxVertices > ushort.MaxValue + 1) throw new ArgumentOutOfRangeException(nameof(maxVertices), "at most 65536 vertices");
        return new Mesh(name)
        {
            _vertices = new Vector3[maxVertices],
            _normals = new Vector3[maxVertices],
            _uv = new Vector2[maxVertices],
            _colors = withColors ? new Color[maxVertices] : null,
            _indices = new ushort[maxIndices],
            dynamic = true,
            drawIndexCount = 0,
        };
    }

    /// <summary>Tells the mesh that its arrays were written in place.</summary>
    public void MarkChanged() => version++;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        var min = _vertices[0];
        var max = min;
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    public void RecalculateNormals()
    {
        _normals = ComputeNormals(_vertices, _indices);
        version++;
    }

    private static Vector3[] ComputeNormals(Vector3[] v, ushort[] idx)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            var a = v[idx[i]]; var b = v[idx[i + 1]]; var c = v[idx[i + 2]];
            var f = Vector3.Cross(b - a, c - a);
            n[idx[i]] += f; n[idx[i + 1]] += f; n[idx[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    public override string ToString() => $"Mesh {name} ({vertexCount} vertices, {indexCount / 3} triangles)";
}
