namespace Lotto645.App.Ads;

public enum AdBannerSize { SmartBanner, Large336x280 }
public enum AdBannerPosition { Top, Bottom }

/// <summary>A banner of the first ad network: loaded once, then shown and hidden.</summary>
public interface IAdBanner
{
    void Load();
    void Show();
    void Hide();
}

/// <summary>A full-screen ad of the first ad network. Its events may be raised on any thread.</summary>
public interface IAdInterstitial
{
    event Action? OnAdClosed;
    void Load();
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>A rewarded ad of the first ad network. Its events may be raised on any thread.</summary>
public interface IAdRewarded
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action<string>? OnAdFailedToShow;
    event Action? OnUserEarnedReward;
    event Action? OnAdClosed;
    void Load();
    bool IsLoaded();
    void Show();
}

/// <summary>The first ad network: banners, interstitials and rewarded ads made from ad units.</summary>
public interface IMobileAds
{
    void Initialize(string appId);
    IAdBanner CreateBanner(string adUnit, AdBannerSize size, AdBannerPosition position);
    IAdInterstitial CreateInterstitial(string adUnit);
    IAdRewarded CreateRewarded(string adUnit);
}

public enum AdShowResult { Finished, Skipped, Failed }

/// <summary>What a placement of the second ad network holds right now.</summary>
public interface IPlacementContent
{
    bool IsShowAd { get; }
    /// <summary>Shows the ad; <paramref name="finished"/> (if any) hears how it ended, possibly on another thread.</summary>
    void Show(Action<AdShowResult>? finished);
}

/// <summary>The second ad network: placements that become ready on their own, and one bottom banner.</summary>
public interface IPlacementAds
{
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placementId);
    IPlacementContent? GetPlacementContent(string placementId);
    void SetBannerPositionBottomCenter();
    void ShowBanner(string placementId);
    void HideBanner();
}
