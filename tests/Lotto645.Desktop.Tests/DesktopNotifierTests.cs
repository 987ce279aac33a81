/*
 * Checks how reminders become notify-send calls. One test takes the whole path: a scheduled note
 * falls due on the host's calendar, the banner shows it, and the attached notifier starts the
 * program. The others call Show directly to check escaping and the switch-off after a failed
 * start. All of them replace the process starter, so no real notification appears.
 */
using System.ComponentModel;
using System.Diagnostics;
using Lotto645.Desktop.Platform;
using Lotto645.App.Reminders;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.Desktop.Tests;

public sealed class DesktopNotifierTests
{
    private static readonly DateTime T = new(2026, 12, 26, 21, 0, 0);
    private readonly List<ProcessStartInfo> _started = new();
    private readonly PlatformLog _log = new();

    private static LocalNotification Note(string title, string text) => new() { Title = title, Text = text, FireTime = T };

    [Fact]
    public void A_reminder_the_window_shows_starts_notify_send_directly_with_title_and_text_as_arguments()
    {
        InProcessNotifications? service = null;
        // The notification service has to be registered before the game is ready, hence the
        // callback.
        using var host = AppHost.Ready(before: g =>
        {
            service = new InProcessNotifications(null);
            g.Platform.With<ILocalNotifications>(service);
        });
        // Clears the schedule first, so that the note added next is the one the banner can show.
        service!.CancelAll();
        service.Schedule(Note("로또 구매 예약 알림!", "로또 구매전 추천번호와 시뮬레이션을 꼭 확인하세요!"), "default_channel");
        new DesktopNotifier("로또 645", _log, info => { _started.Add(info); return null; }).Attach(host.Game.Single<NotificationBanner>()!);

        // Steps once a second before the fire time and once exactly on it, which pins the moment
        // at which the note becomes due.
        host.Calendar.Now = T.AddSeconds(-1);
        host.Step();
        Assert.Empty(_started);
        host.Calendar.Now = T;
        host.Step();

        var info = Assert.Single(_started);
        Assert.Equal("notify-send", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal(new[] { "--app-name=로또 645", "--", "로또 구매 예약 알림!", "로또 구매전 추천번호와 시뮬레이션을 꼭 확인하세요!" }, info.ArgumentList);
    }

    [Theory]
    [InlineData("-h", "a <b>bold</b> & more", "a &lt;b&gt;bold&lt;/b&gt; &amp; more")]
    [InlineData("$(reboot); `id`", "text\n--urgency=critical", "text\n--urgency=critical")]
    public void Titles_never_read_as_options_and_the_body_never_as_markup(string title, string text, string body)
    {
        new DesktopNotifier("로또 645", _log, info => { _started.Add(info); return null; }).Show(Note(title, text));
        // The "--" ends option parsing, so a title such as "-h" is taken as text. In the body, "&"
        // becomes "&amp;" and "<" becomes "&lt;", while a newline stays as it is.
        Assert.Equal(new[] { "--app-name=로또 645", "--", title, body }, Assert.Single(_started).ArgumentList);
    }

    [Fact]
    public void Without_notify_send_it_says_so_once_and_stops_trying()
    {
        int tries = 0;
        // Counts before it throws, so a second attempt would show up as 2.
        var notifier = new DesktopNotifier("로또 645", _log, _ => { tries++; throw new Win32Exception(2, "No such file or directory"); });
        notifier.Show(Note("a", "b"));
        notifier.Show(Note("c", "d"));
        Assert.Equal(1, tries);
        Assert.False(notifier.IsAvailable);
        Assert.Single(_log.Messages, m => m.StartsWith("Desktop notifications off", StringComparison.Ordinal));
    }
}
