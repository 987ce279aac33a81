/*
 * Runs several service hosts in one process over one PostgreSQL database and checks that they
 * behave as one service. Instances starts them together with one shared clock, gives each a data
 * directory and HTTP client of its own, and takes them down again. The tests send requests to
 * chosen instances and compare the answers with each other and with direct SQL on the database.
 * What one instance learns can reach another only through that database, since their directories
 * are separate.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Lotto645.Service.Hosting;
using Npgsql;

namespace Lotto645.Service.Tests;

/// <summary>Several instances of the service over one PostgreSQL database, as behind a load balancer.</summary>
public sealed class Instances : IAsyncDisposable
{
    /// <summary>
    /// Same order as Hosts, Clients and Logs: index i means the same instance in each of them.
    /// </summary>
    readonly List<string> _dirs = [];

    /// <summary>
    /// Private, so a set is made only through StartAsync and its hosts are running when a test gets
    /// it.
    /// </summary>
    Instances(string database, ManualTime time) => (Database, Time) = (database, time);

    public string Database { get; }
    public ManualTime Time { get; }
    public List<LottoServiceHost> Hosts { get; } = [];
    public List<HttpClient> Clients { get; } = [];

    /// <summary>Each instance's log, when the set was started with <c>keepLogs</c>.</summary>
    public List<LogLines> Logs { get; } = [];

    /// <summary>Starts <paramref name="count"/> instances at once on a fresh database (they migrate it together).</summary>
    public static async Task<Instances> StartAsync(int count, string? database = null, DateTimeOffset? now = null, bool keepLogs = false)
    {
        // Passing a database lets a later set join one that is already in use; without it a new
        // one is made.
        var set = new Instances(database ?? ServiceUnderTest.NewDatabase(), new ManualTime(now ?? ServiceUnderTest.Draw1216Week));
        var dirs = Enumerable.Range(0, count).Select(_ => ServiceUnderTest.NewDataDir()).ToArray();
        set._dirs.AddRange(dirs);
        // The logs have to exist before the hosts start, because each host is handed its own by
        // index.
        if (keepLogs)
            set.Logs.AddRange(dirs.Select(_ => new LogLines()));
        // WhenAll gives the hosts in the order of the directories, whichever started first, and
        // that keeps the indexes in step.
        var hosts = await Task.WhenAll(dirs.Select((d, i) => LottoServiceHost.StartAsync(
            new ServiceHostOptions(d, "http://127.0.0.1:0", set.Time, Quiet: true, KeepBadFilesAside: true, keepLogs ? set.Logs[i] : null, Database: set.Database))));
        foreach (var h in hosts)
        {
            set.Hosts.Add(h);
            set.Clients.Add(new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 64 }) { BaseAddress = h.BaseAddress, Timeout = TimeSpan.FromSeconds(30) });
        }
        return set;
    }

    /// <summary>
    /// For tests that write an instance's config.json or put a file to import beside it.
    /// </summary>
    public string DataDir(int i) => _dirs[i];

    public async Task<JsonElement> OkAsync(int instance, string query)
    {
        using var res = await Clients[instance].GetAsync("lotte/?" + query);
        var text = await res.Content.ReadAsStringAsync();
        Assert.True(res.StatusCode == HttpStatusCode.OK, $"{query} on instance {instance} answered {(int)res.StatusCode}: {text}");
        // The document is disposed on return, so the element is cloned to stay readable for the
        // caller.
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.Clone();
    }

    /// <summary>Runs one query on the database directly, for recounts the answers are checked against.</summary>
    public T Sql<T>(string sql)
    {
        // The query has to give one value that is not null. It is converted to T, so a caller may
        // ask for long whatever integer type the column has.
        using var c = new NpgsqlConnection(Database);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        return (T)Convert.ChangeType(cmd.ExecuteScalar()!, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Clients go first, then all hosts at once, and the directories only when no host is using
    /// them. A directory that cannot be deleted is left without failing the test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var c in Clients)
            c.Dispose();
        await Task.WhenAll(Hosts.Select(h => h.DisposeAsync().AsTask()));
        foreach (var d in _dirs)
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
    }
}

public class MultiInstanceTests
{
    /// <summary>
    /// Ranks hold for the draw imported below, 1 to 6 with bonus 7. Five matches give rank 2 with
    /// the 7 and rank 3 without it, three matches give rank 5, and 0 is no prize.
    /// </summary>
    static readonly (string Set, int Rank)[] Kinds =
    [
        ("1,2,3,4,5,6", 1), ("1,2,3,4,5,7", 2), ("1,2,3,4,5,45", 3), ("1,2,3,4,44,45", 4), ("1,2,3,43,44,45", 5), ("40,41,42,43,44,45", 0),
    ];

    [SkippableFact]
    public async Task Reporters_spread_over_three_instances_are_each_stored_once_and_counted_exactly()
    {
        await using var set = await Instances.StartAsync(3);
        // At most 64 × 60 = 3840 reports; on a slow machine the time budget ends the run earlier.
        const int reporters = 64, maxRounds = 60;
        var budget = TimeSpan.FromSeconds(4);
        var clock = Stopwatch.StartNew();
        var accepted = new ConcurrentQueue<(string Id, string[] Sets)>();
        var failures = new ConcurrentQueue<string>();

        // Reporter 3 in round 4 sends as r3-1, with 1 + 7 % 5 = 3 sets starting at Kinds[1], to
        // instance 7 % 3 = 1. The id comes back three rounds later with the start moved on by
        // three kinds. With three instances an id keeps to one of them, while the reporter goes
        // round all three.
        async Task Reporter(int w)
        {
            for (var round = 0; round < maxRounds && clock.Elapsed < budget; round++)
            {
                // Never the same sets twice in a row for an id: that would be a re-sent report.
                var id = $"r{w}-{round % 3}";
                var sets = Enumerable.Range(0, 1 + (w + round) % 5).Select(i => Kinds[(w + round + i) % Kinds.Length].Set).ToArray();
                var instance = (w + round) % set.Clients.Count;
                using var res = await set.Clients[instance].GetAsync($"lotte/?action=save&id={id}" + string.Concat(sets.Select(s => "&num[]=" + s)));
                if (res.StatusCode == HttpStatusCode.OK)
                    accepted.Enqueue((id, sets));
                else
                    failures.Enqueue($"{(int)res.StatusCode} on instance {instance}");
            }
        }

        await Task.WhenAll(Enumerable.Range(0, reporters).Select(w => Task.Run(() => Reporter(w))));

        Assert.Empty(failures);
        var acceptedSets = accepted.Sum(a => a.Sets.Length);
        var users = accepted.Select(a => a.Id).Distinct().Count();
        // Guards against a run too small to prove anything, for example when almost no request was
        // sent in the time.
        Assert.True(acceptedSets > 500, $"only {acceptedSets} sets in the time");

        // Every accepted set is stored once: the stored rows are exactly the accepted ones.
        var expectedRows = accepted.SelectMany(a => a.Sets.Select(s => a.Id + ":" + s)).Order(StringComparer.Ordinal).ToArray();
        // Each row becomes text such as r3-1:1,2,3,4,5,6. The query has no order, so both sides
        // are sorted the same way before they are compared.
        var storedRows = new List<string>();
        using (var c = new NpgsqlConnection(set.Database))
        {
            c.Open();
            using var cmd = new NpgsqlCommand("SELECT user_id || ':' || n1 || ',' || n2 || ',' || n3 || ',' || n4 || ',' || n5 || ',' || n6 FROM reports WHERE draw_no = 1216;", c);
            using var r = cmd.ExecuteReader();
            while (r.Read())
                storedRows.Add(r.GetString(0));
        }
        Assert.Equal(expectedRows, storedRows.Order(StringComparer.Ordinal));

        // The counters equal a recount, on every instance.
        Assert.Equal(users, set.Sql<long>("SELECT COUNT(DISTINCT user_id) FROM reports;"));
        // All reports are for one draw in a new database, so the current and total figures are
        // equal and those for the last draw are zero.
        foreach (var i in Enumerable.Range(0, 3))
        {
            var now = await set.OkAsync(i, "action=now");
            Assert.Equal(new long[] { 0, 0, users, acceptedSets, users, acceptedSets },
                new[] { "last_user", "last_log", "now_user", "now_log", "total_user", "total_log" }.Select(k => now.GetProperty(k).GetInt64()));
        }

        // The results, imported by the command while all run: every instance ranks the same.
        var file = Path.Combine(set.DataDir(0), "draw.json");
        // The numbers are given out of order, so the ranks come out right only if the order does
        // not matter.
        File.WriteAllText(file, "[" + ServiceUnderTest.Draw(1216, [6, 1, 5, 2, 4, 3], 7) + "]");
        Assert.Equal(0, Program.Import(file, set.DataDir(0), TextWriter.Null, TextWriter.Null, set.Database));
        // Slot 0 holds rank 1 and slot 4 rank 5; sets with rank 0 are left out. Only this draw has
        // reports, so the result for it and the sum over all draws must both equal this.
        var expectedRanks = new long[5];
        foreach (var s in accepted.SelectMany(a => a.Sets))
            if (Kinds.Single(k => k.Set == s).Rank is > 0 and var rank)
                expectedRanks[rank - 1]++;
        foreach (var i in Enumerable.Range(0, 3))
        {
            Assert.Equal(expectedRanks, ServiceUnderTest.Ranks(await set.OkAsync(i, "action=result&no=1216")));
            Assert.Equal(expectedRanks, ServiceUnderTest.Ranks(await set.OkAsync(i, "action=sum")));
        }
    }

    [SkippableFact]
    public async Task Instances_starting_together_migrate_once_and_seed_once()
    {
        await using var set = await Instances.StartAsync(3);
        // The seed is draws 1 to 1215. Three instances that each added their own copy would give
        // more rows.
        Assert.Equal(1215L, set.Sql<long>("SELECT COUNT(*) FROM draws;"));
        // Equal counts mean no version is recorded twice. With the highest version also equal to
        // the number of rows, numbering runs from 1 without gaps.
        Assert.Equal(set.Sql<long>("SELECT COUNT(*) FROM schema_migrations;"), set.Sql<long>("SELECT COUNT(DISTINCT version) FROM schema_migrations;"));
        Assert.Equal(set.Sql<long>("SELECT MAX(version) FROM schema_migrations;"), set.Sql<long>("SELECT COUNT(*) FROM schema_migrations;"));
    }

    [SkippableFact]
    public async Task A_draw_taken_in_by_one_instance_is_served_by_all_at_once()
    {
        await using var set = await Instances.StartAsync(2);
        // Both have the list cached.
        foreach (var i in new[] { 0, 1 })
            Assert.Equal(1215, (await set.OkAsync(i, "action=list&limit=1"))[0].GetProperty("drwNo").GetInt32());

        // Written straight through the store of instance 0, so instance 1 gets no request or call
        // that could tell it.
        set.Hosts[0].Store.UpsertDraws([new Draws.DrawRecord(1216, [3, 9, 14, 27, 38, 41], "2026-03-21", 2_000_000_000, 9, 22)], replaceExisting: true);

        // Instance 1 is asked first, as it did not write the draw and still has the old list
        // cached.
        foreach (var i in new[] { 1, 0 })
        {
            var newest = (await set.OkAsync(i, "action=list&limit=1"))[0];
            Assert.Equal((1216, 9), (newest.GetProperty("drwNo").GetInt32(), newest.GetProperty("firstPrzwnerCo").GetInt32()));
        }
    }

    [SkippableFact]
    public async Task Every_instance_serves_the_same_switches_and_an_edit_on_one_reaches_all()
    {
        await using var set = await Instances.StartAsync(2);
        async Task<string> Sheet(int i)
        {
            using var res = await set.Clients[i].GetAsync("sheets/version.csv");
            return await res.Content.ReadAsStringAsync();
        }
        Assert.Equal("1,1,10,7", await Sheet(0));
        Assert.Equal("1,1,10,7", await Sheet(1));

        // The sheet gives the four values in this order, so 31, 2, 4 and 5 are all different from
        // each other and from the values before.
        File.WriteAllText(Path.Combine(set.DataDir(0), "config.json"), """{ "version": { "newestVersionCode": 31, "updateKind": 2, "interstitialEveryMoves": 4, "interstitialEverySearches": 5 } }""");
        // Instance 0 is asked first because the edited file is its own. The directory of instance
        // 1 is untouched, so the new line can only have come to it through the database.
        Assert.Equal("31,2,4,5", await Sheet(0));
        Assert.Equal("31,2,4,5", await Sheet(1));

        // A restarted instance with its own older config.json does not undo it.
        await using (var late = await Instances.StartAsync(1, set.Database))
        using (var res = await late.Clients[0].GetAsync("sheets/version.csv"))
            Assert.Equal("31,2,4,5", await res.Content.ReadAsStringAsync());
    }

    [SkippableFact]
    public async Task One_sync_runs_at_a_time_across_instances()
    {
        await using var source = await ResultsSource.StartAsync();
        source.ServeUpTo(1218);
        // Slow answers keep the first round busy long enough for the other two to meet it.
        source.SlowBy = TimeSpan.FromMilliseconds(300);
        for (var n = 1216; n <= 1218; n++)
            source.Serve(n, ResultsSource.Kind.Slow);
        // On this day draws 1216 to 1218 are past and not yet stored, so a round has three to
        // fetch.
        await using var set = await Instances.StartAsync(3, now: ManualTime.Kst(2026, 4, 5, 12, 0));
        // Each instance's own round at start, with no source yet, is over before the source is set: on a busy
        // machine a late one would otherwise read the new setting and run beside the rounds below.
        var started = System.Diagnostics.Stopwatch.StartNew();
        // Gives up after 30 seconds; the assert that follows then fails, and the test does not
        // hang.
        while (set.Hosts.Any(h => h.Sync.Rounds < 1) && started.Elapsed < TimeSpan.FromSeconds(30))
            await Task.Delay(10);
        Assert.All(set.Hosts, h => Assert.True(h.Sync.Rounds >= 1));
        foreach (var i in Enumerable.Range(0, 3))
            File.WriteAllText(Path.Combine(set.DataDir(i), "config.json"), $$"""{ "upstream": { "drawUrl": "{{source.Template}}" } }""");
        // config.json is looked at again by the next round: all three ask at once.
        await Task.WhenAll(set.Hosts.Select(h => h.Sync.RoundNowAsync()));

        // An instance that found another one running has OtherRunner set. One with no round at all
        // would not match either.
        var ran = set.Hosts.Count(h => h.Sync.LastRound is { OtherRunner: false });
        Assert.Equal(1, ran);
        // Each draw was asked for once, by the one that ran; the others stood aside.
        Assert.Equal(new[] { 1212, 1213, 1214, 1215, 1216, 1217, 1218 }, source.Requests.Select(r => r.DrawNo).Order());
        // Asked of a fixed instance, which may be one that stood aside: the draws are there
        // whoever fetched them.
        Assert.Equal(1218, set.Hosts[2].Store.NewestDrawNo());
    }

    [SkippableFact]
    public async Task A_report_the_database_refuses_does_not_fail_the_others_written_with_it()
    {
        // The database refuses one user's reports (as a rule added by its operator would); that report
        // comes in among thirty good ones sent at once, which are written together.
        await using var set = await Instances.StartAsync(1);
        // RAISE EXCEPTION makes the whole INSERT fail, including good rows in the same statement.
        // The closing SELECT 0 is there because Sql needs a value to return.
        set.Sql<int>("""
            CREATE FUNCTION refuse_one() RETURNS trigger LANGUAGE plpgsql AS $$
            BEGIN
                IF NEW.user_id = 'refused' THEN RAISE EXCEPTION 'refused by the database'; END IF;
                RETURN NEW;
            END $$;
            CREATE TRIGGER refuse_one BEFORE INSERT ON reports FOR EACH ROW EXECUTE FUNCTION refuse_one();
            SELECT 0;
            """);
        // The last number runs from 6 to 35, so every set is valid and different. ToList starts
        // all thirty requests now; a lazy query would send them only after the bad one.
        var good = Enumerable.Range(0, 30).Select(i => set.Clients[0].GetAsync($"lotte/?action=save&id=good-{i}&num[]=1,2,3,4,5,{6 + i}")).ToList();
        var bad = set.Clients[0].GetAsync("lotte/?action=save&id=refused&num[]=1,2,3,4,5,6");
        foreach (var res in await Task.WhenAll(good))
            using (res)
                Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        // Only success is ruled out; the exact status is left open.
        using (var res = await bad)
            Assert.NotEqual(HttpStatusCode.OK, res.StatusCode);
        Assert.Equal(30L, set.Sql<long>("SELECT COUNT(*) FROM reports;"));
        var now = await set.OkAsync(0, "action=now");
        // The counters must agree with the rows: a refused report may not move them, and each good
        // one counts once.
        Assert.Equal((30L, 30L), (now.GetProperty("now_log").GetInt64(), now.GetProperty("total_user").GetInt64()));
    }
}
