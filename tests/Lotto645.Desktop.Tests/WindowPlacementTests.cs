using Lotto645.Desktop.Hosting;
using Lotto645.Desktop.Input;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-place-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static TheoryData<string, WindowBox?, int, int> WorkAreas => new()
    {
        // A laptop's screen, a window manager publishing all of it, or keeping a 32-pixel top bar out of it.
        { "1366x768", new WindowBox(0, 0, 1366, 768), 387, 688 },
        { "1366x768 with a top bar", new WindowBox(0, 32, 1366, 736), 369, 656 },
        { "1920x1080", new WindowBox(0, 0, 1920, 1080), 540, 960 },
        { "1920x1080 with a bottom panel", new WindowBox(0, 0, 1920, 1053), 531, 944 },
        { "2560x1440", new WindowBox(0, 0, 2560, 1440), 729, 1296 },
        { "1280x1024", new WindowBox(0, 0, 1280, 1024), 513, 912 },
        // Never past the screens' reference size.
        { "3840x2160", new WindowBox(0, 0, 3840, 2160), 1080, 1920 },
        // Too low for a 9:16 window of the smallest width: the smallest width, the height the rule allows.
        { "1024x600", new WindowBox(0, 0, 1024, 600), 360, 528 },
        // Nothing known of a monitor.
        { "no monitor", null, 540, 960 },
    };

    [Theory]
    [MemberData(nameof(WorkAreas))]
    public void The_default_is_the_largest_9_to_16_that_fits_the_work_area_with_its_title_bar(string screen, WindowBox? area, int width, int height)
    {
        var size = WindowPlacement.DefaultSize(area);
        Assert.True((width, height) == size, $"{screen}: {size.Width}x{size.Height}");
        if (area is not { } a || width == WindowPlacement.MinWidth) return;
        Assert.Equal(9L * height, 16L * width);
        Assert.True(height + WindowPlacement.TitleBar <= a.Height && height <= a.Height * WindowPlacement.MaxHeightShare, screen);
        // The next 9:16 size up no longer fits, unless this one is the reference size already.
        if (height < WindowPlacement.MaxHeight) Assert.True(height + 16 > a.Height * WindowPlacement.MaxHeightShare, screen);
        // Centred where it fits, the title bar inside the work area too.
        var box = WindowPlacement.Centred(size, a);
        Assert.InRange(box.Y - WindowPlacement.TitleBar, a.Y, a.Y + a.Height);
        Assert.True(box.Y + box.Height <= a.Y + a.Height && box.X >= a.X && box.X + box.Width <= a.X + a.Width, $"{screen}: {box}");
        Assert.InRange(Math.Abs(box.X - a.X - (a.X + a.Width - box.X - box.Width)), 0, 1);
    }

    private static readonly WindowBox[] TwoMonitors = { new(0, 0, 1920, 1080), new(1920, 0, 1366, 768) };

    public static TheoryData<string, WindowBox, bool> Remembered => new()
    {
        { "on the first monitor", new WindowBox(100, 100, 540, 960), true },
        { "filling the first monitor", new WindowBox(0, 0, 1920, 1080), true },
        { "running off its bottom", new WindowBox(100, 200, 540, 960), false },
        { "on the second monitor", new WindowBox(2000, 50, 400, 700), true },
        { "across both monitors", new WindowBox(1800, 50, 400, 700), false },
        { "below the second, shorter monitor", new WindowBox(2000, 300, 400, 700), false },
        { "left of every monitor", new WindowBox(-10, 0, 540, 960), false },
        { "smaller than the smallest window", new WindowBox(100, 100, 300, 400), false },
    };

    [Theory]
    [MemberData(nameof(Remembered))]
    public void A_remembered_window_comes_back_only_wholly_on_a_connected_monitor(string where, WindowBox box, bool fits)
    {
        Assert.True(fits == WindowPlacement.Fits(box, TwoMonitors), where);
        Assert.False(WindowPlacement.Fits(box, Array.Empty<WindowBox>()), where);
    }

    public static TheoryData<string, (int, int)?, WindowBox?, WindowBox> Starts => new()
    {
        { "nothing asked or remembered", null, null, new WindowBox(690, 80, 540, 960) },
        { "remembered and fitting", null, new WindowBox(2000, 50, 400, 700), new WindowBox(2000, 50, 400, 700) },
        { "remembered where no monitor is now", null, new WindowBox(4000, 50, 400, 700), new WindowBox(690, 80, 540, 960) },
        // --size wins over the remembered size, and is centred like the default.
        { "asked and remembered", (768, 1024), new WindowBox(2000, 50, 400, 700), new WindowBox(576, 48, 768, 1024) },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_command_line_wins_then_the_remembered_place_then_the_default(string what, (int, int)? asked, WindowBox? remembered, WindowBox expected)
    {
        Assert.True(expected == WindowPlacement.Choose(asked, remembered, TwoMonitors, 0, null), what);
    }

    [Fact]
    public void The_published_work_area_is_cut_to_the_monitor_the_window_opens_on()
    {
        // Two monitors side by side under one published area that leaves a 30-pixel panel at the top.
        var published = new WindowBox(0, 30, 3286, 1050);
        Assert.Equal(new WindowBox(1920, 30, 1366, 738), WindowPlacement.WorkAreaOf(TwoMonitors[1], published));
        Assert.Equal(WindowPlacement.DefaultSize(new WindowBox(0, 30, 1366, 738)),
            (WindowPlacement.Choose(null, null, TwoMonitors, 1, published).Width, WindowPlacement.Choose(null, null, TwoMonitors, 1, published).Height));
        // No published area (no window manager), or one on another screen: the monitor itself.
        Assert.Equal(TwoMonitors[1], WindowPlacement.WorkAreaOf(TwoMonitors[1], null));
        Assert.Equal(TwoMonitors[1], WindowPlacement.WorkAreaOf(TwoMonitors[1], new WindowBox(0, 0, 1920, 1080)));
        // No monitor at all: the asked size, else the old default, at the origin.
        Assert.Equal(new WindowBox(0, 0, 540, 960), WindowPlacement.Choose(null, new WindowBox(0, 0, 700, 700), Array.Empty<WindowBox>(), 0, null));
        Assert.Equal(new WindowBox(0, 0, 700, 500), WindowPlacement.Choose((700, 500), null, Array.Empty<WindowBox>(), 0, null));
    }

    [Fact]
    public void The_place_file_keeps_the_box_privately_and_a_broken_file_means_nothing_remembered()
    {
        var log = new PlatformLog();
        var file = new WindowPlaceFile(_dir, log);
        Assert.Null(file.Load());
        Assert.Empty(log.Messages);

        var box = new WindowBox(-40, 25, 720, 1280);
        file.Save(box);
        Assert.Equal(box, new WindowPlaceFile(_dir, log).Load());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file.Path));
        Assert.Equal(new[] { WindowPlaceFile.FileName }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        file.Save(box with { X = 10 });
        Assert.Equal(10, file.Load()!.Value.X);

        foreach (string broken in new[] { "", "{", "[]", """{"x":1,"y":2,"width":3}""", """{"x":1,"y":2,"width":0,"height":5}""", """{"x":"1","y":2,"width":3,"height":4}""", """{"x":1.5,"y":2,"width":3,"height":4}""" })
        {
            File.WriteAllText(file.Path, broken);
            Assert.Null(file.Load());
        }
        Assert.Equal(7, log.Messages.Count(m => m.Contains("Window place", StringComparison.Ordinal)));
    }

    public static TheoryData<float, int, int> Scales => new()
    {
        { 1f, 360, 480 },
        { 1.25f, 450, 600 },
        { 2f, 720, 960 },
        // A monitor that says nothing usable counts as unscaled.
        { 0f, 360, 480 },
        { float.NaN, 360, 480 },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void The_smallest_window_is_counted_in_the_desktops_scaled_units(float scale, int width, int height)
    {
        Assert.Equal((width, height), new PixelDensity(scale).MinimumWindow);
    }

    public static TheoryData<string, float[], int, (int, int, int, int)> Clips => new()
    {
        // GL counts rows from the bottom: a clip at the top of an 800-pixel frame is high in GL's terms.
        { "whole pixels", new[] { 10f, 20f, 110f, 220f }, 800, (10, 580, 100, 200) },
        { "widened to whole pixels", new[] { 10.6f, 20.2f, 109.4f, 219.5f }, 800, (10, 580, 100, 200) },
        { "the whole frame of a scaled window", new[] { 0f, 0f, 810f, 1440f }, 1440, (0, 0, 810, 1440) },
        { "nothing", new[] { 50f, 50f, 40f, 40f }, 100, (50, 50, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_of_the_frame_becomes_a_scissor_box_counted_from_the_bottom(string what, float[] clip, int frameHeight, (int, int, int, int) box)
    {
        Assert.True(box == PixelDensity.ScissorBox(clip[0], clip[1], clip[2], clip[3], frameHeight), what);
    }
}
