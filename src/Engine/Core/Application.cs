using System.Globalization;

namespace Brawlor.Engine;

/// <summary>Device languages the game can tell apart.</summary>
public enum SystemLanguage
{
    Unknown = 0,
    Arabic, ChineseSimplified, ChineseTraditional, English, French, German, Indonesian, Italian,
    Japanese, Korean, Portuguese, Russian, Spanish, Thai, Turkish, Vietnamese, Hindi, Malay, Dutch, Polish,
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>Process-wide settings of a runtime.</summary>
public sealed class ApplicationState
{
    private readonly EngineRuntime _rt;
    private int _targetFrameRate = -1;

    internal ApplicationState(EngineRuntime rt, string dataDir)
    {
        _rt = rt;
        persistentDataPath = Path.GetFullPath(dataDir);
        systemLanguage = LanguageOf(CultureInfo.CurrentUICulture);
    }

    public int targetFrameRate
    {
        get => _targetFrameRate;
        set { _targetFrameRate = value; _rt.Backend.SetTargetFrameRate(value); }
    }

    public bool multiTouchEnabled { get; set; } = true;
    public int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    public string productName { get; set; } = "Brawlor";
    public string persistentDataPath { get; }
    public SystemLanguage systemLanguage { get; set; }
    public bool isHeadless => !_rt.Backend.HasGraphics;

    public static SystemLanguage LanguageOf(CultureInfo c)
    {
        var n = c.Name;
        if (n.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return n.Contains("Hant", StringComparison.OrdinalIgnoreCase) || n.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || n.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        return c.TwoLetterISOLanguageName switch
        {
            "ar" => SystemLanguage.Arabic,
            "en" => SystemLanguage.English,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "es" => SystemLanguage.Spanish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "vi" => SystemLanguage.Vietnamese,
            "hi" => SystemLanguage.Hindi,
            "ms" => SystemLanguage.Malay,
            "nl" => SystemLanguage.Dutch,
            "pl" => SystemLanguage.Polish,
            _ => SystemLanguage.Unknown,
        };
    }
}

/// <summary>The running engine's application settings.</summary>
public static class Application
{
    private static ApplicationState S => EngineRuntime.Current.App;
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    public static bool multiTouchEnabled { get => S.multiTouchEnabled; set => S.multiTouchEnabled = value; }
    public static int sleepTimeout { get => S.sleepTimeout; set => S.sleepTimeout = value; }
    public static string productName => S.productName;
    public static string persistentDataPath => S.persistentDataPath;
    public static SystemLanguage systemLanguage => S.systemLanguage;
    public static bool isHeadless => S.isHeadless;
    public static void Quit() => EngineRuntime.Current.RequestQuit();
}

/// <summary>Where the stores live when no folder is given.</summary>
public static class DataFolders
{
    /// <summary>The user's data folder, or null (with the reason) when neither XDG_DATA_HOME nor a home folder is usable.</summary>
    public static string? DefaultDataDir(out string? problem)
        => DefaultDataDir(Environment.GetEnvironmentVariable, () => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), out problem);

    // A relative or empty value does not name a folder of this user: the XDG rules say to ignore it.
    // There is no fallback to the temporary folder, which every user of the machine shares.
    public static string? DefaultDataDir(Func<string, string?> env, Func<string?> home, out string? problem)
    {
        problem = null;
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "brawlor");
        var h = home();
        if (!string.IsNullOrEmpty(h) && Path.IsPathRooted(h)) return Path.Combine(h, ".local", "share", "brawlor");
        problem = "there is no home folder to keep it in (neither XDG_DATA_HOME nor HOME names one); start with --data-dir DIR to keep progress";
        return null;
    }
}

/// <summary>The one seeded random source for all game randomness (see --seed).</summary>
public static class GameRandom
{
    private static Random R => EngineRuntime.CurrentOrNull?.Random ?? Random.Shared;
    /// <summary>Integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : R.Next(min, maxExclusive);
    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)R.NextDouble() * (max - min);
    public static float value => (float)R.NextDouble();
    public static Vector2 insideUnitCircle
    {
        get
        {
            float a = value * MathF.PI * 2f, r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f), a = value * MathF.PI * 2f, r = MathF.Sqrt(1f - z * z);
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }
}
