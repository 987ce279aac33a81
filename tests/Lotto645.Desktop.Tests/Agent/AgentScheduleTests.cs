/*
 * Runs the reminder agent against a schedule file and checks what it shows, drops, postpones or
 * leaves in that file. AgentFixture holds what a test shares with its agent: the file, the
 * window-open flag, the sink that records shown reminders, and the log. A test writes the schedule
 * first, then builds an agent and calls RunCycle with an explicit time, so no clock is involved.
 * The last test instead starts RunAsync on a fake clock and follows it through its Sleeping event
 * while the file changes underneath.
 */
using Lotto645.App.Reminders;
using Lotto645.Desktop.Agent;
using Lotto645.Engine.Platform;
using Microsoft.Extensions.Time.Testing;

namespace Lotto645.Desktop.Tests.Agent;

public sealed class AgentScheduleTests : IDisposable
{
    /// <summary>
    /// The Kind is unspecified, which lets the clock in the RunAsync test pair this value with a
    /// zero offset; a local Kind would throw on machines in other zones.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 26, 21, 0, 0);
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so no schedule, sink or log
    /// carries over between cases.
    /// </summary>
    private readonly AgentFixture _f = new();

    public void Dispose() => _f.Dispose();

    // A reminder's time relative to now in minutes, whether the window is open; shown, dropped, still scheduled.
    [Theory]
    [InlineData(0, false, true, false, false)]      // due now
    [InlineData(-12, false, true, false, false)]    // late by minutes (the machine woke up)
    [InlineData(-59, false, true, false, false)]
    [InlineData(-60, false, false, true, false)]    // an hour late: dropped
    [InlineData(-180, false, false, true, false)]   // late by hours
    [InlineData(5, false, false, false, true)]      // not yet
    [InlineData(0, true, false, false, true)]       // the window is open: it shows it, the agent leaves it
    [InlineData(-180, true, false, false, true)]
    public void A_reminder_is_shown_once_when_due_dropped_when_an_hour_late_and_left_to_an_open_window(
        int minutes, bool windowOpen, bool shown, bool dropped, bool left)
    {
        var at = Now.AddMinutes(minutes);
        // The second reminder, two days on, keeps the schedule from running empty, so NextAt has a
        // value to compare in every case.
        _f.Schedule((CNotiManager.BuyTitle, at), (CNotiManager.LuckTitle, Now.AddDays(2)));
        _f.WindowOpen = windowOpen;
        var agent = _f.Agent(new FakeTimeProvider());

        var cycle = agent.RunCycle(Now);

        Assert.Equal(shown, cycle.Shown.Count == 1);
        Assert.Equal(shown ? new[] { (CNotiManager.BuyTitle, CNotiManager.BuyText) } : Array.Empty<(string, string)>(), _f.Sink.Shown);
        Assert.Equal(dropped, cycle.Dropped.Count == 1);
        Assert.Equal(left, _f.Left().Contains(at));
        Assert.Equal(windowOpen, cycle.WindowOpen);
        // A reminder left to the open window still counts as the next one even when it is past:
        // with -180 the expected NextAt is 18:00, three hours before now.
        Assert.Equal(left ? at : Now.AddDays(2), cycle.NextAt);
        // Looked at again, nothing is shown twice.
        agent.RunCycle(Now.AddSeconds(1));
        // The sink keeps its list across both cycles, so a count still at 1 proves the second look
        // added nothing.
        Assert.Equal(shown ? 1 : 0, _f.Sink.Shown.Count);
    }

    [Fact]
    public void With_nothing_left_the_agent_is_done()
    {
        _f.Schedule((CNotiManager.BuyTitle, Now.AddMinutes(-1)));
        var cycle = _f.Agent(new FakeTimeProvider()).RunCycle(Now);
        Assert.Single(cycle.Shown);
        Assert.True(cycle.Done);
        Assert.Empty(_f.Left());
    }

    /// <summary>
    /// The value "!throw" is a marker for this test's own callback, which turns it into a failed
    /// request; the agent must survive that and fall back to the standard text, as it does for a
    /// null line with no time to wait until.
    /// </summary>
    [Theory]
    [InlineData("내 번호 3개 중 5등 1개", "내 번호 3개 중 5등 1개")]
    [InlineData(null, CNotiManager.ResultText)]
    [InlineData("!throw", CNotiManager.ResultText)]
    public void The_result_reminder_says_the_result_line_or_its_standard_text(string? line, string shown)
    {
        _f.Schedule((CNotiManager.ResultTitle, Now), (CNotiManager.BuyTitle, Now));
        var asked = new List<DateTime>();
        var agent = _f.Agent(new FakeTimeProvider(), n =>
        {
            // Recorded before the throw, so the failing case counts as one question too.
            asked.Add(n.FireTime);
            return line == "!throw" ? throw new HttpRequestException("down") : new ResultLine(line);
        });

        agent.RunCycle(Now);

        Assert.Equal(new[] { (CNotiManager.ResultTitle, shown), (CNotiManager.BuyTitle, CNotiManager.BuyText) }, _f.Sink.Shown);
        Assert.Equal(new[] { Now }, asked); // only the result reminder asks
    }

    [Fact]
    public void A_result_reminder_waits_for_its_draw_asking_again_until_the_limit_then_says_the_standard_text()
    {
        // The draw of 2026-12-26 closed at 20:00; the reader waits for its result until 23:58 here.
        var until = Now.Date.AddDays(1).AddMinutes(-2);
        // 05:30 on 28 December, well past the limit, so the loop below ends once the result
        // reminder is settled and this one is next.
        var morning = Now.AddDays(1).AddHours(8.5);
        _f.Schedule((CNotiManager.ResultTitle, Now), (CNotiManager.LuckTitle, morning));
        var asked = new List<DateTime>();
        // Records the reminder's own fire time, which moves with each postponement; that is why
        // the list can be compared with the times of the looks.
        Func<LocalNotification, ResultLine> notYet = n => { asked.Add(n.FireTime); return new ResultLine(null, until); };

        // Not in at 21:00: nothing shown, asked again five minutes on, kept in the file.
        var cycle = _f.Agent(new FakeTimeProvider(), notYet).RunCycle(Now);
        Assert.Empty(_f.Sink.Shown);
        Assert.Equal(Now + NotifyAgent.ResultRecheck, cycle.NextAt);
        // The order matters in this comparison: the postponed reminder comes after the morning one
        // although it is due earlier.
        Assert.Equal(new[] { morning, Now + NotifyAgent.ResultRecheck }, _f.Left());

        // Each look is made by an agent started afresh: what waits lives in the schedule, not in the process.
        while (cycle.NextAt is { } next && next < morning)
            cycle = _f.Agent(new FakeTimeProvider(), notYet).RunCycle(next);

        var expected = new List<DateTime>();
        // With five-minute steps this gives 21:00 to 23:55, 36 looks; the next step would be
        // 00:00, past the limit, so the 37th look falls at 23:58.
        for (var t = Now; t < until; t += NotifyAgent.ResultRecheck) expected.Add(t);
        expected.Add(until); // the last look is at the limit, not past it
        Assert.Equal(expected, asked);
        Assert.Equal(new[] { (CNotiManager.ResultTitle, CNotiManager.ResultText) }, _f.Sink.Shown);
        Assert.Equal(new[] { morning }, _f.Left());
        Assert.Contains(_f.Log.Messages, m => m.Contains("asking again at 21:05", StringComparison.Ordinal));
        Assert.Contains(_f.Log.Messages, m => m.Contains("not in by 23:58", StringComparison.Ordinal));
    }

    [Fact]
    public void A_waiting_result_reminder_says_the_line_as_soon_as_the_draw_is_in()
    {
        _f.Schedule((CNotiManager.ResultTitle, Now));
        string? line = null;
        // The lambda captures the variable, not its value, so assigning line further down changes
        // what this same agent is told at its third look, 21:10.
        var agent = _f.Agent(new FakeTimeProvider(), _ => new ResultLine(line, line == null ? Now.Date.AddDays(1) : null));
        agent.RunCycle(Now);
        agent.RunCycle(Now + NotifyAgent.ResultRecheck);
        Assert.Empty(_f.Sink.Shown);

        line = "내 번호 2개 중 5등 1개";
        var cycle = agent.RunCycle(Now + 2 * NotifyAgent.ResultRecheck);
        Assert.Equal(new[] { (CNotiManager.ResultTitle, line) }, _f.Sink.Shown);
        Assert.True(cycle.Done);
        Assert.Empty(_f.Left());
    }

    /// <summary>
    /// An empty file must count as unreadable too; taken for an empty schedule, it would make the
    /// agent report Done and end.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    public void An_unreadable_schedule_is_logged_kept_and_waited_on(string text)
    {
        File.WriteAllText(_f.SchedulePath, text);
        var cycle = _f.Agent(new FakeTimeProvider()).RunCycle(Now);
        Assert.True(cycle.Unreadable);
        Assert.False(cycle.Done);
        // The agent must not write its own view back over a file it could not parse, or the
        // reminders in it would be lost.
        Assert.Equal(text, File.ReadAllText(_f.SchedulePath));
        Assert.Contains(_f.Log.Messages, m => m.Contains("cannot be read", StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_agent_sleeps_until_the_next_reminder_wakes_when_the_file_changes_and_ends_when_nothing_is_left()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(Now, TimeSpan.Zero)) { };
        // With UTC as the local zone, the clock's local time equals Now, the scale the scheduled
        // times are written in.
        time.SetLocalTimeZone(TimeZoneInfo.Utc);
        _f.Schedule((CNotiManager.BuyTitle, Now.AddHours(2)));
        var agent = _f.Agent(time);
        var sleeps = new List<TimeSpan?>();
        // Subscribed before RunAsync so the first sleep is not missed; the lock is needed because
        // the event can come from another thread than the one polling the list.
        agent.Sleeping += s => { lock (sleeps) sleeps.Add(s); };
        var run = agent.RunAsync();

        await Until(() => Last(sleeps) == NotifyAgent.MaxSleep, "a capped sleep towards the reminder two hours on");

        // The app schedules a reminder a minute from now: the agent wakes and sleeps towards that one.
        _f.Schedule((CNotiManager.BuyTitle, Now.AddMinutes(1)), (CNotiManager.LuckTitle, Now.AddHours(2)));
        // The fake clock has not moved since the start, so this shorter sleep can come only from
        // the agent noticing the changed file.
        await Until(() => Last(sleeps) == TimeSpan.FromMinutes(1), "the agent to wake for the new file");
        Assert.Empty(_f.Sink.Shown);

        time.Advance(TimeSpan.FromMinutes(1));
        await Until(() => _f.Sink.Shown.Count == 1, "the reminder at its time");
        Assert.Equal(CNotiManager.BuyTitle, _f.Sink.Shown[0].Title);

        // A broken file: no crash, no spin; the agent waits for the next change.
        File.WriteAllText(_f.SchedulePath, "{broken");
        await Until(() => Last(sleeps) == null, "a wait with no timeout");
        int looks = sleeps.Count;
        // Three hours would set off any timed sleep, capped or not; the real 200 ms after it give
        // a wrongly woken agent the chance to add another entry.
        time.Advance(TimeSpan.FromHours(3));
        await Task.Delay(200);
        Assert.Equal(looks, sleeps.Count);
        Assert.False(run.IsCompleted);

        // All reminders off: the agent ends.
        _f.Schedule();
        // The limit runs on real time, so an agent that misses the emptied file fails the test
        // with a timeout instead of hanging it.
        Assert.Equal(0, await run.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Single(_f.Sink.Shown);
    }

    /// <summary>
    /// MinValue stands for no sleep yet, because null already means a wait with no timeout.
    /// </summary>
    private static TimeSpan? Last(List<TimeSpan?> sleeps)
    {
        lock (sleeps) return sleeps.Count == 0 ? TimeSpan.MinValue : sleeps[^1];
    }

    /// <summary>
    /// Polls on the real clock, since file changes and the agent's continuations take real time
    /// even while the fake clock stands still.
    /// </summary>
    private static async Task Until(Func<bool> condition, string what)
    {
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) Assert.Fail("Waited in vain for " + what);
            await Task.Delay(20);
        }
    }
}
