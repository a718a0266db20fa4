namespace Brawlor;

/// <summary>
/// A small shape kit over <see cref="MeshBuilder"/>: coloured balls, boxes, tubes and cones placed in
/// one mesh, so that each bone of a model is a single draw with vertex colours.
/// </summary>
internal sealed class Sculpt
{
    private readonly MeshBuilder _b = new();
    /// <summary>Applied before each shape's own placement (to build in another frame).</summary>
    public Matrix4x4 frame = Matrix4x4.Identity;
    public int detail = 12;

    private void Place(Vector3 pos, Quaternion rot, Vector3 scale)
        => _b.placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos) * frame;

    public Sculpt Ball(Vector3 center, Vector3 size, Color c, Quaternion? rot = null)
    {
        _b.Color(c);
        Place(center, rot ?? Quaternion.Identity, size);
        _b.Sphere(0.5f, detail, Math.Max(5, detail * 2 / 3));
        return this;
    }

    public Sculpt Ball(Vector3 center, float diameter, Color c) => Ball(center, new Vector3(diameter), c);

    public Sculpt Box(Vector3 center, Vector3 size, Color c, Quaternion? rot = null)
    {
        _b.Color(c);
        Place(center, rot ?? Quaternion.Identity, Vector3.One);
        _b.Box(size);
        return this;
    }

    /// <summary>A tapered cylinder from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public Sculpt Tube(Vector3 a, Vector3 b, float ra, float rb, Color c, int? segments = null)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return this;
        _b.Color(c);
        Place((a + b) * 0.5f, FromUp(d / len), Vector3.One);
        _b.Cylinder(ra, rb, len, segments ?? detail);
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
        _b.Color(c);
        Place(center, rot ?? Quaternion.Identity, Vector3.One);
        _b.Torus(major, minor, detail + 6, 6);
        return this;
    }

    /// <summary>A flat disc of thickness <paramref name="thick"/> whose faces look along <paramref name="axis"/>.</summary>
    public Sculpt Disc(Vector3 center, Vector3 axis, float r, float thick, Color c, int? segments = null)
    {
        var n = Vector3.Normalize(axis);
        return Tube(center - n * thick * 0.5f, center + n * thick * 0.5f, r, r, c, segments ?? detail + 4);
    }

    public Mesh Build(string name)
    {
        var m = _b.Build(name);
        return m;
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
