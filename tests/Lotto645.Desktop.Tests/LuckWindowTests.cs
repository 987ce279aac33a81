using Lotto645.App.Ads;
using Lotto645.App.Daily;
using Lotto645.App.Data;
using Lotto645.Desktop.Rendering;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Service;
using Lotto645.Testing;
using Raylib_cs;

namespace Lotto645.Desktop.Tests;

/// <summary>
/// The fortune's windows drawn by the window's renderer. The desktop has no ad network of its own, so the
/// reward cannot come in the app's own process: here the app runs on a scripted network whose rewarded ad
/// is watched to the end, asks the real service over real HTTP, and each step is drawn in a real window.
/// </summary>
[Collection(RealWindow.First)]
public sealed class LuckWindowTests(FirstDisplay display)
{
    private const int W = 540, H = 960;
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");

    [WindowFact]
    public async Task The_waiting_and_result_windows_render_and_every_reading_fits_its_place()
    {
        string dir = Path.Combine(Path.GetTempPath(), "lotto645-luckwin-" + Guid.NewGuid().ToString("N"));
        string shots = Environment.GetEnvironmentVariable("LOTTO645_SHOTS") ?? dir;
        await using var service = await LottoServiceHost.StartAsync(Path.Combine(dir, "service"));
        using var real = new HttpClientTransport();
        // The second ad network, and the statistics window kept closed so it does not cover the tab.
        var http = new ScriptedHttp { Fallback = real }.On(ServiceEndpoints.AdNetworkSheetPath, "0").On(ServiceEndpoints.StatsSheetPath, "0,0");
        var placement = new ScriptedPlacementAds();
        using var host = AppHost.Ready(new HeadlessOptions { Http = http, ScreenWidth = W, ScreenHeight = H }, out var scene, g =>
        {
            g.Platform.With(new ServiceEndpoints(service.BaseAddress.ToString())).With<IPlacementAds>(placement);
            g.Prefs.SetString(CDailyTabManager.LuckNameKey, "홍길동");
            g.Prefs.SetInt(CDailyTabManager.LuckTimeKnowKey, 0);
            g.Prefs.SetInt(CDailyTabManager.LuckHourKey, 7);
            g.Prefs.SetInt(CDailyTabManager.LuckMinuteKey, 40);
        });
        Assert.True(host.RunUntilReal(() => CGoogleManager.instance!.mIsSetAd, TimeSpan.FromSeconds(20)), "the ad network was not set up");
        placement.Ready.Add(CGoogleManager.instance!.mPlacementID_Reward);
        host.Press("Btn_TopUI(0)");
        var daily = CDailyTabManager.instance!;
        var luck = scene.DailyLuck;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "lotto645 fortune");
        try
        {
            using var renderer = new Renderer(Fonts, host.Log);
            using var fonts = new FontCache(Fonts, host.Log);
            Picture Shot(string name)
            {
                host.Step();
                for (int i = 0; i < 2; i++)
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(Raylib_cs.Color.White);
                    renderer.Draw(host.Game, i);
                    Raylib.EndDrawing();
                }
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.White);
                renderer.Draw(host.Game, 2);
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Directory.CreateDirectory(shots);
                string path = Path.Combine(shots, name + ".png");
                Assert.True(Raylib.ExportImage(image, path));
                Raylib.UnloadImage(image);
                Raylib.EndDrawing();
                return Picture.Load(path);
            }

            host.Press("Btn_LuckReward()");
            Assert.True(host.RunUntilReal(() => daily.mLuckInfoData != null, TimeSpan.FromSeconds(20)), "no fortune came");
            var wait = Shot("luck-wait");
            Assert.True(wait.DistinctColours > 100, "a blank window?");
            Assert.True(Picture.Near(At(wait, CentreOf(luck.GoToResultButton)), "#1F4E9E"), "the go-on button is drawn");

            host.Press("Show_LuckReward_Result()");
            var result = Shot("luck-result");
            Assert.True(Picture.Near(At(result, CentreOf(luck.GotoNumberButton)), "#1F4E9E"), "the numbers button is drawn");
            Assert.True(result.DistinctColours > 100);

            // The whole reading, and each topic's text, fits the place it is given: nothing is cut off at the bottom.
            AssertFits(fonts, luck.mpLuckResultText_Total, NodeOf(host, luck.mpLuckResultText_Total));
            var view = luck.mpLuckResult_View;
            view.Scroll!.ScrollBy(100000);
            Shot("luck-result-end");
            Assert.True(view.Scroll.MaxOffset > 0, "a fortune is longer than its window");

            var singles = new[] { luck.mpLuckResultText_Money, luck.mpLuckResultText_Wish, luck.mpLuckResultText_Love, luck.mpLuckResultText_Place, luck.mpLuckResultText_Business };
            for (int i = 1; i <= 5; i++)
            {
                host.Press($"Select_LuckTopic({i})");
                Shot($"luck-topic-{i}");
                AssertFits(fonts, singles[i - 1], NodeOf(host, singles[i - 1]));
            }
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(Path.Combine(dir, "service"), recursive: true); } catch (IOException) { }
        }
    }

    [WindowFact]
    public void In_the_app_itself_the_fortune_button_plays_the_rewarded_house_ad_whose_reward_brings_the_services_fortune()
    {
        using var app = new AppProcess(display, "--size", "540x960", "--ads", "fill");
        var ready = app.PassStartScreens();
        app.Click(ready, "Btn_TopUI(0)");

        var luck = app.WaitForDump(d => d.Named("mpLuckInfoText_NameInput") != null, "the luck form");
        app.ClickAt(luck, luck.Named("mpLuckInfoText_NameInput")!.Centre);
        app.Xdotool("type", "--delay", "60", "Kim");
        // Held across frames, as the window sees a key only when it is down in a frame.
        app.Xdotool("keydown", "Return");
        app.WaitForFrames();
        app.Xdotool("keyup", "Return");
        var named = app.WaitForDump(d => d.Nodes.Any(n => n.Text == "Kim"), "the typed name");
        app.Click(named, "Btn_LuckReward()");

        // The rewarded ad counts down before its close button grants the reward; nothing is asked before.
        var ad = app.WaitForDump(d => d.Named("HouseAd_Rewarded") != null, "the rewarded ad");
        Assert.Null(ad.Named("DailyLuckReward_Window"));
        var earned = app.WaitForDump(d => d.Nodes.Any(n => n.Text == "보상 받기"), "the countdown to end");
        Assert.DoesNotContain("Shot Luck URL", File.ReadAllText(app.LogPath));
        app.Click(earned, "Btn_Close_HouseAd()", topmost: true);

        var waiting = app.WaitForDump(d => d.Named("HouseAd_Rewarded") == null && d.Named("DailyLuckReward_Window") != null, "the waiting window");
        // The request keeps its line in the file log, without the name and birth date.
        string logged = app.WaitForLog("Shot Luck URL");
        Assert.Contains("action=luck&name=***&", logged);
        Assert.DoesNotContain("name=Kim", logged);
        app.Click(waiting, "Show_LuckReward_Result()", topmost: true);
        var result = app.WaitForDump(d => d.Named("DailyLuckResult_Window") != null
            && d.Named("mpLuckResultText_Total")?.Text?.Contains("◈ 오늘의 총운 ◈", StringComparison.Ordinal) == true, "the fortune read out");
        Assert.Contains("◈ 오늘의 사업운 ◈", result.Named("mpLuckResultText_Total")!.Text);

        app.Click(result, "Btn_Close_LuckRewardResultWindow()", topmost: true);
        app.WaitForDump(d => d.Named("DailyLuckResult_Window") == null, "the result window to close");
        Assert.Equal(0, app.Terminate());
        string prefs = Path.Combine(app.Root, "config", "lotto645", "prefs.json");
        Assert.Contains("\"LuckInfo_Name\": \"Kim\"", File.ReadAllText(prefs).Replace("\":\"", "\": \""));
        // The name and birth date stay the user's: the settings and the log are readable by the user alone.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(prefs));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(app.LogPath));
        Assert.DoesNotContain("ERROR", File.ReadAllText(app.LogPath));
    }

    private static (int R, int G, int B) At(Picture p, (int X, int Y) at) => p.At(at.X, at.Y);

    private static Node NodeOf(HeadlessHost host, Label label) => host.AllNodes.First(n => n.Label == label);

    private static (int X, int Y) CentreOf(Node n)
    {
        var r = n.Rect.ScreenRect;
        // Near the left edge, clear of the caption.
        return ((int)(r.X + r.Width * 0.06f), (int)(r.Y + r.Height / 2));
    }

    /// <summary>The label's text, broken into lines as the renderer breaks it, is no taller than the label.</summary>
    private static void AssertFits(FontCache fonts, Label label, Node node)
    {
        var r = node.Rect.ScreenRect;
        float px = label.FontSize * r.Width / node.Rect.Width;
        fonts.Require(label.PlainText, label.Bold);
        var atlas = fonts.Get(label.Bold, px);
        var lines = TextLayout.Layout(label.Text, cp => atlas.Advance(cp, px), r.Width, label.Wrap);
        float height = px * label.LineSpacing * (lines.Count - 1) + px;
        Assert.True(height <= r.Height, $"{node.Name}: {lines.Count} lines, {height:0} px high in {r.Height:0} px");
        Assert.All(lines, l => Assert.True(l.Width <= r.Width + 0.5f, $"{node.Name}: a line {l.Width:0} px wide in {r.Width:0} px"));
    }
}
