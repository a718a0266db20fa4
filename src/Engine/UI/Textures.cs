using System.Runtime.InteropServices;
using SkiaSharp;
namespace Brawlor.Engine;

/// <summary>Texture helpers for UI art: pictures painted with Skia, files decoded by Skia.</summary>
public static class Textures
{
    /// <summary>Draws a picture with Skia (y down, pixels) into a new texture — for procedural art.</summary>
    public static Texture2D Paint(int w, int h, Action<SKCanvas> paint, string name = "Painted")
    {
        var pixels = new byte[w * h * 4];
        using (var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul)))
        {
            using (var canvas = new SKCanvas(bmp))
            {
                canvas.Clear(SKColors.Transparent);
                paint(canvas);
            }
            CopyPixels(bmp, pixels);
        }
        Bleed(pixels, w, h, w);
        return new Texture2D(w, h, pixels) { name = name };
    }

    /// <summary>Loads a PNG or JPEG file; null (and an error naming the file) when it cannot be read.</summary>
    public static Texture2D? Load(string path)
    {
        try
        {
            using var bmp = SKBitmap.Decode(path);
            if (bmp == null) { Debug.LogError($"Cannot decode the picture {path}"); return null; }
            var pixels = new byte[bmp.Width * bmp.Height * 4];
            CopyPixels(bmp, pixels);
            return new Texture2D(bmp.Width, bmp.Height, pixels) { name = Path.GetFileNameWithoutExtension(path) };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Cannot read the picture {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of an opaque neighbour, so that filtering a scaled
    /// straight-alpha picture does not pull black into its edges.
    /// </summary>
    internal static void Bleed(byte[] px, int w, int h, int strideWidth)
    {
        int stride = strideWidth * 4;
        for (int y = 0; y < h; y++)
        {
            int row = y * stride;
            for (int x = 0; x < w; x++)
            {
                int i = row + x * 4;
                if (px[i + 3] != 0) continue;
                int j = -1;
                if (x > 0 && px[i - 1] != 0) j = i - 4;
                else if (x + 1 < w && px[i + 7] != 0) j = i + 4;
                else if (y > 0 && px[i - stride + 3] != 0) j = i - stride;
                else if (y + 1 < h && px[i + stride + 3] != 0) j = i + stride;
                if (j < 0) continue;
                px[i] = px[j]; px[i + 1] = px[j + 1]; px[i + 2] = px[j + 2];
            }
        }
    }

    /// <summary>Copies a Skia bitmap as straight-alpha RGBA, top row first, into a buffer of at least w×h×4 bytes with the given row stride.</summary>
    internal static void CopyPixels(SKBitmap bmp, byte[] dst, int dstWidth = 0) => CopyPixels(bmp, dst, dstWidth, bmp.Width, bmp.Height);

    /// <summary>Copies the top-left <paramref name="w"/>×<paramref name="h"/> pixels of a Skia bitmap, like <see cref="CopyPixels(SKBitmap, byte[], int)"/>.</summary>
    internal static void CopyPixels(SKBitmap bmp, byte[] dst, int dstWidth, int w, int h)
    {
        int stride = (dstWidth > 0 ? dstWidth : w) * 4;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var handle = GCHandle.Alloc(dst, GCHandleType.Pinned);
        try
        {
            using var pm = bmp.PeekPixels();
            pm.ReadPixels(info, handle.AddrOfPinnedObject(), stride, 0, 0);
        }
        finally { handle.Free(); }
    }
}
