/*
 * Draws shop icons for skins and weapons on the CPU. Skin and Weapon build a model and pass it to
 * Render, which turns its meshes into view-space triangles and works out the frame. Raster then
 * fills two sample buffers, colour and depth, one triangle at a time, and Resolve turns them into
 * the finished texture. A depth of negative infinity means "nothing drawn here": Render sets it
 * before rasterising, Raster overwrites it, and Resolve reads it as the silhouette, so the three
 * must agree on it.
 */
namespace Brawlor;

/// <summary>
/// Shop icons rendered from the models themselves by a small software rasteriser (depth-tested,
/// lit, supersampled, with a dark outline), so they exist in headless runs and tests too.
/// </summary>
internal static class FighterIcons
{
    public const int Size = 128;
    /// <summary>
    /// Samples per pixel along one side: the raster is 256 by 256, and four samples are averaged
    /// into one icon pixel.
    /// </summary>
    private const int Super = 2;

    public static Sprite Skin(int skin)
    {
        var body = Fighters.BuildBody(skin);
        // The body must carry a MountPoint; without one the next use of mp throws.
        var mp = body.GetComponent<MountPoint>()!;
        var helmet = Fighters.BuildHelmet(skin);
        helmet.transform.SetParent(mp.head, false);
        // A bust seen from the front-left and a little above: the head and the chest fill the card.
        var tex = Render(body.transform, new Vector3(0.32f, -0.25f, -1f), 0.62f, "Skin_" + Fighters.Nn(skin));
        return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), default, 1f, tex.name);
    }

    public static Sprite Weapon(int weapon)
    {
        // The second vector is at right angles to the first and leans towards the viewer, so the
        // weapon's +Y side, where the flat heads carry their detail, faces the card. Negative
        // infinity as the height limit lets the whole weapon count for the framing.
        var w = Fighters.BuildWeapon(weapon);
        // The weapon lies diagonally, handle at the bottom left and head at the top right.
        w.transform.rotation = MathX.LookRotation(new Vector3(1f, 1f, 0f), Vector3.Normalize(new Vector3(-0.45f, 0.45f, 1f)));
        var tex = Render(w.transform, -Vector3.UnitZ, float.NegativeInfinity, "Weapon_" + Fighters.Nn(weapon));
        return new Sprite(tex, new Rect(0, 0, tex.width, tex.height), default, 1f, tex.name);
    }

    private struct Tri
    {
        public Vector3 a, b, c;       // view space: x right, y up, z towards the viewer
        /// <summary>
        /// Vertex normals, also in view space, blended across the face by Raster.
        /// </summary>
        public Vector3 na, nb, nc;
        public Color ca, cb, cc;
    }

    /// <summary>
    /// Rasterises every mesh under <paramref name="root"/> seen along <paramref name="forward"/> (world up
    /// stays up); geometry below <paramref name="minWorldY"/> frames nothing but is still drawn.
    /// </summary>
    public static Texture2D Render(Transform root, Vector3 forward, float minWorldY, string name)
    {
        var f = Vector3.Normalize(forward);
        // A forward that is zero or points straight up or down has no usable cross product with
        // world up, so callers must pass a slanted or level one.
        var right = Vector3.Normalize(Vector3.Cross(f, Vector3.UnitY));
        var up = Vector3.Cross(right, f);
        // A plain projection without perspective: distance does not shrink anything. The sign flip
        // makes a larger z nearer, which the depth test in Raster relies on.
        Vector3 ToView(Vector3 p) => new(Vector3.Dot(p, right), Vector3.Dot(p, up), -Vector3.Dot(p, f));
        var tris = new List<Tri>(4096);
        // The bounds start inside out, so if no vertex reaches minWorldY, hi.X stays below lo.X
        // and the icon comes out empty and transparent.
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var mr in root.gameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var mesh = mr.mesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            var m = mr.transform.localToWorldMatrix;
            var tint = mr.sharedMaterial?.color ?? Color.white;
            var verts = mesh.vertices;
            var normals = mesh.normals;
            var colors = mesh.colors;
            var wv = new Vector3[verts.Length];
            var wn = new Vector3[verts.Length];
            for (int i = 0; i < verts.Length; i++)
            {
                var w = Vector3.Transform(verts[i], m);
                wv[i] = ToView(w);
                // A mesh with too few normals is lit as if those vertices faced straight up.
                var n = i < normals.Length ? Vector3.TransformNormal(normals[i], m) : Vector3.UnitY;
                wn[i] = Vector3.Normalize(ToView(n));
                // The limit is tested on world height, before the view tilts it. Lower vertices
                // may land outside the buffer, where Raster clips them.
                if (w.Y >= minWorldY)
                {
                    lo = Vector2.Min(lo, new Vector2(wv[i].X, wv[i].Y));
                    hi = Vector2.Max(hi, new Vector2(wv[i].X, wv[i].Y));
                }
            }
            var idx = mesh.indices;
            // An incomplete triple at the end of the indices is ignored.
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                int a = idx[i], b = idx[i + 1], c = idx[i + 2];
                tris.Add(new Tri
                {
                    a = wv[a], b = wv[b], c = wv[c], na = wn[a], nb = wn[b], nc = wn[c],
                    ca = Mul(colors, a, tint), cb = Mul(colors, b, tint), cc = Mul(colors, c, tint),
                });
            }
        }
        int n2 = Size * Super;
        var rgb = new Vector3[n2 * n2];
        var depth = new float[n2 * n2];
        Array.Fill(depth, float.NegativeInfinity);
        if (tris.Count > 0 && hi.X > lo.X)
        {
            var centre = (lo + hi) * 0.5f;
            float span = MathF.Max(hi.X - lo.X, hi.Y - lo.Y);
            // The longer side sets one scale for both axes, so proportions hold. It fills 84% of
            // 256, about 215 samples, which leaves about 20 on each side, room for the 3-sample
            // outline. The lower bound avoids dividing by a vanishing span.
            float scale = n2 * 0.84f / MathF.Max(span, 1e-4f);
            // The light is fixed in view space, up and to the left on the viewer's side, so icons
            // are lit alike whatever the forward direction.
            var light = Vector3.Normalize(new Vector3(-0.4f, 0.75f, 0.55f));
            foreach (var t in tris) Raster(t, centre, scale, n2, rgb, depth, light);
        }
        return Resolve(rgb, depth, n2, name);
    }

    /// <summary>
    /// A missing vertex colour counts as white, leaving the material tint alone; alpha is forced to
    /// 1.
    /// </summary>
    private static Color Mul(Color[]? colors, int i, Color tint)
    {
        var c = colors != null && i < colors.Length ? colors[i] : Color.white;
        return new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, 1f);
    }

    private static void Raster(in Tri t, Vector2 centre, float scale, int n, Vector3[] rgb, float[] depth, Vector3 light)
    {
        // The frame's centre lands on the middle of the buffer. z stays unscaled because it is
        // only compared with other z values.
        Vector3 P(Vector3 v) => new((v.X - centre.X) * scale + n * 0.5f, (v.Y - centre.Y) * scale + n * 0.5f, v.Z);
        var a = P(t.a); var b = P(t.b); var c = P(t.c);
        // Twice the signed area, positive for counter-clockwise corners with y up. The cut-off
        // below also drops edge-on faces, which keeps the inverse finite.
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (area < 1e-6f) return; // faces wind counter-clockwise seen from outside: this one looks away
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1f / area;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Each weight is the share of the area opposite its corner. With corners (0,0),
                // (4,0), (0,4) and the sample (0.5,0.5), area is 16 and the weights are 0.75,
                // 0.125 and 0.125. A negative weight means the sample lies outside.
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) * inv;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = a.Z * w0 + b.Z * w1 + c.Z * w2;
                int k = y * n + x;
                // On equal depth the earlier triangle stays, so drawing order decides between
                // coincident surfaces.
                if (z <= depth[k]) continue;
                depth[k] = z;
                var nrm = t.na * w0 + t.nb * w1 + t.nc * w2;
                // Opposed normals can cancel out; normalising a zero vector would give NaN
                // colours.
                if (nrm.LengthSquared() > 1e-12f) nrm = Vector3.Normalize(nrm);
                float diff = MathF.Max(0f, Vector3.Dot(nrm, light));
                // The rim is 0 where the surface faces the viewer and rises to 0.25 where it turns
                // edge-on. Shade runs from 0.5 to 1.12, so colours may pass 1 here and are clamped
                // in Resolve.
                float rim = MathF.Pow(1f - MathF.Abs(nrm.Z), 3f) * 0.25f;
                float shade = 0.5f + 0.62f * diff;
                var col = new Vector3(t.ca.r * w0 + t.cb.r * w1 + t.cc.r * w2, t.ca.g * w0 + t.cb.g * w1 + t.cc.g * w2, t.ca.b * w0 + t.cb.b * w1 + t.cc.b * w2);
                rgb[k] = col * shade + new Vector3(rim);
            }
    }

    /// <summary>Outlines the silhouette, then averages each block of samples into one pixel.</summary>
    private static Texture2D Resolve(Vector3[] rgb, float[] depth, int n, string name)
    {
        var outline = new Vector3(0.12f, 0.1f, 0.18f);
        var alpha = new float[n * n];
        var col = new Vector3[n * n];
        const int r = 3; // outline width in samples
        // The silhouette grown by r samples (a square, in two passes), filled with the outline colour.
        var covered = new bool[n * n];
        var wide = new bool[n * n];
        for (int k = 0; k < covered.Length; k++) covered[k] = !float.IsNegativeInfinity(depth[k]);
        // The first pass widens along rows and the second along columns. Together they cover a 7
        // by 7 square with at most 14 reads a sample instead of 49.
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool any = false;
                for (int dx = Math.Max(0, x - r); dx <= Math.Min(n - 1, x + r) && !any; dx++) any = covered[y * n + dx];
                wide[y * n + x] = any;
            }
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int k = y * n + x;
                // Model samples keep their own colour, so the outline grows outwards only and
                // never covers the model.
                if (covered[k]) { alpha[k] = 1f; col[k] = rgb[k]; continue; }
                bool near = false;
                for (int dy = Math.Max(0, y - r); dy <= Math.Min(n - 1, y + r) && !near; dy++) near = wide[dy * n + x];
                if (near) { alpha[k] = 1f; col[k] = outline; }
            }
        var tex = new Texture2D(Size, Size) { name = name };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float a = 0; Vector3 c = Vector3.Zero;
                for (int sy = 0; sy < Super; sy++)
                    for (int sx = 0; sx < Super; sx++)
                    {
                        int k = (y * Super + sy) * n + x * Super + sx;
                        a += alpha[k];
                        // Weighting by alpha keeps empty samples from darkening the edge. With
                        // three filled samples and one empty, the colour is the mean of the three
                        // and alpha is 0.75. The colour must be divided by the sum before that sum
                        // becomes an average.
                        c += col[k] * alpha[k];
                    }
                if (a > 0) c /= a;
                a /= Super * Super;
                // Texture rows run from the top, the raster's from the bottom.
                tex.SetPixel(x, Size - 1 - y, new Color(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f), a));
            }
        tex.Apply();
        return tex;
    }
}
