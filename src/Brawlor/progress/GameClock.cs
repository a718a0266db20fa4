using System.Globalization;

/// <summary>
/// The local wall clock and the date text format of the calendar bookkeeping.
/// Tests move <see cref="Now"/> to play launches on other days.
/// </summary>
public static class GameClock
{
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    /// <summary>Whole days since the start of the calendar epoch; only these are compared, not hours.</summary>
    public static long DayNumber(DateTime t) => t.Ticks / TimeSpan.TicksPerDay;

    /// <summary>
    /// How dates are stored: local time in one fixed form. The culture's general format would change its
    /// meaning with the player's language and region ("03.04.2026" is 3 April in Germany, 4 March in the US).
    /// </summary>
    public const string StoredFormat = "yyyy-MM-dd HH:mm:ss";

    public static string Format(DateTime t) => t.ToString(StoredFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored date: the fixed form first; a text of an earlier version (the culture's general
    /// format) in the current culture, which most likely wrote it, then in the invariant one.
    /// False when none can read it.
    /// </summary>
    public static bool TryParse(string? text, out DateTime t)
    {
        t = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTime.TryParseExact(text, StoredFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out t)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out t)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out t);
    }

    /// <summary>True when <paramref name="text"/> is already in the fixed form.</summary>
    public static bool IsStoredForm(string? text)
        => text != null && DateTime.TryParseExact(text, StoredFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
}
