/*
 * Checks how a fired result reminder becomes a line about the user's kept number sets, or a wait,
 * or the standard text. Keep writes the sets file, then Read builds a fresh DrawResultReader over
 * it and asks for the line at a given fire time. The reader reaches a service through a lease
 * callback, which counts its calls in _asked, so a test can also tell whether the service was
 * needed at all. Keep must come before Read, and both rely on the folder InitializeAsync creates.
 */
using System.Buffers;
using Lotto645.App.Data;
using Lotto645.App.Reminders;
using Lotto645.Desktop.Agent;
using Lotto645.Engine.Platform;
using Lotto645.Service;

namespace Lotto645.Desktop.Tests.Agent;

/// <summary>The result line read against the real service (seeded up to draw 1215 of 2026-03-14).</summary>
public sealed class DrawResultReaderTests : IAsyncLifetime
{
    /// <summary>
    /// A fixed nine-hour offset without daylight saving, so the tests depend neither on the
    /// machine's zone nor on its zone data.
    /// </summary>
    private static readonly TimeZoneInfo Korea = TimeZoneInfo.CreateCustomTimeZone("kst", TimeSpan.FromHours(9), "kst", "kst");
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-result-" + Guid.NewGuid().ToString("N"));
    private LottoServiceHost? _service;
    private int _asked;

    private string SetsPath => Path.Combine(_dir, "filesHistory.json");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dir);
        _service = await LottoServiceHost.StartAsync(Path.Combine(_dir, "service"));
    }

    public async Task DisposeAsync()
    {
        // The service goes first because its data lies inside the folder deleted next; a folder
        // that still cannot be removed does not fail the test.
        if (_service != null) await _service.DisposeAsync();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Replaces the whole file, so a second call would drop the sets of the first.
    /// </summary>
    private void Keep(params (string Saved, int[] Numbers)[] sets)
    {
        var data = new CHistoryData();
        foreach (var (saved, numbers) in sets)
            data.SaveDataList.Add(new CSimulData { Num_Array = numbers, mTime = KoreanTime.Format(DateTime.Parse(saved, System.Globalization.CultureInfo.InvariantCulture)) });
        var buffer = new ArrayBufferWriter<byte>();
        RecordJson.WriteTo(buffer, data);
        File.WriteAllBytes(SetsPath, buffer.WrittenSpan.ToArray());
    }

    /// <summary>
    /// Only null falls back to the running service; an empty string passes through as an address,
    /// which is how a test says there is no service.
    /// </summary>
    private ResultLine Read(string fired, string? baseUrl = null) => Read(fired, () =>
        new DrawResultReader.ServiceLease(new ServiceEndpoints(baseUrl ?? _service!.BaseAddress.ToString()), null));

    private ResultLine Read(string fired, Func<DrawResultReader.ServiceLease> lease)
    {
        var reader = new DrawResultReader(SetsPath, () => { _asked++; return lease(); }, Korea, new PlatformLog());
        return reader.Read(new LocalNotification
        {
            Title = CNotiManager.ResultTitle, Text = CNotiManager.ResultText,
            FireTime = DateTime.Parse(fired, System.Globalization.CultureInfo.InvariantCulture),
        });
    }

    [Fact]
    public void The_week_s_sets_are_weighed_against_the_draw_the_service_gives()
    {
        // Draw 1215: 13 15 19 21 44 45, bonus 39.
        Keep(("2026-03-10 12:00:00", new[] { 13, 15, 19, 1, 2, 3 }), ("2026-03-11 12:00:00", new[] { 13, 15, 19, 21, 1, 2 }),
             ("2026-03-12 12:00:00", new[] { 1, 2, 3, 4, 5, 6 }), ("2026-03-03 12:00:00", new[] { 13, 15, 19, 21, 44, 45 }));
        // The set of 3 March matches all six numbers but belongs to an earlier week, so three sets
        // count: three matches give 5등, four give 4등, and 1 to 6 wins nothing.
        Assert.Equal(new ResultLine("내 번호 3개 중 5등 1개, 4등 1개"), Read("2026-03-14 21:00:00"));
    }

    [Fact]
    public void Kept_sets_wait_for_a_result_not_in_or_a_service_that_does_not_answer_until_midnight_the_rest_say_the_standard_text()
    {
        // The end of the draw's own day, 21 March; until then the answer is a null line with this
        // time, which tells the agent to ask again.
        var midnight = new DateTime(2026, 3, 22, 0, 0, 0);
        Keep(("2026-03-18 12:00:00", new[] { 13, 15, 19, 1, 2, 3 }));
        Assert.Equal(new ResultLine(null, midnight), Read("2026-03-21 21:00:00")); // draw 1216 is not in the service yet
        Assert.Equal(1, _asked);
        Assert.Equal(new ResultLine(null, midnight), Read("2026-03-21 21:00:00", "http://127.0.0.1:1/"));
        Assert.Equal(2, _asked);
        // The lease is still asked for here, which brings the count to 3; the call after it, for a
        // week with no kept set, leaves it there.
        Assert.Equal(ResultLine.Standard, Read("2026-03-21 21:00:00", "")); // no service at all: nothing to wait for
        Assert.Equal(ResultLine.Standard, Read("2026-03-14 21:00:00")); // nothing kept that week: the service is not asked
        Assert.Equal(3, _asked);
        // A sets file that cannot be parsed gives the standard text at once, with no waiting time.
        File.WriteAllText(SetsPath, "{broken");
        Assert.Equal(ResultLine.Standard, Read("2026-03-21 21:00:00"));
    }

    [Fact]
    public async Task A_service_started_for_the_question_answers_with_what_its_first_results_round_took()
    {
        // Draw 1216 as the official source gives it: 3 8 19 27 30 41, bonus 12.
        await using var source = await OneDrawSource.StartAsync(1216, """{"returnValue":"success","drwNoDate":"2026-03-21","drwNo":1216,"drwtNo1":3,"drwtNo2":8,"drwtNo3":19,"drwtNo4":27,"drwtNo5":30,"drwtNo6":41,"bnusNo":12,"firstWinamnt":2000000000,"firstPrzwnerCo":10,"firstAccumamnt":20000000000,"totSellamnt":118000000000}""");
        // A folder apart from the shared service's, so this host starts with no earlier data and
        // can learn draw 1216 only from the source above.
        string data = Path.Combine(_dir, "fresh");
        Directory.CreateDirectory(data);
        // Three dollar signs make three braces the mark for an inserted value, so the JSON's own
        // closing pair stays literal.
        File.WriteAllText(Path.Combine(data, "config.json"), $$$"""{"upstream":{"drawUrl":"{{{source.Template}}}"}}""");
        // The first set matches four numbers, 4등; the second matches five plus the bonus 12, 2등.
        Keep(("2026-03-18 12:00:00", new[] { 3, 8, 19, 27, 1, 2 }), ("2026-03-19 12:00:00", new[] { 3, 8, 19, 27, 30, 12 }));

        var line = Read("2026-03-21 21:00:00", () =>
        {
            var host = LottoServiceHost.StartAsync(data).GetAwaiter().GetResult();
            // The first results round goes along with the lease so the reader can wait for it;
            // asked sooner, the new service might not have draw 1216 yet.
            return new DrawResultReader.ServiceLease(new ServiceEndpoints(host.BaseAddress.ToString()), new Stopping(host), host.FirstSyncRound);
        });

        Assert.Equal(new ResultLine("내 번호 2개 중 4등 1개, 2등 1개"), line);
    }

    /// <summary>
    /// Lets the lease end a host that stops asynchronously; Dispose blocks until it has stopped.
    /// The test does not stop this host itself, so it lives as long as the lease.
    /// </summary>
    private sealed class Stopping(LottoServiceHost host) : IDisposable
    {
        public void Dispose() => host.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
