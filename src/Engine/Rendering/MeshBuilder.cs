namespace Brawlor.Engine;

/// <summary>
/// Collects triangles and turns them into a <see cref="Mesh"/>. Shapes can be placed with a matrix so that
/// several parts become one mesh (one draw). Faces wind counter-clockwise seen from outside.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>
    /// The four vertex lists stay the same length, one entry per vertex; _i holds indices into
    /// them, three per triangle.
    /// </summary>
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Engine.Color> _c = new();
    private readonly List<int> _i = new();
    /// <summary>
    /// Decides whether Build passes colours on. _c is filled regardless, so vertices added before
    /// the first coloured one already have their entry.
    /// </summary>
    private bool _hasColors;

    /// <summary>Applied to everything added after it is set.</summary>
    public Matrix4x4 placement = Matrix4x4.Identity;
    /// <summary>Vertex colour of what is added next (white unless set).</summary>
    public Engine.Color vertexColor = Engine.Color.white;

    public int VertexCount => _v.Count;

    public MeshBuilder Color(Engine.Color c)
    {
        vertexColor = c;
        // Not reset for white, because earlier vertices may be coloured.
        if (c != Engine.Color.white) _hasColors = true;
        return this;
    }

    public MeshBuilder At(Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        // Vectors are multiplied from the left, so scale applies first, then rotation, then
        // translation: with scale 2 and position (5,0,0), the point (1,0,0) lands at (7,0,0). The
        // previous placement is replaced, not combined, and omitted arguments go back to no
        // rotation and scale 1.
        placement = Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    /// <summary>
    /// Returns the index to use in AddTriangle; it counts from the start of the builder, not of the
    /// current shape.
    /// </summary>
    public int AddVertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _v.Add(Vector3.Transform(p, placement));
        var tn = Vector3.TransformNormal(n, placement);
        // TransformNormal ignores translation but not scale, so the length is restored here. A
        // normal that comes out near zero cannot be normalized and becomes +Y.
        _n.Add(tn.LengthSquared() > 1e-20f ? Vector3.Normalize(tn) : Vector3.UnitY);
        _uv.Add(uv);
        _c.Add(vertexColor);
        return _v.Count - 1;
    }

    /// <summary>
    /// Indices are not checked here; one outside the vertices makes Build throw from the Mesh
    /// constructor.
    /// </summary>
    public void AddTriangle(int a, int b, int c)
    {
        _i.Add(a); _i.Add(b); _i.Add(c);
    }

    /// <summary>A quad a-b-c-d counter-clockwise seen from the side its normal points to.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        int i0 = AddVertex(a, normal, new Vector2(0, 0));
        int i1 = AddVertex(b, normal, new Vector2(1, 0));
        int i2 = AddVertex(c, normal, new Vector2(1, 1));
        int i3 = AddVertex(d, normal, new Vector2(0, 1));
        // Both triangles share the diagonal a-c and keep the order of the corners, so they face
        // the same way.
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    public MeshBuilder Box(Vector3 size)
    {
        // Each face gets its own four vertices so that normals stay flat at the edges: 24 vertices
        // and 36 indices per box.
        var h = size * 0.5f;
        // +X, -X, +Y, -Y, +Z, -Z
        AddQuad(new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), Vector3.UnitX);
        AddQuad(new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), -Vector3.UnitX);
        AddQuad(new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z), Vector3.UnitY);
        AddQuad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z), -Vector3.UnitY);
        AddQuad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), Vector3.UnitZ);
        AddQuad(new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), -Vector3.UnitZ);
        return this;
    }

    /// <summary>A UV sphere (scale the placement for an ellipsoid).</summary>
    public MeshBuilder Sphere(float radius, int segments = 16, int rings = 10)
    {
        int start = _v.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                AddVertex(n * radius, n, new Vector2((float)s / segments, 1f - (float)r / rings));
            }
        }
        Grid(start, rings, segments, poles: true);
        return this;
    }

    /// <summary>A capsule along Y: total <paramref name="height"/> including both caps.</summary>
    public MeshBuilder Capsule(float radius, float height, int segments = 16, int capRings = 5)
    {
        float half = MathF.Max(0f, height * 0.5f - radius);
        int start = _v.Count;
        int rows = 0;
        for (int r = 0; r <= capRings * 2 + 1; r++)
        {
            float phi;
            float yOff;
            if (r <= capRings) { phi = MathF.PI * 0.5f * r / capRings; yOff = half; }
            else { phi = MathF.PI * 0.5f * (1f + (float)(r - capRings - 1) / capRings); yOff = -half; }
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                var p = n * radius + new Vector3(0, yOff, 0);
                AddVertex(p, n, new Vector2((float)s / segments, 0.5f + p.Y / MathF.Max(height, 1e-4f)));
            }
            rows = r;
        }
        Grid(start, rows, segments, poles: true);
        return this;
    }

    /// <summary>A cylinder along Y centred on the origin; radii may differ (a cone when one is 0).</summary>
    public MeshBuilder Cylinder(float radiusBottom, float radiusTop, float height, int segments = 16, bool caps = true)
    {
        float h = height * 0.5f;
        int start = _v.Count;
        float slope = (radiusBottom - radiusTop) / MathF.Max(height, 1e-6f);
        for (int row = 0; row <= 1; row++)
        {
            float y = row == 0 ? -h : h;
            float rad = row == 0 ? radiusBottom : radiusTop;
            for (int s = 0; s <= segments; s++)
            {
                float th = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(th), 0, MathF.Cos(th));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                AddVertex(dir * rad + new Vector3(0, y, 0), n, new Vector2((float)s / segments, row));
            }
        }
        // rows go bottom to top here, so wind the other way round than Grid (which goes top to bottom).
        for (int s = 0; s < segments; s++)
        {
            int a = start + s, b = a + 1, c = a + segments + 1, d = c + 1;
            // A cone's tip is one point: half of each quad there would be flat.
            if (radiusBottom > 0) AddTriangle(a, b, d);
            if (radiusTop > 0) AddTriangle(a, d, c);
        }
        if (caps)
        {
            if (radiusTop > 0) Disc(new Vector3(0, h, 0), radiusTop, Vector3.UnitY, segments);
            if (radiusBottom > 0) Disc(new Vector3(0, -h, 0), radiusBottom, -Vector3.UnitY, segments);
        }
        return this;
    }

    public MeshBuilder Cone(float radius, float height, int segments = 16) => Cylinder(radius, 0f, height, segments);

    /// <summary>A ring around Y: <paramref name="major"/> to the tube's centre, <paramref name="minor"/> the tube radius.</summary>
    public MeshBuilder Torus(float major, float minor, int segments = 24, int sides = 10)
    {
        int start = _v.Count;
        for (int i = 0; i <= segments; i++)
        {
            float u = 2f * MathF.PI * i / segments;
            var centre = new Vector3(MathF.Sin(u), 0, MathF.Cos(u)) * major;
            var outward = new Vector3(MathF.Sin(u), 0, MathF.Cos(u));
            // Both loops include their end value, repeating the seam around the ring and around
            // the tube. At v = 0 the normal points away from the Y axis, at 90° up.
            for (int j = 0; j <= sides; j++)
            {
                float v = 2f * MathF.PI * j / sides;
                var n = outward * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                AddVertex(centre + n * minor, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = start + i * (sides + 1) + j, b = a + sides + 1;
                AddTriangle(a, b, b + 1);
                AddTriangle(a, b + 1, a + 1);
            }
        return this;
    }

    /// <summary>A flat disc facing <paramref name="normal"/>; <paramref name="rimColor"/> fades the edge (soft shadows).</summary>
    public MeshBuilder Disc(Vector3 centre, float radius, Vector3 normal, int segments = 16, Engine.Color? rimColor = null)
    {
        var n = Vector3.Normalize(normal);
        // The helper axis must not be nearly parallel to n, or the cross product would be close to
        // zero; a mostly vertical normal therefore uses X instead of Y.
        var t = Vector3.Cross(MathF.Abs(n.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, n);
        t = Vector3.Normalize(t);
        // t, b and n form a right-handed set, so growing angles run counter-clockwise seen from
        // the side n points to.
        var b = Vector3.Cross(n, t);
        var keep = vertexColor;
        int c = AddVertex(centre, n, new Vector2(0.5f, 0.5f));
        // Set after the centre vertex was added, so the centre keeps the current colour and only
        // the rim gets this one; the saved colour is restored after the rim.
        if (rimColor is { } rc) { vertexColor = rc; _hasColors = true; }
        int first = _v.Count;
        for (int s = 0; s <= segments; s++)
        {
            float th = 2f * MathF.PI * s / segments;
            var d = t * MathF.Cos(th) + b * MathF.Sin(th);
            AddVertex(centre + d * radius, n, new Vector2(0.5f + 0.5f * MathF.Cos(th), 0.5f + 0.5f * MathF.Sin(th)));
        }
        vertexColor = keep;
        for (int s = 0; s < segments; s++) AddTriangle(c, first + s, first + s + 1);
        return this;
    }

    /// <summary>A flat grid on the XZ plane facing +Y, <paramref name="size"/> wide, centred on the origin.</summary>
    public MeshBuilder Plane(Vector2 size, int divisions = 1)
    {
        int start = _v.Count;
        for (int z = 0; z <= divisions; z++)
            for (int x = 0; x <= divisions; x++)
            {
                float u = (float)x / divisions, v = (float)z / divisions;
                // size.Y is the extent along Z, and Z falls as v rises: a 10 × 10 plane starts at
                // (-5, 0, 5) with uv (0, 0). That order makes the triangles below face +Y.
                AddVertex(new Vector3((u - 0.5f) * size.X, 0, (0.5f - v) * size.Y), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < divisions; z++)
            for (int x = 0; x < divisions; x++)
            {
                int a = start + z * (divisions + 1) + x, b = a + 1, c = a + divisions + 1, d = c + 1;
                AddTriangle(a, b, d);
                AddTriangle(a, d, c);
            }
        return this;
    }

    /// <summary>A 1 × 1 square in the XY plane facing −Z (seen by a camera looking along +Z).</summary>
    public MeshBuilder Quad(Vector2 size)
    {
        var h = size * 0.5f;
        // Going from +X to -X along the bottom edge is what makes the counter-clockwise side face
        // -Z.
        AddQuad(new(h.X, -h.Y, 0), new(-h.X, -h.Y, 0), new(-h.X, h.Y, 0), new(h.X, h.Y, 0), -Vector3.UnitZ);
        return this;
    }

    /// <summary>Quads between rows of a ring mesh; with <paramref name="poles"/> the first and last rows are single points, whose flat half-quads are left out.</summary>
    private void Grid(int start, int rows, int segments, bool poles = false)
    {
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * (segments + 1) + s, b = a + segments + 1;
                if (!poles || r < rows - 1) AddTriangle(a, b, b + 1);
                if (!poles || r > 0) AddTriangle(a, b + 1, a + 1);
            }
    }

    public Mesh Build(string name = "")
    {
        var tris = _i.ToArray();
        // The arrays are fresh copies: the mesh keeps them rather than copying them again.
        return Mesh.Adopt(name, _v.ToArray(), tris, _n.ToArray(), _uv.ToArray(), _hasColors ? _c.ToArray() : null);
    }

    public void Clear()
    {
        _v.Clear(); _n.Clear(); _uv.Clear(); _c.Clear(); _i.Clear();
        _hasColors = false;
        // Placement and colour are reset too, so At and Color have to be called again for the next
        // mesh.
        placement = Matrix4x4.Identity;
        vertexColor = Engine.Color.white;
    }
}
