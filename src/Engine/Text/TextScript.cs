using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
namespace Brawlor.Engine;

/// <summary>Writing systems the text engine picks fonts for.</summary>
public enum TextScript { Common, Latin, Cyrillic, Greek, Arabic, Hebrew, Thai, Han, Kana, Hangul, HanTraditional }
