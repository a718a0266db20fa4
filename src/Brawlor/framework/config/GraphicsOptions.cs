namespace ExtensionX;

/// <summary>
/// The antialiasing the player chose (kept in the preferences), else the default for this machine:
/// 4 samples on a graphics card, none on a software GL renderer, where every sample costs CPU time.
/// </summary>
public static class GraphicsOptions
{
    public const string MsaaKey = "msaa";
    public static readonly int[] MsaaLevels = { 0, 2, 4 };

    /// <summary>The level for this machine when the player chose none.</summary>
    public static int DefaultMsaa => SystemInfo.graphicsDeviceIsSoftware ? 0 : 4;

    /// <summary>The chosen level, or the default; a stored value that is not a level counts as none chosen.</summary>
    public static int StoredMsaa
    {
        get
        {
            if (!Prefs.HasKey(MsaaKey)) return DefaultMsaa;
            int v = Prefs.GetInt(MsaaKey, -1);
            return Array.IndexOf(MsaaLevels, v) >= 0 ? v : DefaultMsaa;
        }
    }

    /// <summary>Applies the level given for this run only (the command line), or the stored one.</summary>
    public static void Apply(int? forThisRun = null) => QualitySettings.antiAliasing = forThisRun ?? StoredMsaa;

    /// <summary>The player's choice: applied now and remembered.</summary>
    public static void ChooseMsaa(int level)
    {
        if (Array.IndexOf(MsaaLevels, level) < 0) throw new ArgumentOutOfRangeException(nameof(level), level, "antialiasing is 0, 2 or 4 samples");
        Prefs.SetInt(MsaaKey, level);
        QualitySettings.antiAliasing = level;
    }
}
