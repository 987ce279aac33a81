using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Results;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Data;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Results;

/// <summary>
/// The app running through a Saturday evening: it asks the service again when the calendar passes the result
/// time, every two minutes for an hour and every ten minutes after, until the draw is in, and a new draw
/// reaches the screens without a restart.
/// </summary>
public class CurrentResultsTests
{
    private static readonly TimeZoneInfo Korea = TimeZoneInfo.CreateCustomTimeZone("kst", TimeSpan.FromHours(9), "kst", "kst");
    private static readonly DateTime Saturday2000 = new(2026, 12, 26, 20, 0, 0);
    private static readonly DateTime ResultTime1256 = new(2026, 12, 26, 20, 45, 0);

    private static CLottoData Draw(int no) => new()
    {
        drwNo = no,
        drwtNo1 = 1 + no % 39, drwtNo2 = 2 + no % 39, drwtNo3 = 3 + no % 39, drwtNo4 = 4 + no % 39, drwtNo5 = 5 + no % 39, drwtNo6 = 6 + no % 39,
        bnusNo = 45,
        drwNoDate = ResultCalendar.ResultTime(no).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
        firstWinamnt = 2_000_000_000,
        firstPrzwnerCo = 9,
    };

    private static List<CLottoData> Upto(int newest) => Enumerable.Range(1, newest).Reverse().Select(Draw).ToList();

    /// <summary>A scripted service whose draws a test can add to, answering the latest-draw check after a delay of its choosing.</summary>
    private sealed class Service
    {
        public int Newest;
        public double LatestDelay;
        public readonly ScriptedHttp Http = new();

        public Service(int newest)
        {
            Newest = newest;
            Http.On(ServiceEndpoints.VersionSheetPath, "1,1,10,7").On(ServiceEndpoints.AdNetworkSheetPath, "1")
                .On(ServiceEndpoints.StatsSheetPath, "1,0")
                .On(u => u.Contains("limit=1&order", StringComparison.Ordinal), _ => new(null, ClientRun.ListJson(new[] { Draw(Newest) }), LatestDelay))
                .On(u => u.Contains("limit=10000", StringComparison.Ordinal), _ => new(null, ClientRun.ListJson(Upto(Newest))))
                .On("action=now", "{\"last_user\":11,\"last_log\":12,\"now_user\":13,\"now_log\":14,\"total_user\":15,\"total_log\":16}")
                .On("action=sum", "{\"rank1\":1,\"rank2\":2,\"rank3\":3,\"rank4\":4,\"rank5\":5}")
                .On(u => u.Contains("action=result", StringComparison.Ordinal), u =>
                {
                    int no = int.Parse(u[(u.LastIndexOf('=') + 1)..], CultureInfo.InvariantCulture);
                    return new(null, no <= Newest
                        ? "{\"result\":\"success\",\"message\":\"\",\"rank1\":0,\"rank2\":1,\"rank3\":2,\"rank4\":30,\"rank5\":400}"
                        : "{\"result\":\"waiting\",\"message\":\"\",\"rank1\":0,\"rank2\":0,\"rank3\":0,\"rank4\":0,\"rank5\":0}");
                });
        }

        public int LatestChecks => Http.Requests.Count(u => u.Contains("limit=1&order", StringComparison.Ordinal));
        public int FullDownloads => Http.Requests.Count(u => u.Contains("limit=10000", StringComparison.Ordinal));
    }

    /// <summary>The app on a stored history up to <paramref name="stored"/>, started at <paramref name="start"/> Korea time and past its logo.</summary>
    private static HeadlessHost Start(Service service, int stored, DateTime start)
    {
        string root = DataManagerRun.NewRoot();
        ClientRun.Store(root, "LottoHistory.json", ClientRun.HistoryJson(Upto(stored)));
        var host = AppHost.Create(new HeadlessOptions { Root = root, Http = service.Http, Start = start }, game =>
        {
            game.Platform.With(new ServiceEndpoints(ClientRun.Base));
            game.Platform.With(Korea);
            game.Prefs.SetString(CLottoManager.VersionCodeKey, game.Device.AppVersion);
        });
        host.Start();
        host.Run(AppHost.LogoSeconds + 0.5f, dt: 0.1f);
        return host;
    }

    /// <summary>Sets the calendar just before <paramref name="at"/> and runs frames across it.</summary>
    private static void RunAcross(HeadlessHost host, DateTime at, float seconds = 2)
    {
        host.Calendar.Now = at.AddSeconds(-1);
        host.Run(seconds, dt: 0.1f);
    }

    /// <summary>Sets the calendar a little before <paramref name="at"/> and runs frames up to half a second before it.</summary>
    private static void RunUpTo(HeadlessHost host, DateTime at)
    {
        host.Calendar.Now = at.AddSeconds(-3);
        host.Run(2.5f, dt: 0.1f);
    }

    private static CLottoHistoryManager Screen => CLottoHistoryManager.instance!;
    private static bool NoticeShown => Screen.mpStale_Notice!.ActiveInHierarchy;

    [Fact]
    public void A_draw_that_comes_on_Saturday_evening_shows_on_the_open_past_draws_screen_and_the_notice_goes()
    {
        var service = new Service(1255);
        using var host = Start(service, 1255, Saturday2000);
        host.Press("Btn_TopUI(4)");
        Assert.Equal("1255회", Screen.mpLottoHistoryObject_List[0].mpIndex_Text.Text);
        Assert.False(NoticeShown);

        // The result time passes with the service not yet holding the draw: the screen says so.
        RunAcross(host, ResultTime1256);
        Assert.True(NoticeShown);
        Assert.Equal("최신 결과를 아직 받지 못했어요 · 1256회까지 추첨됨", Screen.mpStale_Notice_Text!.Text);

        // The service gets the draw; the next check, ten minutes after the last, brings it.
        service.Newest = 1256;
        RunAcross(host, ResultTime1256.AddMinutes(10));
        Assert.Equal(1, service.FullDownloads);
        Assert.Equal(1256, CDataManager.instance!.NewestStoredDraw);
        Assert.False(NoticeShown);
        Assert.Equal("1256회", Screen.mpLottoHistoryObject_List[0].mpIndex_Text.Text);
        Assert.Equal("(2026년 12월 26일)", Screen.mpLottoHistoryObject_List[0].mpDate_Text!.Text);
        Assert.Equal("1256회", Screen.mpLatestLottoHistoryObject!.mpIndex_Text.Text);
        Assert.Equal("1255회", Screen.mpLottoHistoryObject_List[1].mpIndex_Text.Text);
        // Stored too, so the next start begins from it.
        var file = RecordJson.FromJson<CLottoHistoryData>(File.ReadAllText(host.Folders.PersistentDataPath + "LottoHistory.json"));
        Assert.Equal(1256, file!.LottoData[0].drwNo);
    }

    [Fact]
    public void Checks_come_at_the_result_time_every_two_minutes_for_an_hour_then_every_ten_until_the_draw_is_in_then_not_until_next_Saturday()
    {
        var service = new Service(1255);
        using var host = Start(service, 1255, Saturday2000);
        Assert.Equal(1, service.LatestChecks); // the start-up check

        // The calendar walked minute by minute from a minute before the result time; the service gets the draw at
        // 22:10 (85 minutes after), so the check at 22:15 brings it.
        var askedAt = new List<int>();
        for (int minute = -1; minute <= 100; minute++)
        {
            if (minute == 85) service.Newest = 1256;
            int before = service.LatestChecks;
            RunAcross(host, ResultTime1256.AddMinutes(minute), seconds: 1.5f);
            Assert.InRange(service.LatestChecks - before, 0, 1);
            if (service.LatestChecks > before) askedAt.Add(minute);
        }
        int[] expected = [.. Enumerable.Range(0, 31).Select(i => 2 * i), 70, 80, 90];
        Assert.Equal(expected, askedAt);
        Assert.Equal(1, service.FullDownloads);
        Assert.Equal(1256, CDataManager.instance!.NewestStoredDraw);

        // In: nothing more that evening, that week, or up to a second before the next result time.
        int checks = service.LatestChecks;
        foreach (var at in new[] { ResultTime1256.AddHours(3), ResultTime1256.AddDays(3), ResultTime1256.AddDays(7) })
            RunUpTo(host, at);
        Assert.Equal(checks, service.LatestChecks);
        RunAcross(host, ResultTime1256.AddDays(7));
        Assert.Equal(checks + 1, service.LatestChecks);
        Assert.Equal(1, service.FullDownloads);
    }

    [Fact]
    public void A_slow_answer_is_never_asked_for_twice_at_once()
    {
        var service = new Service(1255) { LatestDelay = 20 };
        using var host = Start(service, 1255, Saturday2000.AddMinutes(-5));
        host.Run(20, dt: 0.1f); // the start-up check's answer
        Assert.Equal(1, service.LatestChecks);

        RunAcross(host, ResultTime1256, seconds: 1);
        Assert.Equal(2, service.LatestChecks);
        // Long past the next ten minutes while the answer is on its way: still one request.
        host.Calendar.Now = ResultTime1256.AddMinutes(25);
        host.Run(15, dt: 0.1f);
        Assert.Equal(2, service.LatestChecks);
        // Once it came, the overdue check goes out, one only.
        host.Run(6, dt: 0.1f);
        Assert.Equal(3, service.LatestChecks);
        host.Run(10, dt: 0.1f);
        Assert.Equal(3, service.LatestChecks);
    }

    [Fact]
    public void A_failing_service_keeps_the_history_and_is_logged_once_over_a_long_outage()
    {
        var service = new Service(1255);
        using var host = Start(service, 1255, Saturday2000);
        service.Http.Fail("limit=1&order", "HTTP/1.1 503 Service Unavailable");
        for (int i = 0; i < 6; i++) RunAcross(host, ResultTime1256.AddMinutes(10 * i));
        Assert.Equal(7, service.LatestChecks);
        // The failure's own words, not a digit run that a temporary folder's random name may hold too.
        Assert.Equal(1, host.Log.Messages.Count(m => m.Contains("503 Service Unavailable", StringComparison.Ordinal)));
        Assert.Equal(1255, CDataManager.instance!.NewestStoredDraw);
        host.Press("Btn_TopUI(4)");
        Assert.True(NoticeShown);
        Assert.Equal("1255회", Screen.mpLottoHistoryObject_List[0].mpIndex_Text.Text);
    }

    [Theory]
    // The notice names the calendar's last held draw and shows only while the history lacks it.
    [InlineData(1255, "2026-12-24T10:00:00", null)]
    [InlineData(1215, "2026-12-24T10:00:00", "최신 결과를 아직 받지 못했어요 · 1255회까지 추첨됨")]
    [InlineData(1255, "2026-12-26T20:44:00", null)]
    [InlineData(1255, "2026-12-26T20:46:00", "최신 결과를 아직 받지 못했어요 · 1256회까지 추첨됨")]
    [InlineData(1300, "2026-12-24T10:00:00", null)]
    public void The_notice_shows_what_the_calendar_has_held_beyond_the_history(int stored, string now, string? notice)
    {
        var service = new Service(stored);
        using var host = Start(service, stored, DateTime.Parse(now, CultureInfo.InvariantCulture));
        host.Press("Btn_TopUI(4)");
        Assert.Equal(notice != null, NoticeShown);
        if (notice != null) Assert.Equal(notice, Screen.mpStale_Notice_Text!.Text);
    }

    [Fact]
    public void The_statistics_label_names_the_draw_its_counts_are_about_and_fills_in_when_the_result_comes()
    {
        var service = new Service(1255);
        using var host = Start(service, 1255, Saturday2000);
        var main = CLottoManager.instance!;
        Assert.True(host.RunUntil(() => main.mpTotalResult_Last_Round_Txt!.Text.Length > 0, 10));

        // Sales for 1256 closed at 20:00: the service counts its users and sets as the last draw's.
        Assert.Contains(ClientRun.Lotte("action=result&no=1256"), service.Http.Requests);
        Assert.Equal("1256회차", main.mpTotalResult_Last_Round_Txt!.Text);
        Assert.All(main.mpTotalResult_Last_Rank_Txt, l => Assert.Equal(CLottoManager.NotTalliedText, l!.Text));
        Assert.Equal("5", main.mpTotalResult_Total_Rank_Txt[4]!.Text);

        service.Newest = 1256;
        RunAcross(host, ResultTime1256);
        Assert.True(host.RunUntil(() => main.mpTotalResult_Last_Rank_Txt[4]!.Text == "400", 10));
        Assert.Equal("1256회차", main.mpTotalResult_Last_Round_Txt.Text);
        Assert.Equal(1256, CDataManager.instance!.mTotalLogData.LastRoundNumber);
        Assert.Equal(400, CDataManager.instance.mTotalLogData.LastRankResultData.rank5);
    }
}
