using System.ComponentModel;
using System.Diagnostics;
using Lotto645.Desktop.Platform;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Tests;

public sealed class DesktopNotifierTests
{
    private static readonly DateTime T = new(2026, 12, 26, 21, 0, 0);
    private readonly List<ProcessStartInfo> _started = new();
    private readonly PlatformLog _log = new();

    private static LocalNotification Note(string title, string text) => new() { Title = title, Text = text, FireTime = T };

    [Fact]
    public void A_due_notification_starts_notify_send_directly_with_title_and_text_as_arguments()
    {
        var service = new InProcessNotifications(null);
        service.RegisterChannel(new NotificationChannel { Id = "default_channel", Name = "Default Channel" });
        new DesktopNotifier("로또 645", _log, info => { _started.Add(info); return null; }).Attach(service);
        service.Schedule(Note("금주 로또 추첨 완료!", "접속해서 당첨여부를 확인해보세요!"), "default_channel");

        service.TakeDue(T.AddSeconds(-1));
        Assert.Empty(_started);
        service.TakeDue(T);

        var info = Assert.Single(_started);
        Assert.Equal("notify-send", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal(new[] { "--app-name=로또 645", "--", "금주 로또 추첨 완료!", "접속해서 당첨여부를 확인해보세요!" }, info.ArgumentList);
    }

    [Theory]
    [InlineData("-h", "a <b>bold</b> & more", "a &lt;b&gt;bold&lt;/b&gt; &amp; more")]
    [InlineData("$(reboot); `id`", "text\n--urgency=critical", "text\n--urgency=critical")]
    public void Titles_never_read_as_options_and_the_body_never_as_markup(string title, string text, string body)
    {
        new DesktopNotifier("로또 645", _log, info => { _started.Add(info); return null; }).Show(Note(title, text));
        Assert.Equal(new[] { "--app-name=로또 645", "--", title, body }, Assert.Single(_started).ArgumentList);
    }

    [Fact]
    public void Without_notify_send_it_says_so_once_and_stops_trying()
    {
        int tries = 0;
        var notifier = new DesktopNotifier("로또 645", _log, _ => { tries++; throw new Win32Exception(2, "No such file or directory"); });
        notifier.Show(Note("a", "b"));
        notifier.Show(Note("c", "d"));
        Assert.Equal(1, tries);
        Assert.False(notifier.IsAvailable);
        Assert.Single(_log.Messages, m => m.StartsWith("Desktop notifications off", StringComparison.Ordinal));
    }
}
