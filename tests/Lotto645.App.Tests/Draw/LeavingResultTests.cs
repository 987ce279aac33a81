/*
 * Ends a draw by handing six numbers straight to CLottoManager, brings the result into one of four
 * states, then presses another tab and checks that nothing of it is left. The checks cover the
 * window, the pop-up flag, the caught count, the past-win rows and the interstitial log. A last
 * step returns to the machine to see that it can start again.
 */
using Lotto645.App.Saved;
using Lotto645.App.Shell;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Draw;

/// <summary>Leaving the ball machine closes its result, shown or on its way, however the pop-up flag got there.</summary>
public class LeavingResultTests
{
    private static readonly int[] Set = { 3, 7, 12, 20, 33, 41 };

    public enum Before { Shown, AfterSideMenu, AfterBeforeRankPopup, Pending }

    /// <summary>
    /// Tab 1 is left out because it is the ball machine itself; four other tabs times four states
    /// make 16 cases.
    /// </summary>
    public static TheoryData<int, Before> Cases()
    {
        var data = new TheoryData<int, Before>();
        foreach (int tab in new[] { 0, 2, 3, 4 })
            foreach (var b in Enum.GetValues<Before>()) data.Add(tab, b);
        return data;
    }

    /// <summary>Ends a draw on <see cref="Set"/> as the outlet does.</summary>
    private static void EndDraw(DrawApp app)
    {
        // No game time passes here, so in the Pending case the whole delay before the window still
        // lies ahead.
        foreach (int n in Set) app.Main.GetBall_Cal(n);
        Assert.Equal(6, app.Main.mGetBall_Count);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_result_never_covers_the_next_tab(int tab, Before before)
    {
        using var app = new DrawApp();
        var main = app.Main;
        var host = app.Host;
        // Starting from 4 gives the later check for 0 something to prove; from 0 it could pass
        // without a reset.
        main.mAD_MoveCount = 4;
        EndDraw(app);
        if (before != Before.Pending)
        {
            host.Run(CLottoManager.ResultWindowDelay + 0.1f);
            Assert.True(main.IsSimulResultShown);
        }
        switch (before)
        {
            case Before.AfterSideMenu:
                main.Btn_Open_SideMenu();
                main.Btn_Close_SideMenu();
                break;
            case Before.AfterBeforeRankPopup:
                main.OpenPopup(PopupNum.BeforeRank);
                CHistoryTabManager.instance!.Btn_Close_BeforeWindow();
                break;
        }
        int adsBefore = host.CountLog("ShowInterstitialAd");

        host.Press($"Btn_TopUI({tab})");
        // Waits past the full delay, so a pending window that was not cancelled would have
        // appeared by now.
        host.Run(CLottoManager.ResultWindowDelay + 0.5f);

        Assert.Equal(tab, main.mNowTab_Num);
        Assert.False(main.IsSimulResultShown);
        Assert.False(main.mpSimulResult_Window!.ActiveSelf);
        Assert.False(main.mIsPopup_Window);
        Assert.Equal(0, main.mGetBall_Count);
        Assert.Empty(main.mBeforeRankObject_List);
        Assert.Equal(adsBefore + 1, host.CountLog("ShowInterstitialAd"));
        Assert.Equal(0, main.mAD_MoveCount);

        // Back on the machine: a fresh one, no old result on its way.
        host.Press("Btn_TopUI(1)");
        host.Run(CLottoManager.ResultWindowDelay + 0.5f);
        Assert.False(main.IsSimulResultShown);
        Assert.True(main.mpSimulStart_Btn!.ActiveSelf);
    }

    [Fact]
    public void Leaving_with_no_result_shows_no_interstitial()
    {
        using var app = new DrawApp();
        app.Host.Press("Btn_TopUI(3)");
        Assert.Equal(0, app.Host.CountLog("ShowInterstitialAd"));
    }
}
