namespace Brawlor.Engine;

/// <summary>Colours of the stock widgets (content may change them before building templates).</summary>
public static class Theme
{
    public static Color Accent = Color.FromHex("#FF9F1C");
    public static Color OnAccent = Color.FromHex("#2B1B00");
    public static Color Panel = Color.FromHex("#1E2640");
    public static Color Field = Color.FromHex("#34405F");
    public static Color TextColor = Color.FromHex("#F2F4FA");
    public static Color Muted = Color.FromHex("#9AA6C4");
}
