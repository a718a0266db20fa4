namespace Brawlor;

/// <summary>
/// A small shape kit over <see cref="MeshBuilder"/>: coloured balls, boxes, tubes and cones placed in
/// one mesh, so that each bone of a model is a single draw with vertex colours. The shapes are kept, so
/// <see cref="Build"/> also makes two coarser levels of the same model for when it is small on screen.
/// </summary>
internal sealed class Sculpt
{
    /// <summary>Applied before each shape's own placement (to build in another frame).</summary>
    public Matrix4x4 frame = Matrix4x4.Identity;
    /// <summary>Segments round a shape of <see cref="FullDetailRadius"/> or more at full detail; smaller shapes get fewer.</summary>
    public int detail = 12;

    /// <summary>Shapes at least this big (model units) get the whole <see cref="detail"/>; the segments of smaller ones fall with the square root of their size, which keeps the gap between a curve and its facets about the same.</summary>
    internal const float FullDetailRadius = 0.25f;
    /// <summary>Below these radii on screen (pixels) the next coarser level is drawn.</summary>
    internal const float Level1BelowPixels = 90f, Level2BelowPixels = 28f;

    private enum Kind { Ball, Box, Tube, Torus }

    private readonly record struct Shape(Kind kind, Matrix4x4 at, Color color, Vector3 size, int segments, int rings);

    private readonly List<Shape> _shapes = new();

    private Matrix4x4 Place(Vector3 pos, Quaternion rot, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos) * frame;

    public Sculpt Ball(Vector3 center, Vector3 size, Color c, Quaternion? rot = null)
    {
        _shapes.Add(new Shape(Kind.Ball, Place(center, rot ?? Quaternion.Identity, size), c, Vector3.Zero, detail, Math.Max(5, detail * 2 / 3)));
        return this;
    }

    public Sculpt Ball(Vector3 center, float diameter, Color c) => Ball(center, new Vector3(diameter), c);

    public Sculpt Box(Vector3 center, Vector3 size, Color c, Quaternion? rot = null)
    {
        _shapes.Add(new Shape(Kind.Box, Place(center, rot ?? Quaternion.Identity, Vector3.One), c, size, 0, 0));
        return this;
    }

    /// <summary>A tapered cylinder from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public Sculpt Tube(Vector3 a, Vector3 b, float ra, float rb, Color c, int? segments = null)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return this;
        _shapes.Add(new Shape(Kind.Tube, Place((a + b) * 0.5f, FromUp(d / len), Vector3.One), c, new Vector3(ra, rb, len), segments ?? detail, 0));
        return this;
    }

    /// <summary>A rounded limb: a tube with a ball at each end.</summary>
    public Sculpt Limb(Vector3 a, Vector3 b, float r, Color c)
    {
        Tube(a, b, r, r, c);
        Ball(a, r * 2f, c);
        return Ball(b, r * 2f, c);
    }

    public Sculpt Cone(Vector3 baseCenter, Vector3 tip, float r, Color c, int? segments = null) => Tube(baseCenter, tip, r, 0f, c, segments);

    public Sculpt Torus(Vector3 center, float major, float minor, Color c, Quaternion? rot = null)
    {
        _shapes.Add(new Shape(Kind.Torus, Place(center, rot ?? Quaternion.Identity, Vector3.One), c, new Vector3(major, minor, 0), detail + 6, 6));
        return this;
    }

    /// <summary>A flat disc of thickness <paramref name="thick"/> whose faces look along <paramref name="axis"/>.</summary>
    public Sculpt Disc(Vector3 center, Vector3 axis, float r, float thick, Color c, int? segments = null)
    {
        var n = Vector3.Normalize(axis);
        return Tube(center - n * thick * 0.5f, center + n * thick * 0.5f, r, r, c, segments ?? detail + 4);
    }

    /// <summary>
    /// The model, with <see cref="Mesh.lowDetail"/> set to a coarser level (drawn below
    /// <see cref="Level1BelowPixels"/> of radius on screen) and that to a coarser one still (below
    /// <see cref="Level2BelowPixels"/>). A level that would come out no coarser is left out.
    /// </summary>
    public Mesh Build(string name)
    {
        var top = Make(name, 0);
        var mesh = top;
        for (int level = 1; level <= 2; level++)
        {
            var next = Make(name, level);
            if (next.vertexCount >= mesh.vertexCount) break;
            mesh.lowDetail = next;
            mesh.lowDetailBelowPixels = level == 1 ? Level1BelowPixels : Level2BelowPixels;
            mesh = next;
        }
        return top;
    }

    private Mesh Make(string name, int level)
    {
        var b = new MeshBuilder();
        foreach (var s in _shapes)
        {
            b.Color(s.color);
            b.placement = s.at;
            float scale = MaxScale(s.at);
            switch (s.kind)
            {
                case Kind.Ball:
                {
                    int n = Segments(s.segments, 0.5f * scale, level);
                    int rings = level == 0 ? Math.Max(Math.Min(5, s.rings), n * 2 / 3) : Math.Max(3, n * 2 / 3);
                    b.Sphere(0.5f, n, Math.Min(rings, s.rings));
                    break;
                }
                case Kind.Box:
                    b.Box(s.size);
                    break;
                case Kind.Tube:
                    b.Cylinder(s.size.X, s.size.Y, s.size.Z, Segments(s.segments, MathF.Max(s.size.X, s.size.Y) * scale, level));
                    break;
                case Kind.Torus:
                    b.Torus(s.size.X, s.size.Y, Segments(s.segments, s.size.X * scale, level), Segments(s.rings, s.size.Y * scale * 4f, level, 4));
                    break;
            }
        }
        return b.Build(level == 0 ? name : name + " LOD" + level);
    }

    /// <summary>Segments round a shape of radius <paramref name="radius"/> at a level of detail (0 full).</summary>
    internal static int Segments(int full, float radius, int level, int floor = 0)
    {
        float k = MathF.Sqrt(Math.Clamp(radius / FullDetailRadius, 0f, 1f)) * (level == 0 ? 1f : level == 1 ? 0.6f : 0.4f);
        int min = floor > 0 ? floor : level == 0 ? 8 : level == 1 ? 6 : 4;
        return Math.Max(Math.Min(min, full), Math.Min(full, (int)MathF.Round(full * k)));
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).Length(), y = new Vector3(m.M21, m.M22, m.M23).Length(), z = new Vector3(m.M31, m.M32, m.M33).Length();
        return MathF.Max(x, MathF.Max(y, z));
    }

    /// <summary>The rotation taking +Y onto <paramref name="dir"/>.</summary>
    public static Quaternion FromUp(Vector3 dir)
    {
        var up = Vector3.UnitY;
        float dot = Vector3.Dot(up, dir);
        if (dot > 0.9999f) return Quaternion.Identity;
        if (dot < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(up, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Math.Clamp(dot, -1f, 1f)));
    }

    public static Color Hex(string hex)
    {
        uint v = Convert.ToUInt32(hex.TrimStart('#'), 16);
        return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
    }

    public static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0f, 1f), Math.Clamp(c.g * k, 0f, 1f), Math.Clamp(c.b * k, 0f, 1f), c.a);
}
