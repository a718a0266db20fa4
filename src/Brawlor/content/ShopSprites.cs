/*
 * Paints the shop's small sprites in code with SkiaSharp. The first read of a sprite property runs
 * its Draw method through Paint, which makes a texture and wraps it in a sprite; a static field
 * keeps the result for later reads. The Draw methods use fixed pixel coordinates that match the
 * canvas size given in the property, so the two must change together. Within each drawing the
 * layers go on from back to front.
 */
using SkiaSharp;

namespace Brawlor;

/// <summary>The painted pieces of the shop, the chest draw and the guide, in the kit's flat outlined style.</summary>
public static class ShopSprites
{
    private static Sprite? _frame, _frameThin, _card, _check, _burst, _question;

    /// <summary>A hollow rounded frame, 9-sliced: the selection mark and the guide's highlight.</summary>
    public static Sprite Frame => _frame ??= Paint(96, 96, "ShopFrame", c => DrawFrame(c, 10f), new Vector4(34, 34, 34, 34));
    public static Sprite FrameThin => _frameThin ??= Paint(96, 96, "ShopFrameThin", c => DrawFrame(c, 6f), new Vector4(34, 34, 34, 34));
    /// <summary>The back of the mystery card.</summary>
    public static Sprite CardBack => _card ??= Paint(256, 360, "ShopCardBack", DrawCard);
    public static Sprite Check => _check ??= Paint(96, 96, "ShopCheck", DrawCheck);
    /// <summary>Soft rays behind a prize.</summary>
    public static Sprite Burst => _burst ??= Paint(256, 256, "ShopBurst", DrawBurst);
    public static Sprite Question => _question ??= Paint(128, 128, "ShopQuestion", DrawQuestion);

    private static Sprite Paint(int w, int h, string name, Action<SKCanvas> draw, Vector4 border = default)
        => Sprite.Create(Textures.Paint(w, h, draw, name), border, name);

    /// <summary>
    /// The number packs alpha, red, green and blue, in that order. Callers own the paint and
    /// dispose it, hence their using statements.
    /// </summary>
    private static SKPaint Fill(uint argb) => new() { IsAntialias = true, Color = new SKColor(argb), Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(float width, uint argb = 0xFF0A0F20) => new()
    {
        IsAntialias = true, Color = new SKColor(argb), Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    private static void DrawFrame(SKCanvas c, float width)
    {
        // White, so each use tints it: gold for the selection, bright for the guide.
        using var s = Stroke(width, 0xFFFFFFFF);
        // Keeps the stroke's outer edge 2 pixels inside the canvas: width 10 gives an inset of 7,
        // width 6 gives 5. The 24-pixel corners then end 31 or 29 pixels in, within the 34-pixel
        // slice margin, so stretching the sprite does not distort them.
        float h = width / 2f + 2f;
        c.DrawRoundRect(new SKRect(h, h, 96 - h, 96 - h), 24, 24, s);
    }

    private static void DrawCard(SKCanvas c)
    {
        var r = new SKRect(8, 8, 248, 352);
        using (var bg = Fill(0xFF5F2EA8)) c.DrawRoundRect(r, 26, 26, bg);
        using (var inner = Fill(0xFF9B5DE5)) c.DrawRoundRect(new SKRect(26, 26, 230, 334), 18, 18, inner);
        // A diamond lattice over the face.
        using (var line = Stroke(3, 0x55FFFFFF))
        {
            c.Save();
            c.ClipRoundRect(new SKRoundRect(new SKRect(26, 26, 230, 334), 18, 18), antialias: true);
            // Starting at -360 lets the 45-degree lines reach the bottom left corner; whatever
            // falls outside the inner panel is cut by the clip.
            for (int i = -360; i < 460; i += 34)
            {
                c.DrawLine(i, 0, i + 360, 360, line);
                c.DrawLine(i + 360, 0, i, 360, line);
            }
            // The clip must end here: the rim and the outer outline lie outside the inner panel
            // and would not show under it.
            c.Restore();
        }
        using (var badge = Fill(0xFFFFD23F)) c.DrawCircle(128, 180, 66, badge);
        using (var ring = Stroke(8)) c.DrawCircle(128, 180, 66, ring);
        using (var rim = Stroke(10, 0xFFFFD23F)) c.DrawRoundRect(new SKRect(20, 20, 236, 340), 20, 20, rim);
        using (var ol = Stroke(8)) c.DrawRoundRect(r, 26, 26, ol);
        DrawQuestionMark(c, 128, 180, 0.9f, 0xFF5F2EA8);
    }

    private static void DrawQuestion(SKCanvas c) => DrawQuestionMark(c, 64, 64, 1f, 0xFFFFFFFF);

    private static void DrawQuestionMark(SKCanvas c, float cx, float cy, float s, uint colour)
    {
        using var font = new SKFont(SKTypeface.FromFamilyName(null, SKFontStyle.Bold), 110 * s);
        using var fill = Fill(colour);
        using var ol = Stroke(7 * s);
        var width = font.MeasureText("?");
        // Text is placed by its baseline, so y sits below the centre. At scale 0.9 and cy 180 the
        // baseline is 216.
        float x = cx - width / 2f, y = cy + 40 * s;
        // The outline goes first; the fill then covers its inner half and leaves about 3.5 * s
        // pixels showing around the glyph.
        c.DrawText("?", x, y, SKTextAlign.Left, font, ol);
        c.DrawText("?", x, y, SKTextAlign.Left, font, fill);
    }

    private static void DrawCheck(SKCanvas c)
    {
        using (var g = Fill(0xFF7BD389)) c.DrawCircle(48, 48, 42, g);
        using (var ol = Stroke(6)) c.DrawCircle(48, 48, 42, ol);
        using var path = new SKPath();
        path.MoveTo(28, 50); path.LineTo(43, 64); path.LineTo(70, 34);
        // A 16-pixel dark stroke under a 9-pixel white one leaves a 3.5-pixel border on both sides
        // of the tick.
        using (var back = Stroke(16)) c.DrawPath(path, back);
        using (var w = Stroke(9, 0xFFFFFFFF)) c.DrawPath(path, w);
    }

    private static void DrawBurst(SKCanvas c)
    {
        const int rays = 14;
        for (int i = 0; i < rays; i++)
        {
            // Each ray has a slot of about 25.7 degrees and fills 11.6 of it, which leaves a gap
            // before the next.
            double a0 = i * 2 * Math.PI / rays, a1 = a0 + Math.PI / rays * 0.9;
            using var path = new SKPath();
            path.MoveTo(128, 128);
            // The tips reach 130, just past the gradient's radius of 128, so a ray has faded to
            // nothing before its straight outer edge.
            path.LineTo(128 + (float)Math.Cos(a0) * 130, 128 + (float)Math.Sin(a0) * 130);
            path.LineTo(128 + (float)Math.Cos(a1) * 130, 128 + (float)Math.Sin(a1) * 130);
            path.Close();
            using var shader = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
                new[] { new SKColor(255, 255, 255, 200), new SKColor(255, 255, 255, 0) }, SKShaderTileMode.Clamp);
            using var p = new SKPaint { IsAntialias = true, Shader = shader };
            c.DrawPath(path, p);
        }
    }
}
