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

    public void StartGameAD() => Log.Info("StartGameAD");
    public void ShowInterstitialAd() => Log.Info("ShowInterstitialAd");
    public void ShowBannerAd() => Log.Info("ShowBannerAd");
    public void CloseBannerAd() => Log.Info("CloseBannerAd");
    public void ShowHalfBannerAd() => Log.Info("ShowHalfBannerAd");
    public void CloseHalfBannerAd() => Log.Info("CloseHalfBannerAd");
}
