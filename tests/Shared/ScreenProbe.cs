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

    /// <summary>Runs one frame that saves the screen into <paramref name="dir"/> and reads it.</summary>
    public static ScreenProbe Take(EngineRuntime rt, string dir, string name = "shot.png")
    {
        var file = Path.Combine(dir, name);
        return new ScreenProbe(Capture(rt, file), file);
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
