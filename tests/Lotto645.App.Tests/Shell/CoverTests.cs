/*
 * Opens one cover per case and then taps where the tab buttons and the menu button lie beneath it.
 * Open shows the cover and returns its top node, and IsWithin tells whether the node hit by a tap
 * belongs to that cover. After each tap the tab number, the side menu and the cover itself must be
 * unchanged.
 */
using Lotto645.App.Ads;
using Lotto645.App.Data;
using Lotto645.App.Saved;
using Lotto645.App.Shell;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Shell;

/// <summary>
/// Whatever lies on top catches the tap: a full-screen ad, a dimmed pop-up or a window over the tabs keeps every
/// tap at the tab buttons and the menu button from reaching them, as in the window.
/// </summary>
public class CoverTests
{
    /// <summary>
    /// These texts are also the keys of the switch in Open. "past ranks" has no case of its own and
    /// is handled by the default branch, so a misspelt name would silently open that window.
    /// </summary>
    public static TheoryData<string> Covers() => new() { "interstitial", "rewarded", "exit window", "statistics window", "past ranks" };

    [Theory]
    [MemberData(nameof(Covers))]
    public void No_tap_reaches_the_tabs_or_the_menu_button_through_what_lies_on_top(string cover)
    {
        // The same instance goes to the app and to Open, which needs it to load and show an ad on
        // the running app's layer.
        var ads = new HouseAds(AdFill.Fill);
        var http = new ScriptedHttp()
            .On(ServiceEndpoints.VersionSheetPath, "1,1,10,7").On(ServiceEndpoints.StatsSheetPath, cover == "statistics window" ? "1,1" : "0,0") // "1,1": it pops up at start
            .Fail(ServiceEndpoints.AdNetworkSheetPath, "refused"); // the test shows the ads itself
        using var host = AppHost.Ready(new HeadlessOptions { Http = http }, g =>
            g.Platform.With(new ServiceEndpoints("http://lotto.test/")).With(ads));
        var main = CLottoManager.instance!;
        var data = CDataManager.instance!;
        var top = Open(cover, host, ads, data);
        Assert.True(top.ActiveInHierarchy, cover + " is not shown");
        // Read only after Open, because the "past ranks" cover moves to tab 2 first. The current
        // tab's button is left out below, as a tap reaching it would not change the number.
        int tab = main.mNowTab_Num;
        var under = main.mpTopUI_Btn.Where((_, i) => i != tab).Append(host.Node("SideMenu_Btn")).ToList();

        foreach (var target in under)
        {
            var at = HeadlessHost.Centre(target);
            var hit = host.HitAt(at);
            Assert.True(hit.Target != null && IsWithin(hit.Target, top), $"{target.Path} is reached through {cover} (hit: {hit.Target?.Path})");
            host.Tap(at);
            Assert.Equal(tab, main.mNowTab_Num);
            Assert.False(main.mIsSideMenu_Open, $"the side menu opened through {cover}");
            Assert.True(top.ActiveInHierarchy, $"{cover} went away on a tap at {target.Path}");
        }
    }

    private static Node Open(string cover, HeadlessHost host, HouseAds ads, CDataManager data)
    {
        switch (cover)
        {
            case "interstitial":
            {
                var ad = ads.Mobile.CreateInterstitial("i");
                ad.Load();
                // Runs a little past the load time, so that the ad is ready when Show is called.
                host.Run(HouseAds.DefaultLoadSeconds + 0.1f);
                ad.Show();
                host.Step();
                return ads.Layer!.FullScreenAd!;
            }
            case "rewarded":
            {
                var ad = ads.Mobile.CreateRewarded("r");
                ad.Load();
                host.Run(HouseAds.DefaultLoadSeconds + 0.1f);
                ad.Show();
                host.Step();
                return ads.Layer!.FullScreenAd!;
            }
            case "exit window":
                host.Back();
                return CLottoManager.instance!.mpExit_Window!;
            case "statistics window":
                // Nothing is pressed for this cover: the version of the statistics sheet given to
                // it makes the window appear, and the test only waits for it.
                host.RunUntil(() => CLottoManager.instance!.IsTotalResultShown, 5);
                return CLottoManager.instance!.mpTotal_Result_Window!;
            default:
                // Gives the history one entry before its tab and the past ranks window are opened.
                data.ListOf(0).Add(new CSimulData { Num_Array = new[] { 1, 2, 3, 4, 5, 6 } });
                host.Press("Btn_TopUI(2)");
                host.Press("Btn_BeforeData()");
                return CHistoryTabManager.instance!.mpPop_BeforeWindow!;
        }
    }

    /// <summary>
    /// Climbs through the parents, so the ancestor itself counts as within; it returns false once
    /// the top of the tree is passed.
    /// </summary>
    private static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }
}
