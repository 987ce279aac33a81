/*
 * Tests how draws are fetched from a results source on loopback: faulty answers, whole rounds, the
 * timing of rounds and the sync command. The service tests set up the source first, since a round
 * runs at start, then move the test's clock and either wait for that round or ask for one with
 * RoundNowAsync. They check the served lists and ranks, the round's own report, the log and the
 * requests the source received. The abstract classes hold the tests, and their nested classes run
 * them once on SQLite and once on Postgres.
 */
using Lotto645.Service.Draws;
using Lotto645.Service.Sync;
using Microsoft.Extensions.Time.Testing;
using Kind = Lotto645.Service.Tests.ResultsSource.Kind;

namespace Lotto645.Service.Tests;

using static Lotto645.Service.Tests.Sync;

/// <summary>What the results sync tests share: a service pointed at a source of the test's own on loopback.</summary>
internal static class Sync
{
    /// <summary>Sunday after draw 1218 (Saturday 2026-04-04): draws 1216 to 1218 are due.</summary>
    public static readonly DateTimeOffset AfterDraw1218 = ManualTime.Kst(2026, 4, 5, 12, 0);

    /// <summary>
    /// One second as the limit for an answer and no pause between requests. The slow fault delays
    /// its answer by 3 seconds, well past that limit.
    /// </summary>
    public static readonly SyncOptions Fast = new(TimeSpan.FromSeconds(1), TimeSpan.Zero);

    /// <summary>
    /// Writes the source's address into config.json before the host starts, because the round at
    /// start already uses it. Without a given time the clock stands in the week of draw 1216, when
    /// no draw is missing yet. The caller disposes the returned service.
    /// </summary>
    public static async Task<ServiceUnderTest> StartWithSourceAsync(Store store, ResultsSource source, LogLines? log = null, DateTimeOffset? now = null)
    {
        // A null database leaves the host on SQLite in the data folder.
        var database = store == Store.Postgres ? ServiceUnderTest.NewDatabase() : null;
        var dir = ServiceUnderTest.NewDataDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "config.json"), $$"""{ "upstream": { "drawUrl": "{{source.Template}}" } }""");
        var time = new ManualTime(now ?? ServiceUnderTest.Draw1216Week);
        var host = await LottoServiceHost.StartAsync(new Hosting.ServiceHostOptions(dir, "http://127.0.0.1:0", time, Quiet: true, KeepBadFilesAside: true, log, Fast, database));
        return new ServiceUnderTest(dir, time, host, database);
    }

    /// <summary>
    /// Gives no order and so relies on the list's default, newest first.
    /// </summary>
    public static async Task<int[]> NewestDrawsAsync(ServiceUnderTest svc, int count = 4) =>
        (await svc.OkAsync($"action=list&page=1&limit={count}")).EnumerateArray().Select(d => d.GetProperty("drwNo").GetInt32()).ToArray();

    /// <summary>
    /// Polls in real time, up to 500 times 10 ms, whatever the test's clock says. Tests that
    /// compare state before and after a round call this first, so that the round at start does not
    /// fall between the two readings.
    /// </summary>
    public static async Task WaitForFirstRoundAsync(ServiceUnderTest svc)
    {
        for (var i = 0; i < 500 && svc.Host.Sync.Rounds == 0; i++)
            await Task.Delay(10);
        Assert.True(svc.Host.Sync.Rounds > 0, "no round at start");
    }

}

/// <summary>Every fault of the results source: nothing stored for that draw, nothing else lost, logged once.</summary>
public abstract class SyncFaultTests(Store store)
{
    // The fault put on draw 1217, with 1216 and 1218 good at the source.
    public static TheoryData<Kind> Faults => new()
    {
        Kind.NotHeld, Kind.Html, Kind.Status500, Kind.Truncated, Kind.NotJson, Kind.Slow, Kind.Closed, Kind.WrongNumber,
        Kind.FutureNumber, Kind.WrongDate, Kind.BadNumbers, Kind.BonusRepeats, Kind.Huge, Kind.Array,
    };

    /// <summary>
    /// Draws are taken in order and the first missing one that fails ends the taking: with 1217
    /// bad, 1216 is stored and 1218 is not, although its answer is good. Storing 1218 would leave a
    /// gap.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Faults))]
    public async Task A_bad_answer_stores_nothing_for_its_draw_and_the_good_ones_before_it_are_taken(Kind fault)
    {
        await using var source = await ResultsSource.StartAsync();
        source.SlowBy = TimeSpan.FromSeconds(3);
        source.ServeUpTo(1218);
        // Has to follow ServeUpTo, as it replaces the good answer for 1217 set there.
        source.Serve(1217, fault);
        var log = new LogLines();
        await using var svc = await StartWithSourceAsync(store, source, log);

        // Sets reported in the weeks of 1216 and 1217, before their results.
        await svc.SaveAsync("u1", "1,2,3,4,5,6", "1,2,3,4,5,7", "40,41,42,43,44,45");
        // Wednesday after draw 1216, so the next set is reported for draw 1217.
        svc.Time.Now = ManualTime.Kst(2026, 3, 25, 12, 0);
        // Exactly the numbers the source will give for 1217, so this set wins rank 1 as soon as
        // that draw is stored.
        await svc.SaveAsync("u2", string.Join(',', ResultsSource.Made(1217).Numbers.Order()));
        svc.Time.Now = AfterDraw1218;
        // Taken after both reports and before the round, to show that a round does not alter the
        // counts of users and sets.
        var countsBefore = await svc.NowAsync();

        // Runs a round at once instead of waiting for the schedule; the clock now makes 1216 to
        // 1218 due.
        await svc.Host.Sync.RoundNowAsync();

        // Exactly the good draw before the fault; the service serves on as before.
        Assert.Equal(new[] { 1216, 1215, 1214, 1213 }, await NewestDrawsAsync(svc));
        Assert.Equal(new long[] { 1, 1, 0, 0, 0 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=result&no=1216")));
        Assert.Equal("waiting", (await svc.OkAsync("action=result&no=1217")).GetProperty("result").GetString());
        Assert.Equal(countsBefore, await svc.NowAsync());
        var round = svc.Host.Sync.LastRound!;
        // FaultDraw is the draw at which the round stopped, and Newest the last one stored before
        // it.
        Assert.Equal((1216, 1217), (round.Newest, round.FaultDraw));
        // A draw the source does not hold yet is no fault: the round still names 1217 as the place
        // it stopped, but Fault stays null. Every other kind gives a reason.
        Assert.Equal(fault == Kind.NotHeld, round.Fault is null);
        // The extra amounts of the source are kept, not served.
        Assert.Equal(118628811000, svc.Host.Store.ReadDraw(1216)!.TotalSales);
        Assert.DoesNotContain("totSellamnt", (await svc.OkAsync("action=list&page=1&limit=1")).GetRawText());

        // The same fault again is not logged again, and adds nothing.
        await svc.Host.Sync.RoundNowAsync();
        Assert.Equal(new[] { 1216, 1215, 1214, 1213 }, await NewestDrawsAsync(svc));
        var faultLines = log.Lines.Where(l => l.Contains("results sync:") && l.Contains("draw 1217")).ToArray();
        // Two rounds met the same trouble, yet only one line may name the draw.
        Assert.Single(faultLines);
        // A draw not yet published is ordinary and logged as information; a faulty answer is a
        // warning.
        Assert.StartsWith(fault == Kind.NotHeld ? "Information: " : "Warning: ", faultLines[0]);
        Assert.All(log.Lines, l => Assert.DoesNotContain("점검", l));

        // Once the source is right, the rest comes in, ranks are counted, and a further round adds nothing.
        source.Serve(1217);
        // One round takes both 1217 and 1218, since the good 1217 no longer stands in the way.
        await svc.Host.Sync.RoundNowAsync();
        Assert.Equal(new[] { 1218, 1217, 1216, 1215 }, await NewestDrawsAsync(svc));
        Assert.Contains(log.Lines, l => l.Contains("up to date again"));
        Assert.Equal(new long[] { 1, 0, 0, 0, 0 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=result&no=1217")));
        // Rank 1 was won once in 1216 by u1 and once in 1217 by u2, which makes 2; rank 2 is u1's
        // set with five numbers and the bonus.
        Assert.Equal(new long[] { 2, 1, 0, 0, 0 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=sum")));
        var listBefore = (await svc.OkAsync("action=list")).GetRawText();
        await svc.Host.Sync.RoundNowAsync();
        // The re-checks of stored draws still run, but answers equal to what is stored count as
        // neither new draws nor changes to the list.
        Assert.Empty(svc.Host.Sync.LastRound!.Added);
        Assert.Equal(listBefore, (await svc.OkAsync("action=list")).GetRawText());
    }

    [SkippableFact]
    public async Task A_source_that_is_down_changes_nothing_and_is_logged_once()
    {
        // Not declared with "await using", because the test itself shuts the source down halfway.
        var source = await ResultsSource.StartAsync();
        source.ServeUpTo(1218);
        var log = new LogLines();
        await using var svc = await StartWithSourceAsync(store, source, log, AfterDraw1218);
        // The service must be up to date before the source goes away, otherwise the list could
        // still change for a good reason.
        await WaitForFirstRoundAsync(svc);
        await source.DisposeAsync();
        var listBefore = (await svc.OkAsync("action=list")).GetRawText();

        // Three failed rounds in a row, to show that the warning is not repeated with each.
        for (var i = 0; i < 3; i++)
            await svc.Host.Sync.RoundNowAsync();

        Assert.Equal(listBefore, (await svc.OkAsync("action=list")).GetRawText());
        Assert.Single(log.Lines, l => l.StartsWith("Warning: results sync:") && l.Contains("cannot be reached"));
    }


    public sealed class OnSqlite() : SyncFaultTests(Store.Sqlite);
    public sealed class OnPostgres() : SyncFaultTests(Store.Postgres);
}

public abstract class SyncRoundTests(Store store)
{
    [SkippableFact]
    public async Task The_round_at_start_brings_the_service_up_to_date()
    {
        await using var source = await ResultsSource.StartAsync();
        source.ServeUpTo(1218);
        // Starting on the Sunday after 1218 makes three draws due at once, so the round at start
        // has something to fetch without any call from the test.
        await using var svc = await StartWithSourceAsync(store, source, now: AfterDraw1218);
        await WaitForFirstRoundAsync(svc);
        Assert.Equal(new[] { 1218, 1217, 1216, 1215 }, await NewestDrawsAsync(svc));
        // The newest four stored draws first (they may have been corrected), then each new one once, in order.
        Assert.Equal([1212, 1213, 1214, 1215, 1216, 1217, 1218], source.Requests.Select(r => r.DrawNo));
    }

    /// <summary>
    /// The first set wins with the first numbers and the second with the corrected ones, so a
    /// recount that only added ranks or only removed them would show.
    /// </summary>
    [SkippableFact]
    public async Task A_correction_at_the_source_replaces_the_draw_and_recounts()
    {
        await using var source = await ResultsSource.StartAsync();
        source.ServeUpTo(1216);
        await using var svc = await StartWithSourceAsync(store, source);
        await svc.SaveAsync("u", "1,2,3,4,5,6", "10,11,12,13,14,15");
        svc.Time.Now = AfterDraw1218.AddDays(-14);      // Sunday after draw 1216
        await svc.Host.Sync.RoundNowAsync();
        Assert.Equal(7, (await svc.OkAsync("action=list&limit=1"))[0].GetProperty("firstPrzwnerCo").GetInt32());
        Assert.Equal(new long[] { 1, 0, 0, 0, 0 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=result&no=1216")));

        // New winner count: replaced, ranks as they were.
        source.Serve(1216, winners: 9);
        await svc.Host.Sync.RoundNowAsync();
        // A changed answer for a stored draw is reported under Corrected; the draw was in the
        // store already.
        Assert.Equal([1216], svc.Host.Sync.LastRound!.Corrected);
        Assert.Equal(9, (await svc.OkAsync("action=list&limit=1"))[0].GetProperty("firstPrzwnerCo").GetInt32());
        Assert.Equal(new long[] { 1, 0, 0, 0, 0 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=sum")));

        // New numbers: the reported sets are counted again, in the draw and in the sums.
        source.Serve(1216, ResultsSource.Official(1216, [10, 11, 12, 13, 14, 20], 15, winners: 9));
        await svc.Host.Sync.RoundNowAsync();
        // The set 10 to 15 now has five of the winning numbers, 10 to 14, and 15 is the bonus:
        // rank 2. The set 1 to 6 matches nothing any more, so its rank 1 must be gone.
        Assert.Equal(new long[] { 0, 1, 0, 0, 0 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=result&no=1216")));
        Assert.Equal(new long[] { 0, 1, 0, 0, 0 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=sum")));
    }

    /// <summary>
    /// Measures the pauses at the source, by the arrival times of the requests, with real timers
    /// and not with a clock that stands still.
    /// </summary>
    [SkippableFact]
    public async Task Requests_are_at_least_the_spacing_apart()
    {
        await using var source = await ResultsSource.StartAsync();
        source.ServeUpTo(1218);
        var dir = ServiceUnderTest.NewDataDir();
        var database = store == Store.Postgres ? ServiceUnderTest.NewDatabase() : null;
        var spacing = TimeSpan.FromMilliseconds(150);
        var output = new StringWriter();

        // Calls the sync command's method directly, with the spacing in place of the zero of the
        // other tests.
        Assert.Equal(0, await Program.SyncAsync(dir, source.Template, output, TextWriter.Null, new RunningClock(AfterDraw1218), new SyncOptions(TimeSpan.FromSeconds(2), spacing), database));

        var at = source.Requests.Select(r => r.At).ToArray();
        // Four re-checks of stored draws, 1212 to 1215, and three new draws, 1216 to 1218. The
        // spacing applies between all of them.
        Assert.Equal(7, at.Length);
        // Starts at 1 because the first request has none before it. Five milliseconds are allowed
        // for inexact timers and arrival times.
        for (var i = 1; i < at.Length; i++)
            Assert.True(at[i] - at[i - 1] >= spacing - TimeSpan.FromMilliseconds(5), $"request {i} came {(at[i] - at[i - 1]).TotalMilliseconds} ms after the one before");
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    /// <summary>The system clock's pace from a chosen instant, with the system's timers.</summary>
    sealed class RunningClock(DateTimeOffset start) : TimeProvider
    {
        /// <summary>
        /// Elapsed time is counted from construction with the monotonic stopwatch, so a change of
        /// the machine's clock during the test does not matter.
        /// </summary>
        readonly long _began = global::System.Diagnostics.Stopwatch.GetTimestamp();
        public override DateTimeOffset GetUtcNow() => start + global::System.Diagnostics.Stopwatch.GetElapsedTime(_began);
    }

    /// <summary>
    /// The address lacks the place for the draw number, so no draw can be asked for. The service
    /// must start all the same and keep what it has.
    /// </summary>
    [SkippableFact]
    public async Task A_bad_source_setting_is_logged_once_and_the_service_serves_on()
    {
        var dir = ServiceUnderTest.NewDataDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "config.json"), """{ "upstream": { "drawUrl": "http://127.0.0.1:9/no-placeholder" } }""");
        var log = new LogLines();
        await using var svc = await ServiceUnderTest.StartAsync(keepBadFilesAside: true, log, dir, AfterDraw1218, store);
        await WaitForFirstRoundAsync(svc);
        // A second round with the same bad setting, since one round alone could not show that the
        // message is not repeated.
        await svc.Host.Sync.RoundNowAsync();
        Assert.Single(log.Lines, l => l.Contains("upstream.drawUrl has no {drwNo}"));
        // Still 1215, although the clock makes three later draws due.
        Assert.Equal(1215, (await NewestDrawsAsync(svc))[0]);
    }

    // A stored draw asked again for corrections that goes wrong, each of the newest four in turn, with each
    // kind of answer: the stored draw stays, the new draws come in, and the message names that draw once.
    public static TheoryData<int, Kind> Rechecks => new()
    {
        { 1215, Kind.NotHeld }, { 1215, Kind.Status500 }, { 1215, Kind.BadNumbers }, { 1215, Kind.Closed },
        { 1214, Kind.NotJson }, { 1214, Kind.WrongNumber }, { 1213, Kind.Html }, { 1213, Kind.WrongDate },
        { 1212, Kind.Truncated }, { 1212, Kind.BonusRepeats },
    };

    /// <summary>
    /// Unlike a fault on a new draw, a fault on a stored one must not stop the round: whichever of
    /// 1212 to 1215 fails, 1216 to 1218 are taken.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Rechecks))]
    public async Task A_failed_recheck_of_a_stored_draw_keeps_it_and_the_new_draws_still_come_in(int failing, Kind fault)
    {
        await using var source = await ResultsSource.StartAsync();
        source.ServeUpTo(1218);
        source.Serve(failing, fault);
        var log = new LogLines();
        await using var svc = await StartWithSourceAsync(store, source, log, AfterDraw1218);
        // The draw as it was stored at first, kept to be compared after the round.
        var stored = svc.Host.Store.ReadDraw(failing)!;
        await WaitForFirstRoundAsync(svc);

        Assert.Equal(new[] { 1218, 1217, 1216, 1215 }, await NewestDrawsAsync(svc));
        var round = svc.Host.Sync.LastRound!;
        Assert.Equal([1216, 1217, 1218], round.Added);
        // FaultDraw speaks of new draws only; trouble with a stored one is listed in
        // RecheckFaults.
        Assert.Null(round.FaultDraw);
        Assert.Equal([failing], round.RecheckFaults.Select(f => f.Draw));
        Assert.Equal(stored.Numbers, svc.Host.Store.ReadDraw(failing)!.Numbers);
        Assert.Equal(stored.FirstPrizeWinners, svc.Host.Store.ReadDraw(failing)!.FirstPrizeWinners);

        await svc.Host.Sync.RoundNowAsync();

        // Two rounds, one line: the failed re-check of that draw, its number said once, nothing said "not published".
        var lines = log.Lines.Where(l => l.Contains("results sync:")).ToArray();
        var recheck = Assert.Single(lines, l => l.Contains("re-check"));
        Assert.StartsWith($"Warning: results sync: the re-check of stored draw {failing} failed: ", recheck);
        Assert.EndsWith("; the stored draw stays", recheck);
        // Splitting at the draw's name gives one piece more than there are occurrences. Without
        // the first piece one is left for each, so a single piece means the name stands there
        // once.
        Assert.Single(recheck.Split($"draw {failing}")[1..]);
        // Matters for the row with a source that does not hold 1215: a draw that is stored was
        // published, so the usual wording would be wrong.
        Assert.DoesNotContain(lines, l => l.Contains("not published"));
        Assert.Contains(log.Lines, l => l.Contains("took 3 new draws from the results source (1216 to 1218)"));
    }

    public sealed class OnSqlite() : SyncRoundTests(Store.Sqlite);
    public sealed class OnPostgres() : SyncRoundTests(Store.Postgres);
}

public abstract class SyncScheduleTests(Store store)
{
    // now (Korea time), newest stored draw -> wait until the next round
    public static TheoryData<string, int, string> Schedule => new()
    {
        { "2026-03-21T20:44:00", 1215, "00:01:00" },     // a minute before 1216's results: ask right at 20:45
        { "2026-03-21T20:45:00", 1215, "00:05:00" },     // 1216 is due and missing: every 5 minutes
        { "2026-03-22T20:44:00", 1215, "00:05:00" },     // for up to a day
        { "2026-03-22T20:45:00", 1215, "01:00:00" },     // then hourly
        { "2026-03-21T20:50:00", 1216, "01:00:00" },     // in: hourly
        { "2026-03-28T20:10:00", 1216, "00:35:00" },     // but never past the next results
        { "2026-03-28T20:45:00", 1216, "00:05:00" },
        { "2026-04-05T12:00:00", 1215, "00:05:00" },     // behind by three draws, the newest out since last night
        { "2026-04-07T12:00:00", 1215, "01:00:00" },     // far behind after an outage: hourly
    };

    /// <summary>
    /// With 1215 stored, the newest due draw on 2026-04-05 at 12:00 is 1218, out for 15 hours 15
    /// minutes: less than a day, so 5 minutes. Two days later the same gap gives an hour. The age
    /// of the newest due draw decides, not the number of missing ones.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Schedule))]
    public void The_next_round_follows_the_result_times(string koreaTime, int newest, string wait)
    {
        // The text has no offset, so it parses to a time of unspecified kind, which may be joined
        // with Korea's offset whatever zone the machine is in.
        var now = new DateTimeOffset(DateTime.Parse(koreaTime, System.Globalization.CultureInfo.InvariantCulture), DrawCalendar.KoreaOffset);
        Assert.Equal(TimeSpan.Parse(wait, System.Globalization.CultureInfo.InvariantCulture), SyncSchedule.Next(now, newest));
    }

    /// <summary>
    /// Follows one evening on a clock that moves only when told: 20:40 at start, then 20:44, 20:45,
    /// 20:50, 20:55, 21:54 and 21:55. The source publishes 1216 between 20:50 and 20:55.
    /// </summary>
    [SkippableFact]
    public async Task On_a_Saturday_evening_the_service_asks_every_5_minutes_until_the_draw_is_in_then_hourly()
    {
        await using var source = await ResultsSource.StartAsync();
        var dir = ServiceUnderTest.NewDataDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "config.json"), $$"""{ "upstream": { "drawUrl": "{{source.Template}}" } }""");
        var time = new FakeTimeProvider(ManualTime.Kst(2026, 3, 21, 20, 40));
        var database = store == Store.Postgres ? ServiceUnderTest.NewDatabase() : null;
        await using var host = await LottoServiceHost.StartAsync(new Hosting.ServiceHostOptions(dir, "http://127.0.0.1:0", time, Quiet: true, Sync: Fast, Database: database));

        // Moves the clock, then waits in real time, up to 1500 times 10 ms, until the given number
        // of rounds is done. Returns all draws asked for since the start, not just those of the
        // last step.
        async Task<int[]> After(TimeSpan step, int rounds)
        {
            time.Advance(step);
            for (var i = 0; i < 1500 && host.Sync.Rounds < rounds; i++)
                await Task.Delay(10);
            // Fails on a missing round as well as on one too many seen by then, so a repeated
            // number states that the step started no round.
            Assert.Equal(rounds, host.Sync.Rounds);
            return source.Requests.Select(r => r.DrawNo).ToArray();
        }

        // Each round asks the newest four stored draws again, then the new ones.
        int[] Recheck(int newest) => Enumerable.Range(newest - 3, 4).ToArray();
        // At start only 1212 to 1215 are asked, as 1216 is not due before 20:45. From then on each
        // round asks five draws, with 1216 last.
        int[] start = Recheck(1215), waiting = [.. Recheck(1215), 1216];
        Assert.Equal(start, await After(TimeSpan.Zero, 1));                                    // at start
        Assert.Equal(start, await After(TimeSpan.FromMinutes(4), 1));                          // nothing before 20:45
        Assert.Equal(start.Concat(waiting), await After(TimeSpan.FromMinutes(1), 2));         // 20:45: not published yet
        Assert.Equal(start.Concat(waiting).Concat(waiting), await After(TimeSpan.FromMinutes(5), 3));
        source.Serve(1216);
        // Four requests at start and five in each of three rounds, 19 in all. The round at 20:55
        // asks the same five draws as the others; only its answer for 1216 differs.
        int[] untilIn = [.. start, .. waiting, .. waiting, .. waiting];
        Assert.Equal(untilIn, await After(TimeSpan.FromMinutes(5), 4));
        Assert.Equal(1216, host.Store.NewestDrawNo());
        // In: the next round is an hour later.
        Assert.Equal(untilIn.Length, (await After(TimeSpan.FromMinutes(59), 4)).Length);
        // Skips the 19 earlier requests. The re-check has moved on with the newest draw to 1213 to
        // 1216, and 1217 is not asked because it is not due.
        Assert.Equal(Recheck(1216), (await After(TimeSpan.FromMinutes(1), 5))[untilIn.Length..]);
        // The host has to let go of its files before the folder is deleted. The "await using"
        // above disposes it once more at the end.
        await host.DisposeAsync();
        Directory.Delete(dir, recursive: true);
    }


    public sealed class OnSqlite() : SyncScheduleTests(Store.Sqlite);
    public sealed class OnPostgres() : SyncScheduleTests(Store.Postgres);
}

/// <summary>
/// Calls Program.SyncAsync in the test's process with writers in place of the console. The returned
/// number is the exit code; added draws go to the output and reasons to the error writer.
/// </summary>
public abstract class SyncCommandTests(Store store)
{
    /// <summary>
    /// Three runs on the same data: the first stops at 1218, the second takes only what was
    /// missing, the third finds nothing to do.
    /// </summary>
    [SkippableFact]
    public async Task The_sync_command_prints_what_it_added_and_fails_with_the_reason()
    {
        await using var source = await ResultsSource.StartAsync();
        source.ServeUpTo(1218);
        source.Serve(1218, Kind.Html);
        var dir = ServiceUnderTest.NewDataDir();
        var database = store == Store.Postgres ? ServiceUnderTest.NewDatabase() : null;
        var time = new ManualTime(AfterDraw1218);

        var (output, error) = (new StringWriter(), new StringWriter());
        // Exit code 1 even though two draws were stored: any draw that failed makes the run a
        // failure, but the good ones before it are kept.
        Assert.Equal(1, await Program.SyncAsync(dir, source.Template, output, error, time, Fast, database));
        Assert.Contains("2 draws added (1216 to 1217); the newest is 1217", output.ToString());
        Assert.Contains("draw 1218: the answer is not JSON; nothing was stored for it", error.ToString());

        source.Serve(1218);
        (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, await Program.SyncAsync(dir, source.Template, output, error, time, Fast, database));
        Assert.Contains("1 draws added (1218 to 1218); the newest is 1218", output.ToString());

        // Again: nothing new. The source from config.json when no --upstream is given.
        Directory.CreateDirectory(dir);
        // Written only now, because the earlier runs got the address as an argument and did not
        // need it.
        File.WriteAllText(Path.Combine(dir, "config.json"), $$"""{ "upstream": { "drawUrl": "{{source.Template}}" } }""");
        (output, error) = (new StringWriter(), new StringWriter());
        // A null template means no address was given on the command line, so the one in
        // config.json is used.
        Assert.Equal(0, await Program.SyncAsync(dir, null, output, error, time, Fast, database));
        Assert.Contains("no new draws; the newest is 1218", output.ToString());
        Assert.Equal("", error.ToString());
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// One run with both kinds of trouble: the failed re-check of stored draw 1213 does not stop
    /// it, the bad answer for the new draw 1217 does.
    /// </summary>
    [SkippableFact]
    public async Task The_sync_command_names_each_draw_once_with_what_happened_to_it()
    {
        await using var source = await ResultsSource.StartAsync();
        source.ServeUpTo(1218);
        source.Serve(1213, Kind.Status500);
        source.Serve(1217, Kind.BadNumbers);
        var dir = ServiceUnderTest.NewDataDir();
        var database = store == Store.Postgres ? ServiceUnderTest.NewDatabase() : null;

        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(1, await Program.SyncAsync(dir, source.Template, output, error, new ManualTime(AfterDraw1218), Fast, database));

        // 1216 is the only new draw. 1218 is good at the source but comes after the one that
        // failed.
        Assert.Contains("1 draws added (1216 to 1216); the newest is 1216", output.ToString());
        // Trimming takes off the carriage return that line ends have on some systems, so the exact
        // comparison below holds there too.
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(2, lines.Length);
        // The stored draw is reported first, as re-checks come before new draws, and its line ends
        // differently: the old draw stays, whereas for 1217 nothing was stored.
        Assert.Equal("draw 1213: the re-check failed: the source answered status 500; the stored draw stays", lines[0]);
        Assert.StartsWith("draw 1217: ", lines[1]);
        Assert.EndsWith("; nothing was stored for it", lines[1]);
        Assert.Single(lines[0].Split("draw 1213")[1..]);
        Assert.Single(lines[1].Split("draw 1217")[1..]);
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    // Sources that are not usable: the command says why and stores nothing. A data folder with no config.json
    // asks the official address, which the test run's network guard refuses.
    [SkippableTheory]
    [InlineData(null, "refused by the network guard")]
    [InlineData("", "no results source")]
    [InlineData("http://127.0.0.1:9/draw", "has no {drwNo}")]
    [InlineData("ftp://127.0.0.1/{drwNo}", "not an http or https address")]
    [InlineData("/draw/{drwNo}", "not an http or https address")]
    [InlineData("http://127.0.0.1:9/{drwNo}", "cannot be reached")]
    public async Task The_sync_command_refuses_a_source_it_cannot_use(string? template, string reason)
    {
        // The folder is not given a config.json, which is what makes the null row fall back to the
        // built-in address. An empty text is different from null: it means there is no source.
        var dir = ServiceUnderTest.NewDataDir();
        var database = store == Store.Postgres ? ServiceUnderTest.NewDatabase() : null;
        var error = new StringWriter();
        // Port 9 on loopback stands for an address that is well formed but has nobody answering,
        // so that row fails when connecting and not when the address is checked.
        Assert.Equal(1, await Program.SyncAsync(dir, template, TextWriter.Null, error, new ManualTime(AfterDraw1218), Fast, database));
        Assert.Contains(reason, error.ToString());
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }


    public sealed class OnSqlite() : SyncCommandTests(Store.Sqlite);
    public sealed class OnPostgres() : SyncCommandTests(Store.Postgres);
}
