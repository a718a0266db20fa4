using System.Runtime.InteropServices;
using SkiaSharp;
namespace Brawlor.Engine;

/// <summary>
/// A region of a texture with optional 9-slice borders (left, bottom, right, top in texture pixels)
/// and a pixels-per-unit ratio for native sizing.
/// </summary>
public sealed class Sprite : EngineObject
{
    public Texture2D texture { get; }
    /// <summary>Region in texture pixels, origin bottom-left.</summary>
    public Rect rect { get; }
    /// <summary>9-slice borders in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 border { get; }
    public float pixelsPerUnit { get; }

    public Sprite(Texture2D texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 1f, string? name = null)
    {
        this.texture = texture ?? throw new ArgumentNullException(nameof(texture));
        this.rect = rect;
        this.border = border;
        this.pixelsPerUnit = pixelsPerUnit <= 0 ? 1f : pixelsPerUnit;
        this.name = name ?? texture.name;
    }

    public static Sprite Create(Texture2D texture, Vector4 border = default, string? name = null)
        => new(texture, new Rect(0, 0, texture.width, texture.height), border, 1f, name);

    public bool HasBorder => border != Vector4.Zero;
}
