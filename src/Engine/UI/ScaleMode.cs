/*
 * Selects a scale mode; the default enum value is ConstantPixelSize.
 */
namespace Brawlor.Engine;

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
