using System.Numerics;
using Lotto645.App.Bridge;
using Lotto645.App.Daily;
using Lotto645.App.Stats;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App.Ads;

/// <summary>
/// Shows all ads of the app through one of two networks, chosen once per run by the ad-network sheet.
/// Every public operation logs its own name first, so the pacing of ads can be followed in the log.
/// </summary>
public sealed class CGoogleManager : Behaviour
{
    public const string LoadFailedToast = "광고 로딩에 실패했습니다. 잠시 후 다시 시도해주세요.";
    /// <summary>The fortune's ad is asked for and none is there to show yet.</summary>
    public const string NoAdToast = "지금은 볼 수 있는 광고가 없어요";
    private const float PollSeconds = 0.2f;

    public static CGoogleManager? instance => SingleInstance.Of<CGoogleManager>();

    public bool mIsAdmob;
    public string Banner_Ad_ID = "lotto645-banner";
    public string HalfBanner_Ad_ID = "lotto645-half-banner";
    public string Interstitial_Ad_ID = "lotto645-interstitial";
    public string Reward_AD_ID = "lotto645-reward";
    public string mPlacementID_Reward = "rewardedVideo";
    public string mPlacementID_Full = "video";
    public string mPlacementID_Banner = "banner";
    public string mGameID = "lotto645";
    public string mAppID = "lotto645-app";
    public IAdBanner? mBannerView;
    public IAdBanner? mHalfBannerView;
    public IAdInterstitial? mInterstitialAd;
    public IAdRewarded? mRewardAd;
    public RectTransform? mpExitPoP_Trans;
    public bool mIsSetAd;
    public bool mIsStartAD;

    /// <summary>The two networks (set in the scene); a missing one shows nothing.</summary>
    public IMobileAds? mMobileAds;
    public IPlacementAds? mPlacementAds;

    public override void Awake()
    {
        if (!SingleInstance.Claim(this)) return;
        Log.Info("Kelp_4");
        CheckAnalyticsDependencies();
    }

    /// <summary>The analytics layer, whose dependencies the ad SDKs share; its check is asked for at creation.</summary>
    public IAnalytics? mAnalytics;
    public const string AnalyticsDependencyError = "Could not resolve all analytics dependencies: ";

    // Nothing waits for the answer, which may come on another thread; only a failure is worth a line.
    private void CheckAnalyticsDependencies()
    {
        if (mAnalytics is not { } analytics) return;
        var game = Game;
        var log = Log;
        Task<AnalyticsDependencyStatus> check;
        try { check = analytics.CheckAndFixDependenciesAsync(); }
        catch (Exception e)
        {
            log.Error(AnalyticsDependencyError + e.Message);
            return;
        }
        check.ContinueWith(t =>
        {
            string? problem = t.IsFaulted ? t.Exception!.GetBaseException().Message
                : t.IsCanceled ? "canceled"
                : t.Result != AnalyticsDependencyStatus.Available ? t.Result.ToString() : null;
            if (problem != null) game.Post(() => log.Error(AnalyticsDependencyError + problem));
        }, TaskContinuationOptions.ExecuteSynchronously);
    }


    /// <summary>Sets the chosen network up; runs once, when the ad-network sheet has answered.</summary>
    public void Set_Ad()
    {
        if (mIsSetAd) return;
        if ((CGameInfoManager.instance?.AD_Type ?? 0) != 0) { Log.Info("Kelp_6"); mIsAdmob = true; }
        else { Log.Info("Kelp_5"); mIsAdmob = false; }
        Log.Info("Set_Ad : " + (mIsAdmob ? "mobile ads SDK" : "second network"));

        if (mIsAdmob)
        {
            if (mMobileAds is { } ads)
            {
                ads.Initialize(mAppID);
                mBannerView = ads.CreateBanner(Banner_Ad_ID, AdBannerSize.SmartBanner, AdBannerPosition.Bottom);
                mBannerView.Load();
                mHalfBannerView = ads.CreateBanner(HalfBanner_Ad_ID, AdBannerSize.Large336x280, AdBannerPosition.Top);
                mHalfBannerView.Load();
                mInterstitialAd = NewInterstitial(ads);
                mInterstitialAd.Load();
                RequestRewardBasedVideo();
                ReloadInterstitial();
                mHalfBannerView.Hide();
                mBannerView.Hide();
            }
        }
        else
        {
            mPlacementAds?.Initialize(mGameID, false);
            // The network's banner sits at the bottom; lift the exit window clear of it (no network, no banner).
            if (mPlacementAds != null && mpExitPoP_Trans is { } exit)
                exit.AnchoredPosition = new Vector2(exit.AnchoredPosition.X, exit.AnchoredPosition.Y + 150);
        }

        mIsSetAd = true;
        if (mIsStartAD) StartGameAD();
    }

    public void StartGameAD()
    {
        Log.Info("StartGameAD");
        if (!mIsSetAd) { mIsStartAD = true; return; }
        if (mIsAdmob)
        {
            ReloadInterstitial();
            mHalfBannerView?.Hide();
            mBannerView?.Show();
        }
        else ShowBannerWhenReady_Start();
    }

    public void ShowBannerAd()
    {
        Log.Info("ShowBannerAd");
        if (mIsAdmob) mBannerView?.Show();
        else ShowBannerWhenReady_Start();
    }

    public void CloseBannerAd()
    {
        Log.Info("CloseBannerAd");
        if (mIsAdmob) mBannerView?.Hide();
        else HideBanner();
    }

    public void ShowHalfBannerAd()
    {
        Log.Info("ShowHalfBannerAd");
        if (mIsAdmob) mHalfBannerView?.Show();
        else ShowBannerWhenReady_Start();
    }

    public void CloseHalfBannerAd()
    {
        Log.Info("CloseHalfBannerAd");
        if (mIsAdmob) mHalfBannerView?.Hide();
        else HideBanner();
    }

    public void ShowInterstitialAd()
    {
        Log.Info("ShowInterstitialAd");
        if (!mIsAdmob) { ShowInterstitialAD_WhenReady_Start(); return; }
        if (mInterstitialAd is not { } ad) return;
        if (ad.IsLoaded()) ad.Show();
        else ad.Load();
    }

    public void CloseInterstitialAd()
    {
        Log.Info("CloseInterstitialAd");
        if (mIsAdmob) ReloadInterstitial();
    }

    public void Show_Reward_Ad()
    {
        Log.Info("Show_Reward_Ad");
        if (!mIsAdmob) { ShowRewardedAd(); return; }
        if (mRewardAd is not { } ad)
        {
            Toast(NoAdToast);
            return;
        }
        if (ad.IsLoaded()) ad.Show();
        else
        {
            // Said, so the tap is not taken for a dead button; the next tap finds the ad loaded.
            Toast(NoAdToast);
            RequestRewardBasedVideo();
        }
    }

    private static void Toast(string text) => CAndroidPluginManager.instance?.ToastMessage(text);

    // ---- second network, offered directly whatever network is chosen ----

    public void ShowBannerWhenReady_Start() => StartRoutine(ShowBannerWhenReady());

    public void HideBanner() => mPlacementAds?.HideBanner();

    public void ShowInterstitialAD_WhenReady_Start() => StartRoutine(ShowInterstitialAD_WhenReady());

    public void ShowRewardedAd()
    {
        var content = mPlacementAds?.GetPlacementContent(mPlacementID_Reward);
        if (content is not { IsShowAd: true })
        {
            CAndroidPluginManager.instance?.ToastMessage(LoadFailedToast);
            return;
        }
        if (!mPlacementAds!.IsReady(mPlacementID_Reward))
        {
            Toast(NoAdToast);
            return;
        }
        content.Show(r => Game.Post(() => HandleShowResult(r)));
    }

    private IEnumerator<object?> ShowBannerWhenReady()
    {
        while (mPlacementAds?.IsReady(mPlacementID_Banner) != true) yield return Wait.Seconds(PollSeconds);
        mPlacementAds.SetBannerPositionBottomCenter();
        mPlacementAds.ShowBanner(mPlacementID_Banner);
    }

    private IEnumerator<object?> ShowInterstitialAD_WhenReady()
    {
        while (mPlacementAds?.IsReady(mPlacementID_Full) != true) yield return Wait.Seconds(PollSeconds);
        if (mPlacementAds.GetPlacementContent(mPlacementID_Full) is { IsShowAd: true } content) content.Show(null);
    }

    public void HandleShowResult(AdShowResult result)
    {
        if (result == AdShowResult.Finished) CDailyTabManager.instance?.LuckReward_Request();
    }

    // ---- first network ----

    private IAdInterstitial NewInterstitial(IMobileAds ads)
    {
        var ad = ads.CreateInterstitial(Interstitial_Ad_ID);
        ad.OnAdClosed += () => Game.Post(HandleOnInterstitialAdClosed);
        return ad;
    }

    /// <summary>Destroys the interstitial and loads a fresh one, so the next request finds one ready.</summary>
    private void ReloadInterstitial()
    {
        if (mInterstitialAd is not { } old || mMobileAds is not { } ads) return;
        old.Destroy();
        mInterstitialAd = NewInterstitial(ads);
        mInterstitialAd.Load();
    }

    public void RequestRewardBasedVideo()
    {
        if (mRewardAd is { } current && current.IsLoaded()) return;
        if (mMobileAds is not { } ads) return;
        var ad = ads.CreateRewarded(Reward_AD_ID);
        var game = Game;
        // The network may answer on its own thread; the handlers change screens, so they run on the main thread.
        ad.OnAdLoaded += () => game.Post(HandleRewardedAdLoaded);
        ad.OnAdFailedToLoad += m => game.Post(() => HandleRewardedAdFailedToLoad(m));
        ad.OnAdOpening += () => game.Post(HandleRewardedAdOpening);
        ad.OnAdFailedToShow += m => game.Post(() => HandleRewardedAdFailedToShow(m));
        ad.OnUserEarnedReward += () => game.Post(HandleUserEarnedReward);
        ad.OnAdClosed += () => game.Post(HandleRewardedAdClosed);
        mRewardAd = ad;
        ad.Load();
    }

    public void HandleRewardedAdLoaded() => Log.Info("HandleRewardedAdLoaded event received");
    public void HandleRewardedAdFailedToLoad(string message) => Log.Info("HandleRewardedAdFailedToLoad event received with message: " + message);
    public void HandleRewardedAdOpening() => Log.Info("HandleRewardedAdOpening event received");
    public void HandleRewardedAdFailedToShow(string message) => Log.Info("HandleRewardedAdFailedToShow event received with message: " + message);

    public void HandleUserEarnedReward()
    {
        CDailyTabManager.instance?.LuckReward_Request();
        Log.Info("HandleRewardedAdRewarded event received.");
    }

    public void HandleRewardedAdClosed()
    {
        Log.Info("HandleRewardedAdClosed event received");
        RequestRewardBasedVideo();
    }

    public void HandleOnInterstitialAdClosed() => ReloadInterstitial();
}
