/*
 * Runs a headless app with an InProcessNotifications registered as its notification service and
 * compares what is on screen with what is still pending. The tests set the host's calendar by hand
 * and then step frames, since the banner is looked for only after a frame has run. Run hands the
 * service back beside the host, so its queue can be read while the app is going. The last test
 * closes the app and opens the same schedule file with a second service instance.
 */
using Lotto645.App.Reminders;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Reminders;

/// <summary>The whole app on the in-process notification service that a desktop uses: reminders come due while it runs.</summary>
public class NotificationBannerTests
{
    private static HeadlessHost Run(out InProcessNotifications service)
    {
        // A lambda cannot assign an out parameter, so the callback fills this local and it is
        // copied to service once Ready has returned.
        InProcessNotifications? made = null;
        var host = AppHost.Ready(before: g =>
        {
            made = new InProcessNotifications(Path.Combine(g.Folders.StatePath, LottoApp.NotificationFileName), g.Log);
            g.Platform.With<ILocalNotifications>(made);
        });
        service = made!;
        return host;
    }

    /// <summary>
    /// Evaluated afresh at each enumeration, so a call made after a step sees the banners of that
    /// frame.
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
        Assert.Equal(11, service.Pending.Count);

        // Half a second before the display time ends the banner must still be up; the next run
        // carries it one second past the end.
        host.Run(NotificationBanner.ShowSeconds - 0.5f);
        Assert.Single(Banners(host));
        host.Run(1.5f);
        Assert.Empty(Banners(host));
        // Searches hidden nodes too: the banner has to leave the scene, not just turn invisible.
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
        // The limits lie beyond the seven titles expected, so a surplus banner would be recorded
        // and fail the comparison; 2000 steps of 0.05 give at most 100 seconds.
        for (int i = 0; i < 2000 && titles.Count < 10; i++)
        {
            // SingleOrDefault throws if two banners are up at once. A new banner is told by its
            // node, not its title, because two fortune reminders follow each other with the same
            // text.
            if (Banners(host).SingleOrDefault() is { } b && (titles.Count == 0 || !ReferenceEquals(b, lastShown)))
            {
                titles.Add(b.Find("Title")!.Label!.Text);
                lastShown = b;
            }
            host.Step(0.05f);
        }
        // Oldest first: Wednesday 18:00, Thursday 08:30, Friday 08:30 and 18:00, Saturday 08:30, 18:00 and 21:00.
        Assert.Equal(new[] { "로또 구매 예약 알림!", "오늘의 운세!", "오늘의 운세!", "로또 구매 예약 알림!", "오늘의 운세!", "로또 구매 예약 알림!", "금주 로또 추첨 완료!" }, titles);
        Assert.Equal(12 - 7, service.Pending.Count);
    }

    [Fact]
    public void The_schedule_kept_in_the_state_folder_is_what_the_last_call_left()
    {
        string root = Path.Combine(Path.GetTempPath(), "lotto645-noti-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner using ends the app before the file is read back, so the check rests on
            // what was written to disk.
            using (var host = AppHost.Ready(new HeadlessOptions { Root = root }, g =>
                       g.Platform.With<ILocalNotifications>(new InProcessNotifications(Path.Combine(g.Folders.StatePath, LottoApp.NotificationFileName)))))
            {
                host.Press("Btn_Open_SideMenu()");
                host.Press("Btn_OpenPushOption()");
                host.Press("Btn_LottoBuy_Push()");
                host.Press("Btn_DailyLuck_Push()");
                host.Press("Btn_AlarmWindow_OK()");
            }
            var kept = new InProcessNotifications(Path.Combine(root, "state", "lotto645", LottoApp.NotificationFileName));
            var only = Assert.Single(kept.Pending);
            Assert.Equal(("금주 로또 추첨 완료!", new DateTime(2026, 12, 26, 21, 0, 0), "default_channel"),
                (only.Notification.Title, only.Notification.FireTime, only.ChannelId));
        }
        finally
        {
            // A folder that cannot be deleted because of an IOException must not fail the test or
            // hide an earlier assertion.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }
}
