namespace Brawlor.Engine;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 min => center - extents;
    public readonly Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        center = (min + max) * 0.5f;
        extents = (max - min) * 0.5f;
    }

    public void Encapsulate(Vector3 p) => SetMinMax(Vector3.Min(min, p), Vector3.Max(max, p));
    public void Encapsulate(Bounds b) => SetMinMax(Vector3.Min(min, b.min), Vector3.Max(max, b.max));

    public readonly bool Contains(Vector3 p)
    {
        var a = min; var b = max;
        return p.X >= a.X && p.Y >= a.Y && p.Z >= a.Z && p.X <= b.X && p.Y <= b.Y && p.Z <= b.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        var a = min; var b = max; var c = o.min; var d = o.max;
        return a.X <= d.X && b.X >= c.X && a.Y <= d.Y && b.Y >= c.Y && a.Z <= d.Z && b.Z >= c.Z;
    }

    /// <summary>The box around this one after a transform (corners transformed, then re-boxed).</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        return new Bounds { center = c, extents = e };
    }

    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public override readonly string ToString() => $"Bounds(center {center}, size {size})";
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    public Vector3 origin;
    private Vector3 _direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        _direction = MathX.NormalizedOrZero(direction);
    }

    public Vector3 direction { readonly get => _direction; set => _direction = MathX.NormalizedOrZero(value); }
    public readonly Vector3 GetPoint(float distance) => origin + _direction * distance;

    /// <summary>Distance along the ray to the horizontal plane y = <paramref name="height"/>, or null when parallel or behind.</summary>
    public readonly float? HitHeight(float height)
    {
        if (MathF.Abs(_direction.Y) < 1e-8f) return null;
        float t = (height - origin.Y) / _direction.Y;
        return t >= 0 ? t : null;
    }

    public override readonly string ToString() => $"Ray(origin {origin}, direction {_direction})";
}

/// <summary>Named sorting layers; the order of registration is the draw order (later draws on top).</summary>
public static class SortingLayer
{
    private static readonly List<string> Names = new() { "Default" };

    /// <summary>The id of a layer name, registering unknown names at the end.</summary>
    public static int NameToID(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return 0;
        name = name.Trim();
        lock (Names)
        {
            int i = Names.IndexOf(name);
            if (i >= 0) return i;
            Names.Add(name);
            return Names.Count - 1;
        }
    }

    public static string IDToName(int id)
    {
        lock (Names) return id >= 0 && id < Names.Count ? Names[id] : "Default";
    }

    /// <summary>Declares the layers in draw order (bottom first) before any name is used.</summary>
    public static void Define(params string[] order)
    {
        foreach (var n in order) NameToID(n);
    }
}
