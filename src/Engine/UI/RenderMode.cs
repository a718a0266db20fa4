/*
 * Selects a render mode; the default enum value is ScreenSpaceOverlay.
 */
namespace Brawlor.Engine;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera }
