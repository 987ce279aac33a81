/*
 * Drives the five-button tab bar through a headless host and checks the active panels, the button
 * sprites, the current tab and the move counter mAD_MoveCount. A test first builds a host with
 * AppHost.Ready and only then takes CLottoManager.instance, because the manager it reads belongs
 * to that start. Tab 1 is current at the start, so every expectation is measured from there.
 */
using Lotto645.App.Shell;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

public class TabTests
{
    /// <summary>
    /// Six panels serve five tabs: tab 1 shows both mpTab_2_1 and mpTab_2_2. Panel names count from
    /// 1 while tab indexes count from 0, so tab 3 shows mpTab_4.
    /// </summary>
    private static readonly string[] Panels = { "mpTab_1", "mpTab_2_1", "mpTab_2_2", "mpTab_3", "mpTab_4", "mpTab_5" };

    [Fact]
    public void Pressing_the_current_tab_changes_nothing_at_start_and_later()
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        var linesBefore = host.Log.Messages.Count;

        host.Press("Btn_TopUI(1)");
        Assert.Equal(1, main.mNowTab_Num);
        Assert.Equal(0, main.mAD_MoveCount);
        Assert.All(main.mIsSelect_TopUI, Assert.False);
        Assert.Equal(linesBefore, host.Log.Messages.Count);

        host.Press("Btn_TopUI(3)");
        Assert.Equal(1, main.mAD_MoveCount);
        host.Press("Btn_TopUI(3)");
        Assert.Equal(1, main.mAD_MoveCount);
        Assert.Equal(3, main.mNowTab_Num);
    }

    /// <summary>
    /// Tab 1 has no row because it is already current and pressing it would do nothing; it is
    /// checked on the way back instead.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "mpTab_1" })]
    [InlineData(2, new[] { "mpTab_3" })]
    [InlineData(3, new[] { "mpTab_4" })]
    [InlineData(4, new[] { "mpTab_5" })]
    public void A_tab_shows_its_panels_only_and_gets_the_selected_look(int tab, string[] shown)
    {
        using var host = AppHost.Ready();
        host.Press($"Btn_TopUI({tab})");
        AssertTab(host, tab, shown);

        // And back to the ball machine, which shows both of its panels.
        host.Press("Btn_TopUI(1)");
        AssertTab(host, 1, new[] { "mpTab_2_1", "mpTab_2_2" });
    }

    private static void AssertTab(HeadlessHost host, int tab, string[] shown)
    {
        var main = CLottoManager.instance!;
        // Goes through all six panels, so one left active from the previous tab fails as surely as
        // a missing one.
        foreach (var p in Panels) Assert.Equal(shown.Contains(p), host.Node(p).ActiveSelf);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i == tab, main.mIsSelect_TopUI[i]);
            var expected = i == tab ? main.mpTopUI_Btn_On_Spr[i] : main.mpTopUI_Btn_Off_Spr[i];
            Assert.Same(expected, host.Node($"mpTopUI_Btn[{i}]").Image!.Sprite);
        }
        Assert.Equal(tab, main.mNowTab_Num);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    [InlineData(int.MaxValue)]
    public void A_tab_index_outside_0_to_4_is_ignored(int tab)
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        // Called on the manager directly, so the index reaches the method without depending on a
        // button that carries it.
        main.Btn_TopUI(tab);
        Assert.Equal(1, main.mNowTab_Num);
        Assert.Equal(0, main.mAD_MoveCount);
        Assert.True(host.Node("mpTab_2_1").ActiveSelf);
    }

    [Fact]
    public void Leaving_the_ball_machine_while_its_result_is_open_closes_it_with_an_interstitial()
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        // Starting above zero makes the final 0 prove a reset, not a counter that was never
        // touched.
        main.mAD_MoveCount = 4;
        // The result step opens the window with the flag only.
        main.OpenPopupUnder(PopupNum.SimulResult);
        main.mpSimulResult_Window!.SetActive(true);

        host.Press("Btn_TopUI(2)");

        Assert.False(main.IsSimulResultShown);
        Assert.False(main.mIsPopup_Window);
        Assert.Equal(1, host.CountLog("ShowInterstitialAd"));
        Assert.Equal(0, main.mAD_MoveCount);
    }
}
