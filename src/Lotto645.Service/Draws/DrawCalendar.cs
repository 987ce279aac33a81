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

    public static DateOnly KoreaDate(DateTimeOffset now) => DateOnly.FromDateTime(now.ToOffset(KoreaOffset).DateTime);
}
