/*
 * Drives the whole app headless with ads the app draws itself, and checks what appears on screen,
 * which events or results come back, and where taps and the back key lead. Start builds an app on
 * scripted HTTP answers and returns it wrapped in App, whose helpers look only at visible nodes.
 * Time passes only through Host.Run and Host.Step, so tests stop just before or just after the
 * load delay and the countdown. With a null ad type a test calls a network directly; with "1" or
 * "0" it acts through the app's ad controller on the first or second network.
 */
using Lotto645.App.Ads;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Ads;

/// <summary>The desktop's house ads: both networks drawn by the app, on their own and under the ad controller.</summary>
public class HouseAdsTests
{
    /// <summary>
    /// Compared in full with the toast's label when a reward is asked for and no ad filled, so a
    /// change of wording in the app has to be made here too.
    /// </summary>
    private const string FailedToast = "광고 로딩에 실패했습니다. 잠시 후 다시 시도해주세요.";

    /// <summary>
    /// Owns the host: disposing it ends the app. Main and Google read static instances at each use,
    /// so the tests keep one app alive at a time and dispose it before starting another.
    /// </summary>
    private sealed record App(HeadlessHost Host, HouseAds Ads) : IDisposable
    {
        public HouseAdLayer Layer => Ads.Layer!;
        public CLottoManager Main => CLottoManager.instance!;
        public CGoogleManager Google => CGoogleManager.instance!;
        /// <summary>
        /// Null covers both a node that does not exist and one that is hidden, so Assert.Null on it
        /// means "not on screen", not "destroyed".
        /// </summary>
        public Node? Shown(string name) => Host.VisibleNodes.FirstOrDefault(n => n.Name == name);
        /// <summary>
        /// Takes the node's own label first and falls back to a child named "Text", so it serves
        /// plain labels as well as nodes that carry their caption in a child.
        /// </summary>
        public string? Text(string node) => Host.VisibleNodes.FirstOrDefault(n => n.Name == node)?.Label?.Text
            ?? Host.VisibleNodes.FirstOrDefault(n => n.Name == node)?.Find("Text")?.Label?.Text;
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A started app with house ads; <paramref name="adType"/> is the ad-network sheet's answer, null for a
    /// sheet that cannot be read, so the ad controller never touches the networks and a test drives them itself.
    /// </summary>
    private static App Start(string? adType, AdFill fill = AdFill.Fill)
    {
        var http = new ScriptedHttp();
        http.On(ServiceEndpoints.VersionSheetPath, "1,1,10,7");
        // Failing the sheet, rather than leaving it unscripted, gives the controller a definite
        // refusal.
        if (adType == null) http.Fail(ServiceEndpoints.AdNetworkSheetPath, "refused");
        else http.On(ServiceEndpoints.AdNetworkSheetPath, adType);
        var ads = new HouseAds(fill);
        var host = AppHost.Ready(new HeadlessOptions { Http = http }, g =>
            g.Platform.With(new ServiceEndpoints("http://lotto.test/")).With(ads));
        // Start-up gets its 0.2 seconds here, before a test calls Load or Initialize itself, so
        // the delays those calls begin are counted from the test's own first Run.
        host.Run(0.2f);
        return new App(host, ads);
    }

    /// <summary>What a rewarded ad of the first network told, in order.</summary>
    private static List<string> Listen(IAdRewarded ad)
    {
        // Subscribe before calling Load or Show: some events are raised inside the call itself and
        // would be missed afterwards.
        var heard = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void Add(string e)
        {
            // The thread is the one that called Listen, which also steps the host, so an event
            // raised from a timer or pool thread fails here.
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            heard.Add(e);
        }
        ad.OnAdLoaded += () => Add("Loaded");
        // The message is joined to the event's name, so a single string comparison checks both, as
        // in "FailedToLoad:No fill".
        ad.OnAdFailedToLoad += m => Add("FailedToLoad:" + m);
        ad.OnAdOpening += () => Add("Opening");
        ad.OnAdFailedToShow += m => Add("FailedToShow:" + m);
        ad.OnUserEarnedReward += () => Add("Earned");
        ad.OnAdClosed += () => Add("Closed");
        return heard;
    }

    /// <summary>
    /// The fill decides the outcome for all three ad kinds alike; only the rewarded ad's events are
    /// listened to, the other two are judged by IsLoaded and by what is on screen.
    /// </summary>
    [Theory]
    [InlineData(AdFill.Fill, "Loaded", true)]
    [InlineData(AdFill.NoFill, "FailedToLoad:No fill", false)]
    [InlineData(AdFill.Fail, "FailedToLoad:Network error", false)]
    public void First_network_loads_answer_after_the_delay_on_the_main_thread_as_the_fill_says(AdFill fill, string answer, bool filled)
    {
        using var app = Start(null, fill);
        var mobile = app.Ads.Mobile;
        var rewarded = mobile.CreateRewarded("r");
        var heard = Listen(rewarded);
        var interstitial = mobile.CreateInterstitial("i");
        var banner = mobile.CreateBanner("b", AdBannerSize.SmartBanner, AdBannerPosition.Bottom);
        rewarded.Load();
        interstitial.Load();
        banner.Load();

        // Stops 0.1 seconds short of the delay, where nothing may have happened; the next 0.2
        // seconds end 0.1 past it, so the answer must fall in that window.
        app.Host.Run(HouseAds.DefaultLoadSeconds - 0.1f);
        Assert.Empty(heard);
        Assert.False(rewarded.IsLoaded() || interstitial.IsLoaded());
        Assert.Null(app.Shown("HouseAd_Banner"));

        app.Host.Run(0.2f);
        // The whole list is compared, so a second answer or a stray event fails as well as a wrong
        // one.
        Assert.Equal(new[] { answer }, heard);
        Assert.Equal((filled, filled), (rewarded.IsLoaded(), interstitial.IsLoaded()));
        // A loaded banner shows itself unless it was hidden, at the bottom across the whole width.
        var strip = app.Shown("HouseAd_Banner");
        Assert.Equal(filled, strip != null);
        if (strip != null)
        {
            // Anchors from 0 to 1 stretch the strip across its parent's width, and a lower anchor
            // of 0 puts it at the bottom.
            Assert.Equal((0f, 1f), (strip.Rect.AnchorMin.X, strip.Rect.AnchorMax.X));
            Assert.Equal(0f, strip.Rect.AnchorMin.Y);
            banner.Hide();
            Assert.Null(app.Shown("HouseAd_Banner"));
        }

        // Nothing loaded, nothing to show: the rewarded ad says so, the interstitial stays away.
        if (!filled)
        {
            rewarded.Show();
            interstitial.Show();
            // No frame is stepped after Show, so the refusal has to be raised within the call.
            Assert.Equal("FailedToShow:Ad not ready", heard[^1]);
            Assert.False(app.Layer.IsFullScreenOpen);
        }
    }

    /// <summary>
    /// The cases sit on both sides of the five-second countdown, 4.8 and 5.1 being the near misses,
    /// and use both ways of closing, since the back key must follow the same rule as the button.
    /// </summary>
    public static TheoryData<float, bool, bool> RewardedCloses() => new()
    {
        // seconds up, closed by the back key, reward earned
        { 0.5f, false, false },
        { 4.8f, false, false },
        { 5.1f, false, true },
        { 2.0f, true, false },
        { 5.1f, true, true },
    };

    [Theory]
    [MemberData(nameof(RewardedCloses))]
    public void A_rewarded_ad_earns_only_when_closed_after_its_countdown(float seconds, bool byBack, bool earned)
    {
        using var app = Start(null);
        var ad = app.Ads.Mobile.CreateRewarded("r");
        var heard = Listen(ad);
        ad.Load();
        app.Host.Run(HouseAds.DefaultLoadSeconds + 0.1f);
        ad.Show();
        // Opening is already heard although no frame has run since Show.
        Assert.Equal(new[] { "Loaded", "Opening" }, heard);
        Assert.False(ad.IsLoaded()); // good for one showing
        // One frame draws the countdown. It also uses up 1/60 second, which the expected text
        // further down takes into account.
        app.Host.Step();
        Assert.NotNull(app.Shown("HouseAd_Rewarded"));
        Assert.Equal("5초 후 보상이 지급됩니다", app.Text("Countdown"));
        Assert.Equal("닫기", app.Text("Btn_Close"));

        app.Host.Run(seconds);
        // Seconds left are rounded up, less the frame already stepped: after 0.5 that is 5 - 0.5 -
        // 0.017 = 4.483, shown as 5; after 4.8 it is 0.183, shown as 1. The text therefore never
        // reads 0 while the reward is still unearned.
        Assert.Equal(earned ? "보상이 준비되었어요" : $"{(int)Math.Ceiling(5 - seconds - 1 / 60f)}초 후 보상이 지급됩니다", app.Text("Countdown"));
        Assert.Equal(earned ? "보상 받기" : "닫기", app.Text("Btn_Close"));
        if (byBack) app.Host.Back(); else app.Host.Press(HouseAdScene.CloseHandler);

        Assert.Null(app.Shown("HouseAd_Rewarded"));
        // Order matters: Earned comes before Closed, so a listener that acts on closing already
        // knows whether the reward was won.
        Assert.Equal(earned ? new[] { "Loaded", "Opening", "Earned", "Closed" } : new[] { "Loaded", "Opening", "Closed" }, heard);
        // The back key that closed the ad is not the app's: no exit window behind it.
        app.Host.Step();
        // A frame has passed since the key, so an exit window opened late by the same press would
        // show up in these two checks.
        Assert.Equal(0, app.Main.mPopup_Window_Num);
        Assert.False(app.Host.Node("mpExit_Window").ActiveInHierarchy);
    }

    /// <summary>
    /// Two ads with the same unit id are loaded side by side, which shows that being loaded belongs
    /// to the ad object and not to the id.
    /// </summary>
    [Fact]
    public void One_full_screen_ad_at_a_time_and_an_interstitial_is_good_for_one_showing()
    {
        using var app = Start(null);
        var first = app.Ads.Mobile.CreateInterstitial("i");
        var second = app.Ads.Mobile.CreateInterstitial("i");
        int closed = 0;
        first.OnAdClosed += () => closed++;
        first.Load();
        second.Load();
        app.Host.Run(HouseAds.DefaultLoadSeconds + 0.1f);

        first.Show();
        Assert.NotNull(app.Shown("HouseAd_Interstitial"));
        // The load is spent when the ad is shown, not when it is closed.
        Assert.False(first.IsLoaded());
        second.Show();
        // A Show refused because another ad is up does not use up the load, so the second ad can
        // still be shown later.
        Assert.True(second.IsLoaded());
        Assert.Single(app.Host.VisibleNodes, n => n.Name == "HouseAd_Interstitial");

        app.Host.Press(HouseAdScene.CloseHandler);
        Assert.Equal(1, closed);
        Assert.Null(app.Shown("HouseAd_Interstitial"));
        // Without a new Load the second Show does nothing, and no earlier ad comes back.
        first.Show();
        Assert.Null(app.Shown("HouseAd_Interstitial"));
    }

    [Theory]
    [InlineData(AdFill.Fill)]
    [InlineData(AdFill.NoFill)]
    [InlineData(AdFill.Fail)]
    public void Second_network_placements_are_ready_after_the_delay_only_when_ads_fill(AdFill fill)
    {
        using var app = Start(null, fill);
        var net = app.Ads.Placement;
        var reward = app.Google.mPlacementID_Reward;
        // Asking before Initialize must give null rather than throw.
        Assert.Null(net.GetPlacementContent(reward)); // not initialised yet
        net.Initialize("lotto645", false);
        // There is no Load call on this network: Initialize alone sets the placements loading, and
        // the delay is counted from it.
        app.Host.Run(HouseAds.DefaultLoadSeconds - 0.1f);
        Assert.False(net.IsReady(reward));
        app.Host.Run(0.2f);

        Assert.Equal(fill == AdFill.Fill, net.IsReady(reward));
        Assert.Equal(fill == AdFill.Fill, net.IsReady(app.Google.mPlacementID_Full));
        Assert.Equal(fill == AdFill.Fill, net.IsReady(app.Google.mPlacementID_Banner));
        Assert.False(net.IsReady("unknown"));
        var content = net.GetPlacementContent(reward);
        // Three outcomes are told apart: true with an ad, false with content that has no ad to
        // show, and null, which is what the ?. gives when there is no content at all.
        Assert.Equal(fill switch { AdFill.Fill => true, AdFill.NoFill => false, _ => (bool?)null }, content?.IsShowAd);
    }

    /// <summary>
    /// A rewarded ad is Skipped when closed before its five seconds are over, while an interstitial
    /// has no countdown and is Finished even after 0.3 seconds.
    /// </summary>
    [Theory]
    [InlineData(true, 1.0f, AdShowResult.Skipped)]
    [InlineData(true, 5.2f, AdShowResult.Finished)]
    [InlineData(false, 0.3f, AdShowResult.Finished)]
    public void Second_network_tells_finished_or_skipped_and_the_placement_loads_again(bool rewarded, float seconds, AdShowResult expected)
    {
        using var app = Start(null);
        var net = app.Ads.Placement;
        var id = rewarded ? app.Google.mPlacementID_Reward : app.Google.mPlacementID_Full;
        net.Initialize("lotto645", false);
        app.Host.Run(HouseAds.DefaultLoadSeconds + 0.1f);

        var results = new List<AdShowResult>();
        net.GetPlacementContent(id)!.Show(results.Add);
        Assert.NotNull(app.Shown(rewarded ? "HouseAd_Rewarded" : "HouseAd_Interstitial"));
        // Showing takes the placement out of the ready state at once; it returns by itself one
        // load delay after closing, as the end of the test checks.
        Assert.False(net.IsReady(id));
        app.Host.Run(seconds);
        // Even once the countdown has run out, the result waits for the ad to be closed.
        Assert.Empty(results);
        app.Host.Press(HouseAdScene.CloseHandler);
        Assert.Equal(new[] { expected }, results);

        app.Host.Run(HouseAds.DefaultLoadSeconds + 0.1f);
        Assert.True(net.IsReady(id));
    }

    // What each creative's action button says and the tab it leads to.
    private static readonly Dictionary<string, int> ActionTabs = new()
    {
        ["오늘의 번호 보기"] = 0, ["추첨하러 가기"] = 1, ["내 번호 보기"] = 2, ["검색해 보기"] = 3, ["결과 보기"] = 4, ["운세 보기"] = 0,
    };

    /// <summary>
    /// Returns the tab the caption promises, not the one the app went to, so the caller can compare
    /// the two. A caption missing from ActionTabs throws, which makes a new creative fail until it
    /// is listed.
    /// </summary>
    private static int TapAction(App app, Node ad)
    {
        var action = ad.Find("Action")!;
        // Read before the tap, because the tap closes the ad. The caption may sit on the action
        // node or below it, so the first label with any text is taken.
        string text = action.DescendantsAndSelf().Select(n => n.Label?.Text).First(t => !string.IsNullOrEmpty(t))!;
        app.Host.Tap(action);
        return ActionTabs[text];
    }

    [Fact]
    public void The_action_of_an_interstitial_or_of_the_exit_windows_card_closes_it_and_goes_to_its_tab()
    {
        using var app = Start("1");
        app.Host.Run(HouseAds.DefaultLoadSeconds + 0.1f);
        var seen = new HashSet<int>();
        for (int round = 0; round < 3; round++)
        {
            // Each press picks a tab other than the current one, so it counts as a move. The loop
            // ends as soon as an ad is up; if ten moves bring none, the test fails on the missing
            // ad in TapAction.
            for (int move = 1; move <= 10 && app.Shown("HouseAd_Interstitial") == null; move++)
                app.Host.Press(app.Main.mNowTab_Num == 4 ? "Btn_TopUI(3)" : "Btn_TopUI(4)");
            var ad = app.Shown("HouseAd_Interstitial")!;
            int tab = TapAction(app, ad);
            seen.Add(tab);
            Assert.Null(app.Shown("HouseAd_Interstitial"));
            Assert.Equal(tab, app.Main.mNowTab_Num);
            // The array is indexed by tab number, and tab 1 is the node "mpTab_2_2", so the names
            // cannot be built from the number.
            Assert.True(app.Host.Node(new[] { "mpTab_1", "mpTab_2_2", "mpTab_3", "mpTab_4", "mpTab_5" }[tab]).ActiveInHierarchy);
            // Gives the next interstitial time to load; without it the next round's ten moves
            // could find nothing ready.
            app.Host.Run(HouseAds.DefaultLoadSeconds + 0.1f);
        }

        // The exit window's card: the window closes and its tab shows; the daily numbers' card shows them.
        for (int round = 0; round < 2; round++)
        {
            app.Host.Back();
            Assert.True(app.Host.Node("mpExit_Window").ActiveInHierarchy);
            var large = app.Shown("HouseAd_LargeBanner")!;
            // Noted before the tap closes the window, since it decides whether the daily numbers
            // must be showing afterwards.
            bool numbers = large.Find("Title")!.Label!.Text == "오늘의 번호";
            int tab = TapAction(app, large);
            Assert.False(app.Host.Node("mpExit_Window").ActiveInHierarchy);
            Assert.Equal((false, 0), (app.Main.mIsPopup_Window, app.Main.mPopup_Window_Num));
            Assert.Equal(tab, app.Main.mNowTab_Num);
            if (numbers) Assert.True(app.Host.Node("mpDailyNumber_Tab").ActiveInHierarchy);
            seen.Add(tab);
        }
        // Five taps must reach at least three different tabs, so the creatives have to vary. Tabs
        // are counted rather than captions, because two captions lead to tab 0.
        Assert.True(seen.Count >= 3);
    }

    /// <summary>
    /// One case is during the countdown and one after it, because the text changes then and neither
    /// state may look pressable.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(5.2f)]
    public void A_rewarded_ads_countdown_reads_as_a_status_and_not_as_a_button(float seconds)
    {
        using var app = Start(null);
        var ad = app.Ads.Mobile.CreateRewarded("r");
        ad.Load();
        app.Host.Run(HouseAds.DefaultLoadSeconds + 0.1f);
        ad.Show();
        app.Host.Run(seconds);
        var status = app.Shown("Countdown")!;
        var close = app.Shown("Btn_Close")!;
        var face = status.Image!.Sprite!;
        var size = status.Rect.ScreenRect;

        // Nothing to press: no button in it, and a tap on it reaches none.
        Assert.DoesNotContain(status.DescendantsAndSelf(), n => n.Button != null);
        // Hits the centre of the status: for a box at x 100 and 60 wide that is x 130. Looking for
        // a Button on what was hit also catches one lying over or behind the text.
        Assert.Null(app.Host.HitAt(new System.Numerics.Vector2(size.X + size.Width / 2, size.Y + size.Height / 2)).Button);
        // Plain text on a faint light band: see-through, lower than the close button and squarer than its pill.
        Assert.True(face.Fill.A <= 60 && Math.Min(face.Fill.R, Math.Min(face.Fill.G, face.Fill.B)) >= 200, $"a face of {face.Fill}");
        Assert.True(size.Height < close.Rect.ScreenRect.Height, $"{size.Height} tall beside a close button of {close.Rect.ScreenRect.Height}");
        // On a status 60 high the corners must stay under 20, while a close button of that height
        // needs 30 or more, which makes its ends fully round.
        Assert.True(face.CornerRadius < status.Rect.Size.Y / 3, $"corners of {face.CornerRadius} on {status.Rect.Size.Y}");
        Assert.True(close.Image!.Sprite!.CornerRadius >= close.Rect.Size.Y / 2);
        Assert.False(status.Find("Text")!.Label!.Bold);
        Assert.NotEqual(close.Image.Sprite, face);
    }

    [Fact]
    public void A_rewarded_ad_offers_no_action_that_would_lead_off_the_fortune()
    {
        using var app = Start(null);
        var ad = app.Ads.Mobile.CreateRewarded("r");
        ad.Load();
        app.Host.Run(HouseAds.DefaultLoadSeconds + 0.1f);
        ad.Show();
        var shown = app.Shown("HouseAd_Rewarded")!;
        // An interstitial has a node of this name, which TapAction uses; a rewarded ad must not,
        // or a tap could take the user away before the reward.
        Assert.Null(shown.Find("Action"));
    }

    [Fact]
    public void With_the_first_network_ten_tab_moves_show_an_interstitial_and_the_exit_window_its_large_banner()
    {
        using var app = Start("1");
        var machine = app.Host.Node("mpTab_2_2");
        var daily = app.Host.Node("mpTab_1");
        app.Host.Run(HouseAds.DefaultLoadSeconds + 0.1f);
        var bottom = app.Shown("HouseAd_Banner");
        Assert.NotNull(bottom);
        // The ball machine keeps its place: its controls clear the banner by themselves.
        Assert.Equal(app.Host.Node("Content").Rect.ScreenRect.Height, machine.Rect.ScreenRect.Height, 0.01f);

        // The check comes before each press, so an ad after nine moves or fewer fails. Starting
        // from a tab other than 4, the presses alternate between 4 and 0, and the tenth lands on
        // 0, the daily tab measured below.
        for (int move = 1; move <= 10; move++)
        {
            Assert.Null(app.Shown("HouseAd_Interstitial"));
            app.Host.Press(app.Main.mNowTab_Num == 4 ? "Btn_TopUI(0)" : "Btn_TopUI(4)");
        }
        var ad = app.Shown("HouseAd_Interstitial");
        Assert.NotNull(ad);
        // The back key closes the ad, and only the ad; the controller loads the next one for the next ten moves.
        app.Host.Back();
        Assert.Null(app.Shown("HouseAd_Interstitial"));
        Assert.False(app.Host.Node("mpExit_Window").ActiveInHierarchy);
        app.Host.Run(HouseAds.DefaultLoadSeconds + 0.1f);
        Assert.True(app.Google.mInterstitialAd!.IsLoaded());
        // The other screens give the banner its room: the daily tab (with its fortune button) ends on the banner's top edge.
        Assert.True(daily.ActiveInHierarchy);
        // Screen Y grows downwards here, so the tab's YMax is its lower edge and the banner's Y
        // its upper edge; equal values mean neither gap nor overlap.
        Assert.Equal(bottom.Rect.ScreenRect.Y, daily.Rect.ScreenRect.YMax, 0.01f);
        float withBanner = daily.Rect.ScreenRect.Height;

        app.Host.Back();
        Assert.True(app.Host.Node("mpExit_Window").ActiveInHierarchy);
        Assert.Null(app.Shown("HouseAd_Banner"));
        // With the strip hidden, the daily tab gets back exactly the strip's height; the height
        // saved before is the reference here and again after the window closes.
        Assert.Equal(withBanner + HouseAdScene.StripHeight, daily.Rect.ScreenRect.Height, 0.01f);
        Assert.Equal(app.Host.Node("Popups").Rect.ScreenRect.Height, app.Host.Node("mpExit_Window").Rect.ScreenRect.Height, 0.01f);
        var large = app.Shown("HouseAd_LargeBanner");
        Assert.NotNull(large);
        Assert.Same(app.Host.Node("HalfBanner_Place"), large.Parent);
        Assert.Equal("광고", large.Find("Badge")!.Find("Text")!.Label!.Text);

        app.Host.Back();
        Assert.Null(app.Shown("HouseAd_LargeBanner"));
        Assert.NotNull(app.Shown("HouseAd_Banner"));
        Assert.Equal(withBanner, daily.Rect.ScreenRect.Height, 0.01f);
    }

    /// <summary>
    /// Both networks must follow the same rule, although one reports an earned reward by event and
    /// the other by a finished or skipped result.
    /// </summary>
    [Theory]
    [InlineData("1", 5.2f, true)]
    [InlineData("1", 2.0f, false)]
    [InlineData("0", 5.2f, true)]
    [InlineData("0", 2.0f, false)]
    public void Through_the_controller_a_rewarded_ad_watched_to_its_end_requests_the_fortune(string adType, float seconds, bool requested)
    {
        using var app = Start(adType);
        app.Host.Run(HouseAds.DefaultLoadSeconds + 0.1f);
        app.Google.Show_Reward_Ad();
        Assert.NotNull(app.Shown("HouseAd_Rewarded"));
        app.Host.Run(seconds);
        app.Host.Press(HouseAdScene.CloseHandler);
        app.Host.Step();
        // Popup number 9 is the sign that the fortune was requested; 0 means that closing the ad
        // opened no popup.
        Assert.Equal(requested ? 9 : 0, app.Main.mPopup_Window_Num);
        // The first network's controller prepares the next rewarded ad once this one is closed.
        if (adType == "1")
        {
            app.Host.Run(HouseAds.DefaultLoadSeconds + 0.1f);
            Assert.True(app.Google.mRewardAd!.IsLoaded());
        }
    }

    [Fact]
    public void With_the_second_network_the_banner_is_a_narrow_strip_at_the_bottom_and_no_fill_gives_the_toast()
    {
        using (var app = Start("0"))
        {
            app.Host.Run(HouseAds.DefaultLoadSeconds + 0.3f);
            var strip = app.Shown("HouseAd_Banner");
            Assert.NotNull(strip);
            // The width is a fixed size here, unlike the first network's strip, which is stretched
            // by its anchors.
            Assert.Equal((HouseAdScene.NarrowStripWidth, 0f), (strip.Rect.SizeDelta.X, strip.Rect.AnchorMin.Y));
            // The banner stays up over the exit window, which the controller lifts clear of it.
            app.Host.Back();
            // The card is measured only after half a second, so that its lift over the banner is
            // in place.
            app.Host.Run(0.5f);
            var card = app.Host.Node("mpExit_Window").Find("Card")!;
            var banner = app.Shown("HouseAd_Banner");
            Assert.NotNull(banner);
            Assert.True(card.Rect.ScreenRect.YMax <= banner.Rect.ScreenRect.Y, $"card ends at {card.Rect.ScreenRect.YMax}, banner starts at {banner.Rect.ScreenRect.Y}");
            // Lifting the card must not push it off the top of the screen.
            Assert.True(card.Rect.ScreenRect.Y >= 0);
        }
        // The first app is disposed before this one starts, as both are reached through the same
        // static instances.
        using (var app = Start("0", AdFill.NoFill))
        {
            app.Host.Run(HouseAds.DefaultLoadSeconds + 0.3f);
            Assert.Null(app.Shown("HouseAd_Banner"));
            app.Google.Show_Reward_Ad();
            Assert.Null(app.Shown("HouseAd_Rewarded"));
            Assert.Equal(FailedToast, app.Shown("Toast")?.Find("Text")?.Label?.Text);
        }
    }

    [Fact]
    public void Without_house_ads_the_app_has_no_ad_layer_behaviour_and_no_networks()
    {
        // No HouseAds is handed to the platform, so the controller's two network fields must stay
        // null.
        using var host = AppHost.Ready();
        Assert.Null(host.Game.Platform.Get<HouseAdLayer>());
        Assert.Null(CGoogleManager.instance!.mMobileAds);
        Assert.Null(CGoogleManager.instance!.mPlacementAds);
    }

    [Fact]
    public void The_back_key_that_closes_the_result_window_leaves_its_interstitial_up_for_the_next_key()
    {
        using var app = Start("1");
        app.Host.Run(HouseAds.DefaultLoadSeconds + 0.1f);
        // Six balls complete a draw; the result window then opens only after ResultWindowDelay,
        // hence the wait before the check.
        foreach (int n in new[] { 3, 7, 12, 20, 33, 41 }) app.Main.GetBall_Cal(n);
        app.Host.Run(CLottoManager.ResultWindowDelay + 0.1f);
        Assert.True(app.Main.IsSimulResultShown);

        app.Host.Back();
        Assert.False(app.Main.IsSimulResultShown);
        Assert.NotNull(app.Shown("HouseAd_Interstitial"));
        // Three more frames give a key press that was not used up time to reach the ad; it must
        // still be up.
        app.Host.Step(frames: 3);
        Assert.NotNull(app.Shown("HouseAd_Interstitial"));

        app.Host.Back();
        Assert.Null(app.Shown("HouseAd_Interstitial"));
        // The second press is spent on the ad, so it must not open the exit window too.
        Assert.False(app.Host.Node("mpExit_Window").ActiveInHierarchy);
    }
}
