/*
 * Paints the interface icons with Skia on first use and keeps the finished sprites in static
 * fields. Reading a property such as Coin finds its field null, runs the matching Draw method
 * through Paint to get a texture wrapped as a sprite, and stores the result for later reads.
 * Register puts the same properties behind resource paths, so a factory hands out the very
 * instance that a direct read returns. The Draw methods work in absolute pixel coordinates, so the
 * size passed to Paint and the numbers in its Draw method have to change together.
 */
using SkiaSharp;

namespace Brawlor;

/// <summary>
/// The icons of the screens, painted once with Skia in one style: flat colour, a dark outline and a
/// light shine. Registered under "UI/home/..." and "UI/kit/..." so templates and game code can name them.
/// </summary>
public static class KitSprites
{
    /// <summary>
    /// The key is taken from PanelSprites, so the coin is registered under whatever path that class
    /// declares; the two key icons own their paths here.
    /// </summary>
    public static ResKey CoinPath => PanelSprites.Gold;
    public const string KeyPath = "UI/home/key";
    public const string KeyGrayPath = "UI/home/key_gray";

    /// <summary>
    /// Caches behind the properties, null until the first read. Nothing here resets them, and since
    /// the instance is shared, changing a returned sprite shows wherever it is used.
    /// </summary>
    private static Sprite? _coin, _key, _keyGray, _video, _cross, _dot, _star, _hand, _skull, _lock, _arrowUp, _crown, _sword, _gift, _ribbon, _gear, _ribbonVideo, _glow, _vignette;

    public static Sprite Coin => _coin ??= Paint(128, "UICoin", DrawCoin);
    public static Sprite Key => _key ??= Paint(128, "UIKey", c => DrawKey(c, 0xFFFFD23F, 0xFFE0A526));
    /// <summary>
    /// Same drawing as Key with only the two colours swapped, so a change of shape in DrawKey
    /// reaches both.
    /// </summary>
    public static Sprite KeyGray => _keyGray ??= Paint(128, "UIKeyGray", c => DrawKey(c, 0xFF59637F, 0xFF3B4460));
    public static Sprite Video => _video ??= Paint(128, "UIVideo", DrawVideo);
    public static Sprite Cross => _cross ??= Paint(96, "UICross", DrawCross);
    public static Sprite Dot => _dot ??= Paint(64, "UIDot", DrawDot);
    public static Sprite Star => _star ??= Paint(128, "UIStar", DrawStar);
    public static Sprite Hand => _hand ??= Paint(128, "UIHand", DrawHand);
    public static Sprite Skull => _skull ??= Paint(128, "UISkull", DrawSkull);
    public static Sprite Lock => _lock ??= Paint(128, "UILock", DrawLock);
    public static Sprite ArrowUp => _arrowUp ??= Paint(96, "UIArrowUp", DrawArrowUp);
    public static Sprite Crown => _crown ??= Paint(128, "UICrown", DrawCrown);
    public static Sprite Sword => _sword ??= Paint(128, "UISword", DrawSword);
    public static Sprite Gift => _gift ??= Paint(128, "UIGift", DrawGift);
    public static Sprite Gear => _gear ??= Paint(128, "UIGear", DrawGear);
    /// <summary>
    /// The side borders of 70 keep the tails out of the stretched middle: the left tail ends at x =
    /// 60 plus half of its 6 wide outline, so 63, and the right one begins at 193, beyond 256 - 70
    /// = 186. Widening the tails means widening the border too.
    /// </summary>
    public static Sprite Ribbon => _ribbon ??= Paint(256, "UIRibbon", c => DrawRibbon(c, 0xFF9E1023, 0xFFE71D36), new Vector4(70, 20, 70, 20));
    /// <summary>The ribbon in the video colour: titles of what a rewarded video pays for (the revive offer).</summary>
    public static Sprite RibbonVideo => _ribbonVideo ??= Paint(256, "UIRibbonVideo", c => DrawRibbon(c, 0xFF5F2EA8, 0xFF9B5DE5), new Vector4(70, 20, 70, 20));
    /// <summary>A soft white disc fading to nothing at its rim: halos behind rings, icons and numbers (tint it).</summary>
    public static Sprite Glow => _glow ??= Paint(128, "UIGlow", DrawGlow);
    /// <summary>Clear in the middle, dark towards the edges: a backdrop that leaves the scene visible behind a screen.</summary>
    public static Sprite Vignette => _vignette ??= Paint(128, "UIVignette", DrawVignette);

    /// <summary>
    /// Each factory is a lambda that reads its property, so the icon is painted when the path is
    /// first asked for and not at registration. The path strings are what templates and game code
    /// look up, so renaming one here breaks those lookups.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterFactory(CoinPath, () => Coin);
        Resources.RegisterFactory(KeyPath, () => Key);
        Resources.RegisterFactory(KeyGrayPath, () => KeyGray);
        Resources.RegisterFactory("UI/kit/video", () => Video);
        Resources.RegisterFactory("UI/kit/close", () => Cross);
        Resources.RegisterFactory("UI/kit/red_dot", () => Dot);
        Resources.RegisterFactory("UI/kit/star", () => Star);
        Resources.RegisterFactory("UI/kit/hand", () => Hand);
        Resources.RegisterFactory("UI/kit/skull", () => Skull);
        Resources.RegisterFactory("UI/kit/lock", () => Lock);
        Resources.RegisterFactory("UI/kit/arrow_up", () => ArrowUp);
        Resources.RegisterFactory("UI/kit/crown", () => Crown);
        Resources.RegisterFactory("UI/kit/sword", () => Sword);
        Resources.RegisterFactory("UI/kit/gift", () => Gift);
        Resources.RegisterFactory("UI/kit/ribbon", () => Ribbon);
        Resources.RegisterFactory("UI/kit/gear", () => Gear);
        Resources.RegisterFactory("UI/kit/ribbon_video", () => RibbonVideo);
        Resources.RegisterFactory("UI/kit/glow", () => Glow);
        Resources.RegisterFactory("UI/kit/vignette", () => Vignette);
    }

    private static readonly SKColor Outline = new(0x0A, 0x0F, 0x20);

    /// <summary>
    /// The size is both the width and the height of the texture and thereby the coordinate range of
    /// the draw callback, for example 0 to 128 for the coin. Leaving out the border passes a zero
    /// vector, meaning no sliced edges.
    /// </summary>
    private static Sprite Paint(int size, string name, Action<SKCanvas> draw, Vector4 border = default)
        => Sprite.Create(Textures.Paint(size, size, draw, name), border, name);

    /// <summary>
    /// Takes the colour as 0xAARRGGBB. The alpha byte must be written out: 0x88FFFFFF is white at
    /// 136/255, about 53 %, while 0xFFFFFF alone would be fully transparent.
    /// </summary>
    private static SKPaint Fill(uint argb) => new() { IsAntialias = true, Color = new SKColor(argb), Style = SKPaintStyle.Fill };

    /// <summary>
    /// A stroke is centred on its path, so half the width falls outside the shape: a circle of
    /// radius 58 with width 7 reaches 61.5, just inside the 64 available on a 128 canvas. Without a
    /// colour it uses Outline.
    /// </summary>
    private static SKPaint Stroke(float width, SKColor? color = null) => new()
    {
        IsAntialias = true, Color = color ?? Outline, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    private static void DrawCoin(SKCanvas c)
    {
        using var rim = Fill(0xFFE0A526);
        using var face = Fill(0xFFFFD23F);
        using var inner = Fill(0xFFF4B52E);
        using var shine = Fill(0x88FFFFFF);
        using var ol = Stroke(7);
        c.DrawCircle(64, 64, 58, rim);
        // The face sits 4 pixels above the rim's centre and is 6 smaller, which leaves 2 pixels of
        // rim at the top and 10 at the bottom, so the coin seems to have thickness.
        c.DrawCircle(64, 60, 52, face);
        c.DrawCircle(64, 60, 36, inner);
        using (var mark = Fill(0xFFFFE27A)) c.DrawRoundRect(new SKRect(56, 38, 72, 82), 6, 6, mark);
        c.DrawOval(new SKRect(30, 22, 62, 40), shine);
        // Drawn last so that the outline stays unbroken over the rim and the face.
        c.DrawCircle(64, 64, 58, ol);
    }

    private static void DrawKey(SKCanvas c, uint body, uint dark)
    {
        using var f = Fill(body);
        using var d = Fill(dark);
        using var ol = Stroke(7);
        using var path = new SKPath();
        // Bow ring at the top left, shaft down to the right, two teeth.
        path.AddCircle(44, 44, 30);
        path.AddRoundRect(new SKRect(56, 56, 74, 118), 6, 6);
        path.AddRect(new SKRect(72, 84, 96, 96));
        path.AddRect(new SKRect(72, 102, 90, 114));
        // The parts overlap, and the winding rule fills the overlaps solid; an even-odd fill would
        // punch holes where the shaft meets the ring and the teeth.
        path.FillType = SKPathFillType.Winding;
        c.Save();
        // The key is laid out upright and then turned 30 degrees counter-clockwise about the
        // centre, which swings the shaft towards the lower right. Everything up to Restore, the
        // shine included, turns with it.
        c.RotateDegrees(-30, 64, 64);
        c.DrawPath(path, f);
        c.DrawPath(path, ol);
        c.DrawCircle(44, 44, 12, d);
        c.DrawCircle(44, 44, 12, ol);
        using var shine = Fill(0x77FFFFFF);
        c.DrawOval(new SKRect(26, 22, 46, 34), shine);
        c.Restore();
    }

    private static void DrawVideo(SKCanvas c)
    {
        using var bg = Fill(0xFFFFFFFF);
        using var tri = Fill(0xFF9B5DE5);
        using var ol = Stroke(7);
        c.DrawCircle(64, 64, 56, bg);
        c.DrawCircle(64, 64, 56, ol);
        using var path = new SKPath();
        // The corners average to x = (50 + 92 + 50) / 3 = 64, so the triangle is centred by its
        // centroid in the disc and not by its bounding box.
        path.MoveTo(50, 38); path.LineTo(92, 64); path.LineTo(50, 90); path.Close();
        c.DrawPath(path, tri);
        c.DrawPath(path, Stroke(5, new SKColor(0x5F, 0x2E, 0xA8)));
    }

    private static void DrawCross(SKCanvas c)
    {
        using var ol = Stroke(26);
        using var w = Stroke(14, SKColors.White);
        // Both dark strokes come before both white ones; finishing one diagonal first would let
        // the second dark stroke cut across its white. The widths leave a rim of (26 - 14) / 2 = 6
        // pixels.
        c.DrawLine(24, 24, 72, 72, ol); c.DrawLine(72, 24, 24, 72, ol);
        c.DrawLine(24, 24, 72, 72, w); c.DrawLine(72, 24, 24, 72, w);
    }

    private static void DrawDot(SKCanvas c)
    {
        using var w = Fill(0xFFFFFFFF);
        using var r = Fill(0xFFE71D36);
        using var shine = Fill(0x88FFFFFF);
        // The white disc shows as a ring of 30 - 23 = 7 pixels around the red one, which sets the
        // dot off from the widget below it.
        c.DrawCircle(32, 32, 30, w);
        c.DrawCircle(32, 32, 23, r);
        c.DrawOval(new SKRect(19, 14, 35, 24), shine);
    }

    /// <summary>
    /// Builds a closed five-pointed star from ten corners, 36 degrees apart, that alternate between
    /// the outer and inner radius. The caller owns the returned path and disposes it.
    /// </summary>
    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var p = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Starts at -90 degrees because y grows downwards, so the first corner points up. With
            // DrawStar's values, corner 0 is (64, 68 - 58) = (64, 10) and corner 1, at -54 degrees
            // with radius 26, is about (79, 47).
            double a = -Math.PI / 2 + i * Math.PI / 5;
            float x = cx + (float)(Math.Cos(a) * r), y = cy + (float)(Math.Sin(a) * r);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    private static void DrawStar(SKCanvas c)
    {
        // The centre lies 4 below the middle because the lower points reach only 58 * cos 36°,
        // about 47, below it. The star then spans y = 10 to 115.
        using var path = StarPath(64, 68, 58, 26);
        using var f = Fill(0xFFFFD23F);
        using var ol = Stroke(7);
        c.DrawPath(path, f);
        c.DrawPath(path, ol);
        using var shine = Fill(0x88FFFFFF);
        c.DrawOval(new SKRect(48, 30, 64, 46), shine);
    }

    private static void DrawHand(SKCanvas c)
    {
        using var f = Fill(0xFFFFE0C2);
        using var ol = Stroke(6);
        using var path = new SKPath();
        // A pointing hand: the index finger up, a fist below.
        path.AddRoundRect(new SKRect(50, 8, 72, 76), 11, 11);
        path.AddRoundRect(new SKRect(32, 56, 100, 116), 22, 22);
        path.AddRoundRect(new SKRect(20, 62, 44, 96), 12, 12);
        c.DrawPath(path, f);
        // Stroking follows each of the three contours separately, so the lower end of the finger
        // and the side of the thumb stay visible as lines within the fist.
        c.DrawPath(path, ol);
        using var line = Stroke(4, new SKColor(0xC8, 0x96, 0x7A));
        c.DrawLine(72, 66, 72, 84, line);
        c.DrawLine(86, 66, 86, 84, line);
    }

    private static void DrawSkull(SKCanvas c)
    {
        using var f = Fill(0xFFF2F4FA);
        using var d = Fill(0xFF0A0F20);
        using var ol = Stroke(7);
        using var path = new SKPath();
        path.AddCircle(64, 56, 44);
        path.AddRoundRect(new SKRect(40, 80, 88, 116), 10, 10);
        c.DrawPath(path, f);
        c.DrawPath(path, ol);
        c.DrawCircle(46, 58, 12, d);
        c.DrawCircle(82, 58, 12, d);
        using var nose = new SKPath();
        nose.MoveTo(64, 70); nose.LineTo(57, 84); nose.LineTo(71, 84); nose.Close();
        c.DrawPath(nose, d);
        using var teeth = Stroke(4);
        // Splits the jaw, x = 40 to 88, into three teeth of 16 pixels each.
        c.DrawLine(56, 100, 56, 114, teeth); c.DrawLine(72, 100, 72, 114, teeth);
    }

    private static void DrawLock(SKCanvas c)
    {
        using var shackle = Stroke(14, new SKColor(0x9A, 0xA6, 0xC4));
        using var ol = Stroke(24);
        var arc = new SKRect(36, 14, 92, 74);
        // Sweeping 180 degrees from 180 runs from the left over the top to the right, giving the
        // upper half of the oval. The wide dark arc goes under the grey one and leaves a rim of
        // (24 - 14) / 2 = 5 pixels on each side.
        c.DrawArc(arc, 180, 180, false, ol);
        c.DrawArc(arc, 180, 180, false, shackle);
        using var body = Fill(0xFFFF9F1C);
        var r = new SKRect(24, 52, 104, 118);
        // Must follow the arcs: they end at y = 44 and the dark round caps reach down to 56, where
        // the body, starting at 52, covers them.
        c.DrawRoundRect(r, 14, 14, body);
        c.DrawRoundRect(r, 14, 14, Stroke(7));
        using var hole = Fill(0xFF0A0F20);
        c.DrawCircle(64, 80, 10, hole);
        c.DrawRect(new SKRect(60, 84, 68, 102), hole);
    }

    private static void DrawArrowUp(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(48, 8); path.LineTo(88, 50); path.LineTo(64, 50); path.LineTo(64, 88);
        path.LineTo(32, 88); path.LineTo(32, 50); path.LineTo(8, 50); path.Close();
        using var f = Fill(0xFF7BD389);
        c.DrawPath(path, f);
        c.DrawPath(path, Stroke(6));
    }

    private static void DrawCrown(SKCanvas c)
    {
        using var path = new SKPath();
        path.MoveTo(14, 100); path.LineTo(20, 36); path.LineTo(44, 64); path.LineTo(64, 24);
        path.LineTo(84, 64); path.LineTo(108, 36); path.LineTo(114, 100); path.Close();
        using var f = Fill(0xFFFFD23F);
        c.DrawPath(path, f);
        c.DrawPath(path, Stroke(7));
        using var band = Fill(0xFFE0A526);
        // Painted after the outline, so the band covers most of the dark line along the crown's
        // base at y = 100.
        c.DrawRect(new SKRect(16, 90, 112, 104), band);
        using var gem = Fill(0xFFE71D36);
        c.DrawCircle(64, 76, 8, gem);
    }

    private static void DrawSword(SKCanvas c)
    {
        c.Save();
        // The sword is laid out upright and turned 45 degrees clockwise, which carries the tip
        // from (64, 6) to about (105, 23), in the upper right.
        c.RotateDegrees(45, 64, 64);
        using var blade = Fill(0xFFDDE3F0);
        using var ol = Stroke(6);
        var b = new SKRect(56, 6, 72, 88);
        c.DrawRoundRect(b, 6, 6, blade);
        c.DrawRoundRect(b, 6, 6, ol);
        using var guard = Fill(0xFFFF9F1C);
        var g = new SKRect(36, 84, 92, 96);
        // The guard begins at y = 84 and the blade ends at 88, so drawing it afterwards hides the
        // blade's lower edge.
        c.DrawRoundRect(g, 5, 5, guard);
        c.DrawRoundRect(g, 5, 5, ol);
        using var grip = Fill(0xFF8B4A2B);
        var h = new SKRect(58, 96, 70, 122);
        c.DrawRoundRect(h, 4, 4, grip);
        c.DrawRoundRect(h, 4, 4, ol);
        c.Restore();
    }

    private static void DrawGift(SKCanvas c)
    {
        using var box = Fill(0xFF9B5DE5);
        using var lid = Fill(0xFFB27CF0);
        using var rib = Fill(0xFFFFD23F);
        using var ol = Stroke(7);
        var body = new SKRect(18, 56, 110, 118);
        var top = new SKRect(12, 40, 116, 62);
        c.DrawRect(body, box); c.DrawRect(body, ol);
        c.DrawRect(top, lid); c.DrawRect(top, ol);
        c.DrawRect(new SKRect(56, 40, 72, 118), rib);
        c.DrawRect(new SKRect(56, 40, 72, 118), Stroke(4));
        // The bow is two unfilled ovals that meet at x = 64, above the vertical ribbon; their
        // lower ends at y = 42 overlap the lid, which starts at 40.
        c.DrawOval(new SKRect(32, 14, 64, 42), Stroke(8, new SKColor(0xFF, 0xD2, 0x3F)));
        c.DrawOval(new SKRect(64, 14, 96, 42), Stroke(8, new SKColor(0xFF, 0xD2, 0x3F)));
    }

    private static void DrawRibbon(SKCanvas c, uint tailColor, uint bandColor)
    {
        // A 9-sliced banner: a wide band with folded tails, for titles of the result screens.
        using var tail = Fill(tailColor);
        using var band = Fill(bandColor);
        using var ol = Stroke(6);
        using var l = new SKPath();
        l.MoveTo(4, 110); l.LineTo(60, 110); l.LineTo(60, 200); l.LineTo(4, 200); l.LineTo(28, 155); l.Close();
        using var r = new SKPath();
        r.MoveTo(252, 110); r.LineTo(196, 110); r.LineTo(196, 200); r.LineTo(252, 200); r.LineTo(228, 155); r.Close();
        // Tails go first so that the band covers their inner parts and they seem to fold behind
        // it. The left notch reaches x = 28, just short of the band's edge at 30, so it stays
        // visible.
        c.DrawPath(l, tail); c.DrawPath(l, ol);
        c.DrawPath(r, tail); c.DrawPath(r, ol);
        var mid = new SKRect(30, 60, 226, 184);
        c.DrawRoundRect(mid, 12, 12, band);
        c.DrawRoundRect(mid, 12, 12, ol);
        using var shine = Fill(0x44FFFFFF);
        c.DrawRect(new SKRect(40, 70, 216, 96), shine);
    }

    private static void DrawGlow(SKCanvas c)
    {
        using var paint = new SKPaint { IsAntialias = true };
        // The radius is half the canvas, so alpha reaches 0 at the middle of each edge, and Clamp
        // keeps the corners beyond it clear. The middle stop bends the falloff: at 0.45 alpha is
        // 110, where a straight ramp would give about 140.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 64,
            new[] { new SKColor(255, 255, 255, 255), new SKColor(255, 255, 255, 110), new SKColor(255, 255, 255, 0) },
            new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(0, 0, 128, 128), paint);
    }

    private static void DrawVignette(SKCanvas c)
    {
        // Reaches full darkness only past the corners' circle, so the edges are dark and the centre clear.
        using var paint = new SKPaint { IsAntialias = true };
        // Only alpha varies and the pixels are white, so any darkness comes from the tint the
        // sprite is drawn with. It is clear out to 0.3 * 92, about 28 pixels; the middle of an
        // edge, at 64 / 92 = 0.7, has alpha of about 110, and a corner, 90.5 away, is nearly
        // opaque.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(64, 64), 92,
            new[] { new SKColor(255, 255, 255, 0), new SKColor(255, 255, 255, 40), new SKColor(255, 255, 255, 255) },
            new[] { 0.3f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(0, 0, 128, 128), paint);
    }

    private static void DrawGear(SKCanvas c)
    {
        using var f = Fill(0xFFDDE3F0);
        using var ol = Stroke(6);
        // Outlines first, fills over them, so the teeth join the ring without inner seams.
        for (int pass = 0; pass < 2; pass++)
        {
            // The second pass covers the inner half of the 6 wide strokes, leaving 3 pixels of
            // outline around the joined silhouette.
            var paint = pass == 0 ? ol : f;
            for (int i = 0; i < 8; i++)
            {
                c.Save();
                // Save and Restore around each tooth keep the turns from adding up: tooth 2 stands
                // at 90 degrees, pointing right. A tooth starts 28 from the centre, well within
                // the ring's radius of 42, so no gap opens between them.
                c.RotateDegrees(i * 45, 64, 64);
                c.DrawRoundRect(new SKRect(53, 6, 75, 36), 5, 5, paint);
                c.Restore();
            }
            c.DrawCircle(64, 64, 42, paint);
        }
        using var hole = Fill(0xFF34405F);
        // The hub is an opaque dark disc and not a cut-out, so it keeps its colour on any
        // background.
        c.DrawCircle(64, 64, 17, hole);
        c.DrawCircle(64, 64, 17, Stroke(6));
    }
}
