/*
 * Decides whether Text lays its lines out against the rectangle's width.
 */
using SkiaSharp;
namespace Brawlor.Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
