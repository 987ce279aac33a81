namespace Lotto645.Desktop.Tests;

/// <summary>The house ads in the real window: drawn over the app, and closed by real clicks and the real back key.</summary>
[Collection(RealWindow.Third)]
public sealed class HouseAdWindowTests(ThirdDisplay display)
{
    [WindowFact]
    public void The_banner_is_drawn_below_the_tabs_the_exit_window_holds_the_large_one_and_the_tenth_tab_move_brings_a_closable_interstitial()
    {
        using var app = new AppProcess(display, "--size", "540x960", "--ads", "fill");
        app.PassStartScreens();

        // The bottom banner: the window's whole width at its bottom edge, well clear of the tab bar at the top.
        var shown = app.WaitForDump(d => d.Named("HouseAd_Banner") != null, "the bottom banner");
        var banner = shown.Named("HouseAd_Banner")!;
        var tabs = shown.Named("TopUI")!;
        Assert.Equal((0, 540, 960), ((int)banner.X, (int)banner.W, (int)Math.Round(banner.Y + banner.H)));
        Assert.True(tabs.Y + tabs.H < banner.Y);
        Assert.Contains(shown.Nodes, n => n.Path.Contains("HouseAd_Banner", StringComparison.Ordinal) && n.Text == "광고");

        // What the window really drew: the app's own capture of its frame shows the banner's blue at the bottom.
        app.Click(shown, "Capture_Button()", topmost: true);
        var preview = app.WaitForDump(d => d.Named("mPanel") != null, "the capture preview");
        string album = Path.Combine(app.Root, "pictures", "lotto645", "Test");
        var picture = Picture.Load(Assert.Single(Directory.GetFiles(album, "Screenshot_*.png")));
        var bottom = picture.At(270, 955);
        Assert.True(Picture.Near(bottom, "#163A78", 30), $"bottom of the frame is {bottom}");
        var above = picture.At(270, (int)banner.Y - 20);
        Assert.False(Picture.Near(above, "#163A78", 30), $"above the banner is {above}");
        app.Click(preview, "Btn_Close_Preview()", topmost: true);
        app.WaitForDump(d => d.Named("mPanel") == null, "the preview to close");

        // The back key opens the exit window: the bottom banner gives way to the large one in the window's place.
        Key(app, "Escape");
        var exit = app.WaitForDump(d => d.Named("mpExit_Window") != null && d.Named("HouseAd_LargeBanner") != null, "the exit window's banner");
        var large = exit.Named("HouseAd_LargeBanner")!;
        var place = exit.Named("HalfBanner_Place")!;
        Assert.Equal((place.X, place.Y, place.W, place.H), (large.X, large.Y, large.W, large.H));
        Assert.Null(exit.Named("HouseAd_Banner"));
        Key(app, "Escape");
        app.WaitForDump(d => d.Named("mpExit_Window") == null && d.Named("HouseAd_Banner") != null, "the bottom banner back");

        for (int move = 0; move < 10; move++)
        {
            var before = app.WaitForFrames();
            Assert.Null(before.Named("HouseAd_Interstitial"));
            app.Click(before, move % 2 == 0 ? "Btn_TopUI(0)" : "Btn_TopUI(4)", topmost: true);
        }
        var ad = app.WaitForDump(d => d.Named("HouseAd_Interstitial") != null, "the interstitial");
        var full = ad.Named("HouseAd_Interstitial")!;
        Assert.Equal((0, 0, 540, 960), ((int)full.X, (int)full.Y, (int)full.W, (int)full.H));

        // A tap on a tab lands on the ad, not on the app below it.
        var tab = ad.Nodes.First(n => n.OnClick == "Btn_TopUI(0)");
        app.ClickAt(ad, tab.Centre);
        var still = app.WaitForFrames();
        Assert.NotNull(still.Named("HouseAd_Interstitial"));
        Assert.NotNull(still.Named("mpTab_5"));
        Assert.Null(still.Named("mpTab_1"));

        app.Click(still, "Btn_Close_HouseAd()", topmost: true);
        var closed = app.WaitForDump(d => d.Named("HouseAd_Interstitial") == null, "the interstitial to close");
        Assert.NotNull(closed.Named("mpTab_5"));
        Assert.NotNull(closed.Named("HouseAd_Banner"));
        Assert.Null(closed.Named("mpExit_Window"));
        Assert.Equal(0, app.Terminate());
    }

    private static void Key(AppProcess app, string key)
    {
        app.Xdotool("keydown", key);
        app.WaitForFrames();
        app.Xdotool("keyup", key);
        app.WaitForFrames();
    }
}
