/*
 * Checks how the app's start adapts its layout to the screen size. Start builds the app headless
 * at one size, records the position and scale of the listed panels, and only then starts the app,
 * so a test can tell what the start changed. Phone sizes must leave those panels alone and settle
 * only the background's scaling, while a 3:4 screen must move them by fixed amounts. Two further
 * tests follow the ball machine in world units and check that panels and windows stay inside the
 * screen.
 */
using System.Numerics;
using Lotto645.App.Draw;
using Lotto645.App.Shell;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

public class CanvasManagerTests
{
    /// <summary>
    /// These names become the keys of the snapshot taken in Start, so each may stand here only
    /// once: a repeated name makes ToDictionary throw.
    /// </summary>
    private static readonly string[] Moved =
    {
        "mpSimulObj_Trans", "mpSimulUI_Trans[0]", "mpSimulUI_Trans[1]",
        "mpTodayUI_Trans[0]", "mpTodayUI_Trans[1]", "mpTodayUI_Trans[2]", "mpTodayUI_Trans[3]", "mpTodayUI_Trans[4]", "mpTodayUI_Trans[5]",
        "mpQRUI_Trans[0]", "mpQRUI_Trans[1]", "mpQRUI_Trans[2]", "mpQRUI_Trans[3]",
        "mpDailyLuckResult_Trans", "mpDailyLuckReward_Trans",
    };

    /// <summary>Builds the app at a screen size and starts it; the layout as built is given back for comparison.</summary>
    private static HeadlessHost Start(int width, int height, out Dictionary<string, (Vector2 Pos, Vector2 Scale)> before)
    {
        var host = AppHost.Create(new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        // Taken before the app starts, because the start is what moves the panels; read later, the
        // values would already hold the change the tests look for.
        before = Moved.ToDictionary(n => n, n => (host.Node(n).Rect.LocalPosition, host.Node(n).Rect.LocalScale));
        host.Start();
        return host;
    }

    /// <summary>
    /// The logged aspect is width over height: 1080 / 1920 gives 0.5625 and 1080 / 2340 gives
    /// 0.46153846. Only the screen taller than 9:16 turns the background's match to 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, "0.5625")]
    [InlineData(1080, 2340, 1f, "0.46153846")]
    [InlineData(720, 1280, 0f, "0.5625")]
    public void On_9_16_or_taller_screens_only_the_background_scaling_is_decided(int w, int h, float match, string aspect)
    {
        using var host = Start(w, h, out var before);
        Assert.Equal(match, host.Node("BG_Canvas").Canvas!.MatchWidthOrHeight);
        Assert.Equal(Vector2.One, host.Node("mpUpdateNoti_Trans").Rect.LocalScale);
        foreach (var name in Moved)
        {
            Assert.Equal(before[name].Pos, host.Node(name).Rect.LocalPosition);
            Assert.Equal(before[name].Scale, host.Node(name).Rect.LocalScale);
        }
        Assert.Contains($"Screen : {w} : {h} : {aspect}", host.Log.Messages);
    }

    /// <summary>
    /// The aspect here is the shorter side over the longer, 1536 / 2048 = 0.75 both ways, so
    /// turning the tablet must not change any offset.
    /// </summary>
    [Theory]
    [InlineData(1536, 2048)]
    [InlineData(2048, 1536)]
    public void On_a_3_4_tablet_in_either_orientation_every_listed_panel_moves(int w, int h)
    {
        using var host = Start(w, h, out var before);
        Assert.Contains($"Screen : {w} : {h} : 0.75", host.Log.Messages);
        Assert.Equal(0f, host.Node("BG_Canvas").Canvas!.MatchWidthOrHeight);
        Assert.Equal(new Vector2(0.625f, 0.625f), host.Node("mpUpdateNoti_Trans").Rect.LocalScale);

        Vector2 Pos(string n) => host.Node(n).Rect.LocalPosition;
        float OldY(string n) => before[n].Pos.Y;

        Assert.Equal(new Vector2(0, 0.75f), Pos("mpSimulObj_Trans"));
        Assert.Equal(new Vector2(0, -330), Pos("mpSimulUI_Trans[0]"));
        Assert.Equal(new Vector2(0, -330), Pos("mpSimulUI_Trans[1]"));
        Assert.Equal(new Vector2(0, OldY("mpTodayUI_Trans[0]") + 15), Pos("mpTodayUI_Trans[0]"));
        Assert.Equal(before["mpTodayUI_Trans[1]"].Pos, Pos("mpTodayUI_Trans[1]"));
        // Panels 2 to 5 are spaced from panel 1, which stays put, not from their own old heights:
        // i = 2 lies 120 below it and i = 5 lies 480 below.
        for (int i = 2; i < 6; i++)
            Assert.Equal(new Vector2(0, OldY("mpTodayUI_Trans[1]") - 120 * (i - 1)), Pos($"mpTodayUI_Trans[{i}]"));
        Assert.Equal(new Vector2(0, OldY("mpQRUI_Trans[0]") + 25), Pos("mpQRUI_Trans[0]"));
        Assert.Equal(new Vector2(0, -190), Pos("mpQRUI_Trans[1]"));
        Assert.Equal(new Vector2(-210, -355), Pos("mpQRUI_Trans[2]"));
        Assert.Equal(new Vector2(165, -355), Pos("mpQRUI_Trans[3]"));
        Assert.Equal(new Vector2(0, OldY("mpDailyLuckResult_Trans") + 60), Pos("mpDailyLuckResult_Trans"));
        Assert.Equal(new Vector2(0.88f, 0.88f), host.Node("mpDailyLuckResult_Trans").Rect.LocalScale);
        Assert.Equal(new Vector2(0, OldY("mpDailyLuckReward_Trans") + 20), Pos("mpDailyLuckReward_Trans"));
        Assert.Equal(new Vector2(0.95f, 0.95f), host.Node("mpDailyLuckReward_Trans").Rect.LocalScale);
    }

    [Fact]
    public void The_ball_machine_moves_in_world_units()
    {
        float phoneFoot;
        // The phone's app is disposed before the tablet's is built, so only the foot's height is
        // carried over: 2.19 units below the world's position, at full scale.
        using (var phone = Start(1080, 1920, out _)) phoneFoot = phone.Node("SimulWorld").Rect.LocalPosition.Y - 2.19f * BallMachineScene.PixelsPerUnit;
        using var tablet = Start(1536, 2048, out _);
        tablet.Step();
        // 0.75 world units up, in the world's own units; the world's picture shrinks under the heading of the
        // tablet's shorter tab, about the stand's foot, which stays where the 0.75 units up put it.
        Assert.Equal(new Vector2(0, 0.75f), tablet.Node("mpSimulObj_Trans").Rect.LocalPosition);
        var world = tablet.Node("SimulWorld").Rect;
        float f = world.LocalScale.X / BallMachineScene.PixelsPerUnit;
        Assert.InRange(f, 0.6f, 0.95f);
        // Raised by 0.75, the foot lies 2.19 - 0.75 = 1.44 units below the world's position, and
        // that distance shrinks with f. The expected side adds 0.75 unshrunk units to the phone's
        // foot; the two must agree to one decimal place.
        Assert.Equal(phoneFoot + 0.75f * BallMachineScene.PixelsPerUnit, world.LocalPosition.Y - (2.19f - 0.75f) * BallMachineScene.PixelsPerUnit * f, 1);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2340)]
    [InlineData(1536, 2048)]
    public void The_adapted_panels_and_the_shell_windows_fit_on_the_screen(int w, int h)
    {
        using var host = Start(w, h, out _);
        foreach (var n in new[] { "mpTab_1", "mQR_Canvas", "DailyLuckResult_Window", "DailyLuckReward_Window", "mpSideMenuObject", "mpExit_Window", "mpUpdate_Notice_Window" })
            host.Node(n).SetActive(true);
        host.Step();
        float k = host.Game.ScaleFactor(host.Node("UI_Canvas"));
        // Dividing by the canvas scale turns screen pixels into the canvas units that CanvasRect
        // is compared in.
        var screen = new RectF(0, 0, w / k, h / k);
        // mpSimulObj_Trans is left out because its position is in world units, which cannot be
        // held against a rectangle in canvas units.
        foreach (var name in Moved.Where(n => n != "mpSimulObj_Trans").Concat(new[] { "Drawer", "mpUpdateNoti_Trans" }))
        {
            var r = host.Node(name).Rect.CanvasRect;
            Assert.True(r.X >= screen.X - 0.5f && r.XMax <= screen.XMax + 0.5f && r.Y >= screen.Y - 0.5f && r.YMax <= screen.YMax + 0.5f,
                $"{name} at {r} leaves the screen {screen}");
        }
        var card = host.Node("mpExit_Window").Find("Card")!.Rect.CanvasRect;
        Assert.True(card.Y >= screen.Y && card.YMax <= screen.YMax, $"exit window {card} leaves the screen {screen}");
    }
}
