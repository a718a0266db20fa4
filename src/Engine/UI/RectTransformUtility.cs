/*
 * Converts points between screen, world and a rectangle's local space, keeping no state. A null
 * camera means that screen pixels already are world coordinates, so the point passes through
 * unchanged; otherwise the UICamera converts it first. Going to local space then takes the inverse
 * of the rectangle's matrix.
 */
namespace Brawlor.Engine;

/// <summary>Screen ↔ rectangle conversions.</summary>
public static class RectTransformUtility
{
    /// <summary>A screen point in a rectangle's local space; false when the rectangle is degenerate.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, UICamera? cam, out Vector2 localPoint)
    {
        var world = cam != null ? cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f)) : new Vector3(screenPoint, 0f);
        // A zero scale on an axis leaves the matrix without an inverse; localPoint is then (0, 0),
        // which only the false result tells apart from the pivot.
        if (!Matrix4x4.Invert(rect.localToWorldMatrix, out var inv)) { localPoint = default; return false; }
        var l = Vector3.Transform(world, inv);
        localPoint = new Vector2(l.X, l.Y);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, UICamera? cam, out Vector3 worldPoint)
    {
        worldPoint = cam != null ? cam.ScreenToWorldPoint(new Vector3(screenPoint, rect.position.Z)) : new Vector3(screenPoint, rect.position.Z);
        return true;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, UICamera? cam = null)
    {
        var world = cam != null ? cam.ScreenToWorldPoint(new Vector3(screenPoint, 0f)) : new Vector3(screenPoint, 0f);
        return rect.ContainsWorldPoint(new Vector2(world.X, world.Y));
    }

    public static Vector2 WorldToScreenPoint(UICamera? cam, Vector3 world)
    {
        var s = cam != null ? cam.WorldToScreenPoint(world) : world;
        return new Vector2(s.X, s.Y);
    }
}
