using SkiaSharp;

namespace Brawlor;

/// <summary>
/// The off-screen marker of the HUD ("UI/EnemyPoint/Marker"): child 0 for an ordinary fighter (a red
/// badge with crossed swords), child 1 for a special robot (a gold badge with a crown). Each badge's first
/// child is its arrow: a ring-sized square, turned about the badge's centre, whose pointer sits on its
/// lower edge, so that the arrow's turn (the direction to the fighter plus 90 degrees) puts the pointer on
/// the side facing the fighter.
/// </summary>
public static class ArenaMarkers
{
    public static ResKey MarkerPath => EnemyPoint.MarkerRes;
    public const float BadgeSize = 92f;
    public const float ArrowSize = 150f;

    private static Sprite? _enemy, _special, _enemyArrow, _specialArrow;
    public static Sprite EnemyBadge => _enemy ??= Paint(128, "MarkerEnemy", c => DrawBadge(c, 0xFFFF3B4E, 0xFFB3122A, false));
    public static Sprite SpecialBadge => _special ??= Paint(128, "MarkerSpecial", c => DrawBadge(c, 0xFFFFC93C, 0xFFD18A00, true));
    public static Sprite EnemyArrow => _enemyArrow ??= Paint(192, "MarkerEnemyArrow", c => DrawArrow(c, 0xFFFF3B4E));
    public static Sprite SpecialArrow => _specialArrow ??= Paint(192, "MarkerSpecialArrow", c => DrawArrow(c, 0xFFFFC93C));

    public static void Register(EngineRuntime rt)
    {
        if (rt.Resources.Load(MarkerPath) != null) return;
        rt.Resources.RegisterFactory(MarkerPath, Build);
    }

    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplateWith<RectTransform>("Marker");
        root.layer = UI.UILayer;
        var n = new UINode(root);
        n.Anchors(0.5f, 0.5f, 0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(BadgeSize, BadgeSize);
        Badge(n, "Enemy", EnemyBadge, EnemyArrow);
        Badge(n, "Special", SpecialBadge, SpecialArrow);
        return root;
    }

    private static void Badge(UINode parent, string name, Sprite badge, Sprite arrow)
    {
        parent.Image(name, badge, b =>
        {
            b.Anchors(0.5f, 0.5f, 0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(BadgeSize, BadgeSize).Raycast(false);
            // The arrow first: the marker code turns child 0 of the badge. It is drawn under the badge.
            b.Image("Arrow", arrow, a => a.Anchors(0.5f, 0.5f, 0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(ArrowSize, ArrowSize).Raycast(false));
            b.Image("Icon", badge, i => i.Stretch().Raycast(false));
        });
    }

    private static Sprite Paint(int size, string name, Action<SKCanvas> draw)
        => Sprite.Create(Textures.Paint(size, size, draw, name), default, name);

    private static readonly SKColor Outline = new(0x0A, 0x0F, 0x20);

    private static SKPaint Fill(uint argb) => new() { IsAntialias = true, Color = new SKColor(argb), Style = SKPaintStyle.Fill };

    private static SKPaint Stroke(float width, SKColor? color = null) => new()
    {
        IsAntialias = true, Color = color ?? Outline, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>A round badge: a dark rim, the colour face with a light shine, and the emblem in white.</summary>
    private static void DrawBadge(SKCanvas c, uint face, uint rim, bool crown)
    {
        using var rimP = Fill(rim);
        using var faceP = Fill(face);
        using var shine = Fill(0x66FFFFFF);
        using var ol = Stroke(7);
        c.DrawCircle(64, 64, 56, rimP);
        c.DrawCircle(64, 61, 48, faceP);
        c.DrawOval(new SKRect(32, 22, 70, 42), shine);
        using var white = Fill(0xFFFFFFFF);
        using var thin = Stroke(5);
        if (crown)
        {
            using var path = new SKPath();
            path.MoveTo(34, 84); path.LineTo(30, 46); path.LineTo(48, 62); path.LineTo(64, 38);
            path.LineTo(80, 62); path.LineTo(98, 46); path.LineTo(94, 84); path.Close();
            c.DrawPath(path, white);
            c.DrawPath(path, thin);
            using var gem = Fill(0xFFFF3B4E);
            c.DrawCircle(64, 72, 7, gem);
        }
        else
        {
            // Two crossed swords.
            for (int s = -1; s <= 1; s += 2)
            {
                c.Save();
                c.RotateDegrees(s * 40, 64, 64);
                using var blade = new SKPath();
                blade.MoveTo(64, 26); blade.LineTo(71, 36); blade.LineTo(71, 80); blade.LineTo(57, 80); blade.LineTo(57, 36); blade.Close();
                c.DrawPath(blade, white);
                c.DrawPath(blade, thin);
                using var guard = Fill(0xFF2B2D42);
                c.DrawRoundRect(new SKRect(48, 80, 80, 88), 3, 3, guard);
                c.DrawRoundRect(new SKRect(60, 88, 68, 102), 2, 2, guard);
                c.Restore();
            }
        }
        c.DrawCircle(64, 64, 56, ol);
    }

    /// <summary>A transparent square with a thick pointer on its lower edge, pointing down (out of the square).</summary>
    private static void DrawArrow(SKCanvas c, uint colour)
    {
        using var fill = Fill(colour);
        using var ol = Stroke(7);
        using var path = new SKPath();
        path.MoveTo(64, 160); path.LineTo(128, 160); path.LineTo(96, 188); path.Close();
        c.DrawPath(path, fill);
        c.DrawPath(path, ol);
    }
}
