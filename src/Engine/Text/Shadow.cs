using SkiaSharp;
namespace Brawlor.Engine;

/// <summary>A drop shadow behind the text of a <see cref="Text"/> on the same object.</summary>
public class Shadow : Component
{
    public Color effectColor = new(0f, 0f, 0f, 0.5f);
    /// <summary>Offset in canvas units; y up (the default falls down and right).</summary>
    public Vector2 effectDistance = new(2f, -2f);
}
