using System.Globalization;
using System.Text.Json.Nodes;

namespace Brawlor.Engine;

/// <summary>Where a window was and how big, to open it there again.</summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>
/// Sizes a window to the desktop it opens on: never taller or wider than the work area (a 540×960 window
/// on a 768-pixel laptop screen would lose its bottom), shrunk keeping its shape, never below the minimum.
/// </summary>
public static class WindowPlacement
{
    public const int MinWidth = 240;
    public const int MinHeight = 320;
    /// <summary>Pixels kept free for the title bar and frame the desktop draws around the window.</summary>
    public const int FrameAllowance = 48;
    private const int SideAllowance = 16;

    /// <summary>Pixels a desktop's panels and docks usually take from a monitor (top bar, task bar).</summary>
    public const int PanelAllowance = 40;

    /// <summary>The usable part of a monitor: its whole area less what panels usually take at the top and bottom.</summary>
    public static (int x, int y, int w, int h)? WorkAreaOf(int x, int y, int w, int h)
        => w > 0 && h > 0 ? (x, y + PanelAllowance / 2, w, Math.Max(MinHeight, h - PanelAllowance)) : null;

    /// <summary>The size to open at: <paramref name="w"/>×<paramref name="h"/>, scaled down to fit the work area when needed.</summary>
    public static (int w, int h) Fit(int w, int h, (int x, int y, int w, int h)? work)
    {
        w = Math.Max(w, MinWidth);
        h = Math.Max(h, MinHeight);
        if (work is not { } a) return (w, h);
        int maxW = Math.Max(MinWidth, a.w - SideAllowance), maxH = Math.Max(MinHeight, a.h - FrameAllowance);
        double s = Math.Min(1.0, Math.Min((double)maxW / w, (double)maxH / h));
        if (s >= 1.0) return (w, h);
        return (Math.Max(MinWidth, (int)Math.Floor(w * s)), Math.Max(MinHeight, (int)Math.Floor(h * s)));
    }

    /// <summary>
    /// A remembered geometry made to fit today's desktop: the size fitted to the work area, the position
    /// kept only when the window's top stays on it (a monitor may be gone), else null to let it be centred.
    /// </summary>
    public static (int w, int h, (int x, int y)? at) Restore(WindowGeometry saved, (int x, int y, int w, int h)? work)
    {
        var (w, h) = Fit(saved.Width, saved.Height, work);
        (int, int)? at = (saved.X, saved.Y);
        if (work is { } a)
        {
            bool topOnScreen = saved.X >= a.x - w / 2 && saved.X + w / 2 <= a.x + a.w && saved.Y >= a.y && saved.Y + 32 <= a.y + a.h;
            if (!topOnScreen) at = null;
            else at = (Math.Clamp(saved.X, a.x, Math.Max(a.x, a.x + a.w - w)), Math.Clamp(saved.Y, a.y, Math.Max(a.y, a.y + a.h - h)));
        }
        return (w, h, at);
    }

    /// <summary>Reads a geometry file; null (nothing logged) when it is missing or not a usable geometry.</summary>
    public static WindowGeometry? Load(string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length > 4096) return null;
            var o = StoreJson.Parse(File.ReadAllBytes(path));
            int Get(string k) => o[k] is JsonValue v && v.TryGetValue<int>(out var i) ? i : int.MinValue;
            int x = Get("x"), y = Get("y"), w = Get("width"), h = Get("height");
            bool full = o["fullscreen"] is JsonValue f && f.TryGetValue<bool>(out var b) && b;
            if (x == int.MinValue || y == int.MinValue || w < MinWidth || h < MinHeight || w > 16384 || h > 16384) return null;
            return new WindowGeometry(x, y, w, h, full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException) { return null; }
    }

    public static void Save(string path, WindowGeometry g)
    {
        var o = new JsonObject { ["x"] = g.X, ["y"] = g.Y, ["width"] = g.Width, ["height"] = g.Height, ["fullscreen"] = g.Fullscreen };
        try { AtomicFile.WriteAllText(path, o.ToJsonString()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Cannot remember the window's place in {path}: {ex.Message}");
        }
    }

    /// <summary>Reads "WxH" (for example "720x1280"); false when it is not two whole numbers at least the minimum size.</summary>
    public static bool TryParseSize(string text, out int w, out int h)
    {
        w = h = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= MinWidth && h >= MinHeight && w <= 16384 && h <= 16384;
    }
}
