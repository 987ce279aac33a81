using System.Diagnostics;

namespace Lotto645.Desktop.Tests;

/// <summary>
/// The window on a common laptop screen (1366x768, no window manager) started with no size: it opens to fit,
/// its start button works, and resized by hand to a landscape and to a squarer portrait shape it lays out again
/// and goes on taking taps, a running draw and an open result window surviving; the next start comes back at
/// the place and size it closed at.
/// </summary>
[Collection(RealWindow.Fourth)]
public sealed class ResizeWindowTests
{
    private const string Primary = "#1F4E9E";

    /// <summary>Where the screenshots of the whole screen go, for people to look at.</summary>
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots");

    [WindowFact(OwnScreen = true)]
    public void Without_a_size_the_window_fits_a_laptop_screen_and_lays_out_again_at_each_shape_it_is_given()
    {
        Directory.CreateDirectory(Shots);
        using var screen = PrivateScreen.Start(1366, 768);
        // Both starts keep their folders here, so the second finds what the first remembered.
        string root = Path.Combine(Path.GetTempPath(), "lotto645-resize-" + Guid.NewGuid().ToString("N"));
        try
        {
            Run(screen, root);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Run(PrivateScreen screen, string root)
    {
        string log = Path.Combine(root, "state", "lotto645", "lotto645.log");
        WindowBox kept;
        using (var app = new AppProcess(screen, "--data-root", root, "--seed", "29", "--time-scale", "4"))
        {
            var ready = app.PassStartScreens();

            // The whole window and its title bar's room lie on the screen, at 9:16, leaving a tenth of the height.
            var box = Box(ready);
            Assert.True(box.X >= 0 && box.Y >= 40 && box.X + box.Width <= screen.Width && box.Y + box.Height <= screen.Height, $"window {box}");
            Assert.Equal(9L * box.Height, 16L * box.Width);
            Assert.InRange(box.Height, screen.Height * 0.8, screen.Height * 0.9);

            var start = ready.Nodes.First(n => n.OnClick == "DoStart_Simulation_1()" && !n.Clipped);
            Assert.True(OnScreen(ready, start, screen), $"추첨 시작 at {start} in {box}");
            Assert.Contains(ready.Nodes, n => n.Text == "추첨 시작" && Inside(n, start));
            string first = Path.Combine(Shots, "1366x768-default.png");
            screen.SaveShot(first);
            var shot = Picture.Load(first);
            Assert.True(Picture.Near(shot.At(box.X + box.Width / 2, box.Y + 6), Primary, 24), $"header pixel {shot.At(box.X + box.Width / 2, box.Y + 6)}");

            // A tap on the start button starts the draw; the window is made landscape while the balls run.
            app.ClickAt(ready, start.Centre);
            app.WaitForDump(d => d.Named("mpSimulStart_Btn") == null, "the draw to start");
            string window = WindowId(app);
            app.Xdotool("windowmove", window, "60", "30");
            app.Xdotool("windowsize", window, "1200", "700");
            var wide = app.WaitForDump(d => (d.Width, d.Height) == (1200, 700) && d.Named("mpSimulResult_Window") != null, "the draw's result at 1200x700");
            AssertLaidOutAt(wide, ready);
            // Wider than 3:4: the tabs sit in a centred portrait column.
            var (left, right) = TabRow(wide);
            Assert.InRange(right - left, 500, 560);
            Assert.InRange(left + right, 1200 - 4, 1200 + 4);
            screen.SaveShot(Path.Combine(Shots, "1200x700-result.png"));

            // Squarer than 9:16 and taller than the screen: the open result window stays open and is laid out again.
            app.Xdotool("windowmove", window, "300", "0");
            app.Xdotool("windowsize", window, "700", "1000");
            var tall = app.WaitForDump(d => (d.Width, d.Height) == (700, 1000) && d.Named("mpSimulResult_Window") != null, "the result at 700x1000");
            AssertLaidOutAt(tall, wide);
            (left, right) = TabRow(tall);
            Assert.InRange(left, 0, 8);
            Assert.InRange(right, 692, 700);
            screen.SaveShot(Path.Combine(Shots, "700x1000-result.png"));

            // Taps still land: a tab closes the result and shows its panel.
            app.ClickAt(tall, tall.Named("mpTopUI_Btn[4]")!.Centre);
            var past = app.WaitForDump(d => d.Named("mpTab_5") != null && d.Named("mpSimulResult_Window") == null, "the past draws tab at 700x1000");
            if (past.Named("HouseAd_Interstitial") != null)
            {
                app.Click(past, "Btn_Close_HouseAd()", topmost: true);
                past = app.WaitForDump(d => d.Named("HouseAd_Interstitial") == null, "the interstitial to close");
            }
            screen.SaveShot(Path.Combine(Shots, "700x1000-past.png"));

            app.Xdotool("windowmove", window, "100", "20");
            app.Xdotool("windowsize", window, "1200", "700");
            var back = app.WaitForDump(d => (d.Width, d.Height) == (1200, 700), "1200x700 again");
            AssertLaidOutAt(back, past);
            app.ClickAt(back, back.Named("mpTopUI_Btn[3]")!.Centre);
            var fourth = app.WaitForDump(d => d.Named("mpTab_4") != null && d.Named("mpTab_5") == null, "the fourth tab at 1200x700");
            screen.SaveShot(Path.Combine(Shots, "1200x700-tab4.png"));
            kept = Box(fourth);
            Assert.Equal((100, 20, 1200, 700), (kept.X, kept.Y, kept.Width, kept.Height));

            Assert.Equal(0, app.Terminate());
            Assert.DoesNotContain("ERROR", File.ReadAllText(log));
        }

        // The next start without a size comes back where the window closed, as that still fits the screen.
        using var again = new AppProcess(screen, "--data-root", root);
        var reopened = again.WaitForDump(d => d.Nodes.Count > 0, "the second start's first dump");
        Assert.Equal(kept, Box(reopened));
        Assert.Equal(0, again.Terminate());
    }

    [WindowFact(OwnScreen = true)]
    public void On_a_screen_scaled_200_percent_the_window_is_drawn_and_tapped_in_the_screens_own_pixels()
    {
        Directory.CreateDirectory(Shots);
        // A 2732x1536 screen whose desktop says 192 dpi, twice the plain density.
        using var screen = PrivateScreen.Start(2732, 1536, dpi: 192);
        using var app = new AppProcess(screen);
        // Real clicks through the start screens: the pointer lands where the dump puts the buttons.
        var ready = app.PassStartScreens();
        var box = Box(ready);
        // The default in the screen's pixels, as on a plain screen of that many pixels: no doubling.
        Assert.Equal(9L * box.Height, 16L * box.Width);
        Assert.InRange(box.Height, screen.Height * 0.8, screen.Height * 0.9);
        Assert.True(box.Y + box.Height <= screen.Height, $"window {box}");
        string plain = Path.Combine(Shots, "2x-default.png");
        screen.SaveShot(plain);
        var shot = Picture.Load(plain);
        Assert.True(Picture.Near(shot.At(box.X + box.Width / 2, box.Y + 6), Primary, 24), $"header pixel {shot.At(box.X + box.Width / 2, box.Y + 6)}");
        Assert.True(Picture.Near(shot.At(box.X + box.Width - 3, box.Y + box.Height - 3), Primary, 40), "the banner at the window's bottom corner");

        // Resized, the scale raylib took at the start no longer holds; drawing, the dump and the pointer still agree.
        string window = WindowId(app);
        app.Xdotool("windowmove", window, "100", "100");
        app.Xdotool("windowsize", window, "1600", "1000");
        var wide = app.WaitForDump(d => (d.Width, d.Height) == (1600, 1000), "1600x1000");
        AssertLaidOutAt(wide, ready);
        app.ClickAt(wide, wide.Named("mpTopUI_Btn[4]")!.Centre);
        var past = app.WaitForDump(d => d.Named("mpTab_5") != null, "the past draws tab");
        string resized = Path.Combine(Shots, "2x-1600x1000.png");
        screen.SaveShot(resized);
        shot = Picture.Load(resized);
        var (left, right) = TabRow(past);
        int mid = 100 + (int)((left + right) / 2);
        Assert.True(Picture.Near(shot.At(mid, 100 + 6), Primary, 24), $"header pixel {shot.At(mid, 106)}");
        // Beside the centred column the background shows, not a header drawn twice as wide.
        Assert.False(Picture.Near(shot.At(100 + (int)left / 2, 100 + 6), Primary, 24), $"side pixel {shot.At(100 + (int)left / 2, 106)}");
        Assert.Equal(0, app.Terminate());
    }

    private static WindowBox Box(Dump d) => new(d.WindowX, d.WindowY, d.Width, d.Height);

    private static bool Inside(DumpNode inner, DumpNode outer) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.X + inner.W <= outer.X + outer.W + 1 && inner.Y + inner.H <= outer.Y + outer.H + 1;

    private static bool OnScreen(Dump d, DumpNode n, PrivateScreen screen) =>
        d.WindowX + n.X >= 0 && d.WindowY + n.Y >= 0 && d.WindowX + n.X + n.W <= screen.Width && d.WindowY + n.Y + n.H <= screen.Height;

    /// <summary>The tab buttons' span across the window.</summary>
    private static (double Left, double Right) TabRow(Dump d)
    {
        var tabs = Enumerable.Range(0, 5).Select(i => d.Named($"mpTopUI_Btn[{i}]")!).ToList();
        return (tabs.Min(t => t.X), tabs.Max(t => t.X + t.W));
    }

    /// <summary>Every shown button lies in the window, and the widgets moved from where the other shape had them.</summary>
    private static void AssertLaidOutAt(Dump now, Dump before)
    {
        foreach (var b in now.Nodes.Where(n => n.OnClick != null && !n.Clipped && n.W > 0 && n.H > 0))
            Assert.True(b.X >= -1 && b.Y >= -1 && b.X + b.W <= now.Width + 1 && b.Y + b.H <= now.Height + 1, $"{b.Path} at {b} is outside {now.Width}x{now.Height}");
        var moved = now.Nodes.Where(n => n.Name.StartsWith("mpTopUI_Btn[", StringComparison.Ordinal))
            .Count(n => before.Named(n.Name) is { } was && (was.X, was.W) != (n.X, n.W));
        Assert.Equal(5, moved);
    }

    private static string WindowId(AppProcess app)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        info.Environment["DISPLAY"] = app.Display;
        foreach (var a in new[] { "search", "--pid", app.Pid.ToString(System.Globalization.CultureInfo.InvariantCulture) }) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));
        var ids = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(ids.Length > 0, $"no window of process {app.Pid}");
        return ids[^1].Trim();
    }

    private readonly record struct WindowBox(int X, int Y, int Width, int Height);
}
