namespace Lotto645.Service.Draws;

/// <summary>
/// The weekly draw calendar: draw 1 was held on Saturday 2002-12-07 and every draw since a week
/// later; sales for a draw close at 20:00 Korea time on its day. Korea keeps no daylight saving,
/// so a fixed +9 offset is exact.
/// </summary>
internal static class DrawCalendar
{
    public static readonly TimeSpan KoreaOffset = TimeSpan.FromHours(9);
    static readonly DateOnly FirstDrawDay = new(2002, 12, 7);
    static readonly DateTimeOffset FirstClose = new(2002, 12, 7, 20, 0, 0, KoreaOffset);
    static readonly DateTimeOffset FirstResults = new(2002, 12, 7, 20, 45, 0, KoreaOffset);
    static readonly TimeSpan Week = TimeSpan.FromDays(7);

    public static DateOnly DrawDay(int drawNo) => FirstDrawDay.AddDays(7 * (drawNo - 1));

    /// <summary>The draw that a set produced at <paramref name="now"/> is played in: the first one whose sales are still open.</summary>
    public static int OpenDraw(DateTimeOffset now)
    {
        var sinceFirstClose = now - FirstClose;
        if (sinceFirstClose < TimeSpan.Zero)
            return 1;
        return (int)(sinceFirstClose.Ticks / Week.Ticks) + 2;
    }

    /// <summary>When the results of a draw are expected: 20:45 Korea time on its Saturday.</summary>
    public static DateTimeOffset ResultTime(int drawNo) => FirstResults + Week * (drawNo - 1);

    /// <summary>The newest draw whose results are due at <paramref name="now"/>, 0 before the first one.</summary>
    public static int LastResultDraw(DateTimeOffset now)
    {
        var sinceFirst = now - FirstResults;
        return sinceFirst < TimeSpan.Zero ? 0 : (int)(sinceFirst.Ticks / Week.Ticks) + 1;
    }

    public static string DrawDayText(int drawNo) => DrawDay(drawNo).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);

    public static DateOnly KoreaDate(DateTimeOffset now) => DateOnly.FromDateTime(now.ToOffset(KoreaOffset).DateTime);
}
