using SkiaSharp;
namespace Brawlor.Engine;

/// <summary>An outline around the text of a <see cref="Text"/> on the same object (width = effectDistance.X).</summary>
public class Outline : Shadow
{
    public Outline() => effectDistance = new Vector2(2f, 2f);
}
