namespace Brawlor.Engine;

/// <summary>Which way a piece of text reads, from its first strongly directional character.</summary>
public static class TextDirection
{
    public static bool IsRightToLeft(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text)
        {
            if (IsRtl(c)) return true;
            if (char.IsLetter(c)) return false; // a left-to-right letter came first
        }
        return false;
    }

    // Hebrew, Arabic, Syriac, Thaana, N'Ko and their presentation forms.
    private static bool IsRtl(char c)
        => (c >= '\u0590' && c <= '\u08FF') || (c >= '\uFB1D' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFF');
}
