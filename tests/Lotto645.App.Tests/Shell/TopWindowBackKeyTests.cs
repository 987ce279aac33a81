/*
 * Walks the back key through stacked windows: each press must answer the topmost one, and the exit
 * window comes when nothing else is left to close. The choice windows run in a DailyApp and are
 * driven from one table of cases, with an optional list that lies over its window. The update
 * windows need a scripted version sheet, which WithUpdate prepares before handing over a host with
 * the window already open.
 */
using Lotto645.App.Daily;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.App.Stats;
using Lotto645.App.Tests.Daily;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

/// <summary>The back key answers the window on top: the luck form's choice windows and the update window.</summary>
public class TopWindowBackKeyTests
{
    // The opening button of each choice window, the window, and a list inside it (or none).
    public static TheoryData<string, string, int?> ChoiceWindows => new()
    {
        { "Btn_Input_Date_1()", "mpDateChoice_Window_Type1", null },
        { "Btn_Input_Date_2()", "mpDateChoice_Window_Type2", null },
        { "Btn_Input_Date_3()", "mpDayChoice_Window", 2 },
        { "Btn_Input_Time()", "mpTimeChoice_Window", 0 },
        { "Btn_Input_Sex()", "mpSexChoice_Window", null },
    };

    [Theory]
    [MemberData(nameof(ChoiceWindows))]
    public void Back_over_a_choice_window_closes_its_list_then_the_window_and_only_then_opens_the_exit_window(string open, string window, int? list)
    {
        // A lunar profile, so that the leap month's window opens too.
        using var app = new DailyApp(stored: g => g.Prefs.SetInt(CDailyTabManager.LuckDate1Key, 1));
        var host = app.Host;
        host.Press(open);
        Assert.True(host.Node(window).ActiveInHierarchy);
        // Cases with a null list skip this step, so their first back press must already close the
        // window.
        if (list is int l)
        {
            host.Press($"Open_Selecter({l})");
            host.Back();
            // The list is found by its name ending, so any open list fails the check, while the
            // window beneath must still be active.
            Assert.DoesNotContain(host.VisibleNodes, n => n.Name.EndsWith("_Selecter", StringComparison.Ordinal));
            Assert.True(host.Node(window).ActiveInHierarchy);
        }

        host.Back();
        Assert.False(host.Node(window).ActiveInHierarchy);
        Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
        // The popup flag must be cleared along with the window; the next back press then leads to
        // the exit window.
        Assert.False(app.Main.mIsPopup_Window);

        host.Back();
        Assert.True(host.Node("mpExit_Window").ActiveInHierarchy);
    }

    [Theory]
    [MemberData(nameof(ChoiceWindows))]
    public void A_choice_window_closes_when_its_tab_is_left(string open, string window, int? list)
    {
        using var app = new DailyApp();
        var host = app.Host;
        host.Press(open);
        if (list is int l) host.Press($"Open_Selecter({l})");

        host.Press("Btn_TopUI(3)");
        // Coming back to tab 0 is what gives the check its worth: ActiveInHierarchy is also false
        // for a window whose parent is hidden, so a window left open could go unnoticed while
        // another tab is showing.
        host.Press("Btn_TopUI(0)");
        Assert.False(host.Node(window).ActiveInHierarchy);
        Assert.DoesNotContain(host.VisibleNodes, n => n.Name.EndsWith("_Selecter", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starts an app whose version sheet names build 57 and the given update kind: "1" may be put
    /// off, "2" is required. The caller disposes the host.
    /// </summary>
    private static HeadlessHost WithUpdate(string kind)
    {
        var http = new ScriptedHttp();
        http.On(ServiceEndpoints.VersionSheetPath, $"57,{kind},10,7").On(ServiceEndpoints.AdNetworkSheetPath, "0");
        var host = AppHost.Ready(new HeadlessOptions { Http = http }, g => g.Platform.With(new ServiceEndpoints("http://lotto.test/")));
        // 56 is below the sheet's 57, so this build counts as outdated once the sheet is read in
        // the frames that follow.
        CGameInfoManager.instance!.BUNDLE_VERSION_CODE = 56;
        host.Run(0.5f);
        // Checked here so that the tests cannot pass on a window that never opened.
        Assert.True(host.Node("mpUpdate_Window").ActiveInHierarchy);
        return host;
    }

    [Fact]
    public void Back_over_an_update_the_user_may_put_off_closes_it_as_its_later_button_does()
    {
        using var host = WithUpdate("1");
        host.Back();
        Assert.False(host.Node("mpUpdate_Window").ActiveInHierarchy);
        Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
    }

    [Fact]
    public void Back_over_a_required_update_opens_the_exit_window_over_it_and_the_next_back_closes_only_that()
    {
        using var host = WithUpdate("2");
        // Unlike kind "1", the required update does not close on back; it stays active and the
        // exit window opens as well.
        host.Back();
        Assert.True(host.Node("mpUpdate_Window").ActiveInHierarchy);
        Assert.True(host.Node("mpExit_Window").ActiveInHierarchy);

        host.Back();
        Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
        Assert.True(host.Node("mpUpdate_Window").ActiveInHierarchy);
        // The second back press cancels the exit window and must not be taken as a confirmation to
        // quit.
        Assert.Equal(0, host.Device.QuitCount);
    }
}
