using System.Globalization;
using Lotto645.App.Reminders;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Reminders;

public class NotiScheduleTests
{
    // Settings as "result buy luck days times", e.g. "111 101011 00010" (the defaults); reminders as
    // "R|B|L yyyy-MM-dd HH:mm" for the draw result, buying and fortune ones, in the order they are scheduled.
    public static TheoryData<string, string, string[]> Cases => new()
    {
        // Wednesday 10:00, the defaults: the first fortune goes a week on, as 08:30 has passed.
        { "2026-12-23 10:00:00", "111 101011 00010", new[]
        {
            "R 2026-12-26 21:00",
            "B 2026-12-28 18:00", "B 2026-12-23 18:00", "B 2026-12-25 18:00", "B 2026-12-26 18:00",
            "L 2026-12-30 08:30", "L 2026-12-24 08:30", "L 2026-12-25 08:30", "L 2026-12-26 08:30",
            "L 2026-12-27 08:30", "L 2026-12-28 08:30", "L 2026-12-29 08:30",
        } },
        // The draw result on Saturday: up to 20:59:58 tonight, after that next Saturday (here in the new year).
        { "2026-12-26 20:59:58", "100 000000 00000", new[] { "R 2026-12-26 21:00" } },
        { "2026-12-26 20:59:58.900", "100 000000 00000", new[] { "R 2026-12-26 21:00" } },
        { "2026-12-26 20:59:59", "100 000000 00000", new[] { "R 2027-01-02 21:00" } },
        { "2026-12-26 21:30:00", "100 000000 00000", new[] { "R 2027-01-02 21:00" } },
        { "2026-12-20 09:00:00", "100 000000 00000", new[] { "R 2026-12-26 21:00" } },
        { "2026-12-25 23:59:59", "100 000000 00000", new[] { "R 2026-12-26 21:00" } },
        // Buying on its own day: before the hour's cut-off today, after it a week on.
        { "2026-12-26 19:00:00", "010 000001 00001", new[] { "B 2026-12-26 20:00" } },
        { "2026-12-26 19:00:00", "010 000001 00010", new[] { "B 2027-01-02 18:00" } },
        { "2026-12-23 17:59:58", "010 001000 00010", new[] { "B 2026-12-23 18:00" } },
        { "2026-12-23 17:59:59", "010 001000 00010", new[] { "B 2026-12-30 18:00" } },
        // Sunday: every weekday lies later in the week.
        { "2026-12-20 23:59:00", "010 111111 10000", new[]
        {
            "B 2026-12-21 12:00", "B 2026-12-22 12:00", "B 2026-12-23 12:00",
            "B 2026-12-24 12:00", "B 2026-12-25 12:00", "B 2026-12-26 12:00",
        } },
        // Friday night, Monday chosen: over the week's end.
        { "2026-12-25 23:00:00", "010 100000 00001", new[] { "B 2026-12-28 20:00" } },
        // Several hours set by other means: one per day and hour, hours ascending within a day.
        { "2026-12-22 13:00:00", "010 110000 10001", new[]
        {
            "B 2026-12-28 12:00", "B 2026-12-28 20:00", "B 2026-12-29 12:00", "B 2026-12-22 20:00",
        } },
        // The fortune: this morning up to 08:29:58, else a week on; then the next six days, over the year's end.
        { "2026-12-31 08:29:58", "001 000000 00000", new[]
        {
            "L 2026-12-31 08:30", "L 2027-01-01 08:30", "L 2027-01-02 08:30", "L 2027-01-03 08:30",
            "L 2027-01-04 08:30", "L 2027-01-05 08:30", "L 2027-01-06 08:30",
        } },
        { "2026-12-31 08:29:59", "001 000000 00000", new[]
        {
            "L 2027-01-07 08:30", "L 2027-01-01 08:30", "L 2027-01-02 08:30", "L 2027-01-03 08:30",
            "L 2027-01-04 08:30", "L 2027-01-05 08:30", "L 2027-01-06 08:30",
        } },
        // Days chosen but no hour (or no day): nothing to schedule.
        { "2026-12-23 10:00:00", "010 111111 00000", Array.Empty<string>() },
        { "2026-12-23 10:00:00", "010 000000 11111", Array.Empty<string>() },
        { "2026-12-23 10:00:00", "000 111111 11111", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SetNoti_schedules_the_next_time_of_each_reminder_that_is_on(string now, string settings, string[] expected)
    {
        using var host = AppHost.Ready();
        var (result, buy, luck, days, times) = Parse(settings);
        host.Calendar.Now = DateTime.Parse(now, CultureInfo.InvariantCulture);
        int cancels = host.Notifications.CancelCount;

        CNotiManager.instance!.SetNoti(result, buy, luck, days, times);

        Assert.Equal(cancels + 1, host.Notifications.CancelCount);
        Assert.Equal(expected, Describe(host.Notifications));
        Assert.All(host.Notifications.Pending, p =>
        {
            Assert.Equal("default_channel", p.ChannelId);
            Assert.Equal(("app_icon_small", "app_icon_large"), (p.Notification.SmallIcon, p.Notification.LargeIcon));
            Assert.Null(p.Notification.RepeatInterval);
        });
    }

    [Fact]
    public void The_three_reminders_carry_their_titles_and_texts()
    {
        using var host = AppHost.Ready();
        var texts = host.Notifications.Pending.Select(p => (p.Notification.Title, p.Notification.Text)).Distinct();
        Assert.Equal(new[]
        {
            ("금주 로또 추첨 완료!", "접속해서 당첨여부를 확인해보세요!"),
            ("로또 구매 예약 알림!", "로또 구매전 추천번호와 시뮬레이션을 꼭 확인하세요!"),
            ("오늘의 운세!", "오늘의 운세 확인하고 로또 당첨에 도전하세요!"),
        }, texts);
    }

    [Fact]
    public void At_start_the_channel_is_registered_then_the_stored_settings_are_scheduled()
    {
        using var host = AppHost.Ready();
        var calls = host.Notifications.Calls;
        Assert.Equal(new[] { "RegisterChannel default_channel", "CancelAll" }, calls.Take(2));
        Assert.Equal(Enumerable.Repeat("Schedule default_channel", 12), calls.Skip(2));
        Assert.Empty(host.Notifications.Dropped);

        var channel = Assert.Single(host.Notifications.Registered);
        Assert.Equal(new NotificationChannel
        {
            Id = "default_channel", Name = "Default Channel", Description = "For Generic notification", Importance = 3,
            CanBypassDnd = false, CanShowBadge = false, EnableLights = false, EnableVibration = false,
            LockScreenVisibility = 0, VibrationPattern = null,
        }, channel);
        Assert.Same(channel, CNotiManager.instance!.mDefaultNotificationChannel);
        // The start moved the time on only by the logo's seconds: the defaults of a Wednesday morning.
        Assert.Equal("R 2026-12-26 21:00", Describe(host.Notifications)[0]);
    }

    [Fact]
    public void Every_call_replaces_the_whole_schedule()
    {
        using var host = AppHost.Ready();
        var noti = CNotiManager.instance!;
        noti.SetNoti(true, true, true, new[] { true, true, true, true, true, true }, new[] { true, true, true, true, true });
        Assert.Equal(1 + 30 + 7, host.Notifications.Pending.Count);

        noti.SetNoti(true, false, false, new bool[6], new bool[5]);
        Assert.Equal(new[] { "R 2026-12-26 21:00" }, Describe(host.Notifications));

        noti.SetNoti(false, false, false, new bool[6], new bool[5]);
        Assert.Empty(host.Notifications.Pending);
        Assert.Equal("CancelAll", host.Notifications.Calls[^1]);
    }

    [Fact]
    public void Settings_arrays_that_are_short_or_missing_read_as_not_chosen()
    {
        using var host = AppHost.Ready();
        CNotiManager.instance!.SetNoti(false, true, false, new[] { true, false, true }, null!);
        Assert.Empty(host.Notifications.Pending);
        CNotiManager.instance!.SetNoti(false, true, false, new[] { false, false, true }, new[] { false, false, false, true });
        Assert.Equal(new[] { "B 2026-12-23 18:00" }, Describe(host.Notifications));
    }

    [Fact]
    public void The_channel_comes_first_even_when_the_settings_start_before_the_scheduler()
    {
        // Settings controller first in the scene: its start schedules before the scheduler's own start has run.
        using var host = new HeadlessHost(game =>
        {
            var root = new Lotto645.Engine.Scene.Node("Root") { Canvas = new Lotto645.Engine.Scene.CanvasScaler() };
            new Lotto645.Engine.Scene.Node("CAlarmManager", root).AddBehaviour(new CAlarmManager());
            new Lotto645.Engine.Scene.Node("CNotiManager", root).AddBehaviour(new CNotiManager { mNotifications = game.Platform.Get<ILocalNotifications>() });
            game.AddRoot(root);
        });
        host.Start();
        Assert.Equal("RegisterChannel default_channel", host.Notifications.Calls[0]);
        Assert.Single(host.Notifications.Registered);
        Assert.Empty(host.Notifications.Dropped);
        Assert.Equal(12, host.Notifications.Pending.Count);
    }

    internal static (bool, bool, bool, bool[], bool[]) Parse(string settings)
    {
        var parts = settings.Split(' ');
        bool[] Bits(string s) => s.Select(c => c == '1').ToArray();
        var on = Bits(parts[0]);
        return (on[0], on[1], on[2], Bits(parts[1]), Bits(parts[2]));
    }

    internal static string[] Describe(RecordedNotifications notifications) => notifications.Pending.Select(p =>
    {
        string kind = p.Notification.Title switch
        {
            CNotiManager.ResultTitle => "R",
            CNotiManager.BuyTitle => "B",
            CNotiManager.LuckTitle => "L",
            _ => "?",
        };
        Assert.Equal(0, p.Notification.FireTime.Second + p.Notification.FireTime.Millisecond);
        return kind + " " + p.Notification.FireTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
    }).ToArray();
}
