/*
 * Lists three camera clear modes, with SolidColor as the zero default.
 */
namespace Brawlor.Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }
