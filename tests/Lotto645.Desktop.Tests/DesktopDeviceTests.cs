/*
 * Checks how the device opens web addresses and passes requests on to its window. The helper
 * builds a device from lambdas that feed it fixed facts and count its calls, with a process
 * starter that records the start information instead of running anything. Tests that need more
 * replace the starter: one throws as if xdg-open were missing, another runs a real script in its
 * place to see how the exit code comes back through OpenFailed.
 */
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

    /// <summary>
    /// The default starter returns null, so no process exists to watch. OpenUrl still reports true
    /// in that case, as the test of accepted addresses shows.
    /// </summary>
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
        // A refused address must not reach the starter at all, so the recorded list stays empty
        // while a warning is logged.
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
        // Spaces, semicolons and backquotes arrive unchanged inside one list entry. With
        // UseShellExecute false and Arguments empty, nothing splits or expands them.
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

    [Theory]
    [InlineData("exit 4", true)]   // xdg-open's "the action failed"
    [InlineData("exit 3", true)]   // no tool to open it with
    [InlineData("exit 0", false)]
    public void An_xdg_open_that_ends_in_failure_is_told_after_it_was_started(string script, bool fails)
    {
        string dir = Path.Combine(Path.GetTempPath(), "lotto645-open-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A real process in xdg-open's place, started as the device starts it.
            string fake = Path.Combine(dir, "xdg-open");
            // The script writes its first argument to the file "asked" and then ends with the exit
            // code under test, so both the address and the outcome can be checked.
            File.WriteAllText(fake, $"#!/bin/sh\necho \"$1\" > '{dir}/asked'\n{script}\n");
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var device = Device(info =>
            {
                // Swaps the program alone. The arguments and other settings stay as the device
                // made them.
                info.FileName = fake;
                return Process.Start(info);
            });
            string? told = null;
            using var failed = new ManualResetEventSlim();
            // The address is stored before the event is set, so the waiting test reads a finished
            // value.
            device.OpenFailed += url => { told = url; failed.Set(); };

            Assert.True(device.OpenUrl("https://example.com/x"));
            if (fails)
            {
                Assert.True(failed.Wait(TimeSpan.FromSeconds(20)), "no failure told");
                Assert.Equal("https://example.com/x", told);
            }
            else
            {
                var limit = DateTime.UtcNow.AddSeconds(20);
                while (!File.Exists(Path.Combine(dir, "asked")) && DateTime.UtcNow < limit) Thread.Sleep(20);
                // A wrong report could come only after the script has ended, so the test gives it
                // 300 ms more before checking that none came.
                Thread.Sleep(300);
                Assert.False(failed.IsSet);
            }
            // The trailing newline comes from echo, not from the device.
            Assert.Equal("https://example.com/x\n", File.ReadAllText(Path.Combine(dir, "asked")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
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
