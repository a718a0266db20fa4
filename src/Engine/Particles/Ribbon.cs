namespace Brawlor.Engine;

/// <summary>Builds camera-facing strips through a list of points into a dynamic mesh.</summary>
internal static class Ribbon
{
    public static Material? _default;
    public static Material DefaultMaterial => _default ??= Material.Unlit(Color.white, BlendMode.Alpha, null, "Default-Line");

    /// <summary>
    /// Writes a strip through <paramref name="count"/> world points with per-point width and colour,
    /// turned to face <paramref name="eye"/>. Returns false when nothing is to be drawn.
    /// </summary>
    public static bool Build(ref Mesh? mesh, string name, Vector3[] points, float[] widths, Color[] colors, int count, Vector3 eye, bool loop)
    {
        if (count < 2) return false;
        int segs = loop ? count : count - 1;
        int verts = (count + (loop ? 1 : 0)) * 2;
        int indices = segs * 6;
        if (mesh == null || mesh.vertexCount < verts || mesh.indexCount < indices)
        {
            // Room for as many points as the caller's arrays hold, so a trail that lengthens is not rebuilt at every doubling.
            int cap = Math.Max(Math.Max(verts, Math.Min((points.Length + 1) * 2, ushort.MaxValue + 1)), mesh == null ? 16 : mesh.vertexCount * 2);
            mesh = Mesh.CreateDynamic(name, cap, cap * 3);
        }
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var c = mesh.colors!; var idx = mesh.indices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int pointsOut = count + (loop ? 1 : 0);
        for (int k = 0; k < pointsOut; k++)
        {
            int i = k % count;
            var p = points[i];
            Vector3 tangent;
            if (loop) tangent = points[(i + 1) % count] - points[(i - 1 + count) % count];
            else if (i == 0) tangent = points[1] - points[0];
            else if (i == count - 1) tangent = points[i] - points[i - 1];
            else tangent = points[i + 1] - points[i - 1];
            var toEye = eye - p;
            var side = Vector3.Cross(tangent, toEye);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            float hw = widths[i] * 0.5f;
            var face = MathX.NormalizedOrZero(toEye);
            float u = pointsOut > 1 ? (float)k / (pointsOut - 1) : 0f;
            v[k * 2] = p - side * hw; uv[k * 2] = new Vector2(u, 0); n[k * 2] = face; c[k * 2] = colors[i];
            v[k * 2 + 1] = p + side * hw; uv[k * 2 + 1] = new Vector2(u, 1); n[k * 2 + 1] = face; c[k * 2 + 1] = colors[i];
            var e = new Vector3(hw);
            min = Vector3.Min(min, p - e);
            max = Vector3.Max(max, p + e);
        }
        for (int s = 0; s < segs; s++)
        {
            int a = s * 2;
            int o = s * 6;
            idx[o] = (ushort)a; idx[o + 1] = (ushort)(a + 2); idx[o + 2] = (ushort)(a + 3);
            idx[o + 3] = (ushort)a; idx[o + 4] = (ushort)(a + 3); idx[o + 5] = (ushort)(a + 1);
        }
        mesh.drawIndexCount = indices;
        mesh.dynamicVertexCount = pointsOut * 2;
        mesh.bounds = Bounds.FromMinMax(min, max);
        mesh.MarkChanged();
        return true;
    }
}
