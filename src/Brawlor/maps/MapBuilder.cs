namespace Brawlor;

/// <summary>Turns a layout into the scene's roots.</summary>
internal static class MapBuilder
{
    public static void Build(MapLayout m)
    {
        var lit = Material.Lit(Color.white, "Map");
        var glow = Material.Unlit(Color.white, BlendMode.Opaque, null, "Map Glow");
        glow.doubleSided = false;

        var range = new SceneObject("Range");
        range.transform.position = new Vector3(m.arenaCenter.X, 0f, m.arenaCenter.Y);
        range.transform.localScale = new Vector3(m.arenaSize.X, 1f, m.arenaSize.Y);

        var map = new SceneObject("Map");
        var setting = map.AddComponent<SenceSetting>();
        map.AddComponent<EdgeWarning>();
        map.AddComponent<WinCelebration>();
        setting.fogColor = m.fogColor;
        var atmo = map.AddComponent<MapAtmosphere>();
        atmo.fogDensity = m.fogDensity;
        atmo.ambient = m.ambient;
        atmo.ambientGround = m.ambientGround;
        atmo.sky = m.sky ?? m.fogColor;
        var sun = new SceneObject("Sun");
        sun.transform.SetParent(map.transform, false);
        sun.transform.rotation = MathX.FromEuler(m.sunPitch, m.sunYaw, 0f);
        var light = sun.AddComponent<Light>();
        light.color = m.sunColor;
        light.intensity = m.sunIntensity;

        BuildGround(m, map.transform, lit, glow);
        var meshes = new Dictionary<(string, string), (Mesh? body, Mesh? glow, float shadow)>();
        var propsRoot = new SceneObject("Props");
        propsRoot.transform.SetParent(map.transform, false);
        for (int i = 0; i < m.props.Count; i++)
        {
            var p = m.props[i];
            if (!meshes.TryGetValue((p.kind, p.color), out var mesh))
                meshes[(p.kind, p.color)] = mesh = Props.Make(p.kind, m, p.color);
            var go = new SceneObject(p.kind);
            go.transform.SetParent(propsRoot.transform, false);
            go.transform.localPosition = p.pos;
            go.transform.localRotation = MathX.FromEuler(0f, p.turn, 0f);
            go.transform.localScale = new Vector3(p.scale);
            if (mesh.body != null)
            {
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = mesh.body;
                mr.sharedMaterial = lit;
            }
            if (mesh.glow != null)
            {
                var g = new SceneObject(p.kind + " glow");
                g.transform.SetParent(go.transform, false);
                var gr = g.AddComponent<MeshRenderer>();
                gr.mesh = mesh.glow;
                gr.sharedMaterial = glow;
            }
            // Things afloat rock gently on the swell.
            if (p.pos.Y < 0f && p.kind is "boat" or "floe" or "iceberg" or "ripple")
            {
                var bob = go.AddComponent<Bob>();
                bob.Set(p.pos, p.turn, p.kind == "iceberg" ? 0.3f : 1f);
                if (p.kind == "ripple") bob.drift = RippleDrift;
            }
            if (mesh.shadow > 0f)
            {
                var s = go.AddComponent<BlobShadow>();
                s.radius = mesh.shadow;
                s.groundHeight = p.pos.Y;
                s.opacity = 0.35f;
            }
        }

        var collider = new SceneObject("Collider");
        var groundGo = new SceneObject("Ground") { layer = Maps.TerrainLayer };
        groundGo.transform.SetParent(collider.transform, false);
        var gc = groundGo.AddComponent<BoxCollider>();
        gc.center = new Vector3(m.arenaCenter.X, -0.5f, m.arenaCenter.Y);
        gc.size = new Vector3(m.groundSize.X, 1f, m.groundSize.Y);
        var waterRoot = new SceneObject("Water");
        waterRoot.transform.SetParent(collider.transform, false);
        BuildWater(m, waterRoot.transform, map.transform, lit);
        MapNavigation.Attach(map, m);

        var robotRange = new SceneObject("RobotRange");
        for (int i = 0; i < m.robotBoxes.Count; i++)
        {
            var (c, s) = m.robotBoxes[i];
            var box = new SceneObject("Box" + (i + 1));
            box.transform.SetParent(robotRange.transform, false);
            // Only a place to draw spawn points from: it takes no part in physics.
            var bc = box.AddComponent<BoxCollider>();
            bc.isTrigger = true;
            bc.center = c;
            bc.size = s;
            bc.enabled = false;
        }
    }

    /// <summary>How far a ripple drifts either way along itself on the swell.</summary>
    public const float RippleDrift = 0.7f;

    private static void BuildGround(MapLayout m, Transform parent, Material lit, Material glow)
    {
        var top = m.ColorOf(m.groundTop, Color.gray);
        var side = m.ColorOf(m.groundSide, top * 0.7f);
        var pat = m.ColorOf(m.patternColor, Shade(top, 0.92f));
        var b = new MeshBuilder();
        float hx = m.groundSize.X * 0.5f, hz = m.groundSize.Y * 0.5f;
        bool round = m.groundShape == "round";
        float depth = m.groundDepth;
        // Nearest to the camera first, within the one mesh: the rim over the top, the top over the body.
        if (!string.IsNullOrEmpty(m.groundRim))
        {
            var rim = m.ColorOf(m.groundRim, side);
            b.Color(rim);
            if (round)
            {
                int n = 48;
                for (int i = 0; i < n; i++)
                {
                    float a = (i + 0.5f) / n * MathF.Tau;
                    float len = hx * MathF.Tau / n * 1.02f;
                    b.At(new Vector3(MathF.Cos(a) * (hx - 0.35f), 0.1f, MathF.Sin(a) * (hx - 0.35f)), MathX.FromEuler(0, -a * MathX.Rad2Deg + 90f, 0)).Box(new Vector3(len, 0.2f, 0.7f));
                }
            }
            else
            {
                b.At(new Vector3(0, 0.1f, hz - 0.35f)).Box(new Vector3(m.groundSize.X, 0.2f, 0.7f));
                b.At(new Vector3(0, 0.1f, -hz + 0.35f)).Box(new Vector3(m.groundSize.X, 0.2f, 0.7f));
                b.At(new Vector3(hx - 0.35f, 0.1f, 0)).Box(new Vector3(0.7f, 0.2f, m.groundSize.Y - 1.4f));
                b.At(new Vector3(-hx + 0.35f, 0.1f, 0)).Box(new Vector3(0.7f, 0.2f, m.groundSize.Y - 1.4f));
            }
        }
        if (round) RoundGround(b, m, top, side, pat, hx, depth);
        else RectGround(b, m, top, side, pat, hx, hz, depth);

        var go = new SceneObject("Ground");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(m.arenaCenter.X, 0f, m.arenaCenter.Y);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Props.Flat(b.Build("Ground"));
        mr.sharedMaterial = lit;
        // Shadows fall on the ground; the ground casts none of its own.
        mr.castShadows = false;

        if (!string.IsNullOrEmpty(m.seaColor)) BuildSea(m, parent, lit, glow, top, side, round, hx, hz);
    }

    /// <summary>
    /// What lies round the ground: water (a see-through surface over a bed, foam along the shore and a
    /// wave line running out, a light lip on the ground's edge), lava (glowing, with a glowing line) or
    /// a canyon floor far below.
    /// </summary>
    private static void BuildSea(MapLayout m, Transform parent, Material lit, Material glow, Color top, Color side, bool round, float hx, float hz)
    {
        var sea = m.ColorOf(m.seaColor, new Color(0.2f, 0.5f, 0.8f));
        float size = MathF.Max(m.groundSize.X, m.groundSize.Y) * 6f;
        bool liquid = m.seaHeight > -3f;
        bool water = liquid && !m.seaGlow;
        var root = new SceneObject("Sea");
        root.transform.SetParent(parent, false);
        root.transform.localPosition = new Vector3(m.arenaCenter.X, 0f, m.arenaCenter.Y);
        if (water)
        {
            // The bed: light shallows sloping from just under the surface at the shore down into the
            // deep, seen through the surface, so the shore reads as a bright band round the ground.
            var sand = Color.Lerp(top, new Color(0.93f, 0.86f, 0.62f), 0.6f);
            var deep = Shade(sea, 0.55f);
            var bed = new MeshBuilder();
            Slope(bed, round, hx, hz, 0f, 1.2f, m.seaHeight - 0.22f, m.seaHeight - 0.45f, sand, Color.Lerp(sand, sea, 0.4f));
            Slope(bed, round, hx, hz, 1.2f, 4.5f, m.seaHeight - 0.45f, m.seaHeight - 2f, Color.Lerp(sand, sea, 0.4f), deep);
            bed.Color(deep).At(new Vector3(0, m.seaHeight - 2f, 0)).Plane(new Vector2(size, size), 1);
            var bedMat = Material.Lit(Color.white, "Sea bed");
            bedMat.doubleSided = true;
            // Opaque, but after every other opaque draw: most of it lies under the ground, where it then fails
            // the depth test instead of being shaded and covered.
            bedMat.renderQueue = Material.QueueGeometry + 400;
            Part(root.transform, "Bed", bed.Build("Sea bed"), bedMat);
            var surfaceMat = Material.Lit(Color.white, "Sea surface");
            surfaceMat.blendMode = BlendMode.Alpha;
            surfaceMat.renderQueue = 3000;
            var surface = new MeshBuilder().Color(new Color(sea.r, sea.g, sea.b, 0.62f));
            surface.At(new Vector3(0, m.seaHeight, 0)).Plane(new Vector2(size, size), 1);
            Part(root.transform, "Surface", surface.Build("Sea surface"), surfaceMat);
        }
        else
        {
            var sb = new MeshBuilder().Color(sea);
            sb.At(new Vector3(0, m.seaHeight, 0)).Plane(new Vector2(size, size), 1);
            // A lighter band where the ground meets the lava or the canyon floor.
            sb.Color(Color.Lerp(sea, m.seaGlow ? new Color(1f, 0.85f, 0.4f) : Color.white, m.seaGlow ? 0.45f : 0.3f));
            if (round) sb.At(new Vector3(0, m.seaHeight + 0.02f, 0)).Disc(Vector3.Zero, hx + 0.6f, Vector3.UnitY, 48);
            else sb.At(new Vector3(0, m.seaHeight + 0.02f, 0)).Plane(new Vector2(m.groundSize.X + 1.1f, m.groundSize.Y + 1.1f), 1);
            Part(root.transform, "Surface", sb.Build("Sea"), m.seaGlow ? glow : lit);
        }
        if (!liquid) return;

        // Foam (or a glowing crust) along the shore, and the wave line that runs out from it.
        var foamColor = m.seaGlow ? new Color(1f, 0.8f, 0.35f, 0.9f) : new Color(1f, 1f, 1f, 0.85f);
        var foamMat = Material.Unlit(Color.white, BlendMode.Alpha, null, "Shore foam");
        foamMat.renderQueue = 3001;
        var fb = new MeshBuilder();
        Ring(fb, round, hx, hz, 0f, 0.35f, m.seaHeight + 0.04f, foamColor, foamColor);
        Ring(fb, round, hx, hz, 0.35f, 0.6f, m.seaHeight + 0.04f, foamColor, foamColor with { a = 0f });
        var foam = Part(root.transform, "Foam", fb.Build("Shore foam"), foamMat);
        var wb = new MeshBuilder();
        Ring(wb, round, hx, hz, 0.15f, 0.35f, 0f, foamColor with { a = 0f }, foamColor with { a = 0.75f });
        Ring(wb, round, hx, hz, 0.5f, 0.2f, 0f, foamColor with { a = 0.75f }, foamColor with { a = 0f });
        var wave = Part(root.transform, "Wave", wb.Build("Shore wave"), foamMat);
        var shore = root.AddComponent<Shore>();
        shore.foam = foam;
        shore.wave = wave;
        shore.surface = m.seaHeight;
        shore.halfSize = MathF.Max(hx, hz);

        // A light lip on the ground's top edge, so the last step before the water reads at a glance.
        if (string.IsNullOrEmpty(m.groundRim))
        {
            var lip = Color.Lerp(top, Color.white, 0.55f);
            var lb = new MeshBuilder();
            Ring(lb, round, hx, hz, -0.45f, 0.45f, 0.01f, lip, lip);
            var lipMat = Material.Lit(Color.white, "Shore lip");
            lipMat.doubleSided = true;
            Part(root.transform, "Lip", lb.Build("Shore lip"), lipMat);
        }
    }

    /// <summary>A band like <see cref="Ring"/> that slopes from height y0 at its inner edge to y1 at its outer.</summary>
    private static void Slope(MeshBuilder b, bool round, float hx, float hz, float from, float width, float y0, float y1, Color inner, Color outer)
        => Ring(b, round, hx, hz, from, width, y0, inner, outer, y1);

    private static Transform Part(Transform root, string name, Mesh mesh, Material mat)
    {
        var go = new SceneObject(name);
        go.transform.SetParent(root, false);
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = mat;
        mr.castShadows = false;
        return go.transform;
    }

    /// <summary>
    /// A flat band round the ground's outline at height y, from <paramref name="from"/> units outside
    /// the edge (negative: inside) and <paramref name="width"/> wide, fading from one colour to the other.
    /// </summary>
    private static void Ring(MeshBuilder b, bool round, float hx, float hz, float from, float width, float y, Color inner, Color outer, float? yOuter = null)
    {
        b.placement = Matrix4x4.Identity;
        float yo = yOuter ?? y;
        if (round)
        {
            const int seg = 64;
            float r0 = hx + from, r1 = hx + from + width;
            for (int s = 0; s < seg; s++)
            {
                float a0 = s * MathF.Tau / seg, a1 = (s + 1) * MathF.Tau / seg;
                b.Color(inner);
                int i0 = b.AddVertex(new Vector3(MathF.Cos(a0) * r0, y, MathF.Sin(a0) * r0), Vector3.UnitY, Vector2.Zero);
                int i1 = b.AddVertex(new Vector3(MathF.Cos(a1) * r0, y, MathF.Sin(a1) * r0), Vector3.UnitY, Vector2.Zero);
                b.Color(outer);
                int i2 = b.AddVertex(new Vector3(MathF.Cos(a1) * r1, yo, MathF.Sin(a1) * r1), Vector3.UnitY, Vector2.Zero);
                int i3 = b.AddVertex(new Vector3(MathF.Cos(a0) * r1, yo, MathF.Sin(a0) * r1), Vector3.UnitY, Vector2.Zero);
                b.AddTriangle(i0, i1, i2);
                b.AddTriangle(i0, i2, i3);
            }
            return;
        }
        // Four trapezoids, mitred at the corners.
        float ix = hx + from, iz = hz + from, ox = ix + width, oz = iz + width;
        var innerPts = new[] { new Vector3(-ix, y, -iz), new Vector3(ix, y, -iz), new Vector3(ix, y, iz), new Vector3(-ix, y, iz) };
        var outerPts = new[] { new Vector3(-ox, yo, -oz), new Vector3(ox, yo, -oz), new Vector3(ox, yo, oz), new Vector3(-ox, yo, oz) };
        for (int k = 0; k < 4; k++)
        {
            int n = (k + 1) % 4;
            b.Color(inner);
            int i0 = b.AddVertex(innerPts[k], Vector3.UnitY, Vector2.Zero);
            int i1 = b.AddVertex(innerPts[n], Vector3.UnitY, Vector2.Zero);
            b.Color(outer);
            int i2 = b.AddVertex(outerPts[n], Vector3.UnitY, Vector2.Zero);
            int i3 = b.AddVertex(outerPts[k], Vector3.UnitY, Vector2.Zero);
            // Same turn as the ground's own quads: clockwise seen from above in this engine's picture.
            b.AddTriangle(i0, i2, i1);
            b.AddTriangle(i0, i3, i2);
        }
    }

    private static void RectGround(MeshBuilder b, MapLayout m, Color top, Color side, Color pat, float hx, float hz, float depth)
    {
        float cell = m.patternSize;
        bool planks = m.pattern == "planks";
        // Planks run along x, three times as long as wide, every other row shifted by half a plank.
        int nx = Math.Max(1, (int)MathF.Round(m.groundSize.X / (planks ? cell * 3f : cell))), nz = Math.Max(1, (int)MathF.Round(m.groundSize.Y / cell));
        float cx = m.groundSize.X / nx, cz = m.groundSize.Y / nz;
        for (int ix = 0; ix < nx + (planks ? 1 : 0); ix++)
            for (int iz = 0; iz < nz; iz++)
            {
                float x0 = -hx + (ix - (planks && (iz & 1) == 1 ? 0.5f : 0f)) * cx, z0 = -hz + iz * cz;
                float x1 = MathF.Min(x0 + cx, hx);
                x0 = MathF.Max(x0, -hx);
                if (x1 - x0 < 0.05f) continue;
                var c = top;
                float inset = 0f;
                switch (m.pattern)
                {
                    case "checker": if (((ix + iz) & 1) == 1) c = pat; break;
                    // Mown lanes running away from the play camera.
                    case "stripes": if ((ix & 1) == 1) c = pat; break;
                    case "tiles": inset = 0.08f; c = Shade(top, 0.94f + 0.06f * Hash.At(new Vector3(ix, 0, iz), 7)); break;
                    case "planks":
                        inset = 0.05f;
                        c = Shade(((iz & 1) == 1) ? pat : top, 0.95f + 0.05f * Hash.At(new Vector3(ix, 1, iz), 3));
                        break;
                    // Slabs of ice of a slightly different blue each, with thin cracks between them.
                    case "cracks": inset = 0.035f; c = Color.Lerp(top, pat, 0.5f + 0.5f * Hash.At(new Vector3(ix, 2, iz), 5)); break;
                    case "rings":
                        float d = MathF.Max(MathF.Abs(x0 + cx * 0.5f), MathF.Abs(z0 + cz * 0.5f));
                        if (((int)(d / cell) & 1) == 1) c = pat;
                        break;
                }
                // A gentle, uneven tone across the ground, so a large arena does not read as one flat sheet:
                // per cell, and for the open patterns a slow swell of light and shade over the corners too.
                if (m.pattern == "cracks")
                {
                    Slab(b, c, x0, z0, x1, z0 + cz, hx, hz, cell * 0.28f, inset);
                    continue;
                }
                if (m.pattern is "checker" or "none" or "stripes")
                {
                    if (m.pattern != "cracks") c = Shade(c, 0.98f + 0.025f * Hash.At(new Vector3(ix, 4, iz), 13));
                    Quad(b, c, x0 + inset, z0 + inset, x1 - inset, z0 + cz - inset, 0.002f, true);
                    continue;
                }
                Quad(b, c, x0 + inset, z0 + inset, x1 - inset, z0 + cz - inset, 0.002f);
            }
        if (m.pattern is "tiles" or "planks" or "cracks")
            Quad(b, Shade(m.pattern == "tiles" ? top : pat, m.pattern == "cracks" ? 0.82f : 0.6f), -hx, -hz, hx, hz, -0.004f);
        // The body: a slab, and a wider, darker foot below it for a stepped cliff. Drawn after the top that
        // hides most of it, so its hidden faces fail the depth test instead of being shaded and covered.
        b.Color(side).At(new Vector3(0, -depth * 0.5f - 0.01f, 0)).Box(new Vector3(m.groundSize.X, depth, m.groundSize.Y));
        b.Color(Shade(side, 0.8f)).At(new Vector3(0, -depth - 0.6f, 0)).Box(new Vector3(m.groundSize.X + 1.2f, 1.4f, m.groundSize.Y + 1.2f));
    }

    private static void RoundGround(MeshBuilder b, MapLayout m, Color top, Color side, Color pat, float r, float depth)
    {
        b.placement = Matrix4x4.Identity;
        int rings = Math.Max(1, (int)MathF.Round(r / m.patternSize));
        int seg = 48;
        for (int k = 0; k < rings; k++)
        {
            float r0 = r * k / rings, r1 = r * (k + 1) / rings;
            for (int s = 0; s < seg; s++)
            {
                float a0 = s * MathF.Tau / seg, a1 = (s + 1) * MathF.Tau / seg;
                var c = top;
                switch (m.pattern)
                {
                    case "rings": if ((k & 1) == 1) c = pat; break;
                    case "checker": if (((k + s / 4) & 1) == 1) c = pat; break;
                    case "tiles": c = Shade(top, 0.94f + 0.06f * Hash.At(new Vector3(k, 0, s / 3), 7)); break;
                    case "cracks": c = Color.Lerp(top, pat, 0.5f + 0.5f * Hash.At(new Vector3(k, 2, s / 2), 5)); break;
                    case "planks": if ((s & 1) == 1) c = pat; break;
                }
                b.Color(c);
                var p00 = new Vector3(MathF.Cos(a0) * r0, 0.002f, MathF.Sin(a0) * r0);
                var p01 = new Vector3(MathF.Cos(a1) * r0, 0.002f, MathF.Sin(a1) * r0);
                var p10 = new Vector3(MathF.Cos(a0) * r1, 0.002f, MathF.Sin(a0) * r1);
                var p11 = new Vector3(MathF.Cos(a1) * r1, 0.002f, MathF.Sin(a1) * r1);
                int i0 = b.AddVertex(p00, Vector3.UnitY, Vector2.Zero), i1 = b.AddVertex(p01, Vector3.UnitY, Vector2.Zero);
                int i2 = b.AddVertex(p11, Vector3.UnitY, Vector2.Zero), i3 = b.AddVertex(p10, Vector3.UnitY, Vector2.Zero);
                b.AddTriangle(i0, i1, i2);
                b.AddTriangle(i0, i2, i3);
            }
        }
        // The body after the top that hides most of it (see RectGround).
        b.Color(side).At(new Vector3(0, -depth * 0.5f - 0.01f, 0)).Cylinder(r, r, depth, 48, true);
        b.Color(Shade(side, 0.8f)).At(new Vector3(0, -depth - 0.6f, 0)).Cylinder(r + 0.8f, r + 0.6f, 1.4f, 48, true);
        b.placement = Matrix4x4.Identity;
    }

    /// <summary>A flat rectangle facing up at height y.</summary>
    private static void Quad(MeshBuilder b, Color c, float x0, float z0, float x1, float z1, float y, bool toned = false)
    {
        b.placement = Matrix4x4.Identity;
        int Corner(float x, float z)
        {
            b.Color(toned ? Shade(c, Swell(x, z)) : c);
            return b.AddVertex(new Vector3(x, y, z), Vector3.UnitY, Vector2.Zero);
        }
        int a = Corner(x0, z0);
        int bb = Corner(x1, z0);
        int cc = Corner(x1, z1);
        int d = Corner(x0, z1);
        b.AddTriangle(a, d, cc);
        b.AddTriangle(a, cc, bb);
    }

    private static void BuildWater(MapLayout m, Transform waterRoot, Transform map, Material lit)
    {
        int n = 0;
        foreach (var w in m.water)
        {
            if (w.around)
            {
                float hx = m.groundSize.X * 0.5f, hz = m.groundSize.Y * 0.5f, wd = w.width;
                var c = new Vector3(m.arenaCenter.X, -1f, m.arenaCenter.Y);
                if (m.groundShape == "round")
                {
                    // A ring of boxes tangent to the shore, long enough to overlap their neighbours.
                    int count = 16;
                    float len = 2f * (hx + wd) * MathF.Tan(MathF.PI / count) + 0.5f;
                    for (int i = 0; i < count; i++)
                    {
                        float a = i * MathF.Tau / count;
                        var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                        Volume(waterRoot, ++n, c + dir * (hx + wd * 0.5f), new Vector3(len, 3.2f, wd), MathX.LookRotation(dir, Vector3.UnitY));
                    }
                }
                else
                {
                    Volume(waterRoot, ++n, c + new Vector3(0, 0, hz + wd * 0.5f), new Vector3(m.groundSize.X + 2 * wd, 3.2f, wd), Quaternion.Identity);
                    Volume(waterRoot, ++n, c - new Vector3(0, 0, hz + wd * 0.5f), new Vector3(m.groundSize.X + 2 * wd, 3.2f, wd), Quaternion.Identity);
                    Volume(waterRoot, ++n, c + new Vector3(hx + wd * 0.5f, 0, 0), new Vector3(wd, 3.2f, m.groundSize.Y), Quaternion.Identity);
                    Volume(waterRoot, ++n, c - new Vector3(hx + wd * 0.5f, 0, 0), new Vector3(wd, 3.2f, m.groundSize.Y), Quaternion.Identity);
                }
                continue;
            }
            var rot = MathX.FromEuler(0, w.turn, 0);
            Volume(waterRoot, ++n, w.center, w.size, rot);
            if (w.visible)
            {
                // A pool cut into the ground: a dark rim and the water surface a little below the ground.
                var col = m.ColorOf(w.color, m.ColorOf(m.seaColor, new Color(0.25f, 0.55f, 0.85f)));
                var b = new MeshBuilder();
                // Rim, water, and a darker deep middle.
                b.Color(Shade(m.ColorOf(m.groundSide, Color.gray), 0.85f)).At(new Vector3(0, 0.004f, 0)).Plane(new Vector2(w.size.X + 0.4f, w.size.Z + 0.4f), 1);
                b.Color(col).At(new Vector3(0, 0.01f, 0)).Plane(new Vector2(w.size.X, w.size.Z), 1);
                b.Color(Shade(col, 0.78f)).At(new Vector3(0, 0.014f, 0)).Plane(new Vector2(w.size.X * 0.6f, w.size.Z * 0.6f), 1);
                var go = new SceneObject("Pool" + n);
                go.transform.SetParent(map, false);
                go.transform.position = new Vector3(w.center.X, 0f, w.center.Z);
                go.transform.rotation = rot;
                var mr = go.AddComponent<MeshRenderer>();
                mr.mesh = b.Build("Pool");
                mr.sharedMaterial = lit;
                mr.castShadows = false;
            }
        }
    }

    /// <summary>
    /// Makes one invisible box of water. It is a trigger, so it does not block what moves into it,
    /// and it has the water layer and a Water component. The position is set after parenting, so
    /// centre and rotation are in world space.
    /// </summary>
    private static void Volume(Transform root, int n, Vector3 center, Vector3 size, Quaternion rotation)
    {
        var go = new SceneObject("Water" + n) { layer = Maps.WaterLayer };
        go.transform.SetParent(root, false);
        go.transform.position = center;
        go.transform.rotation = rotation;
        var bc = go.AddComponent<BoxCollider>();
        bc.isTrigger = true;
        bc.size = size;
        go.AddComponent<Water>();
    }

    /// <summary>
    /// One slab of a cracked floor: the cell's corners pushed about by up to <paramref name="jitter"/> (the
    /// same push for the corners that cells share, none across the ground's outer edge), then drawn in by
    /// <paramref name="gap"/> towards its middle so a thin crack shows the darker floor between slabs.
    /// </summary>
    private static void Slab(MeshBuilder b, Color c, float x0, float z0, float x1, float z1, float hx, float hz, float jitter, float gap)
    {
        Vector3 Push(float x, float z)
        {
            float dx = MathF.Abs(MathF.Abs(x) - hx) < 1e-3f ? 0f : Jolt(x, z, 31) * jitter;
            float dz = MathF.Abs(MathF.Abs(z) - hz) < 1e-3f ? 0f : Jolt(x, z, 47) * jitter;
            return new Vector3(x + dx, 0.002f, z + dz);
        }
        var q = new[] { Push(x0, z0), Push(x1, z0), Push(x1, z1), Push(x0, z1) };
        var mid = (q[0] + q[1] + q[2] + q[3]) * 0.25f;
        b.placement = Matrix4x4.Identity;
        int first = -1;
        for (int i = 0; i < 4; i++)
        {
            var p = q[i] + Vector3.Normalize(mid - q[i]) * gap;
            b.Color(Shade(c, Swell(p.X, p.Z)));
            int k = b.AddVertex(p, Vector3.UnitY, Vector2.Zero);
            if (first < 0) first = k;
        }
        b.AddTriangle(first, first + 3, first + 2);
        b.AddTriangle(first, first + 2, first + 1);
    }

    /// <summary>A fixed pseudo-random number in −1..1 for a point of the ground plane (either sign of either coordinate).</summary>
    private static float Jolt(float x, float z, uint salt)
    {
        unchecked
        {
            uint h = (uint)(int)MathF.Round(x * 100f) * 73856093u ^ (uint)(int)MathF.Round(z * 100f) * 83492791u ^ salt * 2246822519u;
            h ^= h >> 15; h *= 2246822519u; h ^= h >> 13; h *= 3266489917u; h ^= h >> 16;
            return (h & 0xFFFF) / 32767.5f - 1f;
        }
    }

    /// <summary>
    /// A slow rise and fall of brightness over the ground (about ±4 %), the same at every corner two cells
    /// share, so the tone drifts smoothly across cells like light on an uneven field.
    /// </summary>
    internal static float Swell(float x, float z)
        => 0.985f + 0.028f * MathF.Sin(x * 0.21f + 1.3f) * MathF.Cos(z * 0.17f - 0.7f) + 0.016f * MathF.Sin((x - z) * 0.11f + 0.5f);

    /// <summary>
    /// Multiplies red, green and blue by k and clamps each to 0..1, leaving alpha alone; 0.9 at k
    /// 1.2 gives 1, not 1.08.
    /// </summary>
    internal static Color Shade(Color c, float k) => new(Math.Clamp(c.r * k, 0, 1), Math.Clamp(c.g * k, 0, 1), Math.Clamp(c.b * k, 0, 1), c.a);
}
