/*
 * Checks how often interstitial ads follow tab moves and searches. Each kind has a running count
 * and a limit on CLottoManager; reaching the limit shows an ad and sets the count back to 0. The
 * ads are counted through the "ShowInterstitialAd" log messages, which add up over a whole test.
 */
using Lotto645.App.Shell;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

public class InterstitialPacingTests
{
    /// <summary>Moves between two tabs so that every press is a real move.</summary>
    private static void MoveTabs(HeadlessHost host, int moves)
    {
        // Goes to tab 4 from any other tab and to tab 0 from tab 4, so the tab already shown is
        // not pressed.
        for (int i = 0; i < moves; i++) host.Press(CLottoManager.instance!.mNowTab_Num == 4 ? "Btn_TopUI(0)" : "Btn_TopUI(4)");
    }

    [Fact]
    public void Nine_moves_show_no_interstitial_and_the_tenth_shows_one_and_restarts_the_count()
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        Assert.Equal(10, main.mAD_Count);

        MoveTabs(host, 9);
        Assert.Equal(0, host.CountLog("ShowInterstitialAd"));
        Assert.Equal(9, main.mAD_MoveCount);

        MoveTabs(host, 1);
        Assert.Equal(1, host.CountLog("ShowInterstitialAd"));
        Assert.Equal(0, main.mAD_MoveCount);

        MoveTabs(host, 10);
        Assert.Equal(2, host.CountLog("ShowInterstitialAd"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-10)]
    public void With_the_limit_at_0_or_below_no_interstitial_follows_tab_moves_or_searches(int limit)
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        main.mAD_Count = limit;
        main.mSearch_AD_Count = limit;
        MoveTabs(host, 35);
        Assert.Equal(0, host.CountLog("ShowInterstitialAd"));
        // The count stays at 0 after 35 moves instead of growing to 35, so nothing piles up while
        // the ads are off.
        Assert.Equal(0, main.mAD_MoveCount);

        for (int i = 0; i < 20; i++)
        {
            // The caller raises the count itself before asking for the pacing; Search_AD_Count
            // then compares it with the limit.
            main.mDoSearch_AD_Count++;
            main.Search_AD_Count();
        }
        Assert.Equal(0, host.CountLog("ShowInterstitialAd"));
        Assert.Equal(0, main.mDoSearch_AD_Count);
    }

    [Fact]
    public void Moves_counted_by_other_screens_share_the_tab_count()
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        MoveTabs(host, 7);
        // Page moves and ticket openings add one and ask for the pacing, as a tab move does.
        for (int i = 0; i < 2; i++) { main.mAD_MoveCount++; main.MoveTab_Count(); }
        Assert.Equal(0, host.CountLog("ShowInterstitialAd"));
        // 7 tab moves and 2 counted by hand make 9, so this single move is the tenth and brings
        // the ad.
        MoveTabs(host, 1);
        Assert.Equal(1, host.CountLog("ShowInterstitialAd"));
    }

    /// <summary>
    /// The rows give the limit, the searches and the ads expected: with limit 3, 10 searches show 3
    /// ads and leave a count of 1.
    /// </summary>
    [Theory]
    [InlineData(-1, 6, 0)] // -1: the limit the app starts with
    [InlineData(-1, 7, 1)]
    [InlineData(7, 6, 0)]
    [InlineData(7, 7, 1)]
    [InlineData(7, 14, 2)]
    [InlineData(3, 10, 3)]
    [InlineData(0, 50, 0)]
    public void Searches_show_an_interstitial_every_limit_th_search(int limit, int searches, int ads)
    {
        using var host = AppHost.Ready();
        var main = CLottoManager.instance!;
        // A negative row keeps the starting limit, which is then read back so that the remainder
        // below uses the real value; 0 is set as given.
        if (limit >= 0) main.mSearch_AD_Count = limit;
        limit = main.mSearch_AD_Count;
        for (int i = 0; i < searches; i++)
        {
            main.mDoSearch_AD_Count++;
            main.Search_AD_Count();
        }
        Assert.Equal(ads, host.CountLog("ShowInterstitialAd"));
        // A limit of 0 is handled apart, since a remainder by 0 would throw; the count must then
        // be 0.
        Assert.Equal(limit == 0 ? 0 : searches % limit, main.mDoSearch_AD_Count);
    }
}
