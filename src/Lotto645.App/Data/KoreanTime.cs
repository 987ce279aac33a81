using System.Globalization;

namespace Lotto645.App.Data;

/// <summary>
/// The one text form of stored times (saved sets, statistics, time settings): the general date-and-time
/// form of ko-KR, to the second. The app speaks Korean whatever the desktop locale, and a stored time must
/// read back after the locale changes, so both directions use this culture and never the current one.
/// </summary>
public static class KoreanTime
{
    // The culture's data costs tens of milliseconds to load, so it is loaded only for a text in another form.
    private static readonly Lazy<CultureInfo> LazyCulture = new(() => CultureInfo.GetCultureInfo("ko-KR"));

    public static CultureInfo Culture => LazyCulture.Value;

    private const string Am = "오전", Pm = "오후";

    /// <summary>The text of the earliest date and time (1 January of year 1, 00:00:00): the default of every stamp.</summary>
    public static readonly string Earliest = Format(DateTime.MinValue);

    /// <summary>For example "2026. 12. 23. 오후 10:05:09".</summary>
    /// The stored form is written by hand ("yyyy. M. d. tt h:mm:ss"), the same text the culture writes.
    public static string Format(DateTime time)
    {
        int h = time.Hour % 12;
        return string.Create(CultureInfo.InvariantCulture,
            $"{time.Year:0000}. {time.Month}. {time.Day}. {(time.Hour < 12 ? Am : Pm)} {(h == 0 ? 12 : h)}:{time.Minute:00}:{time.Second:00}");
    }

    /// <summary>Reads a text written by <see cref="Format"/>; also takes the other ko-KR forms and ISO 8601.</summary>
    public static bool TryParse(string? text, out DateTime time)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            time = default;
            return false;
        }
        var trimmed = text.AsSpan().Trim();
        if (TryParseStored(trimmed, out time) || TryParseDrawDate(trimmed, out time)) return true;
        return DateTime.TryParseExact(text, Culture.DateTimeFormat.GetAllDateTimePatterns('G'), Culture, DateTimeStyles.AllowWhiteSpaces, out time)
            || DateTime.TryParse(text, Culture, DateTimeStyles.AllowWhiteSpaces, out time)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.RoundtripKind, out time);
    }

    // Exactly the stored form: "yyyy. M. d. 오전 h:mm:ss" (or 오후), one space between the parts.
    private static bool TryParseStored(ReadOnlySpan<char> s, out DateTime time)
    {
        time = default;
        if (!Number(ref s, 4, 4, out int year) || !Take(ref s, ". ")
            || !Number(ref s, 1, 2, out int month) || !Take(ref s, ". ")
            || !Number(ref s, 1, 2, out int day) || !Take(ref s, ". "))
            return false;
        bool pm;
        if (Take(ref s, Am)) pm = false;
        else if (Take(ref s, Pm)) pm = true;
        else return false;
        if (!Take(ref s, " ") || !Number(ref s, 1, 2, out int hour) || !Take(ref s, ":")
            || !Number(ref s, 2, 2, out int minute) || !Take(ref s, ":") || !Number(ref s, 2, 2, out int second) || s.Length != 0)
            return false;
        if (hour is < 1 or > 12 || minute > 59 || second > 59 || year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month))
            return false;
        time = new DateTime(year, month, day, hour % 12 + (pm ? 12 : 0), minute, second);
        return true;
    }

    // Exactly a draw's date as the service writes it: "yyyy-MM-dd", read as the culture reads it (midnight,
    // no zone). Its first reading through the culture costs some 80 ms of tables, a dropped frame when a
    // page of draws first shows.
    private static bool TryParseDrawDate(ReadOnlySpan<char> s, out DateTime time)
    {
        time = default;
        if (!Number(ref s, 4, 4, out int year) || !Take(ref s, "-")
            || !Number(ref s, 2, 2, out int month) || !Take(ref s, "-")
            || !Number(ref s, 2, 2, out int day) || s.Length != 0)
            return false;
        if (year < 1 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)) return false;
        time = new DateTime(year, month, day);
        return true;
    }

    private static bool Take(ref ReadOnlySpan<char> s, string part)
    {
        if (!s.StartsWith(part, StringComparison.Ordinal)) return false;
        s = s[part.Length..];
        return true;
    }

    private static bool Number(ref ReadOnlySpan<char> s, int min, int max, out int value)
    {
        value = 0;
        int n = 0;
        while (n < s.Length && n < max && char.IsAsciiDigit(s[n])) value = value * 10 + (s[n++] - '0');
        if (n < min || n < s.Length && char.IsAsciiDigit(s[n])) return false;
        s = s[n..];
        return true;
    }

    /// <summary>Like <see cref="TryParse"/>, with <paramref name="fallback"/> for a text that is no time.</summary>
    public static DateTime ParseOr(string? text, DateTime fallback) => TryParse(text, out var t) ? t : fallback;
}
