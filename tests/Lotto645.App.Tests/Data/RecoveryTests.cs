using Lotto645.App.Ads;
using Lotto645.App.Data;
using Lotto645.App.Stats;
using Lotto645.App.Tests.Daily;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Data;

/// <summary>
/// The service down when the app starts, then up: the app asks again for everything that failed, so the
/// switch sheets, the statistics and the fortune work without a restart.
/// </summary>
public class RecoveryTests
{
    private static readonly string Fortune = LuckApp.Answer(
        " 오늘은 좋은 날입니다. 웃으세요.", "돈이 들어옵니다.", "바라던 일이 이루어집니다.", "인연이 찾아옵니다.", "동쪽이 좋습니다.", "계약이 성사됩니다.");

    /// <summary>The service, or while <see cref="Down"/> a refused connection for every request.</summary>
    private sealed class Outage : IHttp
    {
        public bool Down = true;
        public int TotalUsers = 15;
        public readonly ScriptedHttp Service = new();
        public readonly List<string> Requests = new();

        public Outage()
        {
            Service.On(ServiceEndpoints.VersionSheetPath, "1,1,10,7").On(ServiceEndpoints.AdNetworkSheetPath, "0").On(ServiceEndpoints.StatsSheetPath, "1,0")
                .On(u => u.Contains("action=list", StringComparison.Ordinal), _ => new(null, ClientRun.ListJson([Held()])))
                .On(u => u.Contains("action=now", StringComparison.Ordinal), _ =>
                    new(null, $"{{\"last_user\":11,\"last_log\":12,\"now_user\":13,\"now_log\":14,\"total_user\":{TotalUsers},\"total_log\":16}}"))
                .On("action=sum", "{\"rank1\":1,\"rank2\":2,\"rank3\":3,\"rank4\":4,\"rank5\":5}")
                .On("action=result", "{\"result\":\"success\",\"message\":\"\",\"rank1\":0,\"rank2\":1,\"rank3\":2,\"rank4\":30,\"rank5\":400}")
                .On("action=luck", Fortune);
        }

        public HttpRequest Get(string url)
        {
            Requests.Add(url);
            if (!Down) return Service.Get(url);
            var refused = new HttpRequest(url);
            refused.Complete("Connection refused (lotto.test:80)", "");
            return refused;
        }

        /// <summary>The draw the calendar says was held last.</summary>
        private static CLottoData Held()
        {
            int no = CDataManager.instance!.LastHeldDraw();
            return new CLottoData
            {
                drwNo = no, drwtNo1 = 3, drwtNo2 = 11, drwtNo3 = 19, drwtNo4 = 27, drwtNo5 = 35, drwtNo6 = 43, bnusNo = 7,
                drwNoDate = ResultCalendar.ResultTime(no).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture),
                firstWinamnt = 2_000_000_000, firstPrzwnerCo = 9,
            };
        }

        public int Count(string part) => Requests.Count(u => u.Contains(part, StringComparison.Ordinal));
    }

    private static string Toast(LuckApp app) => app.Host.VisibleNodes.SingleOrDefault(n => n.Name == "Toast")?.Find("Text")?.Label?.Text ?? "";

    [Fact]
    public void A_service_down_at_start_then_up_brings_the_sheets_the_statistics_and_the_fortune_without_a_restart()
    {
        var http = new Outage();
        using var app = new LuckApp(http);
        var info = CGameInfoManager.instance!;
        var data = CDataManager.instance!;
        app.Host.Run(1f, dt: 0.1f);

        // Down: no sheet, no statistics, and the fortune has no ad network to show its ad with.
        Assert.True(info.mVersionSheetFailed);
        Assert.True(info.mAdNetworkSheetFailed);
        Assert.True(app.Main.mStatsSheetFailed);
        Assert.True(data.mStatisticsFailed);
        Assert.False(app.Main.mIsCanOpen_TotalResult);
        app.AskFortune();
        Assert.Equal(CGoogleManager.LoadFailedToast, Toast(app));
        Assert.Equal(0, http.Count("action=luck"));
        app.Host.Run(3f, dt: 0.1f);

        // Up again: within two minutes the app asks, and its first answer brings back what failed.
        http.Down = false;
        app.Host.Calendar.Now = app.Host.Calendar.Now.AddMinutes(2);
        app.Host.Run(1f, dt: 0.1f);

        Assert.False(data.NeedsRecovery);
        Assert.Equal(1, http.Service.Requests.Count(u => u.Contains(ServiceEndpoints.VersionSheetPath, StringComparison.Ordinal)));
        Assert.Equal(1, http.Service.Requests.Count(u => u.Contains(ServiceEndpoints.AdNetworkSheetPath, StringComparison.Ordinal)));
        Assert.Equal(1, http.Service.Requests.Count(u => u.Contains(ServiceEndpoints.StatsSheetPath, StringComparison.Ordinal)));
        Assert.Equal((10, 7), (app.Main.mAD_Count, app.Main.mSearch_AD_Count));
        Assert.Equal(0, info.AD_Type);
        Assert.True(app.Main.mIsCanOpen_TotalResult);
        // The statistics window opened from the side menu shows the figures that came.
        app.Host.Press("Btn_Open_SideMenu()");
        app.Host.Press("Btn_Open_Record()");
        Assert.True(app.Host.Node("mpTotal_Result_Window").ActiveInHierarchy);
        Assert.Equal("15", app.Host.Node("mpTotalResult_Total_UserCount_Txt").Label!.Text);
        app.Host.Press("Btn_Total_Result_OK()");
        app.Host.Press("Btn_Close_SideMenu()");
        app.Host.Run(1f, dt: 0.1f);

        // The fortune works: its ad shows, and the watched ad asks the service.
        app.AskFortune();
        app.Host.Run(0.5f, dt: 0.1f);
        Assert.Equal(1, http.Count("action=luck"));
        Assert.True(app.WaitShown || app.ResultShown);
    }

    [Fact]
    public void The_statistics_window_opened_from_the_side_menu_shows_figures_no_older_than_ten_minutes()
    {
        var http = new Outage { Down = false };
        using var app = new LuckApp(http);
        app.Host.Run(1f, dt: 0.1f);
        int asked = http.Count("action=now");
        Assert.Equal(1, asked);

        // Opened at once and again nine minutes later: the figures of the start, not asked again.
        http.TotalUsers = 2_000;
        app.Host.Press("Btn_Open_SideMenu()");
        foreach (var minutes in new[] { 0, 9 })
        {
            app.Host.Calendar.Now = app.Host.Calendar.Now.AddMinutes(minutes);
            app.Host.Press("Btn_Open_Record()");
            app.Host.Run(0.3f, dt: 0.1f);
            Assert.Equal(asked, http.Count("action=now"));
            Assert.Equal("15", app.Host.Node("mpTotalResult_Total_UserCount_Txt").Label!.Text);
            app.Host.Press("Btn_Total_Result_OK()");
        }

        // Ten minutes after they came: asked again, and the open window shows the new figures.
        app.Host.Calendar.Now = app.Host.Calendar.Now.AddMinutes(1.1);
        app.Host.Press("Btn_Open_Record()");
        app.Host.Run(0.3f, dt: 0.1f);
        Assert.Equal(asked + 1, http.Count("action=now"));
        Assert.Equal("2,000", app.Host.Node("mpTotalResult_Total_UserCount_Txt").Label!.Text);
    }
}
