using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
namespace Brawlor.Engine;

/// <summary>Which regional forms Chinese characters take (the same code points are drawn differently).</summary>
public enum HanVariant { Auto, Simplified, Traditional, Japanese, Korean }
