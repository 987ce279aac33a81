using System.Diagnostics;
using System.Net;
using Lotto645.Service.Hosting;
using Microsoft.Extensions.Time.Testing;

namespace Lotto645.Service.Tests;

/// <summary>The one line a minute a deployment logs at Information, on a clock the test moves.</summary>
[Collection(ProcessConsole.Name)]
public class MinuteSummaryTests
{
    const string Summary = "Information: the minute to ";

    [SkippableTheory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task Each_minute_tells_its_requests_5xx_answers_and_reports_stored(Store kind)
    {
        using var pg = kind == Store.Postgres ? StartPostgres() : null;
        var time = new FakeTimeProvider(ManualTime.Kst(2026, 3, 18, 12, 0, 20));
        var log = new LogLines();
        var dir = ServiceUnderTest.NewDataDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "config.json"), """{ "upstream": { "drawUrl": "" } }""");
        await using var host = await LottoServiceHost.StartAsync(new ServiceHostOptions(dir, "http://127.0.0.1:0", time, Quiet: true, LogSink: log,
            Database: pg?.NewDatabase(), MinuteSummary: true));
        using var http = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        var asked = 0;
        async Task Ask(string path, HttpStatusCode status)
        {
            using (var res = await http.GetAsync(path))
                Assert.Equal(status, res.StatusCode);
            asked++;
            // Each request is counted as its own line is written, a moment after its answer.
            var waited = Stopwatch.StartNew();
            while (log.Lines.Count(l => l.StartsWith("Debug: ", StringComparison.Ordinal) && l.EndsWith(" ms", StringComparison.Ordinal)) < asked && waited.Elapsed < TimeSpan.FromSeconds(10))
                await Task.Delay(5);
        }
        string[] Told() => [.. log.Lines.Where(l => l.StartsWith(Summary, StringComparison.Ordinal))];

        // 03:00:20 UTC: two reports stored, one sent again (answered, not stored), a list, a refusal, a page not there.
        await Ask("lotte/?action=save&id=kim&num[]=1,2,3,4,5,6", HttpStatusCode.OK);
        await Ask("lotte/?action=save&id=kim&num[]=1,2,3,4,5,6", HttpStatusCode.OK);
        await Ask("lotte/?action=save&id=lee&num[]=7,8,9,10,11,12&num[]=1,2,3,4,5,6", HttpStatusCode.OK);
        await Ask("lotte/?action=list&limit=1", HttpStatusCode.OK);
        await Ask("lotte/?action=nope", HttpStatusCode.BadRequest);
        await Ask("no/such/page", HttpStatusCode.NotFound);
        time.Advance(TimeSpan.FromSeconds(30));
        Assert.Empty(Told());
        time.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(["Information: the minute to 03:01 UTC: 6 requests, 0 errors (5xx), 2 reports stored"], Told());

        // A quiet minute is told too: the line is there every minute, so its absence means something.
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("Information: the minute to 03:02 UTC: 0 requests, 0 errors (5xx), 0 reports stored", Told()[^1]);

        if (pg is null)
        {
            await Ask("lotte/?action=save&id=park&num[]=1,2,3,4,5,6", HttpStatusCode.OK);
            time.Advance(TimeSpan.FromMinutes(1));
            Assert.Equal("Information: the minute to 03:03 UTC: 1 requests, 0 errors (5xx), 1 reports stored", Told()[^1]);
        }
        else
        {
            // The database away: every answer that needs it is a 503, and nothing is stored.
            pg.StopServer();
            await Ask("lotte/?action=save&id=park&num[]=1,2,3,4,5,6", HttpStatusCode.ServiceUnavailable);
            await Ask("healthz", HttpStatusCode.ServiceUnavailable);
            await Ask("lotte/?action=nope", HttpStatusCode.BadRequest);
            time.Advance(TimeSpan.FromMinutes(1));
            Assert.Equal("Information: the minute to 03:03 UTC: 3 requests, 2 errors (5xx), 0 reports stored", Told()[^1]);
        }
        Assert.Equal(3, Told().Length);
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    static PrivatePostgres StartPostgres()
    {
        Skip.If(PrivatePostgres.BinDir is null, PrivatePostgres.SkipReason);
        return PrivatePostgres.Start();
    }
}
