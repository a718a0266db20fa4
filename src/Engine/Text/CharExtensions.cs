/*
 * Reads the code point at a UTF-16 index and reports the chars it took, so a loop can advance by
 * that length.
 */
using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using SkiaSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
namespace Brawlor.Engine;

internal static class CharExtensions
{
    public static int ConvertToUtf32OrReplacement(string s, int i, out int length)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(s[i], s[i + 1]);
        }
        // An unpaired surrogate half becomes U+FFFD and still advances by one.
        length = 1;
        return char.IsSurrogate(s[i]) ? 0xFFFD : s[i];
    }
}
