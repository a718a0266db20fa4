namespace Brawlor.Engine;

/// <summary>
/// Picture quality the window draws with. <see cref="antiAliasing"/> is the number of samples per pixel
/// of the 3D pass (0 = off, 2 or 4); the UI is drawn after it, unsampled. It can change at any frame.
/// </summary>
public static class QualitySettings
{
    private static int _antiAliasing;

    /// <summary>0, 2 or 4 (other values round down to one of these); the driver may give fewer.</summary>
    public static int antiAliasing
    {
        get => _antiAliasing;
        set => _antiAliasing = value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    /// <summary>Back to the default (a new runtime starts from it).</summary>
    public static void Reset() => _antiAliasing = 0;
}
