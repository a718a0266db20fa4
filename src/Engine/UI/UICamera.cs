namespace Brawlor.Engine;

/// <summary>
/// Converts between screen pixels (origin bottom-left, y up) and the UI's world space. Screen-space
/// canvases are laid out so that UI world units are screen pixels, so the conversion is a plain
/// mapping; the camera exists so that code that needs one has one.
/// </summary>
public class UICamera : Behaviour
{
    public Vector3 WorldToScreenPoint(Vector3 world) => new(world.X, world.Y, 0f);
    public Vector3 ScreenToWorldPoint(Vector3 screen) => new(screen.X, screen.Y, screen.Z);
    public Vector3 ViewportToWorldPoint(Vector3 viewport) => new(viewport.X * Screen.width, viewport.Y * Screen.height, viewport.Z);
    public Vector3 WorldToViewportPoint(Vector3 world)
        => new(world.X / MathF.Max(1, Screen.width), world.Y / MathF.Max(1, Screen.height), 0f);
    public Vector3 ViewportToScreenPoint(Vector3 v) => new(v.X * Screen.width, v.Y * Screen.height, v.Z);
    public Vector3 ScreenToViewportPoint(Vector3 s) => new(s.X / MathF.Max(1, Screen.width), s.Y / MathF.Max(1, Screen.height), s.Z);
}
