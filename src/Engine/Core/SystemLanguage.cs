using System.Globalization;
namespace Brawlor.Engine;

/// <summary>Device languages the game can tell apart.</summary>
public enum SystemLanguage
{
    Unknown = 0,
    Arabic, ChineseSimplified, ChineseTraditional, English, French, German, Indonesian, Italian,
    Japanese, Korean, Portuguese, Russian, Spanish, Thai, Turkish, Vietnamese, Hindi, Malay, Dutch, Polish,
}
