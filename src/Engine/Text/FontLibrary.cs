/*
 * Picks the font face for a code point and hands it out as an index into one growing list. ForChar
 * classifies the code point with ScriptOf, walks a chain of preferred families, then may ask the
 * system for a match, and at last settles for Primary. Families and answers are cached for the
 * life of the process, failed lookups included. The public lookups of faces take Gate; the private
 * helpers that touch the shared collections expect it to be held already.
 */
using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Brawlor.Engine;

/// <summary>
/// System fonts found through fontconfig (Skia's font manager), with a fallback chain per script:
/// the Latin face first, then the script's faces, then whatever fontconfig offers for the character.
/// A script that no installed font covers is logged once, naming the Debian package to install.
/// </summary>
internal static class FontLibrary
{
    private static readonly object Gate = new();
    /// <summary>
    /// Only ever appended to, so an index kept in a GlyphRun stays valid.
    /// </summary>
    private static readonly List<FontFace> Faces = new();
    /// <summary>
    /// The value -1 records a family that was not found.
    /// </summary>
    private static readonly Dictionary<(string family, FontStyle style), int> ByFamily = new();
    private static readonly Dictionary<(int cp, FontStyle style, TextScript hint), int> ByChar = new();
    private static readonly HashSet<TextScript> Reported = new();

    private static readonly string[] LatinChain = { "Noto Sans", "DejaVu Sans", "Liberation Sans" };

    private static string[] ChainFor(TextScript s) => s switch
    {
        TextScript.Arabic => new[] { "Noto Sans Arabic", "Noto Naskh Arabic", "Noto Kufi Arabic", "DejaVu Sans" },
        TextScript.Hebrew => new[] { "Noto Sans Hebrew", "DejaVu Sans" },
        TextScript.Thai => new[] { "Noto Sans Thai", "Noto Sans Thai Looped", "Noto Looped Thai", "Noto Serif Thai" },
        TextScript.Kana => new[] { "Noto Sans CJK JP", "Noto Sans JP", "Noto Sans CJK SC" },
        TextScript.Hangul => new[] { "Noto Sans CJK KR", "Noto Sans KR", "Noto Sans CJK SC" },
        TextScript.Han => new[] { "Noto Sans CJK SC", "Noto Sans SC", "Noto Sans CJK TC", "Noto Sans CJK JP" },
        TextScript.HanTraditional => new[] { "Noto Sans CJK TC", "Noto Sans TC", "Noto Sans CJK HK", "Noto Sans CJK SC" },
        _ => LatinChain,
    };

    internal static string PackageFor(TextScript s) => s switch
    {
        TextScript.Han or TextScript.Kana or TextScript.Hangul or TextScript.HanTraditional => "fonts-noto-cjk",
        _ => "fonts-noto-core",
    };

    private static string Bcp47(TextScript s) => s switch
    {
        TextScript.Arabic => "ar", TextScript.Hebrew => "he", TextScript.Thai => "th", TextScript.Kana => "ja",
        TextScript.Hangul => "ko", TextScript.Han => "zh-Hans", TextScript.Cyrillic => "ru", _ => "en",
    };

    public static FontFace Face(int index) { lock (Gate) return Faces[index]; }

    /// <summary>The Latin face used for metrics (line height) of every text.</summary>
    public static int Primary(FontStyle style)
    {
        lock (Gate)
        {
            foreach (var f in LatinChain)
            {
                int i = LoadFamily(f, style);
                if (i >= 0) return i;
            }
            // Anything at all beats no text.
            return Add(SKTypeface.Default, (SKTypeface.Default.FamilyName, style));
        }
    }

    /// <summary>The face for a code point; <paramref name="hint"/> chooses among Han faces (Kana: Japanese, Hangul: Korean, HanTraditional).</summary>
    public static int ForChar(int cp, FontStyle style, TextScript hint)
    {
        var script = ScriptOf(cp);
        // The hint matters only for Han, so dropping it elsewhere lets a letter share one cache
        // entry whatever the hint.
        if (script != TextScript.Han) hint = TextScript.Common;
        var key = (cp, style, hint);
        lock (Gate)
        {
            if (ByChar.TryGetValue(key, out var cached)) return cached;
            int found = -1;
            // Only these four scripts try the Latin chain first; Arabic, for one, goes straight to
            // its own.
            if (script is TextScript.Common or TextScript.Latin or TextScript.Cyrillic or TextScript.Greek)
                found = FirstWith(LatinChain, cp, style);
            if (found < 0)
            {
                // The pattern covers all three hints and applies only to Han: a Han character with
                // the Kana hint tries the Japanese faces first, without a regional hint the
                // simplified ones.
                var chain = script == TextScript.Han && hint is TextScript.Kana or TextScript.Hangul or TextScript.HanTraditional ? ChainFor(hint) : ChainFor(script);
                found = FirstWith(chain, cp, style);
            }
            // A Common character missing from the Latin faces, such as a rare symbol, skips both
            // the system search and the warning and gets the primary face.
            if (found < 0 && script != TextScript.Common)
            {
                var tf = SKFontManager.Default.MatchCharacter(null, style == FontStyle.Bold ? SKFontStyle.Bold : SKFontStyle.Normal, new[] { Bcp47(script) }, cp);
                // The match must really have the glyph; a family already in ByFamily answers with
                // its recorded index instead of being added again.
                if (tf != null && tf.GetGlyph(cp) != 0)
                    found = ByFamily.TryGetValue((tf.FamilyName, style), out var known) ? known : Add(tf, (tf.FamilyName, style));
            }
            if (found < 0)
            {
                // Add returns false the second time, which keeps it to one warning per script.
                if (script != TextScript.Common && Reported.Add(script))
                    Debug.LogWarning($"No installed font shows {script} text (U+{cp:X4}); install the Debian package {PackageFor(script)}");
                // Primary locks Gate again, which works because a C# lock can be re-entered by the
                // thread that holds it.
                found = Primary(style);
            }
            // Fallbacks are cached too, so a font installed while the program runs is not noticed
            // for this character.
            ByChar[key] = found;
            return found;
        }
    }

    private static int FirstWith(string[] chain, int cp, FontStyle style)
    {
        foreach (var fam in chain)
        {
            int i = LoadFamily(fam, style);
            if (i >= 0 && Faces[i].Has(cp)) return i;
        }
        return -1;
    }

    private static int LoadFamily(string family, FontStyle style)
    {
        var key = (family, style);
        if (ByFamily.TryGetValue(key, out var i)) return i;
        var tf = SKFontManager.Default.MatchFamily(family, style == FontStyle.Bold ? SKFontStyle.Bold : SKFontStyle.Normal);
        // fontconfig answers with a substitute for unknown names; only the real family counts.
        if (tf == null || !string.Equals(tf.FamilyName, family, StringComparison.OrdinalIgnoreCase))
        {
            tf?.Dispose();
            // Remembering the miss spares asking fontconfig again for later characters that walk
            // this chain.
            ByFamily[key] = -1;
            return -1;
        }
        return Add(tf, key);
    }

    private static int Add(SKTypeface tf, (string, FontStyle) key)
    {
        // Taken before the append, so the index given to FontFace equals its place in the list.
        int index = Faces.Count;
        Faces.Add(new FontFace(tf, index));
        ByFamily[key] = index;
        return index;
    }

    /// <summary>The writing system of a code point (Common for spaces, digits, punctuation and marks).</summary>
    public static TextScript ScriptOf(int cp)
    {
        // The first tests run in rising order and rely on those before them: cp < 0x0400 means
        // Greek only because everything below 0x0370 has already returned.
        if (cp < 0x80) return (cp >= 'A' && cp <= 'Z') || (cp >= 'a' && cp <= 'z') ? TextScript.Latin : TextScript.Common;
        if (cp < 0x0300) return cp >= 0xC0 ? TextScript.Latin : TextScript.Common;
        if (cp < 0x0370) return TextScript.Common; // combining marks follow their base
        if (cp < 0x0400) return TextScript.Greek;
        if (cp < 0x0530) return TextScript.Cyrillic;
        if (cp >= 0x0590 && cp < 0x0600) return TextScript.Hebrew;
        if ((cp >= 0x0600 && cp < 0x0780) || (cp >= 0x08A0 && cp < 0x0900) || (cp >= 0xFB50 && cp < 0xFE00) || (cp >= 0xFE70 && cp < 0xFF00)) return TextScript.Arabic;
        if (cp >= 0x0E00 && cp < 0x0E80) return TextScript.Thai;
        if ((cp >= 0x1100 && cp < 0x1200) || (cp >= 0x3130 && cp < 0x3190) || (cp >= 0xAC00 && cp < 0xD7B0)) return TextScript.Hangul;
        if ((cp >= 0x3040 && cp < 0x3100) || (cp >= 0x31F0 && cp < 0x3200) || (cp >= 0xFF66 && cp < 0xFFA0)) return TextScript.Kana;
        // The range starts at 0x2E80, so CJK punctuation such as U+3002 counts as Han and looks
        // for a Han face, not a Latin one.
        if ((cp >= 0x2E80 && cp < 0x3040) || (cp >= 0x3400 && cp < 0x4DC0) || (cp >= 0x4E00 && cp < 0xA000) || (cp >= 0xF900 && cp < 0xFB00) || (cp >= 0xFF00 && cp < 0xFF66) || (cp >= 0x20000 && cp < 0x30000)) return TextScript.Han;
        if (cp >= 0x1E00 && cp < 0x1F00) return TextScript.Latin; // Vietnamese precomposed letters
        if (cp >= 0x0400 && cp < 0x0530) return TextScript.Cyrillic;
        return TextScript.Common;
    }

    public static bool IsRtl(TextScript s) => s is TextScript.Arabic or TextScript.Hebrew;
}
