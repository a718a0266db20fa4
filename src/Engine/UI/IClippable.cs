namespace Brawlor.Engine;

/// <summary>
/// Something the UI pass does not draw (3D models in a list) that a <see cref="RectMask"/> clips anyway:
/// before each 3D pass the mask hands it its clip rectangle in the root canvas's space, or invalid
/// when the mask clips everything away (or is switched off).
/// </summary>
public interface IClippable
{
    void SetClipRect(Rect clipRect, bool validRect);
}
