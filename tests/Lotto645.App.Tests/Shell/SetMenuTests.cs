using Lotto645.App.Search;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Draw;
using Lotto645.App.Tests.Search;
using Lotto645.Engine.Input;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

/// <summary>A set's menu as a pop-up: where it opens, how it closes, and the keyboard in it.</summary>
public class SetMenuTests
{
    private static readonly int[] Set = { 3, 11, 19, 27, 38, 45 };

    /// <summary>The search with a result listed; its first row is what the right-clicks hit.</summary>
    private static (SearchApp App, FakeClipboard Clipboard) Searched(int width = 1080, int height = 1920)
    {
        var clipboard = new FakeClipboard();
        var app = new SearchApp(Draws.Real(), before: g => g.Platform.With<Engine.Platform.IClipboard>(clipboard));
        if (width != 1080 || height != 1920) app.Host.Resize(width, height);
        app.SearchFor(Set);
        app.Host.ScrollTo(app.Search.mSearchRankObject_List[0].Node);
        return (app, clipboard);
    }

    private static System.Numerics.Vector2 RowPoint(SearchApp app) => HeadlessHost.Centre(app.Search.mSearchRankObject_List[0].Node);

    [Theory]
    [InlineData("back key")]
    [InlineData("tap outside")]
    [InlineData("right-click again")]
    public void The_menu_closes_without_a_choice_and_leaves_everything_as_it_was(string how)
    {
        var (app, clipboard) = Searched();
        using var _ = app;
        var menu = CSetMenu.instance!;
        app.Host.RightClick(RowPoint(app));
        Assert.True(menu.IsOpen);
        Assert.Equal(PopupNum.SetMenu, app.Main.mPopup_Window_Num);
        // Nothing under it can be tapped while it is open.
        Assert.Same(app.Scene.SetMenu.mpSetMenu_Window, app.Host.HitAt(HeadlessHost.Centre(app.Host.FindButton("Btn_ResetNum()").Node!)).Button?.Node);

        switch (how)
        {
            case "back key": app.Host.Back(); break;
            case "tap outside": app.Host.Tap(HeadlessHost.Centre(app.Host.FindButton("Btn_ResetNum()").Node!)); break;
            default: app.Host.RightClick(new(5, 5)); break;
        }

        Assert.False(menu.IsOpen);
        Assert.False(app.Main.mIsPopup_Window);
        Assert.Null(clipboard.Text);
        Assert.Equal(Set, app.Search.mSelectNumber); // the tap outside reached nothing under the menu
        // The back key is the tab's again: it opens the exit window.
        app.Host.Back();
        Assert.True(app.Main.mpExit_Window!.ActiveSelf);
    }

    [Fact]
    public void The_keyboard_chooses_in_the_menu_and_the_focus_goes_back_where_it_was()
    {
        var (app, clipboard) = Searched();
        using var _ = app;
        var focus = app.Host.Game.Focus;
        var reset = app.Host.FindButton("Btn_ResetNum()").Node!;
        for (int i = 0; i < 200 && focus.Current != reset; i++) app.Host.Key(InputKey.Tab);
        Assert.Same(reset, focus.Current);

        app.Host.RightClick(RowPoint(app));
        var entries = app.Scene.SetMenu.Entries;
        Assert.Same(entries[0], focus.Current);
        Assert.False(focus.Visible);
        // Down shows the ring on the next entry, Up goes back, Enter chooses.
        app.Host.Key(InputKey.Down);
        Assert.Same(entries[1], focus.Current);
        Assert.True(focus.Visible);
        app.Host.Key(InputKey.Up);
        Assert.Same(entries[0], focus.Current);
        app.Host.Key(InputKey.Enter);

        Assert.False(CSetMenu.instance!.IsOpen);
        Assert.NotNull(clipboard.Text);
        app.Host.Step();
        Assert.Same(reset, focus.Current);
        Assert.True(focus.Visible);

        // Enter with the ring hidden chooses the entry in focus too.
        app.Host.RightClick(RowPoint(app));
        clipboard.Text = null;
        app.Host.Key(InputKey.Enter);
        Assert.NotNull(clipboard.Text);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(768, 1024)]
    [InlineData(1600, 900)]
    public void The_menu_opens_at_the_pointer_and_stays_inside_the_window(int width, int height)
    {
        var (app, _) = Searched(width, height);
        using var __ = app;
        var card = app.Scene.SetMenu.Card;
        var points = new System.Numerics.Vector2[] { new(width * 0.3f, height * 0.3f), new(width - 2, height - 2), new(1, 1), new(width - 2, 1) };
        foreach (var p in points)
        {
            // Anywhere on the result card, right-clicked; a point outside any row opens nothing, so aim at the row's height.
            var row = RowPoint(app);
            var at = new System.Numerics.Vector2(Math.Clamp(p.X, 0, width - 1), row.Y);
            if (!app.Search.mSearchRankObject_List[0].Node.Rect.ScreenRect.Contains(at)) at = row;
            app.Host.RightClick(at);
            Assert.True(CSetMenu.instance!.IsOpen, $"{at}");
            app.Host.Step();
            var r = card.Rect.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"{r} outside {width}x{height}");
            // A corner of the card lies at the pointer, but where the window is too narrow or short for the card on
            // either side: there it keeps to the window's edge.
            float m = SetMenuScene.Margin * card.Rect.ScreenRect.Height / card.Rect.Size.Y;
            var column = app.Scene.Popups.Rect.ScreenRect;
            bool xOk = Math.Abs(r.X - at.X) < 1 || Math.Abs(r.XMax - at.X) < 1 || Math.Abs(r.X - column.X - m) < 1 || Math.Abs(r.XMax - column.XMax + m) < 1;
            bool yOk = Math.Abs(r.Y - at.Y) < 1 || Math.Abs(r.YMax - at.Y) < 1 || Math.Abs(r.Y - m) < 1;
            Assert.True(xOk && yOk, $"{r} at {at}");
            app.Host.Back();
        }
    }
}
