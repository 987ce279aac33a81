using Lotto645.Engine.Scene;

namespace Lotto645.App;

/// <summary>
/// The ad controller as the shell sees it: every operation only logs its name for now, so screens can
/// already ask for ads and the pacing of interstitials can be observed.
/// </summary>
public sealed class CGoogleManager : Behaviour
{
    public static CGoogleManager? instance;

    public override void Awake() => SingleInstance.Claim(ref instance, this);
    public override void OnDestroy() => SingleInstance.Release(ref instance, this);

    /// <summary>Sets the ads up once the ad-network sheet has named the network (<see cref="CGameInfoManager.AD_Type"/>).</summary>
    public void Set_Ad() => Log.Info("Set_Ad : " + (CGameInfoManager.instance?.AD_Type == 0 ? "second network" : "mobile ads SDK"));
    public void StartGameAD() => Log.Info("StartGameAD");
    public void ShowInterstitialAd() => Log.Info("ShowInterstitialAd");
    public void ShowBannerAd() => Log.Info("ShowBannerAd");
    public void CloseBannerAd() => Log.Info("CloseBannerAd");
    public void ShowHalfBannerAd() => Log.Info("ShowHalfBannerAd");
    public void CloseHalfBannerAd() => Log.Info("CloseHalfBannerAd");
}
