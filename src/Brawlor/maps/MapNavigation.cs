namespace Brawlor;

/// <summary>
/// The walkable ground of a map, worked out from its layout: the ground's top (a rectangle or a disc) less
/// every water volume that reaches a fighter standing on it, both kept <see cref="Margin"/> clear of the
/// water so that a fighter sent to any point of the mesh stands wholly on dry ground. Triangles inside the
/// arena rectangle get the area <see cref="ArenaArea"/>, the dry rim outside it <see cref="RimArea"/>.
/// </summary>
public static class MapNavigation
{
    /// <summary>Area number of the walkable ground inside the arena rectangle (where pick-ups and robots go).</summary>
    public const int ArenaArea = 4;
    /// <summary>Area number of the dry ground between the arena rectangle and the shore.</summary>
    public const int RimArea = 0;
    /// <summary>
    /// How far the mesh keeps from water: the body radius of a fighter at the largest shown size (0.42 × 2)
    /// and a little more for the controller's stopping distance.
    /// </summary>
    public const float Margin = 0.95f;
    /// <summary>Sides of the polygon that stands in for a round ground (inscribed, so it stays on the ground).</summary>
    private const int RoundSides = 32;
    // Heights a standing fighter's body spans: water reaching into them kills.
    private const float BodyBottom = -0.1f, BodyTop = 1.6f;

    /// <summary>Builds the navigation mesh of a layout, named after <paramref name="name"/>.</summary>
    public static NavMeshData Build(MapLayout m, string name = "NavMesh")
    {
        var pieces = new List<List<Vector2>> { Ground(m) };
        foreach (var w in m.water)
        {
            if (w.around) continue; // the ground's own edge, already inset by the margin
            float bottom = w.center.Y - w.size.Y * 0.5f, top = w.center.Y + w.size.Y * 0.5f;
            if (top < BodyBottom || bottom > BodyTop) continue;
            var hole = Box(new Vector2(w.center.X, w.center.Z), new Vector2(w.size.X + 2 * Margin, w.size.Z + 2 * Margin), w.turn);
            var next = new List<List<Vector2>>();
            foreach (var p in pieces) Subtract(p, hole, next);
            pieces = next;
        }

        var arena = Box(m.arenaCenter, m.arenaSize, 0f);
        var verts = new List<Vector3>();
        var idx = new List<int>();
        var areas = new List<int>();
        var rim = new List<List<Vector2>>();
        foreach (var p in pieces)
        {
            AddFan(Intersect(p, arena), ArenaArea, verts, idx, areas);
            rim.Clear();
            Subtract(p, arena, rim);
            foreach (var r in rim) AddFan(r, RimArea, verts, idx, areas);
        }
        return new NavMeshData(verts.ToArray(), idx.ToArray(), areas.ToArray()) { name = name };
    }

    /// <summary>
    /// Gives a built map scene its walkable ground: the surface that shares the mesh with the engine, and the
    /// sampler the robots and the spawner ask, both on the "Map" root.
    /// </summary>
    public static void Attach(SceneObject mapRoot, MapLayout m, string name = "NavMesh")
    {
        var data = Build(m, name);
        mapRoot.AddComponent<NavMeshSurface>().data = data;
        var t = data.ToTriangulation();
        mapRoot.AddComponent<NavMeshHelp>().SetTriangulation(t.vertices, t.indices, t.areas);
    }

    private static List<Vector2> Ground(MapLayout m)
    {
        float hx = m.groundSize.X * 0.5f - Margin, hz = m.groundSize.Y * 0.5f - Margin;
        if (m.groundShape != "round") return Box(m.arenaCenter, new Vector2(hx * 2, hz * 2), 0f);
        var poly = new List<Vector2>(RoundSides);
        for (int k = 0; k < RoundSides; k++)
        {
            float a = k * MathF.Tau / RoundSides;
            poly.Add(m.arenaCenter + new Vector2(MathF.Cos(a), MathF.Sin(a)) * hx);
        }
        return poly;
    }

    /// <summary>A rectangle on the ground plane (X, Z), turned by <paramref name="turn"/> degrees of yaw, counter-clockwise.</summary>
    private static List<Vector2> Box(Vector2 center, Vector2 size, float turn)
    {
        var rot = MathX.FromEuler(0f, turn, 0f);
        var poly = new List<Vector2>(4);
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
        {
            var v = Vector3.Transform(new Vector3(sx * size.X * 0.5f, 0f, sz * size.Y * 0.5f), rot);
            poly.Add(center + new Vector2(v.X, v.Z));
        }
        if (SignedArea(poly) < 0) poly.Reverse();
        return poly;
    }

    private static float SignedArea(List<Vector2> p)
    {
        float s = 0f;
        for (int i = 0; i < p.Count; i++)
        {
            var a = p[i]; var b = p[(i + 1) % p.Count];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s * 0.5f;
    }

    /// <summary>Positive when p lies to the left of the line a → b.</summary>
    private static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>The part of a convex polygon on one side of the line a → b (left when <paramref name="left"/>).</summary>
    private static List<Vector2> Clip(List<Vector2> poly, Vector2 a, Vector2 b, bool left)
    {
        var o = new List<Vector2>(poly.Count + 2);
        for (int i = 0; i < poly.Count; i++)
        {
            var p = poly[i]; var q = poly[(i + 1) % poly.Count];
            float sp = Side(a, b, p), sq = Side(a, b, q);
            if (!left) { sp = -sp; sq = -sq; }
            if (sp >= 0) o.Add(p);
            if ((sp >= 0) != (sq >= 0)) o.Add(p + (q - p) * (sp / (sp - sq)));
        }
        return o;
    }

    private static List<Vector2> Intersect(List<Vector2> poly, List<Vector2> convex)
    {
        var rest = poly;
        for (int i = 0; i < convex.Count && rest.Count >= 3; i++) rest = Clip(rest, convex[i], convex[(i + 1) % convex.Count], true);
        return rest;
    }

    /// <summary>Adds to <paramref name="into"/> the convex pieces of <paramref name="poly"/> outside the convex <paramref name="hole"/>.</summary>
    private static void Subtract(List<Vector2> poly, List<Vector2> hole, List<List<Vector2>> into)
    {
        var rest = poly;
        for (int i = 0; i < hole.Count && rest.Count >= 3; i++)
        {
            var a = hole[i]; var b = hole[(i + 1) % hole.Count];
            var outside = Clip(rest, a, b, false);
            if (outside.Count >= 3 && MathF.Abs(SignedArea(outside)) > 1e-5f) into.Add(outside);
            rest = Clip(rest, a, b, true);
        }
        // What is left of rest lies inside the hole and is dropped.
    }

    private static void AddFan(List<Vector2> poly, int area, List<Vector3> verts, List<int> idx, List<int> areas)
    {
        if (poly.Count < 3 || MathF.Abs(SignedArea(poly)) < 1e-5f) return;
        int b = verts.Count;
        foreach (var p in poly) verts.Add(new Vector3(p.X, 0f, p.Y));
        for (int k = 1; k + 1 < poly.Count; k++)
        {
            var a0 = poly[0]; var a1 = poly[k]; var a2 = poly[k + 1];
            if (MathF.Abs(Side(a0, a1, a2)) < 1e-6f) continue;
            idx.Add(b); idx.Add(b + k); idx.Add(b + k + 1);
            areas.Add(area);
        }
    }
}
