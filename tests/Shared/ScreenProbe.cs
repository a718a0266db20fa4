using SkiaSharp;

namespace Brawlor.Testing;

/// <summary>A frame of a windowed runtime as pixels: saved through the engine's screenshot path and read back.</summary>
public sealed class ScreenProbe : IDisposable
{
    private ScreenProbe(SKBitmap bitmap, string file)
    {
        Bitmap = bitmap;
        File = file;
    }

    public SKBitmap Bitmap { get; }
    public string File { get; }
    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;

    /// <summary>
    /// Steps <paramref name="settle"/> frames, then runs one frame (through <paramref name="step"/> when the
    /// caller steps its own way) that saves the screen into <paramref name="dir"/> (made when missing) and reads it.
    /// </summary>
    public static ScreenProbe Take(EngineRuntime rt, string dir, string name = "shot.png", Action? step = null, int settle = 0)
    {
        for (int i = 0; i < settle; i++)
            if (step != null) step(); else rt.Step();
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, name);
        return new ScreenProbe(Capture(rt, file, step), file);
    }

    /// <summary>
    /// Runs one frame (through <paramref name="step"/> when the caller steps its own way) that saves the
    /// screen as <paramref name="file"/>, and reads the picture back; the caller owns the bitmap.
    /// </summary>
    public static SKBitmap Capture(EngineRuntime rt, string file, Action? step = null)
    {
        rt.Backend.RequestScreenshot(file);
        if (step != null) step(); else rt.Step();
        return SKBitmap.Decode(file) ?? throw new InvalidOperationException("no screenshot was written at " + file);
    }

    /// <summary>The colour at a pixel counted from the top-left, as the picture is stored.</summary>
    public SKColor At(int x, int yFromTop) => Bitmap.GetPixel(x, yFromTop);

    /// <summary>The colour at a screen point of the engine (origin bottom-left, y up).</summary>
    public SKColor AtScreen(float x, float y) => Bitmap.GetPixel((int)x, Height - 1 - (int)y);

    /// <summary>The picture's rectangle (pixels from the top-left) of a widget.</summary>
    public SKRectI Rect(RectTransform t)
    {
        var b = t.WorldBounds();
        return new SKRectI((int)b.xMin, Height - (int)b.yMax, (int)b.xMax, Height - (int)b.yMin);
    }

    /// <summary>
    /// The colour of a widget at a fraction <paramref name="across"/> of its width, at half its height
    /// (a little in from the left edge keeps clear of a centred label).
    /// </summary>
    public SKColor AtWidget(Component c, float across = 0.5f)
    {
        var b = ((RectTransform)c.transform).WorldBounds();
        int x = (int)(b.xMin + b.width * across), y = Height - 1 - (int)b.center.Y; // the UI is y-up, the picture y-down
        return Bitmap.GetPixel(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1));
    }

    /// <summary>How many distinct colours (in steps of 16) every second pixel of a rectangle holds: an icon has many, an empty cell few.</summary>
    public int Colours(SKRectI r)
    {
        var seen = new HashSet<int>();
        for (int y = Math.Max(0, r.Top); y < Math.Min(Height, r.Bottom); y += 2)
            for (int x = Math.Max(0, r.Left); x < Math.Min(Width, r.Right); x += 2)
            {
                var c = Bitmap.GetPixel(x, y);
                seen.Add((c.Red >> 4) << 8 | (c.Green >> 4) << 4 | c.Blue >> 4);
            }
        return seen.Count;
    }

    /// <summary>Whether some pixel of the rectangle is within <paramref name="tolerance"/> of the colour in each channel.</summary>
    public bool Has(SKRectI r, Color want, int tolerance)
    {
        for (int y = Math.Max(0, r.Top); y < Math.Min(Height, r.Bottom); y++)
            for (int x = Math.Max(0, r.Left); x < Math.Min(Width, r.Right); x++)
                if (Near(Bitmap.GetPixel(x, y), want, tolerance)) return true;
        return false;
    }

    /// <summary>Whether a pixel is within <paramref name="tolerance"/> of the colour in each channel (0 to 255).</summary>
    public static bool Near(SKColor got, Color want, int tolerance) =>
        Math.Abs(got.Red - want.r * 255) <= tolerance && Math.Abs(got.Green - want.g * 255) <= tolerance
        && Math.Abs(got.Blue - want.b * 255) <= tolerance;

    /// <summary>How many distinct colours a grid of samples finds (a blank or one-colour frame finds one).</summary>
    public int DistinctColours(int step = 16)
    {
        var seen = new HashSet<uint>();
        for (int y = 0; y < Height; y += step)
            for (int x = 0; x < Width; x += step)
                seen.Add((uint)Bitmap.GetPixel(x, y));
        return seen.Count;
    }

    public void Dispose() => Bitmap.Dispose();
}
