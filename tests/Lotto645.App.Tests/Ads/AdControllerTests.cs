/*
 * Runs a headless app against scripted ad networks and checks which ads the controller creates,
 * loads and shows, and when a reward opens the fortune window. Start scripts the sheet answer,
 * lets start-up run and returns an App, through which a test reaches the controller and both
 * networks' recorded calls. A test then changes scripted state such as Loaded or Ready, calls the
 * controller or presses Back, and advances the host with Run, because waits and ad callbacks are
 * only handled there. Controllers are found through static instances, so one app's values are read
 * before another starts.
 */
using Lotto645.App.Ads;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Ads;

/// <summary>The ad controller over both scripted networks, chosen by the ad-network sheet.</summary>
public class AdControllerTests
{
    /// <summary>
    /// Spelled out rather than taken from the controller, so a change of the wording in the app
    /// fails these tests.
    /// </summary>
    private const string FailedToast = "광고 로딩에 실패했습니다. 잠시 후 다시 시도해주세요.";

    private sealed record App(HeadlessHost Host, ScriptedMobileAds Mobile, ScriptedPlacementAds Placement) : IDisposable
    {
        /// <summary>
        /// Looked up statically on each use, so it is the current app's controller and not one tied
        /// to this record's Host.
        /// </summary>
        public CGoogleManager Ads => CGoogleManager.instance!;
        /// <summary>
        /// Usable only after set-up on the first network, which creates the banner under this id;
        /// the second network leaves Mobile without any.
        /// </summary>
        public ScriptedBanner Bottom => Mobile.Banners[Ads.Banner_Ad_ID];
        public ScriptedBanner Top => Mobile.Banners[Ads.HalfBanner_Ad_ID];
        public void Dispose() => Host.Dispose();
    }

    /// <summary>A started app whose ad-network sheet says <paramref name="adType"/> (null: unreachable).</summary>
    private static App Start(string? adType, double sheetDelay = 0)
    {
        var http = new ScriptedHttp();
        http.On(ServiceEndpoints.VersionSheetPath, "1,1,10,7");
        // The delay applies only to an answer; a null adType fails the request instead, which
        // leaves the controller without a chosen network.
        if (adType == null) http.Fail(ServiceEndpoints.AdNetworkSheetPath, "refused");
        else http.On(ServiceEndpoints.AdNetworkSheetPath, adType, sheetDelay);
        var mobile = new ScriptedMobileAds();
        var placement = new ScriptedPlacementAds();
        var host = AppHost.Ready(new HeadlessOptions { Http = http }, g =>
            g.Platform.With(new ServiceEndpoints("http://lotto.test/")).With<IMobileAds>(mobile).With<IPlacementAds>(placement));
        // Half a second is enough for an undelayed sheet to be handled and the set-up to finish,
        // while a sheet delayed by 5 seconds is still outstanding.
        host.Run(0.5f);
        return new App(host, mobile, placement);
    }

    /// <summary>
    /// Null when no toast is visible; two visible toasts would make SingleOrDefault throw and so
    /// fail the test.
    /// </summary>
    private static string? Toast(HeadlessHost host) =>
        host.VisibleNodes.SingleOrDefault(n => n.Name == "Toast")?.Find("Text")?.Label?.Text;

    /// <summary>
    /// Both 1 and 2 choose the first network; 0 chooses the second.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("2", true)]
    [InlineData("0", false)]
    public void The_sheet_chooses_the_network_and_only_that_one_is_set_up(string sheet, bool admob)
    {
        using var app = Start(sheet);
        var ads = app.Ads;
        Assert.Equal((admob, true), (ads.mIsAdmob, ads.mIsSetAd));
        Assert.Equal(admob ? 1 : 0, app.Host.CountLog("Kelp_6"));
        Assert.Equal(admob ? 0 : 1, app.Host.CountLog("Kelp_5"));
        Assert.Equal(1, app.Host.CountLog("Kelp_4"));
        if (admob)
        {
            Assert.Empty(app.Placement.Calls);
            // Order matters here: initialization comes first and each ad is loaded right after it
            // is created. Only the first nine calls are compared, so later ones such as showing
            // the banner do not disturb the list.
            Assert.Equal(new[]
            {
                "Initialize:" + ads.mAppID,
                $"CreateBanner:{ads.Banner_Ad_ID}:SmartBanner:Bottom", "LoadBanner:" + ads.Banner_Ad_ID,
                $"CreateBanner:{ads.HalfBanner_Ad_ID}:Large336x280:Top", "LoadBanner:" + ads.HalfBanner_Ad_ID,
                "CreateInterstitial:" + ads.Interstitial_Ad_ID, "LoadInterstitial:" + ads.Interstitial_Ad_ID,
                "CreateRewarded:" + ads.Reward_AD_ID, "LoadRewarded:" + ads.Reward_AD_ID,
            }, app.Mobile.Calls.Take(9));
            // Start-up showed the bottom banner once the set-up was done; the top one stays hidden.
            Assert.Equal((true, false), (app.Bottom.Visible, app.Top.Visible));
            Assert.True(app.Mobile.Interstitial.Loads >= 1);
            // Only the newest interstitial may still be alive; with a single one, Take(0) leaves
            // nothing to check and this passes.
            Assert.True(app.Mobile.Interstitials.Take(app.Mobile.Interstitials.Count - 1).All(i => i.Destroyed));
        }
        else
        {
            Assert.Empty(app.Mobile.Calls);
            Assert.Equal("Initialize:" + ads.mGameID + ":False", app.Placement.Calls[0]);
            // The network's banner is waited for, then shown at the bottom.
            Assert.False(app.Placement.BannerVisible);
            app.Placement.Ready.Add(ads.mPlacementID_Banner);
            // Readiness is asked about five times a second, so 0.3 seconds covers at least one
            // ask.
            app.Host.Run(0.3f);
            Assert.True(app.Placement.BannerVisible);
            Assert.Contains("SetBannerPosition:BottomCenter", app.Placement.Calls);
        }
    }

    [Fact]
    public void The_second_network_lifts_the_exit_window_clear_of_its_banner_and_the_first_does_not()
    {
        using var second = Start("0");
        // Read before the second app starts, because Ads would then return the other controller.
        var lifted = second.Ads.mpExitPoP_Trans!.AnchoredPosition.Y;
        // Ends this app before the next one starts; the using disposes it again at the end of the
        // test, so Dispose has to bear a second call.
        second.Dispose();
        using var first = Start("1");
        Assert.Equal(first.Ads.mpExitPoP_Trans!.AnchoredPosition.Y + 150, lifted);
    }

    [Fact]
    public void A_start_asked_for_before_the_sheet_answers_waits_for_the_set_up_and_then_runs_once()
    {
        // Start runs only 0.5 of the 5 seconds, so the sheet is still unanswered below, and the
        // later Run(5f) takes the clock past it.
        using var app = Start("1", sheetDelay: 5);
        Assert.True(app.Ads.mIsStartAD);
        Assert.False(app.Ads.mIsSetAd);
        Assert.Empty(app.Mobile.Calls);
        // The early request may already have been logged, so the later check counts from here and
        // expects exactly one more.
        int starts = app.Host.CountLog("StartGameAD");

        app.Host.Run(5f);
        Assert.True(app.Ads.mIsSetAd);
        Assert.Equal(starts + 1, app.Host.CountLog("StartGameAD"));
        Assert.True(app.Bottom.Visible);
        Assert.Equal(1, app.Mobile.Calls.Count(c => c == "ShowBanner:" + app.Ads.Banner_Ad_ID));
    }

    [Fact]
    public void An_interstitial_not_yet_loaded_is_not_shown_but_loaded_again_and_the_next_request_shows_it()
    {
        using var app = Start("1");
        var first = app.Mobile.Interstitial;
        // Set-up has already loaded this ad, so the refused show is measured as one load more on
        // the same object.
        int loads = first.Loads;
        app.Ads.ShowInterstitialAd();
        Assert.Equal((0, loads + 1), (first.Shows, first.Loads));

        first.Loaded = true;
        app.Ads.ShowInterstitialAd();
        Assert.Equal(1, first.Shows);

        // Closing it (told on another thread) destroys it and loads a fresh one on the main thread.
        first.Close();
        // The close event is only acted on during a run, so the old ad is destroyed and its
        // successor created here.
        app.Host.Run(0.1f);
        Assert.True(first.Destroyed);
        var next = app.Mobile.Interstitial;
        Assert.NotSame(first, next);
        Assert.Equal((1, false), (next.Loads, next.Destroyed));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rewarded_ad_requests_the_fortune_only_when_the_reward_was_earned_and_a_new_one_is_prepared(bool earned)
    {
        using var app = Start("1");
        var main = CLottoManager.instance!;
        var ad = app.Mobile.Rewarded;

        // Not loaded yet: nothing is shown, a new one is asked for.
        app.Ads.Show_Reward_Ad();
        Assert.Equal(0, ad.Shows);
        // One ad from set-up and one from the refused request. Unlike the interstitial, a rewarded
        // ad is replaced by a new object, so the variable must be pointed at it.
        Assert.Equal(2, app.Mobile.Rewardeds.Count);
        ad = app.Mobile.Rewarded;

        ad.FinishLoad();
        app.Host.Run(0.1f);
        Assert.Equal(1, app.Host.CountLog("HandleRewardedAdLoaded event received"));
        app.Ads.Show_Reward_Ad();
        Assert.Equal(1, ad.Shows);
        // Showing a loaded ad creates no replacement; that happens only after it closes.
        Assert.Equal(2, app.Mobile.Rewardeds.Count);

        ad.Open();
        if (earned) ad.Earn();
        ad.Close();
        // Nothing reaches the screens before the main thread handles it.
        Assert.NotEqual(9, main.mPopup_Window_Num);
        app.Host.Run(0.1f);
        // Window 9 is the fortune request. Without Earn the same open and close leave the number
        // at 0.
        Assert.Equal(earned ? 9 : 0, main.mPopup_Window_Num);
        Assert.Equal(earned ? 1 : 0, app.Host.CountLog("HandleRewardedAdRewarded event received."));
        Assert.Equal(1, app.Host.CountLog("HandleRewardedAdOpening event received"));
        Assert.Equal(1, app.Host.CountLog("HandleRewardedAdClosed event received"));
        // Set-up, the early request and the close have each created one, and the last has been
        // loaded once.
        Assert.Equal(3, app.Mobile.Rewardeds.Count);
        Assert.Equal(1, app.Mobile.Rewarded.Loads);
    }

    [Fact]
    public void Rewarded_load_and_show_failures_are_logged_with_the_networks_message_and_show_nothing()
    {
        using var app = Start("1");
        var ad = app.Mobile.Rewarded;
        // Both failures are raised directly on the ad without a show request, which is why Shows
        // stays 0; they are logged once the host runs.
        ad.FailLoad("No fill");
        ad.FailShow("Expired");
        app.Host.Run(0.1f);
        Assert.Equal(1, app.Host.CountLog("HandleRewardedAdFailedToLoad event received with message: No fill"));
        Assert.Equal(1, app.Host.CountLog("HandleRewardedAdFailedToShow event received with message: Expired"));
        Assert.Equal(0, ad.Shows);
        Assert.Null(Toast(app.Host));
    }

    [Fact]
    public void The_exit_window_swaps_the_bottom_banner_for_the_large_one_and_back()
    {
        using var app = Start("1");
        // The first Back opens the exit window and the second closes it, so the banners must end
        // as they began.
        app.Host.Back();
        Assert.Equal((false, true), (app.Bottom.Visible, app.Top.Visible));
        app.Host.Back();
        Assert.Equal((true, false), (app.Bottom.Visible, app.Top.Visible));
    }

    [Fact]
    public void On_the_second_network_a_banner_waited_for_is_shown_once_ready_even_if_hidden_meanwhile()
    {
        using var app = Start("0");
        var banner = app.Ads.mPlacementID_Banner;
        app.Host.Back();
        app.Host.Back();
        // Hiding the banner does not end the waits already running, which the asks counted below
        // prove.
        app.Ads.CloseBannerAd();
        // Asks add up from start-up on, so the rate is the difference over one second; the default
        // covers a banner not asked about yet.
        int asks = app.Placement.ReadyAsks.GetValueOrDefault(banner);
        app.Host.Run(1f);
        // Start-up's step, the exit window's and its closing's: three steps each asking five times a second.
        int perSecond = app.Placement.ReadyAsks[banner] - asks;
        // Three steps at five asks make 15; 12 to 18 allows each step one ask more or less for
        // where the second begins and ends.
        Assert.InRange(perSecond, 3 * 4, 3 * 6);
        Assert.False(app.Placement.BannerVisible);

        app.Placement.Ready.Add(banner);
        app.Host.Run(0.3f);
        Assert.True(app.Placement.BannerVisible);
        int after = app.Placement.ReadyAsks[banner];
        app.Host.Run(1f);
        // An unchanged count shows that all the waiting steps ended once the banner was ready, not
        // just the one that showed it.
        Assert.Equal(after, app.Placement.ReadyAsks[banner]);
    }

    [Fact]
    public void On_the_second_network_an_interstitial_is_waited_for_and_shown_without_a_callback()
    {
        using var app = Start("0");
        var full = app.Ads.mPlacementID_Full;
        app.Ads.ShowInterstitialAd();
        app.Host.Run(1f);
        // The colon keeps ShowBanner calls out of the match.
        Assert.DoesNotContain(app.Placement.Calls, c => c.StartsWith("Show:"));
        app.Placement.Ready.Add(full);
        app.Host.Run(0.3f);
        // Exactly one show, and without the ":withCallback" ending that a rewarded show records,
        // so no result is awaited.
        Assert.Equal(new[] { "Show:" + full }, app.Placement.Calls.Where(c => c.StartsWith("Show:")));
    }

    /// <summary>
    /// Showable content is a separate condition from readiness: false or null gives the failure
    /// toast even when ready, while showable but not ready gives the no-ad toast. The last three
    /// rows use Finished to prove that an outcome counts for nothing unless the ad was shown.
    /// </summary>
    public static TheoryData<bool?, bool, AdShowResult, bool, bool, string?> SecondNetworkRewards() => new()
    {
        // showable content, ready, outcome → shown, fortune requested, toast
        { true, true, AdShowResult.Finished, true, true, null },
        { true, true, AdShowResult.Skipped, true, false, null },
        { true, true, AdShowResult.Failed, true, false, null },
        { true, false, AdShowResult.Finished, false, false, CGoogleManager.NoAdToast },
        { false, true, AdShowResult.Finished, false, false, FailedToast },
        { null, true, AdShowResult.Finished, false, false, FailedToast },
    };

    [Theory]
    [MemberData(nameof(SecondNetworkRewards))]
    public void On_the_second_network_only_a_rewarded_ad_watched_to_the_end_requests_the_fortune(
        bool? showable, bool ready, AdShowResult outcome, bool shown, bool requested, string? toast)
    {
        using var app = Start("0");
        var reward = app.Ads.mPlacementID_Reward;
        app.Placement.Showable[reward] = showable;
        if (ready) app.Placement.Ready.Add(reward);
        // Set before the request, since the scripted network reports this outcome for the show
        // that follows.
        app.Placement.NextResult = outcome;

        app.Ads.Show_Reward_Ad();
        app.Host.Run(0.1f);
        Assert.Equal(shown, app.Placement.Calls.Contains("Show:" + reward + ":withCallback"));
        Assert.Equal(requested ? 9 : 0, CLottoManager.instance!.mPopup_Window_Num);
        Assert.Equal(toast, Toast(app.Host));
    }

    [Fact]
    public void With_the_sheet_unreachable_no_banner_ever_shows_and_the_reward_button_gives_the_failure_toast()
    {
        using var app = Start(null);
        // Opening and closing the exit window asks for banners both ways, and the two seconds
        // after it give any wait time to act.
        app.Host.Back();
        app.Host.Back();
        app.Host.Run(2f);
        Assert.False(app.Ads.mIsSetAd);
        Assert.Empty(app.Mobile.Calls);
        // Other calls to the second network are allowed here; only initializing it or showing a
        // banner would be wrong.
        Assert.DoesNotContain(app.Placement.Calls, c => c.StartsWith("ShowBanner") || c.StartsWith("Initialize"));

        app.Ads.Show_Reward_Ad();
        app.Host.Run(0.1f);
        Assert.Equal(FailedToast, Toast(app.Host));
        Assert.Equal(0, CLottoManager.instance!.mPopup_Window_Num);
    }
}
