using SkiaSharp;

namespace Brawlor.Engine;

/// <summary>Stock widget art drawn once with Skia: rounded boxes (9-sliced), circles, a check mark, an arrow.</summary>
public static class UISprites
{
    private static Sprite? _rounded, _roundedSmall, _circle, _check, _arrow, _ring, _white;

    /// <summary>A white rounded rectangle with 24 px corners; use it sliced.</summary>
    public static Sprite Rounded => _rounded ??= RoundedBox(96, 24, "UIRounded");

    /// <summary>A white rounded rectangle with 10 px corners; use it sliced.</summary>
    public static Sprite RoundedSmall => _roundedSmall ??= RoundedBox(48, 10, "UIRoundedSmall");

    public static Sprite Circle => _circle ??= Sprite.Create(Textures.Paint(128, 128, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
        c.DrawCircle(64, 64, 62, p);
    }, "UICircle"));

    /// <summary>A white ring (for radial count-down frames).</summary>
    public static Sprite Ring => _ring ??= Sprite.Create(Textures.Paint(128, 128, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 12 };
        c.DrawCircle(64, 64, 56, p);
    }, "UIRing"));

    public static Sprite Checkmark => _check ??= Sprite.Create(Textures.Paint(96, 96, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var path = new SKPath();
        path.MoveTo(18, 50); path.LineTo(40, 72); path.LineTo(78, 26);
        c.DrawPath(path, p);
    }, "UICheckmark"));

    public static Sprite ArrowDown => _arrow ??= Sprite.Create(Textures.Paint(64, 64, c =>
    {
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 9, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var path = new SKPath();
        path.MoveTo(14, 22); path.LineTo(32, 42); path.LineTo(50, 22);
        c.DrawPath(path, p);
    }, "UIArrowDown"));

    /// <summary>A plain white square (a tintable block with filtering-safe edges).</summary>
    public static Sprite White => _white ??= Sprite.Create(Textures.Paint(4, 4, c => c.Clear(SKColors.White), "UIWhite"));

    private static Sprite RoundedBox(int size, int radius, string name)
    {
        var tex = Textures.Paint(size, size, c =>
        {
            using var p = new SKPaint { IsAntialias = true, Color = SKColors.White };
            c.DrawRoundRect(new SKRect(1, 1, size - 1, size - 1), radius, radius, p);
        }, name);
        float b = radius + 2;
        return Sprite.Create(tex, new Vector4(b, b, b, b), name);
    }
}
