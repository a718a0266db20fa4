using Raylib_cs;

namespace Brawlor.Engine;

/// <summary>
/// Draws UI primitives through raylib's immediate batch: textured quads and triangles given in a
/// rectangle's local space and its world matrix (world = screen pixels, y up). Only used while a
/// window is drawing. Clip rectangles become scissor boxes.
/// </summary>
internal sealed class UIPainter
{
    private int _screenH;
    private bool _scissor;
    private Rect _clip;

    public void Begin(int screenWidth, int screenHeight)
    {
        _screenH = screenHeight;
        _scissor = false;
        Rlgl.DrawRenderBatchActive();
        // Whatever the 3D pass left: straight alpha, no culling (mirrored widgets), no depth.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    public void End()
    {
        if (_scissor) { Raylib.EndScissorMode(); _scissor = false; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void SetClip(bool clipped, Rect clip)
    {
        if (!clipped)
        {
            if (_scissor) { Raylib.EndScissorMode(); _scissor = false; }
            return;
        }
        if (_scissor && clip == _clip) return;
        _clip = clip;
        _scissor = true;
        int x0 = (int)MathF.Floor(clip.x), x1 = (int)MathF.Ceiling(clip.xMax);
        int yTop = (int)MathF.Floor(_screenH - clip.yMax), yBottom = (int)MathF.Ceiling(_screenH - clip.y);
        Raylib.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    private Vector2 ToScreen(in Matrix4x4 m, float x, float y)
    {
        var w = Vector3.Transform(new Vector3(x, y, 0f), m);
        return new Vector2(w.X, _screenH - w.Y);
    }

    /// <summary>GL context the textures are uploaded for, and the textures uploaded (freed at shutdown).</summary>
    public int Context;
    public readonly List<Texture2D> Uploaded = new();

    private uint TexId(Texture2D? t)
    {
        if (t == null) return Rlgl.GetTextureIdDefault();
        if (t.glId == 0 || t.glContext != Context) Uploaded.Add(t);
        return t.Upload(Context);
    }

    /// <summary>Frees a texture's GPU copy made in this context.</summary>
    public void Release(Texture2D t)
    {
        if (t.glId != 0 && t.glContext == Context) Rlgl.UnloadTexture(t.glId);
        t.glId = 0;
        Uploaded.Remove(t);
    }

    public void ReleaseAll()
    {
        foreach (var t in Uploaded)
            if (t.glId != 0 && t.glContext == Context) { Rlgl.UnloadTexture(t.glId); t.glId = 0; }
        Uploaded.Clear();
    }

    /// <summary>Sprite region in normalised texture coordinates (v down, as the GPU wants it).</summary>
    private static void SpriteUv(Sprite? s, out float u0, out float vTop, out float u1, out float vBottom)
    {
        if (s == null) { u0 = 0; u1 = 1; vTop = 0; vBottom = 1; return; }
        float tw = s.texture.width, th = s.texture.height;
        u0 = s.rect.x / tw;
        u1 = s.rect.xMax / tw;
        vTop = 1f - s.rect.yMax / th;
        vBottom = 1f - s.rect.y / th;
    }

    public void Quad(in Matrix4x4 m, Rect r, Sprite? s, Color c)
    {
        SpriteUv(s, out var u0, out var vt, out var u1, out var vb);
        Emit(m, r, TexId(s?.texture), c, u0, vt, u1, vb);
    }

    /// <summary>Part of a sprite: (fu0, fv0)-(fu1, fv1) are fractions of its region, v up.</summary>
    public void QuadPart(in Matrix4x4 m, Rect r, Sprite? s, Color c, float fu0, float fv0, float fu1, float fv1)
    {
        SpriteUv(s, out var u0, out var vt, out var u1, out var vb);
        float du = u1 - u0, dv = vb - vt;
        Emit(m, r, TexId(s?.texture), c, u0 + du * fu0, vb - dv * fv1, u0 + du * fu1, vb - dv * fv0);
    }

    /// <summary>A texture region given in normalised coordinates with v up.</summary>
    public void TextureQuad(in Matrix4x4 m, Rect r, Texture2D? t, Color c, float u0, float v0, float u1, float v1)
        => Emit(m, r, TexId(t), c, u0, 1f - v1, u1, 1f - v0);

    private void Emit(in Matrix4x4 m, Rect r, uint tex, Color c, float u0, float vTop, float u1, float vBottom)
    {
        if (r.width <= 0f || r.height <= 0f) return;
        var tl = ToScreen(m, r.xMin, r.yMax);
        var bl = ToScreen(m, r.xMin, r.yMin);
        var br = ToScreen(m, r.xMax, r.yMin);
        var tr = ToScreen(m, r.xMax, r.yMax);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Nine quads: corners keep their size, edges stretch one way, the centre both.</summary>
    public void NineSlice(in Matrix4x4 m, Rect r, Sprite s, float unitsPerPixel, Color c)
    {
        var b = s.border * (unitsPerPixel <= 0 ? 1f : unitsPerPixel) / s.pixelsPerUnit;
        float left = b.X, bottom = b.Y, right = b.Z, top = b.W;
        // Borders larger than the rectangle shrink together so corners never overlap.
        float kx = left + right > r.width && left + right > 0 ? r.width / (left + right) : 1f;
        float ky = bottom + top > r.height && bottom + top > 0 ? r.height / (bottom + top) : 1f;
        left *= kx; right *= kx; bottom *= ky; top *= ky;
        float[] xs = _xs, ys = _ys, us = _us, vs = _vs;
        xs[0] = r.xMin; xs[1] = r.xMin + left; xs[2] = r.xMax - right; xs[3] = r.xMax;
        ys[0] = r.yMin; ys[1] = r.yMin + bottom; ys[2] = r.yMax - top; ys[3] = r.yMax;
        float tw = s.texture.width, th = s.texture.height;
        var sr = s.rect;
        us[0] = sr.x / tw; us[1] = (sr.x + s.border.X) / tw; us[2] = (sr.xMax - s.border.Z) / tw; us[3] = sr.xMax / tw;
        // v down: bottom row of the sprite is the largest v.
        vs[0] = 1f - sr.y / th; vs[1] = 1f - (sr.y + s.border.Y) / th; vs[2] = 1f - (sr.yMax - s.border.W) / th; vs[3] = 1f - sr.yMax / th;
        uint tex = TexId(s.texture);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var cell = Rect.MinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                Emit(m, cell, tex, c, us[i], vs[j + 1], us[i + 1], vs[j]);
            }
    }

    private readonly float[] _xs = new float[4], _ys = new float[4], _us = new float[4], _vs = new float[4];

    /// <summary>A pie of <paramref name="amount"/> (0..1) of the rectangle, from an edge's middle, in triangles.</summary>
    public void Radial(in Matrix4x4 m, Rect r, Sprite? s, Color c, float amount, int origin, bool clockwise)
    {
        SpriteUv(s, out var u0, out var vt, out var u1, out var vb);
        uint tex = TexId(s?.texture);
        // Start angle in degrees (0 = right, counter-clockwise positive): bottom, right, top, left.
        float start = (origin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * amount * (clockwise ? -1f : 1f);
        int segments = Math.Max(2, (int)MathF.Ceiling(64 * amount));
        var center = r.center;
        float hw = r.width * 0.5f, hh = r.height * 0.5f;
        Rlgl.SetTexture(tex);
        Rlgl.CheckRenderBatchLimit(segments * 4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        float prevX = 0, prevY = 0;
        for (int k = 0; k <= segments; k++)
        {
            float a = (start + sweep * k / segments) * MathF.PI / 180f;
            // Project the ray onto the rectangle's border so the fill covers the corners.
            float dx = MathF.Cos(a), dy = MathF.Sin(a);
            float t = 1f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
            float px = dx * t, py = dy * t; // in -1..1 box
            if (k > 0)
            {
                // A degenerate quad (centre twice) draws the triangle.
                Vertex(m, center.X, center.Y, 0.5f, 0.5f, u0, vt, u1, vb);
                Vertex(m, center.X + prevX * hw, center.Y + prevY * hh, 0.5f + prevX * 0.5f, 0.5f + prevY * 0.5f, u0, vt, u1, vb);
                Vertex(m, center.X + px * hw, center.Y + py * hh, 0.5f + px * 0.5f, 0.5f + py * 0.5f, u0, vt, u1, vb);
                Vertex(m, center.X, center.Y, 0.5f, 0.5f, u0, vt, u1, vb);
            }
            prevX = px; prevY = py;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void Vertex(in Matrix4x4 m, float x, float y, float fu, float fv, float u0, float vt, float u1, float vb)
    {
        var p = ToScreen(m, x, y);
        Rlgl.TexCoord2f(u0 + (u1 - u0) * fu, vb + (vt - vb) * fv);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
