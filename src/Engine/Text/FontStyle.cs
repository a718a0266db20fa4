/*
 * Picks the weight FontLibrary asks for and keys its face caches.
 */
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;
namespace Brawlor.Engine;

public enum FontStyle { Normal, Bold }
