/*
 * Drives the ball machine through key presses, right clicks and named buttons on a headless app,
 * and reads the outcome from CLottoManager and a fake clipboard. Most tests first call
 * DrawWithSpace, which starts a draw, drops six chosen balls through the outlet and waits until
 * the result window is up. They then copy the set, open its menu or carry it to the number search,
 * and compare with what the window's balls show.
 */
using Lotto645.App.Search;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Search;
using Lotto645.App.Widgets;
using Lotto645.Engine.Input;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Draw;

/// <summary>The ball machine and its result window from the keyboard and the right button.</summary>
public class DrawKeyTests
{
    private static readonly int[] Drawn = { 4, 9, 17, 23, 38, 41 };

    /// <summary>
    /// The fake clipboard goes in through the before hook, which lets a test read back what the app
    /// copied. The history is the Draws.Real() data, which the past wins are looked up in.
    /// </summary>
    private static DrawApp App(FakeClipboard clipboard) =>
        new(5, history: Draws.Real(), before: g => g.Platform.With<Engine.Platform.IClipboard>(clipboard));

    /// <summary>The set the result window shows, read from its balls.</summary>
    private static int[] Shown(DrawApp app) => app.Main.mpSimulResult_Window_BallImg.Select(b => DrawApp.NumberOf(b!.Sprite)).ToArray();

    /// <summary>
    /// Both signs are required: the start button hidden and the jets' node active.
    /// </summary>
    private static bool Drawing(DrawApp app) =>
        !app.Main.mpSimulStart_Btn!.ActiveSelf && app.Main.mpEffector!.Node.ActiveSelf;

    /// <summary>Starts with Space, lets six balls through the outlet and waits for the window.</summary>
    private static void DrawWithSpace(DrawApp app)
    {
        app.Host.Key(InputKey.Space);
        Assert.True(Drawing(app));
        // Each Drop also runs the host for 0.6 s by default, so the balls pass the outlet one
        // after another.
        foreach (int n in Drawn) app.Drop(n);
        // The wait alone is longer than the delay, so it suffices even if the sixth ball is
        // reported only at the end of its Drop.
        app.Host.Run(CLottoManager.ResultWindowDelay + 0.1f);
        Assert.True(app.Main.IsSimulResultShown);
    }

    [Fact]
    public void Space_starts_a_draw_as_the_start_button_does_and_only_while_that_button_can_be_tapped()
    {
        using var app = App(new FakeClipboard());
        // Under the side menu the machine hears no Space.
        app.Host.Press("Btn_Open_SideMenu()");
        app.Host.Key(InputKey.Space);
        Assert.False(Drawing(app));
        app.Host.Back();

        app.Host.Key(InputKey.Space);
        Assert.True(Drawing(app));
        // During the draw the button is gone: Space again changes nothing.
        var jets = app.Main.mpEffector!.Node.ActiveSelf;
        app.Host.Key(InputKey.Space);
        Assert.Equal(jets, app.Main.mpEffector!.Node.ActiveSelf);
        Assert.False(app.Main.mpSimulStart_Btn!.ActiveSelf);
    }

    [Fact]
    public void With_the_focus_ring_shown_Space_presses_the_widget_in_focus_instead()
    {
        using var app = App(new FakeClipboard());
        var tab = app.Host.FindButton("Btn_TopUI(4)").Node!;
        // Tab moves the focus until it reaches the wanted tab. The limit of 200 presses ends the
        // loop if the focus never gets there, and the tab assertion below then fails instead of
        // the test hanging.
        for (int i = 0; i < 200 && app.Host.Game.Focus.Current != tab; i++) app.Host.Key(InputKey.Tab);
        app.Host.Key(InputKey.Space);
        Assert.Equal(4, app.Main.mNowTab_Num);
        Assert.False(Drawing(app));
    }

    [Fact]
    public void Ctrl_C_on_the_result_window_copies_the_drawn_set()
    {
        var clipboard = new FakeClipboard();
        using var app = App(clipboard);
        app.Host.Key(InputKey.C, KeyModifiers.Ctrl);
        Assert.Null(clipboard.Text); // no result yet: nothing to copy

        DrawWithSpace(app);
        app.Host.Key(InputKey.C, KeyModifiers.Ctrl);

        Assert.Equal(string.Join(",", Shown(app)), clipboard.Text);
        Assert.Equal(SetText.CopiedToast, app.Host.VisibleNodes.Single(n => n.Name == "Toast").Find("Text")!.Label!.Text);
    }

    [Fact]
    public void The_result_windows_menu_copies_the_set_and_opens_it_in_the_number_search()
    {
        var clipboard = new FakeClipboard();
        using var app = App(clipboard);
        DrawWithSpace(app);
        var card = app.Scene.SimulResultWindow.Find("Card")!;
        var title = card.Find("Title")!;

        app.Host.RightClick(HeadlessHost.Centre(title));
        Assert.True(CSetMenu.instance!.IsOpen);
        Assert.Equal(new[] { "복사", "번호 검색에서 열기" }, SearchKeyTests.ShownEntries(app.Host));
        // Read into an array now, because opening the search closes this window and the set is
        // still needed for the last comparison.
        var shown = Shown(app);
        Assert.Equal(string.Join(", ", shown), app.Host.Node("mpSet_Text").Label!.Text);
        app.Host.Press("Btn_SetMenu_Copy()");
        // The menu's label and the clipboard differ in their separator: a set shown as "4, 9, 17,
        // 23, 38, 41" is copied as "4,9,17,23,38,41".
        Assert.Equal(string.Join(",", shown), clipboard.Text);

        app.Host.RightClick(HeadlessHost.Centre(title));
        app.Host.Press("Btn_SetMenu_Search()");
        Assert.Equal(3, app.Main.mNowTab_Num);
        Assert.True(app.Main.mpTab_4!.ActiveSelf);
        Assert.False(app.Main.IsSimulResultShown);
        Assert.Equal(shown, CSearchTabManager.instance!.mSelectNumber);
    }

    [Fact]
    public void A_past_win_in_the_result_window_has_the_menu_of_that_draw()
    {
        var clipboard = new FakeClipboard();
        using var app = App(clipboard);
        DrawWithSpace(app);
        // The drawn set must have at least one past win in the history, or this index throws. The
        // row's mIndex is matched against drwNo, and Single insists on exactly one such draw.
        var row = app.Main.mBeforeRankObject_List[0];
        var draw = Draws.Real().Single(d => d.drwNo == row.mIndex);

        app.Host.RightClick(HeadlessHost.Centre(row.Node));
        Assert.Equal(SetText.Shown(Draws.Numbers(draw)), app.Host.Node("mpSet_Text").Label!.Text);
        app.Host.Press("Btn_SetMenu_Copy()");
        Assert.Equal(SetText.Format(Draws.Numbers(draw)), clipboard.Text);
    }
}
