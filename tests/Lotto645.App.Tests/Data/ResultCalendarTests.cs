using System.Globalization;
using Lotto645.App.Data;

namespace Lotto645.App.Tests.Data;

/// <summary>Result times of the draws and when the app asks the service again.</summary>
public class ResultCalendarTests
{
    private static DateTimeOffset Kst(string text) => DateTimeOffset.Parse(text + "+09:00", CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(1, "2002-12-07T20:45:00")]
    [InlineData(1215, "2026-03-14T20:45:00")]
    [InlineData(1255, "2026-12-19T20:45:00")]
    public void A_draws_results_are_out_on_its_Saturday_at_20_45_Korea_time(int drawNo, string at)
    {
        Assert.Equal(Kst(at), ResultCalendar.ResultTime(drawNo));
        Assert.Equal(DayOfWeek.Saturday, ResultCalendar.ResultTime(drawNo).DayOfWeek);
    }

    [Theory]
    [InlineData("2002-12-07T20:44:59", 0)]
    [InlineData("2002-12-07T20:45:00", 1)]
    [InlineData("2026-12-19T20:44:59", 1254)]
    [InlineData("2026-12-19T20:45:00", 1255)]
    [InlineData("2026-12-24T10:00:00", 1255)]
    [InlineData("2026-12-26T20:44:59", 1255)]
    [InlineData("2026-12-26T20:45:00", 1256)]
    public void The_last_held_draw_moves_on_at_each_result_time(string at, int held) =>
        Assert.Equal(held, ResultCalendar.LastHeldDraw(Kst(at)));

    [Theory]
    // Current: the next draw's result time, whenever the last ask was.
    [InlineData(1255, "2026-12-24T10:00:00", null, "2026-12-26T20:45:00")]
    [InlineData(1256, "2026-12-26T21:05:00", "2026-12-26T21:05:00", "2027-01-02T20:45:00")]
    // Missing since a moment ago: due at its result time, an ask from before that not counting.
    [InlineData(1255, "2026-12-26T20:45:00", "2026-12-26T20:00:00", "2026-12-26T20:45:00")]
    [InlineData(1255, "2026-12-26T20:45:00", null, "2026-12-26T20:45:00")]
    // Then two minutes after each ask for the first hour after the result time.
    [InlineData(1255, "2026-12-26T20:46:00", "2026-12-26T20:45:00", "2026-12-26T20:47:00")]
    [InlineData(1255, "2026-12-26T21:30:00", "2026-12-26T21:07:13", "2026-12-26T21:09:13")]
    [InlineData(1255, "2026-12-26T21:45:00", "2026-12-26T21:44:59", "2026-12-26T21:46:59")]
    // Then ten minutes after each ask.
    [InlineData(1255, "2026-12-26T21:45:00", "2026-12-26T21:45:00", "2026-12-26T21:55:00")]
    [InlineData(1255, "2026-12-26T23:30:00", "2026-12-26T23:07:13", "2026-12-26T23:17:13")]
    // A history months behind is asked for every ten minutes too, once the hour after the result time is over.
    [InlineData(1215, "2026-12-24T10:00:00", "2026-12-24T09:58:00", "2026-12-24T10:08:00")]
    public void The_next_check_follows_the_result_time_then_every_two_minutes_for_an_hour_then_every_ten(int stored, string now, string? asked, string due) =>
        Assert.Equal(Kst(due), ResultCalendar.NextCheck(stored, Kst(now), asked == null ? null : Kst(asked)));

    [Theory]
    [InlineData(9, "2026-12-26T20:45:00", "2026-12-26T20:45:00+09:00")]
    [InlineData(0, "2026-12-26T11:45:00", "2026-12-26T20:45:00+09:00")]
    [InlineData(-5, "2026-12-26T06:45:00", "2026-12-26T20:45:00+09:00")]
    public void The_calendars_wall_clock_is_read_in_the_devices_zone(int offsetHours, string local, string instant)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("z", TimeSpan.FromHours(offsetHours), "z", "z");
        var wall = DateTime.Parse(local, CultureInfo.InvariantCulture);
        Assert.Equal(DateTimeOffset.Parse(instant, CultureInfo.InvariantCulture), ResultCalendar.Instant(wall, zone));
    }
}
