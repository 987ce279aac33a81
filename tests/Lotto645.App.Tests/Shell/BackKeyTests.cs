/*
 * Checks what the back key closes, and what state it leaves, for the windows of the app. Two
 * values on CLottoManager carry that state: mIsPopup_Window says whether something is open, and
 * mPopup_Window_Num says which window is in force, with 0 for none. The tests open windows by
 * button, by method or by setting the number with OpenPopup, then send Back through the host and
 * read both values, the window nodes and the host's log. Closing a window over another one has to
 * restore the number of the one below, such as 8 for the side menu or 5 for the ticket view.
 */
using Lotto645.App.Reminders;
using Lotto645.App.Saved;
using Lotto645.App.Shell;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

public class BackKeyTests
{
    [Fact]
    public void Back_with_nothing_open_opens_the_exit_window_and_a_second_back_closes_it()
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        // Drops what starting the app has logged, so the lists below hold only the ad calls made
        // by the back key.
        host.Log.Clear();

        host.Back();
        Assert.True(host.Node("mpExit_Window").ActiveInHierarchy);
        Assert.True(main.mIsPopup_Window);
        Assert.Equal(1, main.mPopup_Window_Num);
        Assert.Equal(new[] { "CloseBannerAd", "ShowHalfBannerAd" }, host.Log.Messages);

        host.Back();
        Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
        Assert.False(main.mIsPopup_Window);
        Assert.Equal(0, main.mPopup_Window_Num);
        // The log adds up, so this is both steps in order: the exit window trades the banner for
        // the half banner, and closing it trades them back.
        Assert.Equal(new[] { "CloseBannerAd", "ShowHalfBannerAd", "CloseHalfBannerAd", "ShowBannerAd" }, host.Log.Messages);
        Assert.Equal(0, host.Device.QuitCount);
    }

    [Fact]
    public void The_exit_windows_buttons_cancel_and_quit()
    {
        // A user who has answered whether reminders come after the close: the quit asks nothing first.
        using var host = AppHost.Ready(before: g => g.Prefs.SetInt(Lotto645.App.Reminders.CAlarmManager.BackgroundKey, 0));
        host.Back();
        host.Press("Btn_Close_ExitWindow()");
        Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
        Assert.Equal(0, CLottoManager.instance!.mPopup_Window_Num);
        Assert.Equal(0, host.Device.QuitCount);

        host.Back();
        host.Press("Btn_AppExit()");
        Assert.Equal(1, host.Device.QuitCount);
    }

    [Theory]
    [InlineData(true, true, 8)]   // back key: back to the side menu below
    [InlineData(false, false, 0)] // cancel button: nothing open, whatever the side menu
    public void Closing_the_exit_window_over_the_side_menu(bool byBackKey, bool expectedFlag, int expectedNumber)
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        host.Press("Btn_Open_SideMenu()");
        // Called directly, because a back key here would close the side menu instead of opening
        // the exit window over it.
        main.Open_ExitPop();
        if (byBackKey) host.Back(); else host.Press("Btn_Close_ExitWindow()");
        Assert.Equal(expectedFlag, main.mIsPopup_Window);
        Assert.Equal(expectedNumber, main.mPopup_Window_Num);
        Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
    }

    [Fact]
    public void Back_on_the_notification_settings_opened_from_the_side_menu_returns_to_the_side_menu()
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        host.Press("Btn_Open_SideMenu()");
        host.Press("Btn_OpenPushOption()");
        // The settings window puts its own 4 in place of the side menu's 8, so 8 has to be worked
        // out again when it closes.
        Assert.Equal(4, main.mPopup_Window_Num);

        host.Back();
        Assert.True(main.mIsPopup_Window);
        Assert.Equal(8, main.mPopup_Window_Num);
        Assert.True(host.Node("mpSideMenuObject").ActiveInHierarchy);

        host.Back();
        Assert.False(main.mIsPopup_Window);
        Assert.Equal(0, main.mPopup_Window_Num);
        Assert.False(main.mIsSideMenu_Open);
        Assert.False(host.Node("mpSideMenuObject").ActiveInHierarchy);
        Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
    }

    public enum Over { PermissionWindow, Scanner, NotificationSettings, SideMenu }

    /// <summary>
    /// The ticket view is opened first, and the window over it overwrites number 5. Closing that
    /// window must bring 5 back; with 0 left instead, the next back key would not find the ticket
    /// view to close.
    /// </summary>
    [Theory]
    [InlineData(Over.PermissionWindow)]
    [InlineData(Over.Scanner)]
    [InlineData(Over.NotificationSettings)]
    [InlineData(Over.SideMenu)]
    public void A_window_closed_by_back_over_an_open_ticket_leaves_number_5(Over window)
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        var ticket = CHistoryLottoTicket.instance!;
        ticket.Btn_Open_TicketWindow(new[] { 1, 2, 3, 4, 5, 6 });
        switch (window)
        {
            // This case goes through OpenPopup and the number alone, while the others run the
            // opening code of their window.
            case Over.PermissionWindow: main.OpenPopup(PopupNum.QrPermission); break;
            case Over.Scanner: main.mpQR_Scanner!.Btn_OpenQR(); break;
            case Over.NotificationSettings: CAlarmManager.instance!.Btn_OpenPushOption(); break;
            case Over.SideMenu: host.Press("Btn_Open_SideMenu()"); break;
        }

        host.Back();
        Assert.True(main.mIsPopup_Window);
        Assert.Equal(5, main.mPopup_Window_Num);

        // The next back key closes the ticket view itself.
        host.Back();
        Assert.False(ticket.mIsTicket_Open);
        Assert.Equal(0, main.mPopup_Window_Num);
        Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
    }

    /// <summary>
    /// The counterpart of the test above: with no ticket view below, closing the scanner clears the
    /// flag and leaves 0 instead of 5.
    /// </summary>
    [Fact]
    public void Back_on_the_scanner_without_a_ticket_closes_it_to_nothing()
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        main.mpQR_Scanner!.Btn_OpenQR();
        host.Back();
        Assert.False(main.mIsPopup_Window);
        Assert.Equal(0, main.mPopup_Window_Num);
    }

    /// <summary>
    /// The cases are 0 itself, the number after SetStats and a negative one. OpenPopup takes them
    /// as they are, so the back key has to cope with a number that names no window.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(PopupNum.SetStats + 1)]
    [InlineData(-3)]
    public void With_the_flag_set_a_number_outside_the_named_ones_takes_the_row_of_0(int number)
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        main.OpenPopup(number);

        host.Back();
        // The flag says something is open, so the exit window stays shut, and as no simulation
        // result is showing there is nothing to close and no ad.
        Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
        Assert.Equal(0, host.CountLog("ShowInterstitialAd"));

        // With the simulation result on screen, the same row closes it.
        main.mpSimulResult_Window!.SetActive(true);
        host.Back();
        Assert.False(main.IsSimulResultShown);
        Assert.False(main.mIsPopup_Window);
        Assert.Equal(1, host.CountLog("ShowInterstitialAd"));
    }

    [Fact]
    public void Back_closes_the_simulation_result_window_instead_of_opening_the_exit_window()
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        // Shown without OpenPopup, so neither flag nor number tells of it; the back key has to
        // look at the window itself before it falls through to the exit window.
        main.mpSimulResult_Window!.SetActive(true);
        host.Back();
        Assert.False(main.IsSimulResultShown);
        Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
        Assert.Equal(1, host.CountLog("ShowInterstitialAd"));
    }

    /// <summary>
    /// Closing 9 leads to 10, while closing 7 or 10 leaves nothing open.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(9, 10)]
    [InlineData(10, 0)]
    public void Back_calls_the_closing_operation_of_the_number_in_force(int number, int after)
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        // Sets the number without opening the window that belongs to it, so the result depends on
        // the number alone.
        main.OpenPopup(number);
        host.Back();
        Assert.Equal(after, main.mPopup_Window_Num);
        Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
    }

    [Fact]
    public void Back_on_the_statistics_window_opened_from_the_side_menu_returns_to_the_side_menu()
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        // Raised by hand before the record button is pressed, so that the statistics window can
        // open in a freshly started app.
        main.mIsCanOpen_TotalResult = true;
        host.Press("Btn_Open_SideMenu()");
        host.Press("Btn_Open_Record()");
        Assert.True(host.Node("mpTotal_Result_Window").ActiveInHierarchy);
        Assert.Equal(11, main.mPopup_Window_Num);

        host.Back();
        Assert.False(host.Node("mpTotal_Result_Window").ActiveInHierarchy);
        // Back from 11 to the side menu's 8, with the flag still set because the menu is open.
        Assert.Equal(8, main.mPopup_Window_Num);
        Assert.True(main.mIsPopup_Window);
    }
}
