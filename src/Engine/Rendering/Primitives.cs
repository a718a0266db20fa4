namespace Brawlor.Engine;

/// <summary>Shared unit primitives (one instance each per process; never modify them).</summary>
public static class Primitives
{
    private static Mesh? _cube, _sphere, _capsule, _cylinder, _cone, _plane, _quad, _torus, _shadowDisc;

    /// <summary>1 × 1 × 1 box.</summary>
    public static Mesh Cube => _cube ??= new MeshBuilder().Box(Vector3.One).Build("Cube");
    /// <summary>Sphere of diameter 1.</summary>
    public static Mesh Sphere => _sphere ??= Levels("Sphere", static (b, k) => b.Sphere(0.5f, k == 0 ? 20 : k == 1 ? 12 : 8, k == 0 ? 12 : k == 1 ? 8 : 5));
    /// <summary>Capsule of radius 0.5 and height 2 along Y.</summary>
    public static Mesh Capsule => _capsule ??= Levels("Capsule", static (b, k) => b.Capsule(0.5f, 2f, k == 0 ? 16 : k == 1 ? 10 : 6, k == 0 ? 5 : k == 1 ? 3 : 2));
    /// <summary>Cylinder of radius 0.5 and height 2 along Y.</summary>
    public static Mesh Cylinder => _cylinder ??= Levels("Cylinder", static (b, k) => b.Cylinder(0.5f, 0.5f, 2f, k == 0 ? 20 : k == 1 ? 12 : 8));
    /// <summary>Cone of base radius 0.5 and height 1 along Y, centred.</summary>
    public static Mesh Cone => _cone ??= Levels("Cone", static (b, k) => b.Cone(0.5f, 1f, k == 0 ? 20 : k == 1 ? 10 : 6));

    /// <summary>A mesh with two coarser levels, used when it is small on screen.</summary>
    private static Mesh Levels(string name, Action<MeshBuilder, int> shape)
    {
        Mesh Make(int k)
        {
            var b = new MeshBuilder();
            shape(b, k);
            return b.Build(k == 0 ? name : name + " LOD" + k);
        }
        var m = Make(0);
        m.lowDetail = Make(1);
        m.lowDetailBelowPixels = 36f;
        m.lowDetail.lowDetail = Make(2);
        m.lowDetail.lowDetailBelowPixels = 12f;
        return m;
    }

    /// <summary>10 × 10 ground plane facing +Y.</summary>
    public static Mesh Plane => _plane ??= new MeshBuilder().Plane(new Vector2(10, 10), 10).Build("Plane");
    /// <summary>1 × 1 quad facing −Z.</summary>
    public static Mesh Quad => _quad ??= new MeshBuilder().Quad(Vector2.One).Build("Quad");
    /// <summary>Ring of radius 0.5 with a tube of 0.15.</summary>
    public static Mesh Torus => _torus ??= Levels("Torus", static (b, k) => b.Torus(0.5f, 0.15f, k == 0 ? 24 : k == 1 ? 14 : 8, k == 0 ? 10 : k == 1 ? 6 : 4));
    /// <summary>Unit-radius disc facing +Y, opaque at its centre and clear at its rim.</summary>
    internal static Mesh ShadowDisc => _shadowDisc ??= new MeshBuilder().Disc(Vector3.Zero, 1f, Vector3.UnitY, 24, new Engine.Color(1, 1, 1, 0)).Build("ShadowDisc");

    public enum Kind { Cube, Sphere, Capsule, Cylinder, Cone, Plane, Quad, Torus }

    public static Mesh Get(Kind kind) => kind switch
    {
        Kind.Cube => Cube,
        Kind.Sphere => Sphere,
        Kind.Capsule => Capsule,
        Kind.Cylinder => Cylinder,
        Kind.Cone => Cone,
        Kind.Plane => Plane,
        Kind.Quad => Quad,
        _ => Torus,
    };

    /// <summary>A new object with a mesh renderer showing a primitive in a lit colour.</summary>
    public static SceneObject Create(Kind kind, Color color, string? name = null, Transform? parent = null)
    {
        var go = new SceneObject(name ?? kind.ToString());
        if (parent != null) go.transform.SetParent(parent, false);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Get(kind);
        mr.sharedMaterial = Material.Lit(color, kind.ToString());
        return go;
    }
}
