using Lotto645.Service.Draws;

namespace Lotto645.Service.Sync;

/// <summary>
/// When to ask the results source next: every 5 minutes from a draw's result time (Saturday 20:45
/// Korea time) until that draw is in, for up to a day; otherwise hourly, and never past the next
/// result time, so the 5-minute asking starts on time.
/// </summary>
internal static class SyncSchedule
{
    public static readonly TimeSpan Soon = TimeSpan.FromMinutes(5);
    public static readonly TimeSpan Hourly = TimeSpan.FromHours(1);
    public static readonly TimeSpan SoonFor = TimeSpan.FromDays(1);

    public static TimeSpan Next(DateTimeOffset now, int newestStored)
    {
        var due = DrawCalendar.LastResultDraw(now);
        if (newestStored < due && due > 0 && now - DrawCalendar.ResultTime(due) < SoonFor)
            return Soon;
        var untilNextResults = DrawCalendar.ResultTime(due + 1) - now;
        return untilNextResults < Hourly ? untilNextResults : Hourly;
    }
}
