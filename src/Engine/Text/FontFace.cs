using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
namespace Brawlor.Engine;

/// <summary>One loaded font: the Skia typeface for drawing and the HarfBuzz font for shaping.</summary>
internal sealed class FontFace
{
    public const int ShapeScale = 1 << 10;
    public readonly SKTypeface Typeface;
    public readonly HarfBuzzSharp.Font HbFont;
    public readonly string Family;
    public readonly int Index;

    public FontFace(SKTypeface typeface, int index)
    {
        Typeface = typeface;
        Family = typeface.FamilyName;
        Index = index;
        // The blob takes the stream over (it frees it with the blob), so the stream is not disposed here.
        var stream = typeface.OpenStream(out int ttc);
        using var blob = stream.ToHarfBuzzBlob();
        using var face = new Face(blob, ttc) { Index = ttc, UnitsPerEm = typeface.UnitsPerEm };
        HbFont = new HarfBuzzSharp.Font(face);
        HbFont.SetScale(ShapeScale, ShapeScale);
        HbFont.SetFunctionsOpenType();
    }

    public bool Has(int codepoint) => Typeface.GetGlyph(codepoint) != 0;
}
