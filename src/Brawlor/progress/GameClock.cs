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

    /// <summary>The general date-and-time text of the current culture.</summary>
    public static string Format(DateTime t) => t.ToString("G", CultureInfo.CurrentCulture);

    /// <summary>
    /// Reads a stored date back in the current culture; a text written under another culture is tried
    /// in the invariant one. False when neither can read it.
    /// </summary>
    public static bool TryParse(string? text, out DateTime t)
    {
        t = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out t)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out t);
    }
}
