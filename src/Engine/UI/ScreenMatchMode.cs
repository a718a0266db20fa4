/*
 * Selects a screen match mode; the default enum value is MatchWidthOrHeight.
 */
namespace Brawlor.Engine;

public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }
