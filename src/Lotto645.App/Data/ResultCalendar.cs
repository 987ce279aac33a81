namespace Lotto645.App.Data;

/// <summary>
/// When draw results are out: draw 1 was held on Saturday 2002-12-07 and every draw since a week later, its
/// results known from about 20:45 Korea time. Korea keeps no daylight saving, so a fixed +9 offset is exact.
/// The calendar gives local wall-clock time; the device's time zone turns it into an instant.
/// </summary>
public static class ResultCalendar
{
    public static readonly TimeSpan KoreaOffset = TimeSpan.FromHours(9);
    /// <summary>How often the app asks again in the first hour after a result time while the draw has not come.</summary>
    public static readonly TimeSpan RetryEarlyEvery = TimeSpan.FromMinutes(2);
    /// <summary>How long after the result time the app asks every <see cref="RetryEarlyEvery"/>.</summary>
    public static readonly TimeSpan EarlyRetries = TimeSpan.FromHours(1);
    /// <summary>How often the app asks again after that, until the draw is in.</summary>
    public static readonly TimeSpan RetryEvery = TimeSpan.FromMinutes(10);

    private static readonly DateTimeOffset FirstResult = new(2002, 12, 7, 20, 45, 0, KoreaOffset);
    private static readonly TimeSpan Week = TimeSpan.FromDays(7);

    /// <summary>When the results of draw <paramref name="drawNo"/> are out: its Saturday at 20:45 Korea time.</summary>
    public static DateTimeOffset ResultTime(int drawNo) => FirstResult + Week * (drawNo - 1);

    /// <summary>The newest draw whose results are out at <paramref name="instant"/>; 0 before the first one.</summary>
    public static int LastHeldDraw(DateTimeOffset instant)
    {
        var since = instant - FirstResult;
        return since < TimeSpan.Zero ? 0 : (int)(since.Ticks / Week.Ticks) + 1;
    }

    /// <summary>The instant of a local wall-clock time in <paramref name="zone"/>.</summary>
    public static DateTimeOffset Instant(DateTime local, TimeZoneInfo zone)
    {
        var wall = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        // A wall time skipped by a clock change reads as the offset before it, as the clock still showed.
        var offset = zone.IsInvalidTime(wall) ? zone.GetUtcOffset(wall.AddHours(-1)) : zone.GetUtcOffset(wall);
        return new DateTimeOffset(wall, offset);
    }

    /// <summary>
    /// When to ask the service next. With the newest held draw stored, at the next draw's result time; while
    /// it is missing, at its result time, then <see cref="RetryEarlyEvery"/> after each ask for the first
    /// <see cref="EarlyRetries"/> (the results usually come within it), then <see cref="RetryEvery"/>.
    /// </summary>
    /// <param name="newestStored">The newest draw in the history, 0 for none.</param>
    /// <param name="lastAsked">When the service was last asked (the start-up check counts), if ever.</param>
    public static DateTimeOffset NextCheck(int newestStored, DateTimeOffset now, DateTimeOffset? lastAsked)
    {
        int held = LastHeldDraw(now);
        if (newestStored >= held) return ResultTime(Math.Max(held, newestStored) + 1);
        var due = ResultTime(held);
        // An ask from before the result was out does not count against it.
        if (lastAsked is not { } asked || asked < due) return due;
        return asked + (asked < due + EarlyRetries ? RetryEarlyEvery : RetryEvery);
    }
}
