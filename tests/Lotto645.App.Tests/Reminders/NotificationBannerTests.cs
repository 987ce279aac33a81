/*
 * Plays the app against a file-backed notification service and checks the banners it shows when
 * reminders come due. Tests move the host's calendar forward and then step or run the host: a due
 * reminder leaves the service's pending list and becomes a banner, one at a time. A draw-result
 * reminder may instead be held until the draw's numbers are known, midnight comes or the app
 * quits. ResultNight prepares the state shared by the tests of that waiting.
 */
using Lotto645.App.Reminders;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Reminders;

/// <summary>The whole app on the in-process notification service that a desktop uses: reminders come due while it runs.</summary>
public class NotificationBannerTests
{
    /// <summary>
    /// The service needs the game's state folder and log, so it can only be built inside the
    /// callback. A lambda cannot assign an out parameter, hence the local that is copied out once
    /// the host is ready.
    /// </summary>
    private static HeadlessHost Run(out InProcessNotifications service, TimeZoneInfo? zone = null)
    {
        InProcessNotifications? made = null;
        var host = AppHost.Ready(before: g =>
        {
            if (zone != null) g.Platform.With(zone);
            made = new InProcessNotifications(Path.Combine(g.Folders.StatePath, LottoApp.NotificationFileName), g.Log);
            g.Platform.With<ILocalNotifications>(made);
        });
        service = made!;
        return host;
    }

    /// <summary>
    /// Looks at visible nodes only; a banner that is merely hidden would not be found here.
    /// </summary>
    private static IEnumerable<Lotto645.Engine.Scene.Node> Banners(HeadlessHost host) =>
        host.VisibleNodes.Where(n => n.Name == "Notification");

    [Fact]
    public void A_reminder_shows_at_its_time_over_everything_and_goes_after_a_few_seconds()
    {
        using var host = Run(out var service);
        // Wednesday morning with the defaults: twelve reminders kept, today's buying one at 18:00.
        Assert.Equal(12, service.Pending.Count);
        Assert.Single(service.Channels, c => c.Id == "default_channel");

        host.Calendar.Now = new DateTime(2026, 12, 23, 17, 59, 59);
        host.Step();
        Assert.Empty(Banners(host));

        host.Calendar.Now = new DateTime(2026, 12, 23, 18, 0, 0);
        host.Step();
        var banner = Assert.Single(Banners(host));
        Assert.Equal("System_Canvas", banner.Root.Name);
        Assert.Equal("로또 구매 예약 알림!", banner.Find("Title")!.Label!.Text);
        Assert.Equal("로또 구매전 추천번호와 시뮬레이션을 꼭 확인하세요!", banner.Find("Text")!.Label!.Text);
        // It never takes a tap meant for the app below.
        Assert.All(banner.DescendantsAndSelf(), n => Assert.True(n.Image == null || !n.Image.RaycastTarget, n.Name));
        // One of the twelve came due, so 12 - 1 = 11 stay: showing a reminder takes it out of the
        // schedule.
        Assert.Equal(11, service.Pending.Count);

        // Half a second before its time is up the banner still stands. The next run ends a full
        // second past it, which leaves room for the removal.
        host.Run(NotificationBanner.ShowSeconds - 0.5f);
        Assert.Single(Banners(host));
        host.Run(1.5f);
        Assert.Empty(Banners(host));
        // Searches all nodes, hidden ones included, so the banner must be gone from the scene and
        // not just switched off.
        Assert.DoesNotContain(host.AllNodes, n => n.Name == "Notification");
    }

    [Fact]
    public void Reminders_due_together_show_one_after_another()
    {
        using var host = Run(out var service);
        // Saturday night: the buying reminders of Wednesday, Friday and Saturday and the draw result are all due.
        host.Calendar.Now = new DateTime(2026, 12, 26, 21, 0, 0);
        host.Step();
        var titles = new List<string>();
        Lotto645.Engine.Scene.Node? lastShown = null;
        // At most 2000 steps of 0.05 s, or 100 s of app time, so a banner that never comes fails
        // the comparison below instead of hanging. The limit of 10 titles lies above the 7
        // expected, so extra banners would show up too.
        for (int i = 0; i < 2000 && titles.Count < 10; i++)
        {
            // SingleOrDefault throws if two banners are visible at once, which proves they take
            // turns. A new banner is told by its node and not by its title, because two fortune
            // reminders in a row carry the same text.
            if (Banners(host).SingleOrDefault() is { } b && (titles.Count == 0 || !ReferenceEquals(b, lastShown)))
            {
                titles.Add(b.Find("Title")!.Label!.Text);
                lastShown = b;
            }
            host.Step(0.05f);
        }
        // Oldest first: Wednesday 18:00, Thursday 08:30, Friday 08:30 and 18:00, Saturday 08:30, 18:00 and 21:00.
        Assert.Equal(new[] { "로또 구매 예약 알림!", "오늘의 운세!", "오늘의 운세!", "로또 구매 예약 알림!", "오늘의 운세!", "로또 구매 예약 알림!", "금주 로또 추첨 완료!" }, titles);
        // Five lie after Saturday 21:00: buying on Monday the 28th and the fortunes of the 27th to
        // the 30th.
        Assert.Equal(12 - 7, service.Pending.Count);
    }

    [Fact]
    public void The_schedule_kept_in_the_state_folder_is_what_the_last_call_left()
    {
        string root = Path.Combine(Path.GetTempPath(), "lotto645-noti-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var host = AppHost.Ready(new HeadlessOptions { Root = root }, g =>
                       g.Platform.With<ILocalNotifications>(new InProcessNotifications(Path.Combine(g.Folders.StatePath, LottoApp.NotificationFileName)))))
            {
                host.Press("Btn_Open_SideMenu()");
                host.Press("Btn_OpenPushOption()");
                // Buying and fortune reminders are on by default, so one press each turns them off
                // and leaves only the draw result.
                host.Press("Btn_LottoBuy_Push()");
                host.Press("Btn_DailyLuck_Push()");
                host.Press("Btn_AlarmWindow_OK()");
            }
            // A second service on the same path, opened after the host is disposed, sees only what
            // was written to disk.
            var kept = new InProcessNotifications(Path.Combine(root, "state", "lotto645", LottoApp.NotificationFileName));
            var only = Assert.Single(kept.Pending);
            Assert.Equal(("금주 로또 추첨 완료!", new DateTime(2026, 12, 26, 21, 0, 0), "default_channel"),
                (only.Notification.Title, only.Notification.FireTime, only.ChannelId));
        }
        finally
        {
            // A folder that cannot be deleted must not hide the test's own outcome.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    // Saturday 2026-12-26, draw 1256; a set kept on Thursday of that week.
    private static readonly DateTime DrawNight = new(2026, 12, 26, 21, 0, 0);
    private const int Week = 1256;

    /// <summary>
    /// Starts the app with one pending reminder, the result of draw 1256, and a history that ends
    /// at draw 1255, so the result is still unknown. The default schedule is cancelled first, or
    /// its other banners would mix in. The caller must dispose the host it gets back.
    /// </summary>
    private static (HeadlessHost Host, InProcessNotifications Service, List<LocalNotification> Announced) ResultNight(bool keepSet)
    {
        // A user in Korea: the reminder's 21:00 is Korea's.
        var host = Run(out var service, TimeZoneInfo.CreateCustomTimeZone("kst", TimeSpan.FromHours(9), "kst", "kst"));
        var data = App.Data.CDataManager.instance!;
        data.ListOf(0).Clear();
        if (keepSet)
            data.ListOf(0).Add(new App.Data.CSimulData { Num_Array = new[] { 1, 2, 3, 10, 20, 30 }, mTime = App.Data.KoreanTime.Format(new DateTime(2026, 12, 24, 12, 0, 0)) });
        data.mLottoHistoryData.LottoData = new List<App.Data.CLottoData> { Draw(Week - 1, 4) };
        service.CancelAll();
        service.Schedule(new LocalNotification { Title = CNotiManager.ResultTitle, Text = CNotiManager.ResultText, FireTime = DrawNight }, CNotiManager.ChannelId);
        var announced = new List<LocalNotification>();
        // Collects what is announced outside the window. The handler goes on after the start, as
        // the banner instance exists only then.
        NotificationBanner.instance!.Announced += announced.Add;
        return (host, service, announced);
    }

    // 1 2 3 and three numbers the kept set does not have: 5등 for it.
    private static App.Data.CLottoData Draw(int no, int offset) => new()
    {
        drwNo = no, drwtNo1 = 1, drwtNo2 = 2, drwtNo3 = 3, drwtNo4 = 40 + offset % 3, drwtNo5 = 43, drwtNo6 = 45, bnusNo = 44,
    };

    [Fact]
    public void The_result_reminder_for_kept_sets_waits_for_the_draw_then_says_how_they_did_in_the_window_and_on_the_desktop()
    {
        var (host, service, announced) = ResultNight(keepSet: true);
        using (host)
        {
            host.Calendar.Now = DrawNight;
            host.Step();
            host.Calendar.Now = DrawNight.AddMinutes(20);
            host.Run(3);
            Assert.Empty(Banners(host));
            Assert.Empty(announced);
            // The reminder has moved from the schedule to the held list: it is neither pending nor
            // shown.
            Assert.Single(NotificationBanner.instance!.Held);
            Assert.Empty(service.Pending);

            // The app's own check brings the draw in.
            var data = App.Data.CDataManager.instance!;
            // Draw 1256 becomes 1 2 3 40 43 45. The kept set 1 2 3 10 20 30 shares three numbers
            // with it, which is one fifth prize.
            data.mLottoHistoryData.LottoData = new List<App.Data.CLottoData> { Draw(Week, 0), Draw(Week - 1, 4) };
            // Held reminders are looked at again only every HeldLookSeconds, so the run has to
            // last slightly longer than one such interval.
            host.Run(NotificationBanner.HeldLookSeconds + 0.2f);

            var banner = Assert.Single(Banners(host));
            Assert.Equal("내 번호 1개 중 5등 1개", banner.Find("Text")!.Label!.Text);
            Assert.Equal(new[] { "내 번호 1개 중 5등 1개" }, announced.Select(n => n.Text));
            Assert.Empty(NotificationBanner.instance!.Held);
            Assert.Single(host.Log.Messages, m => m.StartsWith("The result reminder waits for the draw's result", StringComparison.Ordinal));
        }
    }

    // Whether a set is kept, minutes after 21:00 at which it is looked at, the words shown at once (null: it waits).
    [Theory]
    [InlineData(false, 0, CNotiManager.ResultText)]    // nothing kept: nothing to wait for
    [InlineData(true, 0, null)]
    [InlineData(true, 178, null)]                       // 23:58, still waiting
    [InlineData(true, 180, CNotiManager.ResultText)]    // midnight: the standard words after all
    public void Without_kept_sets_or_past_midnight_the_standard_words_show_at_once(bool keepSet, int minutes, string? shown)
    {
        var (host, _, announced) = ResultNight(keepSet);
        using (host)
        {
            // 21:00 plus 180 minutes is 00:00 on the 27th, the first moment at which waiting ends
            // without a result.
            host.Calendar.Now = DrawNight.AddMinutes(minutes);
            host.Step();
            host.Step();
            Assert.Equal(shown == null ? Array.Empty<string>() : new[] { shown }, announced.Select(n => n.Text));
        }
    }

    /// <summary>
    /// A held reminder is no longer in the schedule, so quitting would lose it unless it were
    /// written back.
    /// </summary>
    [Fact]
    public void A_result_reminder_still_waiting_when_the_app_quits_goes_back_into_the_schedule_for_the_agent()
    {
        var (host, service, announced) = ResultNight(keepSet: true);
        using (host)
        {
            host.Calendar.Now = DrawNight.AddMinutes(5);
            host.Step();
            Assert.Empty(service.Pending);
            host.Game.Quit();
            Assert.Empty(announced);
            var back = Assert.Single(service.Pending);
            Assert.Equal(CNotiManager.ResultTitle, back.Notification.Title);
            // The new time is the moment of quitting, 21:05, and not the first 21:00; the range
            // allows six seconds for the clock moving during the steps.
            Assert.InRange(back.Notification.FireTime, DrawNight.AddMinutes(5), DrawNight.AddMinutes(5.1)); // due at once
        }
    }
}
