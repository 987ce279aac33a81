/*
 * Starts the client inside a headless app on a throwaway data folder and feeds it scripted
 * answers, then checks memory, files, requests and log lines. Most tests take the rules of
 * GoodService, replace one of them with a bad, late or different answer, and run frames until
 * CycleOver. Stored files and preferences have to be in place before Start, because the client
 * reads them while starting. The checks follow one start through its steps: the latest-draw check,
 * the full download it may lead to, and the three statistics requests. The last tests cover the
 * reports of drawn sets, which go out by Send_NumberData.
 */
using System.Web;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Stats;
using Lotto645.App.Tests.Draw;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Data;

/// <summary>The service client against scripted answers: failures, late answers and odd lists a real service will not give on demand.</summary>
public class ServiceClientTests
{
    /// <summary>
    /// Matched as a part of the URL. The trailing "&amp;order" is needed: a bare "limit=1" would
    /// also be found in "limit=10000", and the rule for the latest draw would then catch the full
    /// download too.
    /// </summary>
    private const string LatestKey = "limit=1&order";
    private const string FullKey = "limit=10000";

    /// <summary>
    /// Newest draw first, so index 0 is the latest and Skip(1) gives a history one draw behind.
    /// Static fields are initialised in the order they are written, so this one has to stay above
    /// Newest and Stored, which read it.
    /// </summary>
    private static readonly List<CLottoData> Real = Draws.Real();
    private static readonly CLottoData Newest = Real[0];
    // The stored history is one draw behind the service.
    private static readonly List<CLottoData> Stored = Real.Skip(1).Take(3).ToList();

    private const string NowAnswer = "{\"last_user\":11,\"last_log\":12,\"now_user\":13,\"now_log\":14,\"total_user\":15,\"total_log\":16}";
    private const string SumAnswer = "{\"rank1\":1,\"rank2\":2,\"rank3\":3,\"rank4\":4,\"rank5\":5}";
    private const string ResultAnswer = "{\"result\":\"success\",\"message\":\"ok\",\"rank1\":0,\"rank2\":0,\"rank3\":1,\"rank4\":9,\"rank5\":90}";

    /// <summary>A service whose every answer is good: the newest draw is <see cref="Newest"/>, the full list the real history.</summary>
    private static ScriptedHttp GoodService() => new ScriptedHttp()
        .On(LatestKey, ClientRun.ListJson(new[] { Newest }))
        .On(FullKey, ClientRun.ListJson(Real))
        .On("action=now", NowAnswer)
        .On("action=sum", SumAnswer)
        .On("action=result", ResultAnswer);

    /// <summary>
    /// Returns the newest draw with a single defect, so that a rejection can only come from that
    /// defect. It relies on the assignment making a copy: Newest is shared by the tests, and edits
    /// that reached it would spoil the others.
    /// </summary>
    private static CLottoData Spoilt(string how)
    {
        var d = Newest;
        switch (how)
        {
            case "number 46": d.drwtNo4 = 46; break;
            case "number 0": d.drwtNo1 = 0; break;
            case "bonus 46": d.bnusNo = 46; break;
            // A bonus absent from the service's JSON is represented by zero, the default of a
            // number field.
            case "bonus missing": d.bnusNo = 0; break;
            // Each number stays within range here; only the repetition makes the draw implausible.
            case "number twice": d.drwtNo6 = d.drwtNo2; break;
            case "bonus among the six": d.bnusNo = d.drwtNo3; break;
            case "draw 0": d.drwNo = 0; break;
            case "draw -5": d.drwNo = -5; break;
            // A mistyped name in the table stops the test instead of sending an unspoilt draw as
            // if it were bad.
            default: throw new ArgumentException(how);
        }
        return d;
    }

    /// <summary>
    /// Each row is a name for the failure message and an answer: an error or null, the text, and
    /// optionally a delay in seconds. The 31-second row carries a good list, so its lateness alone
    /// must make it fail. The other rows fail by transport error, by unreadable text or by JSON of
    /// the wrong shape.
    /// </summary>
    public static TheoryData<string, ScriptedHttp.Answer> BadListAnswers()
    {
        var data = new TheoryData<string, ScriptedHttp.Answer>
        {
            { "http error", new("HTTP/1.1 500 Internal Server Error", "") },
            { "unreachable", new("Cannot connect to destination host", "") },
            { "answered after 31 s", new(null, "LIST", 31) },
            { "empty list", new(null, "[]") },
            { "not json", new(null, "<html>busy</html>") },
            { "an object, not a list", new(null, RecordJson.ToJson(Newest)) },
            { "list of texts", new(null, "[\"1215\"]") },
            { "cut off", new(null, "[{\"drwNo\":1215,\"drwtNo1\":13") },
        };
        // These names must match the cases of Spoilt. Resolve cuts off the four characters of the
        // prefix, so "BAD:number 46" reaches Spoilt as "number 46".
        foreach (var how in new[] { "number 46", "number 0", "bonus 46", "bonus missing", "number twice", "bonus among the six", "draw 0", "draw -5" })
            data.Add("implausible: " + how, new(null, "BAD:" + how));
        return data;
    }

    // "LIST" and "BAD:..." stand for lists built per test, so one table serves both list requests.
    private static ScriptedHttp.Answer Resolve(ScriptedHttp.Answer a, IEnumerable<CLottoData> goodList)
    {
        // Copying with "with" keeps the delay, which the 31-second row depends on.
        if (a.Text == "LIST") return a with { Text = ClientRun.ListJson(goodList) };
        if (a.Text.StartsWith("BAD:", StringComparison.Ordinal))
        {
            var list = goodList.ToList();
            // With the one-draw list of the latest check, 1 / 2 is 0 and the only draw is spoilt.
            // With the full history a record in the middle is, which shows that one bad draw among
            // many good ones is enough to refuse the list.
            list[list.Count / 2] = Spoilt(a.Text[4..]);
            return a with { Text = ClientRun.ListJson(list) };
        }
        return a;
    }

    /// <summary>
    /// When the latest check fails, the client has nothing to compare its history with. It keeps
    /// what it read from file, offers the first stored draw as the latest, and does not go on to
    /// the full download.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadListAnswers))]
    public void A_latest_check_that_fails_keeps_the_history_and_shows_the_stored_newest_draw(string why, ScriptedHttp.Answer answer)
    {
        var http = GoodService();
        var resolved = Resolve(answer, new[] { Newest });
        // Added after the good rule for the same URL; the test relies on the later rule winning.
        http.On(u => u.Contains(LatestKey, StringComparison.Ordinal), _ => resolved);
        string root = DataManagerRun.NewRoot();
        ClientRun.Store(root, "LottoHistory.json", ClientRun.HistoryJson(Stored));
        using var run = new ClientRun(http, root).Start();
        byte[] before = File.ReadAllBytes(run.LottoHistoryPath);

        // Up to 70 seconds of frame time leaves room for two 30-second time-outs one after the
        // other. The row's name is the message if the cycle does not end.
        Assert.True(run.Host.RunUntil(() => run.CycleOver, 70), why);
        run.Host.Run(5); // a late answer has come by now, and must change nothing

        var m = run.Manager;
        Assert.Equal(Stored, m.mLottoHistoryData.LottoData);
        Assert.Equal(new[] { Stored[0] }, m.mLatestLottoHistoryData.LottoData);
        // Zeros mean that no draw was learned from the service. The stored draw shown as the
        // latest does not fill these two.
        Assert.Equal((0, 0), (m.mLatestNum, m.mLatestRank1_Count));
        Assert.DoesNotContain(http.Requests, u => u.Contains(FullKey, StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(run.LottoHistoryPath));
        // The latest check is the first request of a start, so its failure is the first error
        // logged.
        Assert.StartsWith("Fail Whale!\n", run.Errors[0].Message);
        // With no draw learned, the draw statistics still ask for the calendar's last draw (the run starts on Wednesday 2026-12-23).
        Assert.Contains(ClientRun.Lotte("action=result&no=1255"), http.Requests);

        // Asking again (the past draws' retry, the Saturday checks) fails the same way and adds no second copy.
        m.RetryHistory();
        // 35 seconds outlast the 30-second limit, so the second request has also ended in the row
        // that answers late.
        run.Host.Run(35);
        Assert.Equal(new[] { Stored[0] }, m.mLatestLottoHistoryData.LottoData);
        DataManagerRun.DeleteRoot(root);
    }

    /// <summary>
    /// Here the latest check succeeds and reveals a newer draw, so the full list is asked for and
    /// only that request fails. A refused list must replace nothing, neither in memory nor on file,
    /// while the latest draw already learned stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadListAnswers))]
    public void A_full_download_that_fails_leaves_the_history_in_memory_and_on_file(string why, ScriptedHttp.Answer answer)
    {
        var http = GoodService();
        var resolved = Resolve(answer, Real);
        http.On(u => u.Contains(FullKey, StringComparison.Ordinal), _ => resolved);
        string root = DataManagerRun.NewRoot();
        ClientRun.Store(root, "LottoHistory.json", ClientRun.HistoryJson(Stored));
        using var run = new ClientRun(http, root).Start();
        byte[] before = File.ReadAllBytes(run.LottoHistoryPath);

        Assert.True(run.Host.RunUntil(() => run.CycleOver, 70), why);
        // The full download may still be waiting when the statistics cycle is over. These 35
        // seconds take it past its time-out at 30 and past the late answer at 31.
        run.Host.Run(35);

        var m = run.Manager;
        Assert.Contains("URL : " + ClientRun.Lotte("action=list&page=1&limit=10000&order=desc"), run.Host.Log.Messages);
        Assert.Equal(Stored, m.mLottoHistoryData.LottoData);
        Assert.Equal(before, File.ReadAllBytes(run.LottoHistoryPath));
        // Exactly one failure: the other requests get good answers, and the failed download is not
        // tried again within this time.
        Assert.Single(run.Errors, e => e.Message.StartsWith("Fail Whale!\n", StringComparison.Ordinal));
        // The latest draw was learned all the same.
        Assert.Equal((Newest.drwNo, Newest.firstPrzwnerCo), (m.mLatestNum, m.mLatestRank1_Count));
        Assert.Equal(new[] { Newest }, m.mLatestLottoHistoryData.LottoData);
    }

    /// <summary>
    /// The delays lie on both sides of the limit but not on it, as the time-out is noticed at a
    /// frame and 30 exactly would depend on how frames fall. With no stored history, a used answer
    /// leads to the full download and a dropped one leaves the history empty.
    /// </summary>
    [Theory]
    [InlineData(29.0, true)]
    [InlineData(29.9, true)]
    [InlineData(30.1, false)]
    [InlineData(31.0, false)]
    public void An_answer_counts_only_within_30_seconds_of_frame_time(double delay, bool used)
    {
        var http = GoodService().On(LatestKey, ClientRun.ListJson(new[] { Newest }), delay);
        using var run = new ClientRun(http).Start();

        Assert.True(run.Host.RunUntil(() => run.CycleOver, 70));
        run.Host.Run(3);

        Assert.Equal(used ? Newest.drwNo : 0, run.Manager.mLatestNum);
        Assert.Equal(used, http.Requests.Any(u => u.Contains(FullKey, StringComparison.Ordinal)));
        Assert.Equal(used ? Real.Count : 0, run.Manager.mLottoHistoryData.LottoData.Count);
        // A list's text is logged only when its answer is used, so a late one leaves no such line.
        Assert.Equal(used, run.Host.Log.Messages.Any(m => m.StartsWith("GetText : [", StringComparison.Ordinal)));
    }

    [Fact]
    public void Frame_time_not_wall_time_decides_the_time_out()
    {
        // Long frames: 29.5 s pass in frames of a quarter second, and the answer still counts.
        var http = GoodService().On(LatestKey, ClientRun.ListJson(new[] { Newest }), 29.5);
        using var run = new ClientRun(http).Start();
        // At a quarter second each, 118 frames make 29.5 seconds, and two more would reach the
        // limit of 30. A client measuring real time would see hardly any of it pass.
        Assert.True(run.Host.RunUntil(() => run.CycleOver, 70, dt: 0.25f));
        Assert.Equal(Newest.drwNo, run.Manager.mLatestNum);
    }

    /// <summary>
    /// The rows follow one rule: download when the stored number is lower than the service's or
    /// when the winner counts differ. A higher stored number alone is no reason, so +1 with an
    /// equal count stays as it is, while +1 with a count one lower is replaced.
    /// </summary>
    public static TheoryData<string, int, int, bool> Decisions() => new()
    {
        // stored newest drwNo relative to the latest answer, its winner count relative, full download?
        { "one draw behind", -1, 0, true },
        { "current", 0, 0, false },
        { "same draw, corrected winner count", 0, +2, true },
        { "newer than the service, same count", +1, 0, false },
        { "newer than the service, other count", +1, -1, true },
        { "far behind", -20, 0, true },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_newest_stored_record_alone_decides_the_full_download(string why, int drwNoOffset, int countOffset, bool download)
    {
        var storedNewest = Newest with { drwNo = Newest.drwNo + drwNoOffset, firstPrzwnerCo = Newest.firstPrzwnerCo + countOffset };
        // Real[1] is left out on purpose. In the "current" row the history therefore has a gap
        // behind its newest draw and still no download follows, which shows that the older records
        // are not looked at.
        var stored = new[] { storedNewest }.Concat(Real.Skip(2).Take(2)).ToList();
        string root = DataManagerRun.NewRoot();
        ClientRun.Store(root, "LottoHistory.json", ClientRun.HistoryJson(stored));
        var http = GoodService();
        using var run = new ClientRun(http, root).Start();
        byte[] before = File.ReadAllBytes(run.LottoHistoryPath);
        var written = File.GetLastWriteTimeUtc(run.LottoHistoryPath);

        Assert.True(run.Host.RunUntil(() => run.CycleOver, 70), why);
        run.Host.Run(1);

        Assert.Equal(download, http.Requests.Count(u => u.Contains(FullKey, StringComparison.Ordinal)) == 1);
        if (download)
        {
            Assert.Equal(Real, run.Manager.mLottoHistoryData.LottoData);
            Assert.Equal(ClientRun.HistoryJson(Real), File.ReadAllText(run.LottoHistoryPath));
        }
        else
        {
            Assert.Equal(stored, run.Manager.mLottoHistoryData.LottoData);
            Assert.Equal(before, File.ReadAllBytes(run.LottoHistoryPath));
            // The write time tells an untouched file from one written again with the same bytes.
            Assert.Equal(written, File.GetLastWriteTimeUtc(run.LottoHistoryPath));
        }
        // This is the service's number in each row, even where the stored history is newer.
        Assert.Equal(Newest.drwNo, run.Manager.mLatestNum);
        DataManagerRun.DeleteRoot(root);
    }

    [Fact]
    public void A_history_read_from_file_and_one_downloaded_each_log_one_short_line_saying_what_is_ready()
    {
        // Being one draw behind makes the download follow the read from file, so both ready lines
        // appear in one run: first 50 draws, then the whole history.
        var stored = Real.Skip(1).Take(50).ToList();
        string root = DataManagerRun.NewRoot();
        ClientRun.Store(root, "LottoHistory.json", ClientRun.HistoryJson(stored));
        using var run = new ClientRun(GoodService(), root).Start();
        Assert.True(run.Host.RunUntil(() => run.CycleOver, 70));

        string Line(CLottoData newest, int count) => $"draw history loaded: {count} draws, newest {newest.drwNo} ({newest.drwNoDate})";
        var ready = run.Host.Log.Messages.Where(m => m.StartsWith("draw history loaded: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { Line(stored[0], 50), Line(Real[0], Real.Count) }, ready);
        // The pattern is anchored at both ends, so a line that also carried the list's text would
        // not match.
        Assert.Matches(@"^draw history loaded: \d+ draws, newest \d+ \(\d{4}-\d{2}-\d{2}\)$", ready[1]);
        DataManagerRun.DeleteRoot(root);
    }

    [Fact]
    public void A_missing_history_file_logs_no_ready_line()
    {
        // Without rules each request fails at once, so no download can produce a ready line in
        // place of the missing file.
        var http = new ScriptedHttp();
        using var run = new ClientRun(http, DataManagerRun.NewRoot()).Start();
        run.Host.Run(0.5f);
        Assert.DoesNotContain(run.Host.Log.Messages, m => m.StartsWith("draw history loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_download_replaces_the_history_as_the_service_orders_it_without_merging()
    {
        // The service's list is taken whole: a shorter, unsorted list with a gap replaces a longer stored one.
        var list = new[] { Real[0], Real[3], Real[1] };
        var http = GoodService().On(FullKey, ClientRun.ListJson(list));
        string root = DataManagerRun.NewRoot();
        ClientRun.Store(root, "LottoHistory.json", ClientRun.HistoryJson(Real.Skip(1).Take(50)));
        using var run = new ClientRun(http, root).Start();
        Assert.True(run.Host.RunUntil(() => run.CycleOver, 70));

        Assert.Equal(list, run.Manager.mLottoHistoryData.LottoData);
        Assert.Equal(ClientRun.HistoryJson(list), File.ReadAllText(run.LottoHistoryPath));
        Assert.Contains("GetText : " + ClientRun.ListJson(list), run.Host.Log.Messages);
        DataManagerRun.DeleteRoot(root);
    }

    /// <summary>
    /// Checks that ranking works on the downloaded history and not on the one read from file, which
    /// lacks the draw these numbers belong to.
    /// </summary>
    [Fact]
    public void A_download_that_adds_the_newest_draw_is_ranked_with_it_at_the_first_evaluation()
    {
        // The stored history is the real one without its newest draw; the service has the newest too.
        string root = DataManagerRun.NewRoot();
        ClientRun.Store(root, "LottoHistory.json", ClientRun.HistoryJson(Real.Skip(1)));
        using var run = new ClientRun(GoodService(), root).Start();
        int[] six = Draws.Numbers(Newest);
        Assert.True(run.Host.RunUntil(() => run.CycleOver, 70));

        Assert.Equal(Real, run.Manager.mLottoHistoryData.LottoData);
        var first = RankEvaluator.Evaluate(six);
        // The mask is a decimal number read digit by digit: six digits for the draw's numbers and
        // a last one for the bonus. All six matched without the bonus gives 1111110.
        Assert.Equal(new RankHit(Newest, 1111110), first.Hits(1)[0]);
        // The sixth number is swapped for the bonus: five match, the sixth does not and the bonus
        // does, hence 1111101 and second rank.
        var second = RankEvaluator.Evaluate(six.Take(5).Append(Newest.bnusNo).ToArray());
        Assert.Equal(new RankHit(Newest, 1111101), second.Hits(2)[0]);
        DataManagerRun.DeleteRoot(root);
    }

    /// <summary>
    /// The statistics of an earlier week, on file before the start. They differ from the scripted
    /// answers, for example last_user 1 against 11, so comparing the JSON tells restored statistics
    /// from new ones.
    /// </summary>
    private static readonly CTotalLogData Earlier = new()
    {
        TotalResultData = new CTotalResultData { last_user = 1, last_log = 2, now_user = 3, now_log = 4, total_user = 5, total_log = 6 },
        RankResultData = new CTotalRankResultData { rank1 = 7, rank5 = 8 },
        LastRankResultData = new CTargetRankResultData { result = "success", rank4 = 9 },
        LogLoadTime = KoreanTime.Format(new DateTime(2026, 12, 16, 21, 0, 0)),
        LastRoundNumber = 1214,
    };

    /// <summary>
    /// The second column is the part of the URL whose answer is replaced, and is empty for the
    /// complete cycle. One failing request out of three has to be enough to prevent the save.
    /// </summary>
    public static TheoryData<string, string, ScriptedHttp.Answer> StatisticsFailures() => new()
    {
        { "none", "", new(null, "") },
        { "result fails", "action=result", new("HTTP/1.1 503 Service Unavailable", "") },
        { "now fails", "action=now", new("Cannot connect to destination host", "") },
        { "sum fails", "action=sum", new("Cannot connect to destination host", "") },
        { "result unreadable", "action=result", new(null, "<html></html>") },
        { "now is a list", "action=now", new(null, "[1,2]") },
        { "sum answered late", "action=sum", new(null, SumAnswer, 31) },
    };

    [Theory]
    [MemberData(nameof(StatisticsFailures))]
    public void The_statistics_are_saved_only_after_a_complete_cycle_and_else_restored(string why, string failing, ScriptedHttp.Answer answer)
    {
        var http = GoodService();
        // The empty part must be skipped: each URL contains the empty string, so the rule would
        // replace all the answers.
        if (failing.Length > 0) http.On(u => u.Contains(failing, StringComparison.Ordinal), _ => answer);
        string root = DataManagerRun.NewRoot();
        ClientRun.Store(root, "TotalLog.json", RecordJson.ToJson(Earlier));
        using var run = new ClientRun(http, root).Start();
        byte[] before = File.ReadAllBytes(run.TotalLogPath);

        Assert.True(run.Host.RunUntil(() => run.CycleOver, 70), why);
        var main = run.Main;
        // These three flags say that a request has ended, well or badly, and so are set in each
        // row. Only mIsTotalLog_DownCompleteAll tells whether all three succeeded.
        Assert.True(main.mIsTotalLog_DownComplete_0 && main.mIsTotalLog_DownComplete_1 && main.mIsTotalLog_DownComplete_2);
        var log = run.Manager.mTotalLogData;

        if (failing.Length == 0)
        {
            Assert.True(main.mIsTotalLog_DownCompleteAll);
            // LogLoadTime is taken from the result itself, so the comparison cannot judge it; the
            // range check further down does that.
            var expected = new CTotalLogData
            {
                TotalResultData = RecordJson.FromJson<CTotalResultData>(NowAnswer),
                RankResultData = RecordJson.FromJson<CTotalRankResultData>(SumAnswer),
                LastRankResultData = RecordJson.FromJson<CTargetRankResultData>(ResultAnswer),
                // The cycle ends within the first frames of the run.
                LogLoadTime = log.LogLoadTime,
                // The calendar's last draw (Wednesday 2026-12-23), whatever the service's newest result.
                LastRoundNumber = 1255,
            };
            Assert.Equal(RecordJson.ToJson(expected), File.ReadAllText(run.TotalLogPath));
            Assert.Equal(RecordJson.ToJson(expected), RecordJson.ToJson(log));
            var saved = KoreanTime.ParseOr(log.LogLoadTime, DateTime.MinValue);
            Assert.InRange(saved, new DateTime(2026, 12, 23, 10, 0, 0), new DateTime(2026, 12, 23, 10, 0, 2));
            // Skip(1) passes over the line from reading the file at the start. The rest shows the
            // order at the end of a cycle: save first, then load the saved file again.
            Assert.Equal(new[] { "TotalLogData Save Success", "TotalLog Load Success" }, run.ClientLines.Where(l => l.Contains("TotalLog")).Skip(1));
            Assert.Empty(run.Errors);
        }
        else
        {
            Assert.False(main.mIsTotalLog_DownCompleteAll);
            Assert.Equal(before, File.ReadAllBytes(run.TotalLogPath));
            // The good answers of this cycle are dropped again with the reload.
            Assert.Equal(RecordJson.ToJson(Earlier), RecordJson.ToJson(log));
            Assert.DoesNotContain("TotalLogData Save Success", run.Host.Log.Messages);
            // Exactly one request for the failing part, so it is not repeated within the cycle.
            string url = Assert.Single(http.Requests, u => u.Contains(failing, StringComparison.Ordinal));
            var kelp = Assert.Single(run.Errors, e => e.Message.StartsWith("Kelp_Error", StringComparison.Ordinal)).Message;
            Assert.StartsWith("Kelp_Error '" + url + "'  Time : ", kelp);
            float waited = float.Parse(kelp[kelp.LastIndexOf(' ')..], System.Globalization.CultureInfo.InvariantCulture);
            // The late answer is given up at 30 seconds, not at 31 when it would arrive. Other
            // failures are reported almost at once.
            Assert.InRange(waited, answer.DelaySeconds > 0 ? 30f : 0f, answer.DelaySeconds > 0 ? 30.1f : 0.02f);
        }
    }

    [Fact]
    public void First_start_without_network_logs_every_failure_and_ends_on_default_statistics()
    {
        // Nothing answers: every request fails at once, as with no connection.
        var http = new ScriptedHttp();
        using var run = new ClientRun(http).Start();
        // No frames are run here after Start: when each request fails at once, the whole cycle is
        // over by the time it returns.
        Assert.True(run.CycleOver);

        const string NoHost = "Fail Whale!\nCannot resolve destination host";
        // The order is part of the check. The first failure is the latest check's; then come the
        // statistics requests, each logging the transport's error followed by its own line. The
        // file is looked for at the start and again by the reload after the failed cycle, so its
        // line appears twice.
        Assert.Equal(new[]
        {
            "New File Create TotalLog",
            NoHost,
            NoHost, "Kelp_Error '" + ClientRun.Lotte("action=result&no=1255") + "'  Time : 0",
            NoHost, "Kelp_Error '" + ClientRun.Lotte("action=now") + "'  Time : 0",
            NoHost, "Kelp_Error '" + ClientRun.Lotte("action=sum") + "'  Time : 0",
            "New File Create TotalLog",
        }, run.ClientLines);
        // The full list is missing because no latest draw was learned to call for it.
        Assert.Equal(new[]
        {
            ClientRun.Lotte("action=list&page=1&limit=1&order=desc"),
            ClientRun.Lotte("action=result&no=1255"),
            ClientRun.Lotte("action=now"),
            ClientRun.Lotte("action=sum"),
        }, run.ServiceRequests);
        var m = run.Manager;
        Assert.Empty(m.mLatestLottoHistoryData.LottoData);
        Assert.Empty(m.mLottoHistoryData.LottoData);
        Assert.Equal(RecordJson.ToJson(new CTotalLogData()), RecordJson.ToJson(m.mTotalLogData));
        Assert.False(run.Main.mIsTotalLog_DownCompleteAll);
        Assert.False(File.Exists(run.TotalLogPath) || File.Exists(run.LottoHistoryPath));

        // Nothing is retried later in the run.
        run.Host.Run(65);
        Assert.Equal(4, run.ServiceRequests.Count);
    }

    [Fact]
    public void No_service_at_all_is_handled_as_no_network()
    {
        // The real transport is used with an empty base address, so the failures come from the
        // transport itself and not from a script.
        using var run = new ClientRun(new HttpClientTransport(), baseUrl: "").Start();
        Assert.True(run.Host.RunUntil(() => run.CycleOver, 5));
        // Four failures: the latest check and the three statistics requests.
        Assert.Equal(4, run.Errors.Count(e => e.Message.StartsWith("Fail Whale!\n", StringComparison.Ordinal)));
        Assert.Empty(run.Manager.mLottoHistoryData.LottoData);
    }

    // ---- reports ----

    public static TheoryData<string, string> UserIds() => new()
    {
        { "device-1234", "device-1234" },
        { "a b", "a%20b" },
        { "x&num[]=1,2,3,4,5,6", "x%26num%5B%5D%3D1,2,3,4,5,6" },
        { "id=7#frag", "id%3D7%23frag" },
        { "plus+percent%", "plus%2Bpercent%25" },
        { "사용자", "%EC%82%AC%EC%9A%A9%EC%9E%90" },
    };

    /// <summary>
    /// The id is encoded by its UTF-8 bytes, with commas left as they are. Unencoded,
    /// "x&amp;num[]=1,2,3,4,5,6" would end the id at "x" and add a set nobody drew; the query is
    /// parsed back below to show that it does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(UserIds))]
    public void A_report_carries_the_user_id_percent_encoded_and_its_sets_in_argument_order(string id, string encoded)
    {
        var http = GoodService().On("action=save", "{\"result\":\"success\"}");
        using var run = new ClientRun(http).Start();
        CGameInfoManager.instance!.mUniqueID = id; // read when the report is built
        // The requests made by the start come first in the list and are skipped by this count.
        int before = http.Requests.Count;

        run.Manager.Send_NumberData("3,7,12,20,33,41");
        run.Manager.Send_NumberData("1,2,3,4,5,6", "40,41,42,43,44,45", "9,19,29,39,44,45", "10,20,30,31,32,33", "5,4,3,2,1,6");
        run.Host.Step();

        var sent = http.Requests.Skip(before).ToList();
        Assert.Equal(new[]
        {
            ClientRun.Lotte("action=save&id=" + encoded + "&num[]=3,7,12,20,33,41"),
            ClientRun.Lotte("action=save&id=" + encoded + "&num[]=1,2,3,4,5,6&num[]=40,41,42,43,44,45&num[]=9,19,29,39,44,45&num[]=10,20,30,31,32,33&num[]=5,4,3,2,1,6"),
        }, sent);
        // A query reader sees exactly one id, unchanged, and the sets under num[] in order.
        var q = HttpUtility.ParseQueryString(new Uri(sent[1]).Query);
        Assert.Equal(new[] { id }, q.GetValues("id"));
        Assert.Equal(new[] { "1,2,3,4,5,6", "40,41,42,43,44,45", "9,19,29,39,44,45", "10,20,30,31,32,33", "5,4,3,2,1,6" }, q.GetValues("num[]"));
        Assert.Equal(new[] { "save" }, q.GetValues("action"));
    }

    [Fact]
    public void The_user_id_is_the_stored_one_else_the_devices()
    {
        // The run is built but not yet started, because the id is settled during the start. The
        // block disposes it before the next run is made, as the manager is reached through one
        // static instance.
        using (var run = new ClientRun(GoodService()))
        {
            run.Host.Device.UniqueId = "hashed-device-id";
            run.Start();
            Assert.Equal("hashed-device-id", CGameInfoManager.instance!.mUniqueID);
        }
        var http = GoodService();
        using var stored = new ClientRun(http);
        // Written before Start so that the start finds a stored id and prefers it to the device's.
        stored.Host.Game.Prefs.SetString(CGameInfoManager.UniqueIdKey, "kept-id");
        stored.Start();
        stored.Manager.Send_NumberData("1,2,3,4,5,6");
        // No frame is run after the call, so the request must be made within Send_NumberData
        // itself.
        Assert.EndsWith("action=save&id=kept-id&num[]=1,2,3,4,5,6", http.Requests[^1]);
    }

    [Fact]
    public void A_failed_or_unanswered_report_is_dropped_without_a_trace()
    {
        var http = GoodService().Fail("action=save", "HTTP/1.1 400 Bad Request");
        using var run = new ClientRun(http).Start();
        Assert.True(run.Host.RunUntil(() => run.CycleOver, 5));
        int lines = run.ClientLines.Count, errors = run.Errors.Count;

        run.Manager.Send_NumberData("1,2,3,4,5,6");
        // Changes the rule between the two reports: the first is refused with an error, the second
        // never gets an answer.
        http.On("action=save", "", double.PositiveInfinity);
        run.Manager.Send_NumberData("1,2,3,4,5,6");
        // Longer than the 30-second limit, so a time-out of the unanswered report would have been
        // logged by now.
        run.Host.Run(40);

        Assert.Equal((lines, errors), (run.ClientLines.Count, run.Errors.Count));
        // One request for each call, so neither report was sent again.
        Assert.Equal(2, http.Requests.Count(u => u.Contains("action=save", StringComparison.Ordinal)));
    }
}
