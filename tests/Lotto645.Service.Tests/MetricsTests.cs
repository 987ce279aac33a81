/*
 * Checks the Prometheus page from outside, by scraping it over HTTP before and after real requests
 * and comparing the differences. StartAsync starts a service in this process with a second
 * listener for metrics, ScrapeAsync fetches and parses the page, and Request builds the labels
 * that pick out one row. Counters may already have moved when a test first looks, so the first
 * test subtracts an earlier scrape from a later one. The last test starts the service as a process
 * of its own, because it checks command-line arguments and printed addresses.
 */
using System.Diagnostics;
using System.Net;
using Lotto645.Service.Hosting;

namespace Lotto645.Service.Tests;

/// <summary>The Prometheus page: read as Prometheus reads it, moved by real requests, and kept off the public port.</summary>
public class MetricsTests
{
    const string Luck = "action=luck&name=kim&gender=%EC%97%AC&y=1990&m=5&d=17&sol=solar&yun=0&h=";

    /// <summary>A service with metrics on a free loopback port and a results source set wrong, so each sync round is a fault.</summary>
    static async Task<ServiceUnderTest> StartAsync(string? database = null)
    {
        // The config must be on disk before the host starts, because the first sync round already
        // has to fail on it.
        var dir = ServiceUnderTest.NewDataDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "config.json"), """{"upstream":{"drawUrl":"http://127.0.0.1:9/no-draw-number"}}""");
        var time = new ManualTime(ServiceUnderTest.Draw1216Week);
        // Port 0 is given twice, so the system picks a free port for the public address and
        // another for metrics, and tests can run side by side.
        var host = await LottoServiceHost.StartAsync(new ServiceHostOptions(dir, "http://127.0.0.1:0", time, Quiet: true, KeepBadFilesAside: true,
            Database: database, Operator: new OperatorEndpoints(ApiDocument: false, MetricsUrls: "http://127.0.0.1:0")));
        return new ServiceUnderTest(dir, time, host, database);
    }

    /// <summary>
    /// Every scrape also checks the status and content type. MediaType leaves out parameters such
    /// as the charset, so only the bare type is compared.
    /// </summary>
    static async Task<PrometheusText> ScrapeAsync(Uri metrics)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        using var res = await http.GetAsync(metrics);
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        Assert.Equal("text/plain", res.Content.Headers.ContentType?.MediaType);
        return PrometheusText.Parse(await res.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The status is written with the invariant culture, so the label text does not depend on the
    /// machine's settings.
    /// </summary>
    static (string, string)[] Request(string route, string action, int status) =>
        [("route", route), ("action", action), ("status", status.ToString(System.Globalization.CultureInfo.InvariantCulture))];

    [Fact]
    public async Task Requests_are_counted_by_action_and_status_and_timed_reports_are_counted_as_accepted_and_stored_and_sync_faults_show()
    {
        await using var s = await StartAsync();
        // The first round has to be over before the scrape below, which expects at least one round
        // and one fault.
        await s.Host.FirstSyncRound;
        var metrics = s.Host.MetricsAddress!;
        Assert.NotEqual(s.Host.BaseAddress.Port, metrics.Port);

        // Each row is asked a different number of times, so a count that lands on the wrong row shows.
        (string Address, string Route, string Action, int Status)[] table =
        [
            ("lotte/?action=list&limit=1", "/lotte/", "list", 200),
            ("lotte/?action=now", "/lotte/", "now", 200),
            ("lotte/?action=sum", "/lotte/", "sum", 200),
            ("lotte/?action=result&no=1215", "/lotte/", "result", 200),
            ("lotte/?action=result", "/lotte/", "result", 400),
            ("lotte/?" + Luck, "/lotte/", "luck", 200),
            ("lotte/?action=save&id=m1&num[]=1,2,3,4,5,6", "/lotte/", "save", 200),
            ("lotte/?action=save&id=m2&num[]=1,2,3", "/lotte/", "save", 400),
            ("lotte/?action=draw", "/lotte/", "unknown", 400),
            ("lotte?action=now", "/lotte/", "now", 200),
            ("healthz", "/healthz", "-", 200),
            ("sheets/version.csv", "/sheets/version.csv", "-", 200),
            ("no/such/page", "other", "-", 404),
        ];
        // Rows that share labels are counted together.
        var expected = table.Select((row, i) => (row, Times: i + 1)).GroupBy(r => (r.row.Route, r.row.Action, r.row.Status))
            .ToDictionary(g => g.Key, g => g.Sum(r => r.Times));

        // The baseline for the differences below. Anything counted during start-up is in both
        // scrapes and cancels out.
        var before = await ScrapeAsync(metrics);
        Assert.Equal("counter", before.Types["lotto_http_requests_total"]);
        Assert.Equal("histogram", before.Types["lotto_http_request_duration_seconds"]);
        Assert.Equal(1, before.Value("lotto_store_up"));
        Assert.True(before.Value("lotto_sync_rounds_total") >= 1);
        Assert.True(before.Value("lotto_sync_faults_total") >= 1, "the round with a results source set wrong is not a fault");

        // Row i is asked i + 1 times: the first once, the thirteenth 13 times, 91 requests in all.
        // The two "now" rows share their labels, so 2 + 10 = 12 are expected there.
        for (var i = 0; i < table.Length; i++)
            for (var n = 0; n <= i; n++)
            {
                using var res = await s.Http.GetAsync(table[i].Address);
                Assert.Equal(table[i].Status, (int)res.StatusCode);
            }

        // The last answer is counted as it ends, which the client may see a moment before.
        var after = await ScrapeAsync(metrics);
        // At least, not exactly: a count that is too high also ends the wait, and the exact
        // comparison below then reports it.
        bool AllCounted(PrometheusText page) => expected.All(e =>
            page.Value("lotto_http_requests_total", Request(e.Key.Route, e.Key.Action, e.Key.Status))
            - before.Value("lotto_http_requests_total", Request(e.Key.Route, e.Key.Action, e.Key.Status)) >= e.Value);
        // Scrapes again every 20 ms for up to 5 seconds. Running out of time is no failure here;
        // the asserts that follow tell which row is short.
        for (var clock = Stopwatch.StartNew(); !AllCounted(after) && clock.Elapsed < TimeSpan.FromSeconds(5);)
        {
            await Task.Delay(20);
            after = await ScrapeAsync(metrics);
        }
        // Now the counts must match exactly, so a request counted twice fails as surely as one
        // that was missed.
        foreach (var ((route, action, status), times) in expected)
        {
            var labels = Request(route, action, status);
            Assert.True(times == after.Value("lotto_http_requests_total", labels) - before.Value("lotto_http_requests_total", labels),
                $"{route} {action} {status}: {after.Value("lotto_http_requests_total", labels)} after, {before.Value("lotto_http_requests_total", labels)} before, {times} asked");
        }
        // Timed per route and action, whatever the status.
        foreach (var g in expected.GroupBy(e => (e.Key.Route, e.Key.Action)))
        {
            (string, string)[] labels = [("route", g.Key.Route), ("action", g.Key.Action)];
            // The histogram's labels have no status, so good and refused requests add up: "save"
            // is 7 + 8 = 15 and "result" is 4 + 5 = 9.
            Assert.Equal(g.Sum(e => e.Value), after.Value("lotto_http_request_duration_seconds_count", labels) - before.Value("lotto_http_request_duration_seconds_count", labels));
            Assert.True(after.Value("lotto_http_request_duration_seconds_sum", labels) > before.Value("lotto_http_request_duration_seconds_sum", labels));
        }

        // The save row was asked 7 times with the same report: accepted each time, stored once (the rest repeat it within seconds).
        Assert.Equal(7, after.Value("lotto_reports_accepted_total") - before.Value("lotto_reports_accepted_total"));
        Assert.Equal(1, after.Value("lotto_reports_stored_total") - before.Value("lotto_reports_stored_total"));
        Assert.Equal(1, s.Host.Store.CountReports(1216));

        // Another round, another fault.
        await s.Host.Sync.LoopRoundNowAsync();
        // Compared with the scrape before the round, since the round at start has already raised
        // the counter.
        var later = await ScrapeAsync(metrics);
        Assert.Equal(after.Value("lotto_sync_faults_total") + 1, later.Value("lotto_sync_faults_total"));
    }

    [SkippableFact]
    public async Task The_store_state_goes_down_while_the_database_is_stopped_and_up_when_it_is_back()
    {
        Skip.If(PrivatePostgres.BinDir is null, PrivatePostgres.SkipReason);
        // A server of this test's own: it is stopped and started again.
        using var pg = PrivatePostgres.Start();
        // Declared after the server, so it is disposed first: the service shuts down while its
        // database is still there.
        await using var s = await StartAsync(pg.NewDatabase());
        var metrics = s.Host.MetricsAddress!;
        Assert.Equal(1, (await ScrapeAsync(metrics)).Value("lotto_store_up"));

        pg.StopServer();
        try
        {
            using (var res = await s.Http.GetAsync("lotte/?action=save&id=down&num[]=1,2,3,4,5,6"))
                Assert.Equal(HttpStatusCode.ServiceUnavailable, res.StatusCode);
            // A request is counted as its answer ends, which the client may see a moment before.
            var down = await ScrapeAsync(metrics);
            // Waits for the 503 to be counted. The other asserts then read the same scrape, taken
            // after the failed save had ended.
            for (var clock = Stopwatch.StartNew(); down.Value("lotto_http_requests_total", Request("/lotte/", "save", 503)) == 0 && clock.Elapsed < TimeSpan.FromSeconds(5);)
            {
                await Task.Delay(20);
                down = await ScrapeAsync(metrics);
            }
            Assert.Equal(0, down.Value("lotto_store_up"));
            Assert.Equal(1, down.Value("lotto_http_requests_total", Request("/lotte/", "save", 503)));
            // A plain zero is enough without a baseline: this service is new and its only save was
            // refused.
            Assert.Equal(0, down.Value("lotto_reports_accepted_total"));
        }
        finally
        {
            // Restarted even when an assert above fails, so the service is not disposed against a
            // stopped server.
            pg.StartServer();
        }

        var waited = Stopwatch.StartNew();
        var up = 0.0;
        // Ends at the first 1, after 300 tries or after 60 seconds, whichever comes first.
        for (var n = 0; n < 300 && waited.Elapsed < TimeSpan.FromSeconds(60) && up != 1; n++)
        {
            // The health check needs the database, so asking it makes the service try the store
            // again before the scrape. Its status is not checked, as it may still be 503 while the
            // server comes up.
            using (await s.Http.GetAsync("healthz")) { }
            up = (await ScrapeAsync(metrics)).Value("lotto_store_up");
            if (up != 1)
                await Task.Delay(100);
        }
        Assert.Equal(1, up);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_public_port_never_serves_metrics_and_the_metrics_port_serves_nothing_else(bool metricsUrls)
    {
        var dir = ServiceUnderTest.NewDataDir();
        try
        {
            // Without the switch the process gets only --urls and --data, so the same start covers
            // both cases.
            await using var service = ServiceProcess.Start(["--urls", "http://127.0.0.1:0", "--data", dir, .. metricsUrls ? new[] { "--metrics-urls", "http://127.0.0.1:0" } : []]);
            // With port 0 the address is known only from what the process prints, so nothing can
            // be asked before this line.
            var started = await service.WaitForLineAsync(l => l.StartsWith("lotto service  http://", StringComparison.Ordinal), "start-up line");
            var lotto = started["lotto service  ".Length..];
            var publicBase = new Uri(lotto[..lotto.IndexOf("lotte/", StringComparison.Ordinal)]);
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            using (var res = await http.GetAsync(new Uri(publicBase, "metrics")))
                Assert.Equal(HttpStatusCode.NotFound, res.StatusCode);

            // Looked up at once and not waited for, so the metrics line has to be printed before
            // the start-up line.
            var line = service.Stdout.FirstOrDefault(l => l.StartsWith("metrics ", StringComparison.Ordinal));
            if (!metricsUrls)
            {
                Assert.Null(line);
                return;
            }
            var metrics = new Uri(Assert.IsType<string>(line)["metrics ".Length..].Trim());
            Assert.NotEqual(publicBase.Port, metrics.Port);
            Assert.Equal("127.0.0.1", metrics.Host);
            var page = await ScrapeAsync(metrics);
            Assert.Equal(1, page.Value("lotto_store_up"));
            // The leading slash replaces the whole path of the metrics address. "metrics/" is in
            // the list because only the exact path, without the closing slash, may answer.
            foreach (var other in new[] { "lotte/?action=list", "healthz", "metrics/", "openapi/v1.json" })
                using (var res = await http.GetAsync(new Uri(metrics, "/" + other)))
                    Assert.Equal(HttpStatusCode.NotFound, res.StatusCode);
        }
        finally
        {
            // Runs after the process has been disposed, as that happens on leaving the try block,
            // and also after the early return above. A file still held open only leaves the
            // directory behind.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
