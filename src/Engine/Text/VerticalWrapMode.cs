/*
 * Offers two values, of which Truncate is the zero default.
 */
using SkiaSharp;
namespace Brawlor.Engine;

public enum VerticalWrapMode { Truncate, Overflow }
