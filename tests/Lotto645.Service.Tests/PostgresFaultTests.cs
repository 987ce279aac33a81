/*
 * Runs service instances against PostgreSQL servers that the tests stop and start, checks that a
 * bad connection string ends the start, and reads health answers and the request log on either
 * store. Each outage test owns its server and creates a database there, because a stop would break
 * other tests on a shared one. The first outage test keeps two probers asking in the background;
 * they share a queue with the test body, which counts its entries to know when a phase has been
 * seen long enough. Logs are read last, once the requests have been answered.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Lotto645.Service.Hosting;

namespace Lotto645.Service.Tests;

/// <summary>PostgreSQL going away under running instances, and a connection string that is wrong.</summary>
[Collection(ProcessConsole.Name)]
public class PostgresFaultTests
{
    /// <summary>
    /// Two instances share one database, so both must notice the same outage and the same return by
    /// themselves. The phases run in order: two good saves, stop, refusals, restart, recovery, one
    /// more save, then the totals and the logs.
    /// </summary>
    [SkippableFact]
    public async Task Instances_answer_503_while_the_database_is_stopped_recover_when_it_is_back_and_log_each_change_once()
    {
        // The skip has to come first, since PrivatePostgres.Start throws when no server programs
        // are installed.
        Skip.If(PrivatePostgres.BinDir is null, PrivatePostgres.SkipReason);
        // A server of this test's own: it is stopped and started again.
        using var pg = PrivatePostgres.Start();
        // Declared after the server, so it is disposed before it: the instances go down while
        // their database still runs.
        await using var set = await Instances.StartAsync(2, pg.NewDatabase(), keepLogs: true);
        // Counts the saves answered with 200. The test awaits each Save before the next one, so a
        // plain increment is enough.
        var stored = 0L;
        async Task<HttpStatusCode> Save(int instance, string id, string set1)
        {
            using var res = await set.Clients[instance].GetAsync($"lotte/?action=save&id={id}&num[]={set1}");
            if (res.StatusCode == HttpStatusCode.OK)
                stored++;
            return res.StatusCode;
        }
        Assert.Equal(HttpStatusCode.OK, await Save(0, "a", "1,2,3,4,5,6"));
        Assert.Equal(HttpStatusCode.OK, await Save(1, "b", "7,8,9,10,11,12"));

        // A load balancer's prober and ordinary clients keep asking every instance through the outage: answers
        // the store gives, and ones it has no part in (a fortune, a page that is not there, a refused request).
        using var probing = new CancellationTokenSource();
        // Both probers add to this while the test body counts it, hence a concurrent queue.
        // Nothing is taken out, so a count noted earlier stays a valid position for Skip.
        var probed = new ConcurrentQueue<(int Instance, string Address, HttpStatusCode Status)>();
        // Three of the nine addresses are healthz and two are luck, so twenty luck answers take
        // about ninety probes over both instances.
        string[] mix = ["healthz", "lotte/?action=luck&name=kim&gender=%EC%97%AC&y=1990&m=5&d=17&sol=solar&yun=0&h=", "healthz", "no/such/page",
            "lotte/?action=list&limit=1", "healthz", "lotte/?action=nope", "sheets/version.csv", "lotte/?action=luck&name=lee&gender=%EB%82%A8&y=1971&m=1&d=2&sol=lunar&yun=1&h=08"];
        async Task Probe(int instance)
        {
            var clock = Stopwatch.StartNew();
            // Three limits end a prober: 4000 requests, 120 seconds or the cancel. The flag is
            // polled and the token is not passed on, so cancelling ends the loop normally and
            // awaiting the probers does not throw for it.
            for (var n = 0; n < 4000 && clock.Elapsed < TimeSpan.FromSeconds(120) && !probing.IsCancellationRequested; n++)
            {
                var address = mix[n % mix.Length];
                using (var res = await set.Clients[instance].GetAsync(address))
                    probed.Enqueue((instance, address, res.StatusCode));
                await Task.Delay(5);
            }
        }
        var probers = Task.WhenAll(Task.Run(() => Probe(0)), Task.Run(() => Probe(1)));
        // Polls until the condition holds, 60 seconds pass or the probers end, for then no new
        // answers can come. The condition is tested once more afterwards, so one met at the last
        // moment still passes.
        async Task WhileProbed(Func<bool> until, string what)
        {
            var waited = Stopwatch.StartNew();
            while (!until() && waited.Elapsed < TimeSpan.FromSeconds(60) && !probers.IsCompleted)
                await Task.Delay(20);
            Assert.True(until(), $"{what} did not come while probed");
        }

        // pg_ctl waits for the server to be down, and the position is noted only after that.
        // Skip(stopped) therefore leaves out the answers queued before and during the stop.
        pg.StopServer();
        var stopped = probed.Count;
        foreach (var i in new[] { 0, 1 })
        {
            // Refused on both instances, so the stored count stays at 2. The same report is sent
            // again after the restart.
            Assert.Equal(HttpStatusCode.ServiceUnavailable, await Save(i, "c", "13,14,15,16,17,18"));
            foreach (var address in new[] { "lotte/?action=now", "lotte/?action=sum", "lotte/?action=result&no=1215", "lotte/?action=list&limit=1", "sheets/version.csv", "healthz" })
            {
                using var res = await set.Clients[i].GetAsync(address);
                Assert.Equal(HttpStatusCode.ServiceUnavailable, res.StatusCode);
                Assert.Equal("""{"result":"error","message":"store unavailable"}""", await res.Content.ReadAsStringAsync());
            }
        }

        // Each instance's sync round meets the outage too.
        foreach (var host in set.Hosts)
            await host.Sync.LoopRoundNowAsync();
        // Both halves matter: healthz must report the outage while luck, which needs no store,
        // keeps answering 200. Twenty of each shows a steady state and not one lucky answer.
        await WhileProbed(() => probed.Skip(stopped).Count(p => p.Address == "healthz" && p.Status == HttpStatusCode.ServiceUnavailable) >= 20
            && probed.Skip(stopped).Count(p => p.Address.Contains("luck") && p.Status == HttpStatusCode.OK) >= 20, "probes of the stopped database");

        // The same data folder and port are used again, so the instances' connection string stays
        // valid.
        pg.StartServer();
        var restarted = probed.Count;
        // The twenty good answers may all come from one instance, which is why each instance is
        // asked on its own further down.
        await WhileProbed(() => probed.Skip(restarted).Count(p => p.Address == "healthz" && p.Status == HttpStatusCode.OK) >= 20, "good probes after the restart");
        foreach (var host in set.Hosts)
            await host.Sync.LoopRoundNowAsync();
        foreach (var i in new[] { 0, 1 })
        {
            // The pool drops its broken connections on first use; give it a few tries.
            var status = HttpStatusCode.ServiceUnavailable;
            // At most 50 tries with 100 ms between them, so about five seconds plus the time of
            // the requests.
            for (var tries = 0; tries < 50 && status != HttpStatusCode.OK; tries++)
            {
                using var res = await set.Clients[i].GetAsync("healthz");
                status = res.StatusCode;
                if (status != HttpStatusCode.OK)
                    await Task.Delay(100);
            }
            Assert.Equal(HttpStatusCode.OK, status);
        }
        Assert.Equal(HttpStatusCode.OK, await Save(1, "c", "13,14,15,16,17,18"));

        // Nothing half-written: exactly the answered reports are stored and counted.
        Assert.Equal(stored, set.Sql<long>("SELECT COUNT(*) FROM reports;"));
        var now = await set.OkAsync(0, "action=now");
        Assert.Equal((stored, stored), (now.GetProperty("now_log").GetInt64(), now.GetProperty("total_user").GetInt64()));

        // Cancel first, then wait: otherwise the probers would run on to their own limits, and the
        // queue could still grow while it is checked.
        await probing.CancelAsync();
        await probers;
        // Covers the whole run, including the moments of going down and coming back, when a
        // failure could show up as some other status.
        Assert.DoesNotContain(probed, p => p.Status is not (HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable or HttpStatusCode.NotFound or HttpStatusCode.BadRequest));
        // One line as the database went and one as it came back, on each instance, whoever met it first.
        foreach (var log in set.Logs)
        {
            // One copy of the log serves all the checks, so the positions compared below belong to
            // the same array.
            var lines = log.Lines.ToArray();
            var down = lines.Where(l => l.StartsWith("Warning: the store does not answer (", StringComparison.Ordinal)).ToArray();
            var back = lines.Where(l => l == "Warning: the store answers again").ToArray();
            Assert.True(down.Length == 1 && back.Length == 1, string.Join('\n', lines.Where(l => l.StartsWith("Warning:", StringComparison.Ordinal))));
            Assert.True(Array.IndexOf(lines, down[0]) < Array.IndexOf(lines, back[0]));
            // The sync rounds run during the outage must leave the reporting to the store's own
            // warning and not add a failure line.
            Assert.DoesNotContain(lines, l => l.Contains("the round failed", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Fills the pool, then stops and restarts the server with a single request in between. The
    /// idle connections opened before the stop are dead by then, and the second burst would show
    /// any of them being handed to a request.
    /// </summary>
    [SkippableFact]
    public async Task Connections_pooled_before_an_outage_fail_no_request_after_it()
    {
        Skip.If(PrivatePostgres.BinDir is null, PrivatePostgres.SkipReason);
        using var pg = PrivatePostgres.Start();
        await using var set = await Instances.StartAsync(1, pg.NewDatabase(), keepLogs: true);
        const int burst = 40;
        // Select starts all 40 requests without waiting for one another, 20 for now and 20 for
        // sum, so many connections are needed at once.
        async Task<HttpStatusCode[]> Burst() => await Task.WhenAll(Enumerable.Range(0, burst).Select(async i =>
        {
            using var res = await set.Clients[0].GetAsync(i % 2 == 0 ? "lotte/?action=now" : "lotte/?action=sum");
            return res.StatusCode;
        }));
        // A busy moment leaves many connections idle in the pool.
        Assert.All(await Burst(), s => Assert.Equal(HttpStatusCode.OK, s));
        // Checks the test's own premise: with only a few pooled connections the later burst would
        // prove little.
        Assert.True(set.Sql<long>("SELECT COUNT(*) FROM pg_stat_activity WHERE application_name = 'Lotto645.Service';") > 10);

        // The outage is short and quiet: one probe meets it.
        pg.StopServer();
        using (var res = await set.Clients[0].GetAsync("healthz"))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, res.StatusCode);
        pg.StartServer();
        var status = HttpStatusCode.ServiceUnavailable;
        for (var tries = 0; tries < 50 && status != HttpStatusCode.OK; tries++)
        {
            using var res = await set.Clients[0].GetAsync("healthz");
            status = res.StatusCode;
            if (status != HttpStatusCode.OK)
                await Task.Delay(100);
        }
        Assert.Equal(HttpStatusCode.OK, status);

        // The next busy moment finds no connection of before.
        Assert.All(await Burst(), s => Assert.Equal(HttpStatusCode.OK, s));
        var lines = set.Logs[0].Lines;
        // Compares the whole list, so an extra, missing or swapped warning fails. The cut at " ("
        // drops the reason: "Warning: the store does not answer (..." becomes "the store does not
        // answer".
        Assert.Equal(["the store does not answer", "the store answers again"],
            lines.Where(l => l.StartsWith("Warning: the store ", StringComparison.Ordinal)).Select(l => l["Warning: ".Length..].Split(" (")[0]));
    }

    // Connection strings that cannot work: a clear error at start and a non-zero exit; no password in it.
    [SkippableTheory]
    [InlineData("Host=127.0.0.1;Port=1;Username=lotto645;Password=hunter2-secret;Database=x;Timeout=3")]
    [InlineData("Hots=127.0.0.1;Password=hunter2-secret")]
    [InlineData("Host=127.0.0.1;Port=PORT;Username=nobody-here;Password=hunter2-secret;Database=postgres")]
    [InlineData("Host=127.0.0.1;Port=PORT;Username=lotto645;Password=hunter2-secret;Database=no_such_database")]
    public async Task A_wrong_connection_string_stops_the_start_with_the_reason(string connection)
    {
        // The match is case-sensitive, so "Port=1" does not count. Only the cases with the PORT
        // placeholder need a running server; the other two run without PostgreSQL.
        if (connection.Contains("PORT"))
        {
            var shared = PrivatePostgres.Shared;
            Skip.If(shared is null, PrivatePostgres.SkipReason);
            connection = connection.Replace("PORT", new Npgsql.NpgsqlConnectionStringBuilder(shared!.AdminConnection).Port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var dir = ServiceUnderTest.NewDataDir();
        var error = new StringWriter();
        // Port 0 lets the system choose a free port. Standard output is dropped and the error text
        // is kept for the checks.
        var exit = await Program.RunAsync(["--urls", "http://127.0.0.1:0", "--data", dir, "--db", connection], TextWriter.Null, error);

        Assert.Equal(1, exit);
        var text = error.ToString();
        Assert.StartsWith("the service cannot start: ", text);
        Assert.DoesNotContain("hunter2", text);
        // Lines of a .NET stack trace begin this way, so the user must get the reason without a
        // trace.
        Assert.DoesNotContain("   at ", text);
        // The start may fail before the folder has been made.
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }
}

/// <summary>/healthz and the request log, on both stores.</summary>
public abstract class HealthAndLogTests(Store store)
{
    /// <summary>
    /// Sends requests with recognisable values in the id, numbers, name, action, path and method,
    /// then looks for them in the log. Unknown actions must appear as "-", unknown paths and
    /// methods as "other".
    /// </summary>
    [SkippableFact]
    public async Task Healthz_answers_and_the_request_log_holds_no_client_values()
    {
        var log = new LogLines();
        await using var svc = await ServiceUnderTest.StartAsync(keepBadFilesAside: true, log, store: store);

        using (var res = await svc.Http.GetAsync("healthz"))
        {
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);
            Assert.Equal("""{"result":"ok"}""", await res.Content.ReadAsStringAsync());
        }
        await svc.SaveAsync("secret-device-77", "3,7,12,20,33,41");
        await svc.GetAsync("action=luck&name=%ED%99%8D%EA%B8%B8%EB%8F%99zz&gender=%EB%82%A8&y=1985&m=03&d=07&sol=solar&yun=0&h=08");
        // The action decodes to a text with a line break in it; written out as it came, it would
        // start a log line of its own.
        await svc.GetAsync("action=evil%0d%0aforged&id=x");
        using (await svc.Http.GetAsync("private/path-of-client")) { }
        using (await svc.Http.SendAsync(new HttpRequestMessage(new HttpMethod("BREW"), "lotte/?action=now"))) { }

        // A request's line is written once its answer has gone, so the last one may come a moment after its answer.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!log.Lines.Any(l => l.StartsWith("Debug: other /lotte/ now 405 ")) && waited.Elapsed < TimeSpan.FromSeconds(10))
            await Task.Delay(10);
        var lines = log.Lines.Where(l => l.Contains(" ms")).ToArray();
        // Cuts the duration off: the search starts at the digit before " ms" and goes back to the
        // space before the number. "Debug: GET /healthz - 200 12 ms" gives "Debug: GET /healthz -
        // 200".
        Assert.Contains("Debug: GET /healthz - 200", lines.Select(l => l[..l.LastIndexOf(' ', l.Length - 4)]));
        Assert.Contains(lines, l => l.StartsWith("Debug: GET /lotte/ save 200 "));
        Assert.Contains(lines, l => l.StartsWith("Debug: GET /lotte/ luck 200 "));
        Assert.Contains(lines, l => l.StartsWith("Debug: GET /lotte/ - 400 "));
        Assert.Contains(lines, l => l.StartsWith("Debug: GET other - 404 "));
        Assert.Contains(lines, l => l.StartsWith("Debug: other /lotte/ now 405 "));
        // Goes through the whole log, not just the request lines. The name is looked for in its
        // decoded form.
        foreach (var l in log.Lines)
            foreach (var client in new[] { "secret-device", "3,7,12", "홍길동", "evil", "forged", "path-of-client", "BREW", "\r", "\n" })
                Assert.DoesNotContain(client, l);
    }

    /// <summary>
    /// xUnit does not run an abstract class itself; each nested class inherits the test and runs it
    /// on its store.
    /// </summary>
    public sealed class OnSqlite() : HealthAndLogTests(Store.Sqlite);
    public sealed class OnPostgres() : HealthAndLogTests(Store.Postgres);
}
