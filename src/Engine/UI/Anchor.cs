namespace Brawlor.Engine;

/// <summary>Anchor presets: where a rectangle hangs in its parent. Stretch presets fill along an axis.</summary>
public enum Anchor
{
    TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight,
    StretchTop, StretchMiddle, StretchBottom, StretchLeft, StretchCenter, StretchRight, Stretch,
}
