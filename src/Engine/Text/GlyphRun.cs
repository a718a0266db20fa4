using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using SkiaSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
namespace Brawlor.Engine;

/// <summary>Glyphs of one font placed in a laid-out text block (pixels, y down, baseline positions).</summary>
internal sealed class GlyphRun
{
    public int Face;
    public ushort[] Glyphs = Array.Empty<ushort>();
    public SKPoint[] Positions = Array.Empty<SKPoint>();
    /// <summary>First UTF-16 index of the run in the source text (for tests and carets).</summary>
    public int TextStart;
    public int TextLength;
    public bool Rtl;
}
