using System.ComponentModel;
using System.Diagnostics;
using Lotto645.Desktop.Platform;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Tests;

public sealed class DesktopDeviceTests
{
    private readonly List<ProcessStartInfo> _started = new();
    private readonly PlatformLog _log = new();
    private int _quits, _shakes;

    private DesktopDevice Device(Func<ProcessStartInfo, Process?>? start = null) => new(
        () => (540, 960), () => 96, () => _quits++, () => _shakes++, Path.GetTempPath(), _log,
        start ?? (info => { _started.Add(info); return null; }));

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("market://details?id=com.kelp.lotto645")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("https://example.com/\n--new-window")]
    public void Addresses_that_are_not_web_addresses_are_refused(string url)
    {
        Assert.False(Device().OpenUrl(url));
        Assert.Empty(_started);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.kelp.lotto645")]
    [InlineData("http://127.0.0.1:5000/lotte/?action=list&page=1")]
    [InlineData("https://example.com/a b;$(reboot)`id`")]
    public void A_web_address_goes_to_xdg_open_as_its_one_argument_without_a_shell(string url)
    {
        Assert.True(Device().OpenUrl(url));
        var info = Assert.Single(_started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { url }, info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void A_missing_xdg_open_is_logged_and_the_app_goes_on()
    {
        var device = Device(_ => throw new Win32Exception(2, "No such file or directory"));
        Assert.False(device.OpenUrl("https://example.com/"));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("No such file"));
    }

    [Fact]
    public void Facts_and_requests_reach_the_window()
    {
        var device = Device();
        Assert.Equal((540, 960), (device.ScreenWidth, device.ScreenHeight));
        Assert.Equal("1.0.0", device.AppVersion);
        device.Quit();
        device.Vibrate();
        Assert.Equal((1, 1), (_quits, _shakes));
    }
}
