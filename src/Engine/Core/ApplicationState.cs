/*
 * Holds the application settings of one EngineRuntime, which passes itself in at construction. The
 * data path is fixed then, and the language starts from the current UI culture but can be replaced
 * later. Frame rate and headless state involve the runtime's backend, while the other settings are
 * plain stored values.
 */
using System.Globalization;
namespace Brawlor.Engine;

/// <summary>Process-wide settings of a runtime.</summary>
public sealed class ApplicationState
{
    private readonly EngineRuntime _rt;
    private int _targetFrameRate = -1;

    internal ApplicationState(EngineRuntime rt, string dataDir)
    {
        _rt = rt;
        // Made absolute once, so a later change of working directory does not move the data path.
        persistentDataPath = Path.GetFullPath(dataDir);
        systemLanguage = LanguageOf(CultureInfo.CurrentUICulture);
    }

    public int targetFrameRate
    {
        get => _targetFrameRate;
        // Assigning also tells the backend; writing the field directly would leave it at the old
        // rate.
        set { _targetFrameRate = value; _rt.Backend.SetTargetFrameRate(value); }
    }

    public bool multiTouchEnabled { get; set; } = true;
    public int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;
    /// <summary>The game's name, from <see cref="EngineOptions.ProductName"/>.</summary>
    public string productName { get; set; } = "Game";
    public string persistentDataPath { get; }
    public SystemLanguage systemLanguage { get; set; }
    public bool isHeadless => !_rt.Backend.HasGraphics;

    public static SystemLanguage LanguageOf(CultureInfo c)
    {
        var n = c.Name;
        // Chinese is settled first because the two-letter code "zh" does not tell the scripts
        // apart: "zh-TW" and "zh-Hant" give Traditional, "zh-CN" and bare "zh" give Simplified.
        if (n.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return n.Contains("Hant", StringComparison.OrdinalIgnoreCase) || n.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || n.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        // Region is ignored, so "pt-BR" and "pt-PT" both give Portuguese.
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
