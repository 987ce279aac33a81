/*
 * Plays the part of two ad networks under a test's control. The mobile network hands out banner,
 * interstitial and rewarded objects that all append to their owner's one Calls list, so the order
 * of calls across different ads can be checked. Their Load and Show raise no events; the test
 * moves an ad on by calling methods such as FinishLoad, Earn or Close. The placement network keeps
 * its own list and answers a Show at once with the result chosen beforehand.
 */
using Lotto645.App.Ads;


namespace Lotto645.Testing;

/// <summary>
/// Both ad networks for headless runs: nothing is drawn, every call is recorded in order ("Show banner:unit"),
/// and loads answer only when a test says so (<see cref="ScriptedMobileAds.FinishLoads"/>), so slow and
/// failed loads can be played out. Events are raised on a worker thread, as a real network may.
/// </summary>
public sealed class ScriptedMobileAds : IMobileAds
{
    public List<string> Calls { get; } = new();
    public List<ScriptedInterstitial> Interstitials { get; } = new();
    public List<ScriptedRewarded> Rewardeds { get; } = new();
    public Dictionary<string, ScriptedBanner> Banners { get; } = new();

    public void Initialize(string appId) => Calls.Add("Initialize:" + appId);

    public IAdBanner CreateBanner(string adUnit, AdBannerSize size, AdBannerPosition position)
    {
        Calls.Add($"CreateBanner:{adUnit}:{size}:{position}");
        // A second banner for the same unit takes the first one's place in the dictionary, though
        // the first still records into Calls if the game holds on to it.
        return Banners[adUnit] = new ScriptedBanner(this, adUnit);
    }

    public IAdInterstitial CreateInterstitial(string adUnit)
    {
        Calls.Add("CreateInterstitial:" + adUnit);
        var ad = new ScriptedInterstitial(this, adUnit);
        Interstitials.Add(ad);
        return ad;
    }

    public IAdRewarded CreateRewarded(string adUnit)
    {
        Calls.Add("CreateRewarded:" + adUnit);
        var ad = new ScriptedRewarded(this, adUnit);
        Rewardeds.Add(ad);
        return ad;
    }

    /// <summary>
    /// The ad created last; throws when none has been created yet.
    /// </summary>
    public ScriptedInterstitial Interstitial => Interstitials[^1];
    public ScriptedRewarded Rewarded => Rewardeds[^1];

    /// <summary>
    /// Waiting makes the handlers' effects visible as soon as the raising method returns. An
    /// exception in a handler reaches the test wrapped in an AggregateException, and a handler must
    /// not wait for the calling thread, which is blocked here.
    /// </summary>
    internal static void OffThread(Action raise) => Task.Run(raise).Wait();
}

public sealed class ScriptedBanner(ScriptedMobileAds owner, string unit) : IAdBanner
{
    public bool Visible { get; private set; }
    public int Loads { get; private set; }
    public void Load() { Loads++; owner.Calls.Add("LoadBanner:" + unit); }
    public void Show() { Visible = true; owner.Calls.Add("ShowBanner:" + unit); }
    public void Hide() { Visible = false; owner.Calls.Add("HideBanner:" + unit); }
}

public sealed class ScriptedInterstitial(ScriptedMobileAds owner, string unit) : IAdInterstitial
{
    public event Action? OnAdClosed;
    /// <summary>
    /// Set by the test directly: Load, Show and Close leave it as it is, and no event announces the
    /// change.
    /// </summary>
    public bool Loaded { get; set; }
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public bool Destroyed { get; private set; }
    public void Load() { Loads++; owner.Calls.Add("LoadInterstitial:" + unit); }
    /// <summary>
    /// Destroy wins over Loaded: an ad with Loaded set to true still reports false once destroyed.
    /// </summary>
    public bool IsLoaded() => Loaded && !Destroyed;
    public void Show() { Shows++; owner.Calls.Add("ShowInterstitial:" + unit); }
    public void Destroy() { Destroyed = true; owner.Calls.Add("DestroyInterstitial:" + unit); }
    public void Close() => ScriptedMobileAds.OffThread(() => OnAdClosed?.Invoke());
}

public sealed class ScriptedRewarded(ScriptedMobileAds owner, string unit) : IAdRewarded
{
    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;
    /// <summary>
    /// Turns true only in FinishLoad and false only in Close, so a shown ad still counts as loaded
    /// until it is closed, and a failed load changes nothing.
    /// </summary>
    public bool Loaded { get; private set; }
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public void Load() { Loads++; owner.Calls.Add("LoadRewarded:" + unit); }
    public bool IsLoaded() => Loaded;
    public void Show() { Shows++; owner.Calls.Add("ShowRewarded:" + unit); }

    /// <summary>
    /// The flag is set before the event, so a handler that asks IsLoaded gets true.
    /// </summary>
    public void FinishLoad() { Loaded = true; ScriptedMobileAds.OffThread(() => OnAdLoaded?.Invoke()); }
    public void FailLoad(string message) => ScriptedMobileAds.OffThread(() => OnAdFailedToLoad?.Invoke(message));
    public void FailShow(string message) => ScriptedMobileAds.OffThread(() => OnAdFailedToShow?.Invoke(message));
    public void Open() => ScriptedMobileAds.OffThread(() => OnAdOpening?.Invoke());
    public void Earn() => ScriptedMobileAds.OffThread(() => OnUserEarnedReward?.Invoke());
    /// <summary>
    /// The flag is cleared first, so a handler that checks IsLoaded before loading the next ad sees
    /// that this one is used up.
    /// </summary>
    public void Close() { Loaded = false; ScriptedMobileAds.OffThread(() => OnAdClosed?.Invoke()); }
}

/// <summary>The second network: a test marks placements ready and decides how a shown ad ends.</summary>
public sealed class ScriptedPlacementAds : IPlacementAds
{
    public List<string> Calls { get; } = new();
    public HashSet<string> Ready { get; } = new();
    /// <summary>Placements without showable content (or with none at all when mapped to null).</summary>
    public Dictionary<string, bool?> Showable { get; } = new();
    public Dictionary<string, int> ReadyAsks { get; } = new();
    public AdShowResult NextResult { get; set; } = AdShowResult.Finished;
    public bool BannerVisible { get; private set; }

    /// <summary>An uninitialised network has nothing ready and no content, as the real one.</summary>
    public bool Initialized { get; private set; }

    public void Initialize(string gameId, bool testMode) { Initialized = true; Calls.Add($"Initialize:{gameId}:{testMode}"); }

    public bool IsReady(string placementId)
    {
        // Asks are counted even before Initialize, when the answer is false whatever Ready holds.
        ReadyAsks[placementId] = ReadyAsks.GetValueOrDefault(placementId) + 1;
        return Initialized && Ready.Contains(placementId);
    }

    public IPlacementContent? GetPlacementContent(string placementId)
    {
        if (!Initialized) return null;
        // A placement missing from the map counts as showable: no entry gives content with
        // IsShowAd true, false gives content with IsShowAd false, and null gives no content at
        // all.
        var showable = Showable.TryGetValue(placementId, out var s) ? s : true;
        return showable == null ? null : new Content(this, placementId, showable.Value);
    }

    public void SetBannerPositionBottomCenter() => Calls.Add("SetBannerPosition:BottomCenter");
    public void ShowBanner(string placementId) { BannerVisible = true; Calls.Add("ShowBanner:" + placementId); }
    public void HideBanner() { BannerVisible = false; Calls.Add("HideBanner"); }

    /// <summary>
    /// Showability is fixed when the content is handed out; a later change to the map affects only
    /// content fetched afterwards.
    /// </summary>
    private sealed class Content(ScriptedPlacementAds owner, string placement, bool showable) : IPlacementContent
    {
        public bool IsShowAd => showable;

        public void Show(Action<AdShowResult>? finished)
        {
            owner.Calls.Add("Show:" + placement + (finished == null ? "" : ":withCallback"));
            // Read at the time of showing, not when the content was fetched, and before the
            // callback runs, so a callback that sets NextResult affects only later shows.
            var result = owner.NextResult;
            // The callback has finished by the time Show returns, and whatever it records comes
            // after this Show entry in Calls.
            if (finished != null) ScriptedMobileAds.OffThread(() => finished(result));
        }
    }
}
