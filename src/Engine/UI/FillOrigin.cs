namespace Brawlor.Engine;

/// <summary>Where a fill starts: for horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top; radial 0 bottom, 1 right, 2 top, 3 left.</summary>
public enum FillOrigin { Bottom = 0, Right = 1, Top = 2, Left = 3 }
