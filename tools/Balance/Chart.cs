/*
 * Renders balance.png, either as one panel of win rate and match length per level, or as two
 * panels following each run's level and gold over its matches. Headless and Ui each create a
 * surface, clear it, draw their panels and save last. Within a panel Frame comes first, so that
 * grid and axes lie under the data, and Line, Label, Marker and Legend draw over it. The helpers
 * keep no state: each maps data values to pixels from the area and axis ranges it is handed. A
 * caller must therefore pass Frame and the curves the same ranges, or the curves no longer agree
 * with the printed ticks.
 */
using SkiaSharp;

namespace Balance;

/// <summary>Draws balance.png with SkiaSharp: one panel per question, a shared look.</summary>
internal static class Chart
{
    /// <summary>
    /// All in pixels. A panel's area runs from y 60 to 460 and from x 70 to 1330, so it is 1260
    /// wide and 400 high.
    /// </summary>
    private const int Width = 1400, PanelHeight = 460, Margin = 70;
    private static readonly SKColor Ink = new(0x33, 0x33, 0x3a), Grid = new(0xe2, 0xe4, 0xea), Paper = SKColors.White;
    /// <summary>
    /// The order matters: WinAndLength and the price lines pick entries by fixed index, while the
    /// runs in Ui cycle through them, the seventh run starting again at the first colour.
    /// </summary>
    private static readonly SKColor[] Series =
    {
        new(0x2f, 0x80, 0xed), new(0xeb, 0x57, 0x57), new(0x27, 0xae, 0x60), new(0xf2, 0x99, 0x4a), new(0x9b, 0x51, 0xe0), new(0x56, 0xcc, 0xf2),
    };

    /// <summary>Win rate (bars) and median / 90th-percentile match length (lines) per level.</summary>
    public static void Headless(string path, string title, List<LevelStats> levels)
    {
        // The 40 pixels under the panel hold the level numbers, 16 below the axis, and the axis
        // name, 36 below it.
        using var surface = SKSurface.Create(new SKImageInfo(Width, PanelHeight + 40));
        var c = surface.Canvas;
        c.Clear(Paper);
        WinAndLength(c, new SKRect(Margin, 60, Width - Margin, PanelHeight), title, levels);
        Save(surface, path);
    }

    /// <summary>With the screens: the level reached against matches played, and gold earned against the prices.</summary>
    public static void Ui(string path, string title, List<UiRun> runs, Tables t, int lastLevel)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, PanelHeight * 2 + 80));
        var c = surface.Canvas;
        c.Clear(Paper);
        var top = new SKRect(Margin, 60, Width - Margin, PanelHeight);
        // DefaultIfEmpty keeps Max from throwing when there are no runs, and the floor of 1 keeps
        // the x range from being zero, which Line and Marker divide by.
        int maxMatches = Math.Max(1, runs.Select(r => r.Matches.Count).DefaultIfEmpty(1).Max());
        Frame(c, top, title + " — level reached against matches played", "matches", "level",
            0, maxMatches, 0, lastLevel + 1, leftPercent: false);
        Line(c, top, new[] { (0.0, 400.0), (400.0, 400.0) }, 0, maxMatches, 0, 1, Grid, 0);
        for (int i = 0; i < runs.Count; i++)
        {
            var reached = runs[i].Reached();
            // Entry k is the state after k + 1 matches, and the prepended point starts each run at
            // level 1 before any match. Reached levels 1, 2, 2 become (0,1), (1,1), (2,2), (3,2).
            // A run of one match thus still has the two points Line needs.
            var pts = reached.Select((lv, k) => ((double)(k + 1), (double)Math.Min(lv, lastLevel + 1))).Prepend((0.0, 1.0)).ToArray();
            Line(c, top, pts, 0, maxMatches, 0, lastLevel + 1, Series[i % Series.Length], 2.5f);
            Legend(c, top, i, $"seed {runs[i].Seed}", Series[i % Series.Length]);
        }
        // Nothing clips the drawing to the panel, so a mark beyond the last match would land
        // outside the axis.
        if (maxMatches >= 400) Marker(c, top, 400, 0, maxMatches, "400");

        // Starts 110 pixels below the top panel, which leaves room for that panel's axis labels
        // and this one's title, and ends at y 960 on a canvas 1000 high.
        var bottom = new SKRect(Margin, PanelHeight + 110, Width - Margin, PanelHeight * 2 + 40);
        var golds = runs.Select(Cumulative).ToList();
        // The last running total stands for a run's peak. The tenth added to the full price keeps
        // its line and label below the top edge even when no run earns that much.
        double maxGold = Math.Max(t.TotalGold * 1.1, golds.Select(g => g.Count > 0 ? g[^1] : 0).DefaultIfEmpty(0).Max());
        Frame(c, bottom, "gold earned against prices (upgrades, then every gold item)", "matches", "gold",
            0, maxMatches, 0, maxGold, leftPercent: false);
        Line(c, bottom, new[] { (0.0, (double)t.UpgradeGold), ((double)maxMatches, (double)t.UpgradeGold) }, 0, maxMatches, 0, maxGold, Series[3], 1.5f);
        Line(c, bottom, new[] { (0.0, (double)t.TotalGold), ((double)maxMatches, (double)t.TotalGold) }, 0, maxMatches, 0, maxGold, Series[4], 1.5f);
        Label(c, bottom, 0, t.UpgradeGold, 0, maxMatches, 0, maxGold, $"all upgrades {t.UpgradeGold}");
        Label(c, bottom, 0, t.TotalGold, 0, maxMatches, 0, maxGold, $"everything for gold {t.TotalGold}");
        for (int i = 0; i < runs.Count; i++)
        {
            var pts = golds[i].Select((g, k) => ((double)(k + 1), g)).Prepend((0.0, 0.0)).ToArray();
            Line(c, bottom, pts, 0, maxMatches, 0, maxGold, Series[i % Series.Length], 2.5f);
        }
        Save(surface, path);
    }

    /// <summary>Gold after each match: the run's own record when it has one, else spread evenly from its total.</summary>
    private static List<double> Cumulative(UiRun r)
    {
        var list = new List<double>(r.Matches.Count);
        if (r.GoldByMatch is { Count: > 0 } g)
        {
            double sum = 0;
            // The list receives the running sum, not the single amounts: 10, 0, 25 gives 10, 10,
            // 35.
            foreach (var x in g) list.Add(sum += x);
            return list;
        }
        // The 1.0 forces floating-point division. With 300 gold over 3 matches the points are 100,
        // 200, 300, and a run without matches yields an empty list and never divides.
        for (int i = 0; i < r.Matches.Count; i++) list.Add(r.GoldEarned * (i + 1.0) / r.Matches.Count);
        return list;
    }

    private static void WinAndLength(SKCanvas c, SKRect area, string title, List<LevelStats> levels)
    {
        // The lines below index the first and last entry, so no levels means no panel, and
        // Headless saves a blank picture.
        if (levels.Count == 0) return;
        // Relies on the levels arriving in ascending order, since only the two ends set the axis.
        int first = levels[0].Level, last = levels[^1].Level;
        // The quantile is NaN for a level whose matches were all cut short, and counts as 0 here
        // so that it can't spoil the scale. A longest value of 60 gives an axis to 66 seconds, and
        // short matches still get one of 30.
        double maxSec = Math.Max(30, levels.Select(l => double.IsNaN(l.P90Seconds) ? 0 : l.P90Seconds).DefaultIfEmpty(0).Max() * 1.1);
        // Half a level of margin on either side puts each level's line point over the middle of
        // its bar. For levels 1 to 10 a slot is 126 pixels, and level 3 falls at x 385 both ways.
        Frame(c, area, title + " — win rate (bars) and match length (lines)", "level", "win %", first - 0.5, last + 0.5, 0, 1, leftPercent: true);
        RightAxis(c, area, maxSec, "seconds");
        float slot = area.Width / (last - first + 1);
        using var bar = new SKPaint { Color = Series[0].WithAlpha(150), IsAntialias = true };
        using var text = Font(12);
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        foreach (var l in levels)
        {
            float x = area.Left + (l.Level - first) * slot;
            float h = (float)(l.WinRate * area.Height);
            c.DrawRect(x + slot * 0.15f, area.Bottom - h, slot * 0.7f, h, bar);
            // Frame leaves out the x numbers in percent mode, so the bars label themselves.
            c.DrawText(l.Level.ToString(), x + slot / 2, area.Bottom + 16, SKTextAlign.Center, text, ink);
        }
        // A NaN coordinate can't be plotted. Dropping the level makes the line run straight from
        // its left neighbour to its right one.
        var med = levels.Where(l => !double.IsNaN(l.MedianSeconds)).Select(l => ((double)l.Level, l.MedianSeconds)).ToArray();
        var p90 = levels.Where(l => !double.IsNaN(l.P90Seconds)).Select(l => ((double)l.Level, l.P90Seconds)).ToArray();
        Line(c, area, med, first - 0.5, last + 0.5, 0, maxSec, Series[1], 2.5f);
        Line(c, area, p90, first - 0.5, last + 0.5, 0, maxSec, Series[3], 1.5f);
        Legend(c, area, 0, "win rate", Series[0]);
        Legend(c, area, 1, "median length", Series[1]);
        Legend(c, area, 2, "90th percentile length", Series[3]);
    }

    /// <summary>
    /// The title and names are drawn outside the area, up to 36 pixels below it, so the caller has
    /// to leave that margin. With leftPercent the left ticks are multiplied by 100 and the vertical
    /// grid and x numbers are omitted.
    /// </summary>
    private static void Frame(SKCanvas c, SKRect a, string title, string xName, string yName,
        double x0, double x1, double y0, double y1, bool leftPercent)
    {
        using var grid = new SKPaint { Color = Grid, StrokeWidth = 1, IsAntialias = true };
        using var axis = new SKPaint { Color = Ink, StrokeWidth = 1.5f, IsAntialias = true };
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        using var small = Font(12);
        using var big = Font(18);
        for (int i = 0; i <= 5; i++)
        {
            float y = a.Bottom - a.Height * i / 5f;
            c.DrawLine(a.Left, y, a.Right, y, grid);
            double v = y0 + (y1 - y0) * i / 5;
            // Values under 100 keep one decimal when they need it, because a small range split in
            // five rarely gives whole ticks: 0 to 11 gives 2.2, 4.4 and so on.
            string s = leftPercent ? $"{v * 100:0}" : v >= 100 ? $"{v:0}" : $"{v:0.#}";
            c.DrawText(s, a.Left - 8, y + 4, SKTextAlign.Right, small, ink);
        }
        if (!leftPercent)
        {
            for (int i = 0; i <= 8; i++)
            {
                float x = a.Left + a.Width * i / 8f;
                c.DrawLine(x, a.Top, x, a.Bottom, grid);
                c.DrawText($"{x0 + (x1 - x0) * i / 8:0}", x, a.Bottom + 16, SKTextAlign.Center, small, ink);
            }
        }
        c.DrawLine(a.Left, a.Bottom, a.Right, a.Bottom, axis);
        c.DrawLine(a.Left, a.Top, a.Left, a.Bottom, axis);
        c.DrawText(title, a.Left, a.Top - 24, SKTextAlign.Left, big, ink);
        c.DrawText(xName, a.MidX, a.Bottom + 36, SKTextAlign.Center, small, ink);
        c.DrawText(yName, a.Left - 8, a.Top - 8, SKTextAlign.Right, small, ink);
    }

    /// <summary>
    /// Uses the same six heights as Frame's horizontal grid, so one set of grid lines serves both
    /// scales.
    /// </summary>
    private static void RightAxis(SKCanvas c, SKRect a, double max, string name)
    {
        using var ink = new SKPaint { Color = Series[1], IsAntialias = true };
        using var small = Font(12);
        for (int i = 0; i <= 5; i++)
        {
            float y = a.Bottom - a.Height * i / 5f;
            c.DrawText($"{max * i / 5:0}", a.Right + 8, y + 4, SKTextAlign.Left, small, ink);
        }
        c.DrawText(name, a.Right + 8, a.Top - 8, SKTextAlign.Left, small, ink);
    }

    /// <summary>
    /// The ranges must not be empty, as both spans are divisors. Fewer than two points draw
    /// nothing.
    /// </summary>
    private static void Line(SKCanvas c, SKRect a, IReadOnlyList<(double x, double y)> pts,
        double x0, double x1, double y0, double y1, SKColor color, float width)
    {
        if (pts.Count < 2 || width <= 0) return;
        using var paint = new SKPaint { Color = color, StrokeWidth = width, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round };
        using var path = new SKPath();
        for (int i = 0; i < pts.Count; i++)
        {
            float x = (float)(a.Left + (pts[i].x - x0) / (x1 - x0) * a.Width);
            // Subtracted from the bottom because canvas y grows downwards: level 5 on a 0 to 10
            // axis in the top panel gives 460 - 0.5 * 400 = 260.
            float y = (float)(a.Bottom - (pts[i].y - y0) / (y1 - y0) * a.Height);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        c.DrawPath(path, paint);
    }

    private static void Marker(SKCanvas c, SKRect a, double x, double x0, double x1, string text)
    {
        float px = (float)(a.Left + (x - x0) / (x1 - x0) * a.Width);
        using var paint = new SKPaint { Color = Series[1], StrokeWidth = 1.5f, IsAntialias = true, PathEffect = SKPathEffect.CreateDash(new[] { 6f, 4f }, 0) };
        c.DrawLine(px, a.Top, px, a.Bottom, paint);
        using var ink = new SKPaint { Color = Series[1], IsAntialias = true };
        using var small = Font(12);
        c.DrawText(text, px + 4, a.Top + 14, SKTextAlign.Left, small, ink);
    }

    /// <summary>
    /// Takes the same mapping as Line, then shifts 6 pixels right and 4 up so that the text clears
    /// the axis and the line it names.
    /// </summary>
    private static void Label(SKCanvas c, SKRect a, double x, double y, double x0, double x1, double y0, double y1, string text)
    {
        float px = (float)(a.Left + (x - x0) / (x1 - x0) * a.Width) + 6;
        float py = (float)(a.Bottom - (y - y0) / (y1 - y0) * a.Height) - 4;
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        using var small = Font(12);
        c.DrawText(text, px, py, SKTextAlign.Left, small, ink);
    }

    /// <summary>
    /// The index is the row, 20 pixels each, counted from the top right corner of the area; two
    /// entries with the same index would overprint.
    /// </summary>
    private static void Legend(SKCanvas c, SKRect a, int index, string text, SKColor color)
    {
        float x = a.Right - 220, y = a.Top + 8 + index * 20;
        using var swatch = new SKPaint { Color = color, IsAntialias = true };
        using var ink = new SKPaint { Color = Ink, IsAntialias = true };
        using var small = Font(13);
        c.DrawRect(x, y, 14, 10, swatch);
        c.DrawText(text, x + 20, y + 10, SKTextAlign.Left, small, ink);
    }

    /// <summary>
    /// Each call makes a new font that the caller has to dispose.
    /// </summary>
    private static SKFont Font(float size) => new(SKTypeface.Default, size);

    /// <summary>
    /// The snapshot holds only what has been drawn so far, so this must be the last step. An
    /// existing file at the path is replaced.
    /// </summary>
    private static void Save(SKSurface surface, string path)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var f = File.Create(path);
        data.SaveTo(f);
    }
}
