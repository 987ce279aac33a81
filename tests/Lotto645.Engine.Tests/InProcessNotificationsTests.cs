/*
 * Checks the notification schedule, which keeps channels and pending entries in a JSON file and
 * hands out what is due when TakeDue is called. Time passes just through the argument of TakeDue,
 * so no test waits. A restart is played by building another service on the same file, which also
 * proves that a change was saved. A channel has to be registered, or read from the file, before
 * Schedule accepts an entry for it.
 */
using Lotto645.Engine.Platform;

namespace Lotto645.Engine.Tests;

public sealed class InProcessNotificationsTests : IDisposable
{
    private static readonly DateTime T = new(2026, 12, 26, 21, 0, 0, DateTimeKind.Local);
    private static readonly NotificationChannel Channel = new() { Id = "default_channel", Name = "Default Channel", Description = "For Generic notification" };

    /// <summary>
    /// A folder of its own for each test instance. It is not created here, so the service has to
    /// create it when it first saves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-noti-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "notifications.json");

    public void Dispose()
    {
        // A test that never saved has no folder; the DirectoryNotFoundException this raises is an
        // IOException and is swallowed too.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Builds a new object on each call, so comparing a delivered notification with At(T) relies on
    /// equality by value.
    /// </summary>
    private static LocalNotification At(DateTime when, string title = "금주 로또 추첨 완료!", TimeSpan? repeat = null) => new()
    {
        Title = title, Text = "접속해서 당첨여부를 확인해보세요!", SmallIcon = "app_icon_small", LargeIcon = "app_icon_large",
        FireTime = when, RepeatInterval = repeat,
    };

    /// <summary>
    /// Registers the channel first, because Schedule drops entries for a channel it does not know.
    /// </summary>
    private InProcessNotifications Service(PlatformLog? log = null)
    {
        var s = new InProcessNotifications(FilePath, log);
        s.RegisterChannel(Channel);
        return s;
    }

    [Fact]
    public void A_notification_comes_due_once_at_its_time_and_listeners_hear_it_with_its_channel()
    {
        var s = Service();
        var heard = new List<(string Title, string Channel)>();
        // Raised from within TakeDue. The list ends with one entry after three calls, so a
        // delivery is announced once.
        s.Delivered += (d, c) => heard.Add((d.Notification.Title, c.Name));
        s.Schedule(At(T), "default_channel");

        // One millisecond early is too early, while the exact time counts as due.
        Assert.Empty(s.TakeDue(T.AddMilliseconds(-1)));
        var due = Assert.Single(s.TakeDue(T));
        Assert.Equal(At(T), due.Notification);
        Assert.Empty(s.TakeDue(T.AddHours(1)));
        Assert.Empty(s.Pending);
        Assert.Equal(new[] { ("금주 로또 추첨 완료!", "Default Channel") }, heard);
    }

    [Fact]
    public void Due_notifications_come_oldest_first_and_later_ones_stay()
    {
        var s = Service();
        s.Schedule(At(T.AddHours(2), "c"), "default_channel");
        s.Schedule(At(T, "b"), "default_channel");
        s.Schedule(At(T.AddHours(-3), "a"), "default_channel");
        s.Schedule(At(T.AddDays(1), "d"), "default_channel");
        // Scheduled as c, b, a, d but returned by fire time. c is due exactly at the time asked
        // for and is included; d, a day later, stays pending.
        Assert.Equal(new[] { "a", "b", "c" }, s.TakeDue(T.AddHours(2)).Select(d => d.Notification.Title));
        Assert.Equal("d", Assert.Single(s.Pending).Notification.Title);
    }

    [Fact]
    public void A_notification_for_a_channel_not_registered_is_dropped()
    {
        var log = new PlatformLog();
        // Built without the Service helper, so that no channel is registered yet.
        var s = new InProcessNotifications(FilePath, log);
        s.Schedule(At(T), "default_channel");
        Assert.Empty(s.Pending);
        Assert.Contains(log.Messages, m => m.StartsWith("Notification dropped, no channel default_channel", StringComparison.Ordinal));

        s.RegisterChannel(Channel);
        s.Schedule(At(T), "default_channel");
        s.Schedule(At(T), "other");
        Assert.Single(s.Pending);
    }

    [Fact]
    public void Cancel_all_removes_everything_not_yet_fired_and_the_next_run_sees_that()
    {
        var s = Service();
        s.Schedule(At(T), "default_channel");
        s.Schedule(At(T.AddDays(1)), "default_channel");
        s.CancelAll();
        Assert.Empty(s.Pending);
        Assert.Empty(s.TakeDue(T.AddDays(2)));
        // A service new to the file finds nothing, so CancelAll must have saved the empty schedule
        // and not just cleared its memory.
        Assert.Empty(new InProcessNotifications(FilePath).Pending);
    }

    [Fact]
    public void The_schedule_survives_a_restart_and_fires_in_the_next_run()
    {
        var first = Service();
        first.Schedule(At(T, "saturday"), "default_channel");
        // The 250 ms and the repeat interval are there to show that neither is lost on the way
        // through the file.
        first.Schedule(At(T.AddDays(1).AddMilliseconds(250), "sunday", TimeSpan.FromDays(1)), "default_channel");
        // A call with nothing due must leave the schedule as it was.
        first.TakeDue(T.AddMinutes(-1));

        var second = new InProcessNotifications(FilePath);
        Assert.Equal(first.Pending, second.Pending);
        Assert.Equal(new[] { Channel }, second.Channels);
        Assert.Equal("saturday", Assert.Single(second.TakeDue(T)).Notification.Title);

        // Ids go on from where the last run stopped.
        second.Schedule(At(T.AddDays(3)), "default_channel");
        // The first run gave out ids 1 and 2. One entry has fired since, so an id taken from the
        // number of pending entries would be 2 again.
        Assert.Equal(3, second.Pending[^1].Id);
        var third = new InProcessNotifications(FilePath);
        Assert.Equal(new[] { "sunday", "금주 로또 추첨 완료!" }, third.Pending.Select(p => p.Notification.Title));
    }

    [Fact]
    public void A_repeating_notification_fires_once_however_long_it_was_missed_then_waits_for_its_next_time()
    {
        var s = Service();
        s.Schedule(At(T, repeat: TimeSpan.FromHours(1)), "default_channel");
        // The times T to T + 5 h have all passed, six in number, yet one delivery stands for them.
        // The next time is the first one after the moment asked for, T + 6 h.
        Assert.Single(s.TakeDue(T.AddHours(5).AddMinutes(10)));
        Assert.Equal(T.AddHours(6), Assert.Single(s.Pending).Notification.FireTime);
        Assert.Empty(s.TakeDue(T.AddHours(5).AddMinutes(59)));
        Assert.Single(s.TakeDue(T.AddHours(6)));
        // Fired exactly at T + 6 h, the entry moves on to T + 7 h and not to the same time again,
        // and the new time is saved.
        Assert.Equal(T.AddHours(7), new InProcessNotifications(FilePath).Pending[0].Notification.FireTime);
    }

    /// <summary>
    /// Adding such an interval would never bring the fire time past the present, so it has to be
    /// treated as no repeat at all.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-60)]
    public void A_repeat_interval_that_is_not_positive_fires_once(int seconds)
    {
        var s = Service();
        s.Schedule(At(T, repeat: TimeSpan.FromSeconds(seconds)), "default_channel");
        Assert.Single(s.TakeDue(T));
        Assert.Empty(s.Pending);
    }

    /// <summary>
    /// Three ways to be unreadable: not JSON, JSON of the wrong shape, and a channel without its
    /// id.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Channels\":[{\"Name\":\"no id\"}],\"Pending\":[]}")]
    public void An_unreadable_file_starts_empty_and_is_replaced_at_the_next_change(string text)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, text);
        var log = new PlatformLog();
        var s = new InProcessNotifications(FilePath, log);
        Assert.Empty(s.Pending);
        Assert.Contains(log.Messages, m => m.StartsWith("Notification schedule unreadable", StringComparison.Ordinal));
        Assert.NotNull(s.LoadProblem);
        // Loading left the service usable but empty, so the channel has to be registered again
        // before anything can be scheduled.
        s.RegisterChannel(Channel);
        s.Schedule(At(T), "default_channel");
        Assert.Single(new InProcessNotifications(FilePath).Pending);
    }

    [Fact]
    public void An_entry_with_a_broken_time_is_skipped_and_the_rest_is_kept()
    {
        var s = Service();
        s.Schedule(At(T), "default_channel");
        string text = File.ReadAllText(FilePath);
        // Puts a broken entry ahead of the good one, so reading must go on after a failure. The
        // search text relies on the file being written without a space after the colon.
        File.WriteAllText(FilePath, text.Replace("\"Pending\":[", "\"Pending\":[{\"Id\":7,\"Channel\":\"default_channel\",\"Title\":\"x\",\"FireTime\":\"someday\"},", StringComparison.Ordinal));
        var again = new InProcessNotifications(FilePath);
        Assert.Equal("금주 로또 추첨 완료!", Assert.Single(again.Pending).Notification.Title);
    }

    /// <summary>
    /// A null list counts as empty and a null entry is skipped. The second text names no channels,
    /// yet its entry is kept, so the channel check belongs to Schedule and not to loading.
    /// </summary>
    [Theory]
    [InlineData("{\"Channels\":null,\"Pending\":null}", 0)]
    [InlineData("{\"Pending\":[null,{\"Id\":1,\"Channel\":\"default_channel\",\"Title\":\"x\",\"Text\":\"y\",\"FireTime\":\"2026-12-26T21:00:00.000\"}]}", 1)]
    public void A_hand_edited_file_with_empty_parts_reads_what_it_holds(string text, int pending)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, text);
        var s = new InProcessNotifications(FilePath);
        Assert.Null(s.LoadProblem);
        Assert.Equal(pending, s.Pending.Count);
    }

    [Fact]
    public void A_missing_file_is_no_problem()
    {
        // Neither the folder nor the file exists here, as on a first run.
        Assert.Null(new InProcessNotifications(FilePath).LoadProblem);
    }
}
