using Lotto645.Engine.Input;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Engine.Tests;

/// <summary>The keyboard focus on the real app's screens, driven by keys through Game.Keys.</summary>
public sealed class AppFocusTests
{
    /// <summary>Tab until the focus comes round to where the first Tab put it; the widgets met on the way, in order.</summary>
    private static List<Node> TabRound(HeadlessHost host, List<Node>? reachedWhenFocused = null)
    {
        var round = new List<Node>();
        for (int i = 0; i < 400; i++)
        {
            host.Key(InputKey.Tab);
            var now = host.Game.Focus.Current ?? throw new InvalidOperationException("Tab left no focus.");
            if (round.Count > 0 && now == round[0]) return round;
            Assert.DoesNotContain(now, round); // each widget once in a round
            round.Add(now);
            // Where the focus is, a tap would land (a row is scrolled into view first).
            if (ReachedByTap(host, now)) reachedWhenFocused?.Add(now);
        }
        throw new InvalidOperationException("Tab never came round.");
    }

    private static bool ReachedByTap(HeadlessHost host, Node widget)
    {
        var r = widget.Rect.ScreenRect;
        var c = HeadlessHost.Centre(widget);
        if (c.X < 0 || c.Y < 0 || c.X >= host.Game.ScreenWidth || c.Y >= host.Game.ScreenHeight || r.Width <= 0 || r.Height <= 0) return false;
        for (var n = host.HitAt(c).Target; n != null; n = n.Parent)
            if (n.Button != null || n.Input != null) return n == widget;
        return false;
    }

    private static bool InList(Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.Scroll != null) return true;
        return false;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void On_each_tab_Tab_goes_round_every_widget_a_tap_reaches_in_reading_order(int tab)
    {
        using var host = AppHost.Ready();
        host.Press($"Btn_TopUI({tab})");
        host.Run(1);
        // What a tap reaches now, found by tapping at each usable widget's centre and nothing else.
        var tappable = host.VisibleNodes.Where(n => n.Button is { Interactable: true } || n.Input is { Interactable: true })
            .Where(n => ReachedByTap(host, n)).ToList();
        Assert.NotEmpty(tappable);

        var reached = new List<Node>();
        var round = TabRound(host, reached);
        Assert.Empty(tappable.Except(round).Select(n => n.Path));
        // Every stop can be pressed by a tap once the focus is there.
        Assert.Empty(round.Except(reached).Select(n => n.Path));

        // The five tabs are one row, left to right, one after another (the round starts after the tab tapped).
        var tabs = round.Where(n => n.Button?.Handler.StartsWith("Btn_TopUI(", StringComparison.Ordinal) == true)
            .OrderBy(n => n.Rect.ScreenRect.X).ToList();
        Assert.Equal(5, tabs.Count);
        for (int k = 1; k < tabs.Count; k++)
            Assert.Equal((round.IndexOf(tabs[k - 1]) + 1) % round.Count, round.IndexOf(tabs[k]));

        // Outside lists, Tab never goes back up the screen by more than half a widget, but from the last to the first.
        int top = round.IndexOf(round.MinBy(n => n.Rect.ScreenRect.Y)!);
        for (int i = 1; i < round.Count; i++)
        {
            if (i == top) continue;
            if (InList(round[i]) || InList(round[i - 1])) continue;
            RectF a = round[i - 1].Rect.ScreenRect, b = round[i].Rect.ScreenRect;
            Assert.True(b.Y >= a.Y - a.Height / 2, $"{round[i].Path} at {b} comes after {round[i - 1].Path} at {a}");
        }

        // Shift+Tab goes the same round backwards.
        var back = new List<Node>();
        for (int i = 0; i < round.Count; i++)
        {
            host.Key(InputKey.Tab, KeyModifiers.Shift);
            back.Add(host.Game.Focus.Current!);
        }
        var expected = Enumerable.Range(1, round.Count).Select(k => round[(round.Count - k) % round.Count]).ToList();
        Assert.Equal(expected.Select(n => n.Path), back.Select(n => n.Path));
    }

    [Fact]
    public void The_side_menu_opened_with_Enter_keeps_the_focus_and_gives_it_back_to_its_button_when_it_closes()
    {
        using var host = AppHost.Ready();
        var menuButton = host.FindButton("Btn_Open_SideMenu()").Node!;
        for (int i = 0; i < 200 && host.Game.Focus.Current != menuButton; i++) host.Key(InputKey.Tab);
        Assert.Same(menuButton, host.Game.Focus.Current);

        host.Key(InputKey.Enter);
        host.Run(1);
        var menu = host.Node("mpSideMenuObject");
        Assert.True(menu.ActiveInHierarchy);
        Assert.NotSame(menuButton, host.Game.Focus.Current);

        var round = TabRound(host);
        Assert.All(round, n => Assert.True(n.IsDescendantOf(menu), $"{n.Path} lies outside the side menu"));
        Assert.Contains(round, n => n.Name.StartsWith("SideMenu_Entry[", StringComparison.Ordinal));

        host.Back();
        host.Run(1);
        Assert.False(menu.ActiveInHierarchy);
        Assert.Same(menuButton, host.Game.Focus.Current);
        Assert.True(host.Game.Focus.Visible);
    }
}
