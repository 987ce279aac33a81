/*
 * Loads the service with parallel save requests and checks that its counts match exactly what it
 * answered as stored. Both tests keep their own tally of sets per kind, compare it with the store
 * and the now action, then import draw 1216 and compare the ranks. The first runs for a limited
 * time with readers alongside and tallies accepted answers. The second sends a fixed load three
 * times over: doubled, with the database refusing some users, and once more after the refusal is
 * lifted. The nested classes run both tests on each store.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;

namespace Lotto645.Service.Tests;

public abstract class ConcurrencyTests(Store store)
{
    // Sets with a known rank against the draw imported at the end: 6,1,5,2,4,3 with bonus 7.
    static readonly (string Set, int Rank)[] Kinds =
    [
        ("1,2,3,4,5,6", 1), ("1,2,3,4,5,7", 2), ("1,2,3,4,5,45", 3), ("1,2,3,4,44,45", 4), ("1,2,3,43,44,45", 5), ("40,41,42,43,44,45", 0),
    ];

    /// <summary>
    /// How many rounds fit in the time differs from run to run, so nothing is compared with a fixed
    /// total: the expected numbers are built from the answers received.
    /// </summary>
    [SkippableFact]
    public async Task Parallel_reporters_are_counted_exactly()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        const int workers = 16, maxRounds = 400, idsPerWorker = 3;
        var budget = TimeSpan.FromSeconds(3);

        var acceptedByKind = new long[Kinds.Length];
        var acceptedSets = 0L;
        var usersSeen = new ConcurrentDictionary<string, bool>();
        var failures = new ConcurrentQueue<string>();
        var clock = Stopwatch.StartNew();

        async Task Reporter(int w)
        {
            // A worker waits for each answer before its next request, so the reports of one id
            // arrive in order; only different workers overlap.
            for (var round = 0; round < maxRounds && clock.Elapsed < budget; round++)
            {
                // Each id reports many times, never the same sets twice in a row: an exact repeat
                // of a user's last report would be taken for a re-sent request and stored once.
                var id = $"device-{w}-{round % idsPerWorker}";
                // Rounds of one id are 3 apart, or 6 across a refused one, and neither is a
                // multiple of 5, so the number of sets changes. Worker 0 with id 1 sends 2 sets in
                // round 1, 5 good ones in the refused round 4, and 3 in round 7.
                var count = 1 + (w + round) % 5;
                // At most 5 consecutive kinds out of 6, so no set occurs twice in one report.
                var kinds = Enumerable.Range(0, count).Select(i => (w + round + i) % Kinds.Length).ToArray();
                // Every ninth round adds a set with 5 in it twice. The whole request must then be
                // refused, and its good sets must not be counted either.
                var bad = round % 9 == 4;
                var query = $"action=save&id={id}" + string.Concat(kinds.Select(k => "&num[]=" + Kinds[k].Set)) + (bad ? "&num[]=1,2,3,4,5,5" : "");

                using var res = await svc.Http.GetAsync("lotte/?" + query);
                var expected = bad ? HttpStatusCode.BadRequest : HttpStatusCode.OK;
                if (res.StatusCode != expected)
                    failures.Enqueue($"{query}: {(int)res.StatusCode}");
                else if (!bad)
                {
                    // Tallied only after an OK answer, and with atomic operations because all
                    // workers share these counters.
                    usersSeen[id] = true;
                    Interlocked.Add(ref acceptedSets, count);
                    foreach (var k in kinds)
                        Interlocked.Increment(ref acceptedByKind[k]);
                }
            }
        }

        // Readers run alongside and must never fail.
        async Task Reader()
        {
            // Draw 1216 is not imported yet while this runs, so its result query must answer OK
            // without a draw. The time is checked once per pass of four queries.
            while (clock.Elapsed < budget)
                foreach (var q in new[] { "action=now", "action=sum", "action=result&no=1216", "action=list&page=1&limit=100" })
                {
                    using var res = await svc.Http.GetAsync("lotte/?" + q);
                    if (res.StatusCode != HttpStatusCode.OK)
                        failures.Enqueue($"{q}: {(int)res.StatusCode}");
                }
        }

        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(() => Reporter(w))).Append(Task.Run(Reader)));

        Assert.Empty(failures);
        Assert.True(acceptedSets > 0);
        var users = usersSeen.Count;
        // A lost or doubled write shows up here as a difference. Sets are counted, not requests: a
        // report with 3 sets adds 3.
        Assert.Equal(new long[] { 0, 0, users, acceptedSets, users, acceptedSets }, await svc.NowAsync());
        Assert.Equal(acceptedSets, svc.Host.Store.CountReports(1216));

        // The draw is imported after the reports, so they have to be ranked from what was stored.
        Assert.Equal(0, svc.Import("[" + ServiceUnderTest.Draw(1216, [6, 1, 5, 2, 4, 3], 7) + "]"));
        var expectedRanks = new long[5];
        // Rank 1 goes to slot 0 and rank 5 to slot 4; kinds with rank 0 win nothing and have no
        // slot.
        for (var k = 0; k < Kinds.Length; k++)
            if (Kinds[k].Rank > 0)
                expectedRanks[Kinds[k].Rank - 1] += acceptedByKind[k];
        Assert.Equal(expectedRanks, ServiceUnderTest.Ranks(await svc.OkAsync("action=result&no=1216")));
        // Every report here is for draw 1216, so the sum over all draws equals that draw's result.
        Assert.Equal(expectedRanks, ServiceUnderTest.Ranks(await svc.OkAsync("action=sum")));
    }

    /// <summary>
    /// The load is fixed: 160 reporters with 1 to 4 sets per report make 400 sets in the first
    /// reports and 400 in the second, so allSets is 800.
    /// </summary>
    [SkippableFact]
    public async Task Reports_in_flight_are_stored_once_each_and_a_refused_write_stores_nothing_of_its_group()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        const int reporters = 160, inFlight = 64;
        // Cancels waiting and running requests after a minute, so a hang fails the test instead of
        // blocking the run.
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        using var slots = new SemaphoreSlim(inFlight);

        // Each reporter has two different reports; every eighth reporter is one the database will refuse for a while.
        string Id(int r) => r % 8 == 0 ? $"refused-{r}" : $"device-{r}";
        // The two reports of a reporter always differ in size, so the second is not taken for a
        // repeat of the first. Reporter 3 sends kinds 3, 4, 5, 0 and then only kind 4.
        int[] KindsOf(int r, int report) => Enumerable.Range(0, 1 + (r + report) % 4).Select(i => (r + report + i) % Kinds.Length).ToArray();
        var setsOf = new long[Kinds.Length];
        long allSets = 0;
        for (var r = 0; r < reporters; r++)
            foreach (var report in new[] { 0, 1 })
                foreach (var k in KindsOf(r, report))
                {
                    setsOf[k]++;
                    allSets++;
                }

        async Task<HttpStatusCode> Send(int r, int report)
        {
            // Taken before the try, so a cancelled wait does not release a slot it never got.
            await slots.WaitAsync(deadline.Token);
            try
            {
                using var res = await svc.Http.GetAsync($"lotte/?action=save&id={Id(r)}" + string.Concat(KindsOf(r, report).Select(k => "&num[]=" + Kinds[k].Set)), deadline.Token);
                return res.StatusCode;
            }
            finally
            {
                slots.Release();
            }
        }
        // Results keep the order of the reporters. With one request each, entry r belongs to
        // reporter r, which the checks of the second sending rely on.
        Task<HttpStatusCode[]> SendAll(Func<int, IEnumerable<Task<HttpStatusCode>>> requestsOf) =>
            Task.WhenAll(Enumerable.Range(0, reporters).SelectMany(requestsOf));

        // Every first report sent twice at once, as a client does whose connection closed before the answer.
        var first = await SendAll(r => [Send(r, 0), Send(r, 0)]);
        Assert.All(first, status => Assert.Equal(HttpStatusCode.OK, status));
        // Both copies were answered OK, yet the store must hold 400 sets and not 800.
        var firstSets = Enumerable.Range(0, reporters).Sum(r => (long)KindsOf(r, 0).Length);
        Assert.Equal(firstSets, svc.Host.Store.CountReports(1216));

        // The database refuses the refused reporters' writes: their reports fail, and so may others written in the same
        // transaction, but every report answered as stored is stored and no failed one is.
        RefuseReports(svc, true);
        // The refusal is in place before the first of these requests and lifted only after the
        // last answer.
        var second = await SendAll(r => [Send(r, 1)]);
        RefuseReports(svc, false);
        var secondSets = 0L;
        for (var r = 0; r < reporters; r++)
        {
            // A reporter that is not refused may get either answer, depending on which writes
            // shared its transaction, so the expected count follows the answers.
            Assert.Contains(second[r], new[] { HttpStatusCode.OK, HttpStatusCode.InternalServerError });
            if (Id(r).StartsWith("refused-", StringComparison.Ordinal))
                Assert.Equal(HttpStatusCode.InternalServerError, second[r]);
            else if (second[r] == HttpStatusCode.OK)
                secondSets += KindsOf(r, 1).Length;
        }
        Assert.Equal(firstSets + secondSets, svc.Host.Store.CountReports(1216));
        Assert.Equal(firstSets + secondSets, (await svc.NowAsync())[3]);

        // Sent again: a report that failed is stored now, one that was stored is a repeat and stored once.
        var third = await SendAll(r => [Send(r, 1)]);
        Assert.All(third, status => Assert.Equal(HttpStatusCode.OK, status));
        // The third sending must bring the store to the full 800, whichever reports failed before.
        Assert.Equal(allSets, svc.Host.Store.CountReports(1216));
        Assert.Equal(new long[] { 0, 0, reporters, allSets, reporters, allSets }, await svc.NowAsync());

        Assert.Equal(0, svc.Import("[" + ServiceUnderTest.Draw(1216, [6, 1, 5, 2, 4, 3], 7) + "]"));
        var expectedRanks = new long[5];
        for (var k = 0; k < Kinds.Length; k++)
            if (Kinds[k].Rank > 0)
                expectedRanks[Kinds[k].Rank - 1] += setsOf[k];
        Assert.Equal(expectedRanks, ServiceUnderTest.Ranks(await svc.OkAsync("action=sum")));
    }

    /// <summary>Makes the database itself refuse to store reports of users named "refused-…", or stop refusing.</summary>
    static void RefuseReports(ServiceUnderTest svc, bool refuse)
    {
        // No connection string means the store is the SQLite file in the data folder. Without
        // pooling, disposing the connection also closes the file.
        if (svc.Database is null)
        {
            using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(svc.DataDir, LottoServiceHost.DatabaseFileName)};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = refuse
                ? "CREATE TRIGGER refuse_reports BEFORE INSERT ON reports WHEN NEW.user_id LIKE 'refused-%' BEGIN SELECT RAISE(ABORT, 'this write is refused'); END;"
                : "DROP TRIGGER refuse_reports;";
            cmd.ExecuteNonQuery();
        }
        else
        {
            // On PostgreSQL the trigger calls a function, so the trigger is dropped first: the
            // function cannot go while the trigger depends on it.
            using var c = new Npgsql.NpgsqlConnection(svc.Database);
            c.Open();
            using var cmd = new Npgsql.NpgsqlCommand(refuse
                ? """
                  CREATE FUNCTION refuse_reports() RETURNS trigger LANGUAGE plpgsql AS $$ BEGIN RAISE EXCEPTION 'this write is refused'; END $$;
                  CREATE TRIGGER refuse_reports BEFORE INSERT ON reports FOR EACH ROW WHEN (NEW.user_id LIKE 'refused-%') EXECUTE FUNCTION refuse_reports();
                  """
                : "DROP TRIGGER refuse_reports ON reports; DROP FUNCTION refuse_reports();", c);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// xUnit does not run the abstract class itself; these nested classes supply its store.
    /// </summary>
    public sealed class OnSqlite() : ConcurrencyTests(Store.Sqlite);
    public sealed class OnPostgres() : ConcurrencyTests(Store.Postgres);
}
