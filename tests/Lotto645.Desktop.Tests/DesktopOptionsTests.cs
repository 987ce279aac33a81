/*
 * Checks the command line parser: defaults, accepted values, and refusals through
 * OptionsException. Most cases call Parse directly, while the test of the size limit also starts
 * the built program to see the message and exit code a user gets. The last test passes the parsed
 * options on to DesktopHost with a settings file value, to check which of the two decides the ad
 * behaviour.
 */
using Lotto645.App.Ads;
using Lotto645.App.Data;

namespace Lotto645.Desktop.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Without_options_the_window_size_is_left_to_the_remembered_place_or_the_screen()
    {
        var o = DesktopOptions.Parse(Array.Empty<string>());
        // Null means the option was not given, which lets the caller tell that apart from a chosen
        // value. The time scale has a neutral value instead, 1.
        Assert.Null(o.Size);
        Assert.Null(o.UiDumpPath);
        Assert.Null(o.ExitAfter);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.ServiceUrl);
        Assert.Null(o.DataRoot);
        Assert.Null(o.CameraPath);
        Assert.Null(o.Ads);
        Assert.False(o.FrameLog);
        Assert.Null(o.Seed);
        Assert.Equal(1, o.TimeScale);
    }

    [Fact]
    public void Every_option_is_kept()
    {
        // All options go in one call, so a flag without a value, such as --frame-log, must not
        // swallow the option that follows it.
        var o = DesktopOptions.Parse(new[]
        {
            "--size", "768x1024", "--ui-dump", "/tmp/ui.json", "--service-url", "http://127.0.0.1:5080",
            "--exit-after", "2.5", "--screenshot", "shot.png", "--screenshot-after", "4", "--data-root", "/tmp/root",
            "--camera", "/tmp/tickets", "--ads", "nofill", "--frame-log", "--seed", "29", "--time-scale", "4",
        });
        Assert.Equal(29, o.Seed);
        Assert.Equal(4, o.TimeScale);
        Assert.True(o.FrameLog);
        Assert.Equal("/tmp/tickets", o.CameraPath);
        Assert.Equal(AdFill.NoFill, o.Ads);
        Assert.Equal((768, 1024), o.Size);
        Assert.Equal("/tmp/ui.json", o.UiDumpPath);
        Assert.Equal("http://127.0.0.1:5080", o.ServiceUrl);
        Assert.Equal(2.5, o.ExitAfter);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal(4, o.ScreenshotAfter);
        Assert.Equal("/tmp/root", o.DataRoot);
    }

    /// <summary>
    /// Covers missing values, unknown words, numbers out of range and options that exclude each
    /// other. A seed of 4294967296 is one more than an unsigned 32-bit number can hold. Time scales
    /// of 0.05 and 9 are refused, while the test above keeps 4.
    /// </summary>
    [Theory]
    [InlineData("--size", "540")]
    [InlineData("--size", "0x960")]
    [InlineData("--size", "-540x960")]
    [InlineData("--size", "540x960x2")]
    [InlineData("--exit-after", "soon")]
    [InlineData("--exit-after", "-1")]
    [InlineData("--screenshot-after", "NaN")]
    [InlineData("--service-url", "ftp://example.com")]
    [InlineData("--service-url", "localhost:5000")]
    [InlineData("--ui-dump")]
    [InlineData("--fullscreen")]
    [InlineData("--ads", "sometimes")]
    [InlineData("--ads")]
    [InlineData("--ui-dump-interval", "0")]
    [InlineData("--ui-dump-interval", "fast")]
    [InlineData("--seed")]
    [InlineData("--seed", "-1")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "4294967296")]
    [InlineData("--time-scale", "0")]
    [InlineData("--time-scale", "0.05")]
    [InlineData("--time-scale", "9")]
    [InlineData("--time-scale", "NaN")]
    [InlineData("--time-scale", "fast")]
    [InlineData("--install", "--uninstall")]
    [InlineData("--package-files", "/tmp/share", "--install")]
    [InlineData("--package-files")]
    public void A_wrong_command_line_is_refused_with_a_message(params string[] args)
    {
        var e = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(args));
        // The message has to name the first argument of the case. For the pairs that exclude each
        // other, that is the option given first.
        Assert.Contains(args[0], e.Message);
    }

    /// <summary>
    /// Width and height are checked separately against 360 and 480, and the shape does not matter:
    /// 480x360 is wide enough but too low, and 300x2000 is tall enough but too narrow.
    /// </summary>
    [Theory]
    [InlineData("540x960", true)]    // 9:16
    [InlineData("1080x2340", true)]  // taller than 9:16
    [InlineData("768x1024", true)]   // 3:4
    [InlineData("1000x1000", true)]  // square
    [InlineData("960x540", true)]    // landscape
    [InlineData("1920x1080", true)]
    [InlineData("360x480", true)]    // the smallest
    [InlineData("480x360", false)]   // as wide, but too low
    [InlineData("359x960", false)]
    [InlineData("540x479", false)]
    [InlineData("300x2000", false)]
    [InlineData("100x100", false)]
    public void The_window_takes_any_shape_from_the_smallest_usable_size_up(string size, bool taken)
    {
        if (taken)
        {
            var o = DesktopOptions.Parse(new[] { "--size", size });
            // Putting the parsed numbers back together must give the text that went in, which also
            // shows that width and height are not swapped.
            Assert.Equal(size, $"{o.Size!.Value.Width}x{o.Size.Value.Height}");
        }
        else
        {
            var e = Assert.Throws<OptionsException>(() => DesktopOptions.Parse(new[] { "--size", size }));
            Assert.Contains("at least 360x480", e.Message);
            Assert.Contains(size, e.Message);
            // The message must be a single line, because the program prints it to stderr and the
            // test below looks for the limit and the size in the first line there.
            Assert.DoesNotContain('\n', e.Message);
        }
    }

    [Theory]
    [InlineData("359x480")]
    [InlineData("960x300")]
    public async Task The_app_says_so_on_stderr_and_exits_2_for_a_size_below_the_smallest(string size)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Lotto645.Desktop.dll");
        // Prefers the dotnet host named by the environment. The pattern rejects both an unset and
        // an empty variable, and then dotnet is looked up on the path.
        var info = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        foreach (var a in new[] { dll, "--size", size }) info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        // Reading both streams from the start keeps the child from blocking on a full pipe during
        // the wait.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // If the app opened its window instead of refusing the size, the wait would be cancelled
        // after 60 seconds and the test would fail.
        await p.WaitForExitAsync(limit.Token);
        Assert.Equal(2, p.ExitCode);
        string said = await stderr;
        string first = said.Split('\n')[0];
        Assert.Contains("at least 360x480", first);
        Assert.Contains(size, first);
        Assert.Equal("", await stdout);
    }

    [Fact]
    public void The_dump_interval_is_kept_and_defaults_to_half_a_second()
    {
        Assert.Equal(0.5, DesktopOptions.Parse(Array.Empty<string>()).UiDumpInterval);
        Assert.Equal(0.02, DesktopOptions.Parse(new[] { "--ui-dump-interval", "0.02" }).UiDumpInterval);
    }

    /// <summary>
    /// The option wins when both are given: "fail" on the command line beats "fill" in the
    /// settings. A setting is trimmed and read without regard to case, so " NoFill " counts, while
    /// the unknown word "always" gives Fill and a log message.
    /// </summary>
    [Theory]
    [InlineData(null, "fail", AdFill.Fail, false)]
    [InlineData(null, " NoFill ", AdFill.NoFill, false)]
    [InlineData(null, "always", AdFill.Fill, true)]
    [InlineData("fail", "fill", AdFill.Fail, false)]
    [InlineData("fill", "nofill", AdFill.Fill, false)]
    public void The_command_line_wins_over_the_settings_file_and_a_wrong_setting_falls_back_to_fill(
        string? option, string setting, AdFill expected, bool warned)
    {
        var options = DesktopOptions.Parse(option == null ? Array.Empty<string>() : new[] { "--ads", option });
        var log = new Lotto645.Engine.Platform.PlatformLog();
        Assert.Equal(expected, DesktopHost.AdFillOf(options, new AppSettings { AdFill = setting }, log));
        // Compares in both directions, so a needless warning about a valid value fails the test
        // too.
        Assert.Equal(warned, log.Messages.Any(m => m.Contains("AdFill", StringComparison.Ordinal)));
    }
}
