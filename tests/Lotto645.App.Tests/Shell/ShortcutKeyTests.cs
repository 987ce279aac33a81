/*
 * Presses key chords on a headless app and reads back the active tab panel, the controller's tab
 * number and the count of quits the device received. Each test makes its own host, brings the app
 * to a known tab or pop-up, sends a key and checks the state straight after it. ShownTab turns the
 * panels into a tab index, which the tests compare with the tab they expect. The quit tests differ
 * in one preference, set before the start, that decides whether a question comes first.
 */
using Lotto645.App.Shell;
using Lotto645.Engine.Input;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

/// <summary>The app's shortcuts, pressed as the window presses them.</summary>
public class ShortcutKeyTests
{
    /// <summary>
    /// Gives the index of the one active panel. Assert.Single fails if no panel or more than one is
    /// active, so each call also checks that the tabs exclude each other. The array order must stay
    /// the tab order, because the position is the result.
    /// </summary>
    private static int ShownTab(HeadlessHost host)
    {
        var main = CLottoManager.instance!;
        var panels = new[] { main.mpTab_1, main.mpTab_2_2, main.mpTab_3, main.mpTab_4, main.mpTab_5 };
        return Assert.Single(Enumerable.Range(0, 5), t => panels[t]!.ActiveSelf);
    }

    // From each tab, each of the five: Ctrl+N shows the N-th tab from the left, whose caption is the N-th title.
    public static TheoryData<int, int> FromTo()
    {
        // Gives 25 pairs, the five with from equal to to included: there the shortcut must leave
        // the tab and the move count alone.
        var data = new TheoryData<int, int>();
        for (int from = 0; from < 5; from++)
            for (int to = 0; to < 5; to++) data.Add(from, to);
        return data;
    }

    [Theory]
    [MemberData(nameof(FromTo))]
    public void Ctrl_and_a_digit_shows_that_tab_counted_from_the_left(int from, int to)
    {
        using var host = AppHost.Ready();
        host.Press($"Btn_TopUI({from})");
        // Read after the press that opens the starting tab, so that press is not counted as the
        // shortcut's move.
        int movesBefore = CLottoManager.instance!.mAD_MoveCount;

        // Adding to the enum value relies on the digit keys being consecutive: to = 2 gives D3,
        // which must show the third tab.
        host.Key(InputKey.D1 + to, KeyModifiers.Ctrl);

        Assert.Equal(to, ShownTab(host));
        Assert.Equal(to, CLottoManager.instance!.mNowTab_Num);
        // Sorted by position on screen, not by list order, so the digit is checked against what
        // the user sees.
        var leftToRight = CLottoManager.instance.mpTopUI_Btn.OrderBy(b => b.Rect.ScreenRect.X).ToList();
        Assert.Equal(LottoScene.TabTitles[to], leftToRight[to].Find("Text")!.Label!.Text);
        // The same path as a tap: a move counts for the pacing of full-screen ads, staying put does not.
        Assert.Equal(from == to ? movesBefore : movesBefore + 1, CLottoManager.instance.mAD_MoveCount);
    }

    /// <summary>
    /// Holds near misses: the right digit with missing, extra or other modifiers, and digits
    /// outside 1 to 5. D0 and D6 lie just beside the range, where an index taken from the key would
    /// be -1 or 5.
    /// </summary>
    public static TheoryData<string, InputKey, KeyModifiers> NotShortcuts => new()
    {
        { "a digit alone", InputKey.D4, KeyModifiers.None },
        { "with Shift too", InputKey.D4, KeyModifiers.Ctrl | KeyModifiers.Shift },
        { "with Alt", InputKey.D4, KeyModifiers.Alt },
        { "Ctrl and 0", InputKey.D0, KeyModifiers.Ctrl },
        { "Ctrl and 6", InputKey.D6, KeyModifiers.Ctrl },
        { "Ctrl and 9", InputKey.D9, KeyModifiers.Ctrl },
        { "Shift and Q", InputKey.Q, KeyModifiers.Shift },
        { "Ctrl, Shift and Q", InputKey.Q, KeyModifiers.Ctrl | KeyModifiers.Shift },
    };

    [Theory]
    [MemberData(nameof(NotShortcuts))]
    public void Other_keys_neither_change_the_tab_nor_quit(string name, InputKey key, KeyModifiers modifiers)
    {
        // The name only labels the case in the test report; the discard marks the parameter as
        // used.
        _ = name;
        using var host = AppHost.Ready();
        // Tab 2 is neither the starting tab nor the one D4 stands for (index 3), so a wrongly
        // accepted key shows as a change.
        host.Press("Btn_TopUI(2)");
        host.Key(key, modifiers);
        Assert.Equal(2, ShownTab(host));
        Assert.Equal(0, host.Device.QuitCount);
    }

    [Theory]
    [InlineData("Btn_Open_SideMenu()", "mpSideMenuObject")]
    [InlineData("back", "mpExit_Window")]
    public void A_pop_up_on_top_keeps_the_tabs_as_it_keeps_taps(string opener, string window)
    {
        using var host = AppHost.Ready();
        // The exit window has no opener to press here: the back key on a bare tab brings it up.
        if (opener == "back") host.Back();
        else host.Press(opener);
        host.Run(1);
        Assert.True(host.Node(window).ActiveInHierarchy);

        // Ctrl+3 would show index 2. The app starts on index 1, so finding 1 afterwards proves the
        // key was held back.
        host.Key(InputKey.D3, KeyModifiers.Ctrl);

        Assert.Equal(1, ShownTab(host));
        Assert.True(host.Node(window).ActiveInHierarchy);
    }

    [Fact]
    public void Ctrl_Q_quits_through_the_device_from_a_tab_and_from_under_a_pop_up()
    {
        // A user who has answered whether reminders come after the close: the quit asks nothing first.
        using var host = AppHost.Ready(before: g => g.Prefs.SetInt(Lotto645.App.Reminders.CAlarmManager.BackgroundKey, 0));
        host.Key(InputKey.Q, KeyModifiers.Ctrl);
        Assert.Equal(1, host.Device.QuitCount);

        // The headless host runs on after a quit, so the same app can be asked again; QuitCount
        // adds up, hence 2 below.
        host.Press("Btn_Open_SideMenu()");
        host.Key(InputKey.Q, KeyModifiers.Ctrl);
        Assert.Equal(2, host.Device.QuitCount);
    }

    [Fact]
    public void Ctrl_Q_at_the_first_close_with_a_reminder_on_asks_first_and_quits_with_the_answer()
    {
        // BackgroundKey is left unset here, so the first Ctrl+Q opens the question and the quit
        // waits for the answer.
        using var host = AppHost.Ready();
        host.Key(InputKey.Q, KeyModifiers.Ctrl);
        Assert.Equal(0, host.Device.QuitCount);
        Assert.Equal(Lotto645.App.Shell.PopupNum.BackgroundAsk, Lotto645.App.Shell.CLottoManager.instance!.mPopup_Window_Num);
        host.Back(); // 받지 않기
        Assert.Equal(1, host.Device.QuitCount);
    }
}
