using Lotto645.App.Tests.Draw;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

/// <summary>The window resized by the user while the app runs: every shape lays out again from what is on screen, nothing restarts.</summary>
public class ResizeTests
{
    private static readonly (int W, int H)[] Shapes = { (540, 960), (1366, 768), (768, 1024) };

    [Fact]
    public void A_draw_in_progress_keeps_running_across_resizes_and_ends_with_its_result_window()
    {
        using var app = new DrawApp();
        var host = app.Host;
        host.Resize(540, 960);
        host.Step();
        host.Press("DoStart_Simulation_1()");
        host.RunUntil(() => app.Main.mGetBall_Count >= 1, 60);
        Assert.InRange(app.Main.mGetBall_Count, 1, 5);
        foreach (var (w, h) in Shapes.Skip(1))
        {
            int before = app.Main.mGetBall_Count;
            host.Resize(w, h);
            host.Step();
            Assert.Equal(before, app.Main.mGetBall_Count);
            // The balls still fly: more come out after the resize, none got through a wall.
            Assert.True(host.RunUntil(() => app.Main.mGetBall_Count > before || app.Main.mGetBall_Count == 6, 60), $"no ball after the resize to {w}x{h}");
            Assert.Empty(app.Escaped());
        }
        Assert.True(host.RunUntil(() => app.Main.mGetBall_Count == 6, 120));
        Assert.Equal(6, app.CatchOrder.Length);
        Assert.True(host.RunUntil(() => app.Scene.SimulResultWindow.ActiveInHierarchy, 30), "the result window did not open");
        // It opens at the last shape and takes the user's tap there.
        host.Press("Btn_Result_Window_OK()");
        Assert.False(app.Scene.SimulResultWindow.ActiveInHierarchy);
    }

    [Fact]
    public void An_open_pop_up_stays_open_across_resizes_and_still_closes_with_its_button()
    {
        using var app = new DrawApp();
        var host = app.Host;
        host.Resize(540, 960);
        host.Step();
        host.Press("Btn_Open_SideMenu()");
        host.Press("Btn_OpenPushOption()");
        Assert.True(app.Main.mIsPopup_Window);
        var window = host.Node("mpAlarmWindow");
        Assert.True(window.ActiveInHierarchy);
        foreach (var (w, h) in Shapes.Skip(1))
        {
            host.Resize(w, h);
            host.Run(0.5f);
            Assert.True(window.ActiveInHierarchy, $"the pop-up closed at {w}x{h}");
            Assert.True(app.Main.mIsPopup_Window);
            // Laid out for the new shape: the dim over the whole window, the card whole inside it.
            var dim = window.Rect.ScreenRect;
            Assert.True(dim.X <= 0.5f && dim.XMax >= w - 0.5f && dim.Y <= 0.5f && dim.YMax >= h - 0.5f, $"the dim {dim} leaves part of {w}x{h} uncovered");
            var r = window.Find("Card")!.Rect.ScreenRect;
            Assert.True(r.X >= -1 && r.XMax <= w + 1 && r.Y >= -1 && r.YMax <= h + 1, $"the card {r} outside {w}x{h}");
        }
        host.Press("Btn_AlarmWindow_OK()");
        host.Run(0.5f);
        Assert.False(window.ActiveInHierarchy);
    }
}
