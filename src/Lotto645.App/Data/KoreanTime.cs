using System.Globalization;

namespace Lotto645.App.Data;

/// <summary>
/// The one text form of stored times (saved sets, statistics, time settings): the general date-and-time
/// form of ko-KR, to the second. The app speaks Korean whatever the desktop locale, and a stored time must
/// read back after the locale changes, so both directions use this culture and never the current one.
/// </summary>
public static class KoreanTime
{
    public static readonly CultureInfo Culture = CultureInfo.GetCultureInfo("ko-KR");

    /// <summary>The text of the earliest date and time (1 January of year 1, 00:00:00): the default of every stamp.</summary>
    public static readonly string Earliest = Format(DateTime.MinValue);

    /// <summary>For example "2026. 12. 23. 오후 10:05:09".</summary>
    public static string Format(DateTime time) => time.ToString("G", Culture);

    /// <summary>Reads a text written by <see cref="Format"/>; also takes the other ko-KR forms and ISO 8601.</summary>
    public static bool TryParse(string? text, out DateTime time)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            time = default;
            return false;
        }
        return DateTime.TryParseExact(text, Culture.DateTimeFormat.GetAllDateTimePatterns('G'), Culture, DateTimeStyles.AllowWhiteSpaces, out time)
            || DateTime.TryParse(text, Culture, DateTimeStyles.AllowWhiteSpaces, out time)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.RoundtripKind, out time);
    }

    /// <summary>Like <see cref="TryParse"/>, with <paramref name="fallback"/> for a text that is no time.</summary>
    public static DateTime ParseOr(string? text, DateTime fallback) => TryParse(text, out var t) ? t : fallback;
}
