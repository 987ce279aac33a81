/*
 * Simulates ad units whose loads finish after a delay and whose display is left to the layer of
 * the shared owner. An ad object gets a timed answer through StartLoad, keeps it in a loaded flag,
 * and checks that flag before it asks the layer to show anything. Full-screen ads hand the layer a
 * callback that raises their closing events, while a banner is brought in line with the layer
 * after a load, show or hide. The owner needs its layer before Load is called, since the delay
 * runs on it.
 */
using Lotto645.Engine.Timing;

namespace Lotto645.App.Ads;

/// <summary>
/// The first ad network on a desktop: banners, interstitials and rewarded ads made from ad units, showing
/// house ads. As the phone's SDK does, a banner shows itself once loaded unless it was hidden, an
/// interstitial or rewarded ad is good for one showing, and a rewarded ad earns its reward only when it
/// was watched to its end.
/// </summary>
public sealed class HouseMobileAds : IMobileAds
{
    private readonly HouseAds _owner;

    internal HouseMobileAds(HouseAds owner) => _owner = owner;

    public string? AppId { get; private set; }

    public void Initialize(string appId) => AppId = appId;

    public IAdBanner CreateBanner(string adUnit, AdBannerSize size, AdBannerPosition position) => new Banner(_owner, adUnit, size, position);
    public IAdInterstitial CreateInterstitial(string adUnit) => new Interstitial(_owner, adUnit);
    public IAdRewarded CreateRewarded(string adUnit) => new Rewarded(_owner, adUnit);

    /// <summary>Starts a load that answers after the owner's delay with the fill the owner has at that moment.</summary>
    private static RoutineHandle? StartLoad(HouseAds owner, RoutineHandle? previous, Action<bool> answered)
    {
        // Stopping the earlier load keeps its late answer from overwriting the newer one.
        previous?.Stop();
        // With no layer attached this gives null and the answer never comes, so Load has to be
        // called again later.
        return owner.Layer?.After(owner.LoadSeconds, () => answered(owner.Fill == AdFill.Fill));
    }

    public sealed class Banner : IAdBanner
    {
        private readonly HouseAds _owner;
        private RoutineHandle? _load;
        private bool _wanted = true;

        internal Banner(HouseAds owner, string adUnit, AdBannerSize size, AdBannerPosition position)
        {
            _owner = owner;
            AdUnit = adUnit;
            Size = size;
            Position = position;
        }

        public string AdUnit { get; }
        public AdBannerSize Size { get; }
        public AdBannerPosition Position { get; }
        public bool IsLoaded { get; private set; }
        public bool IsShown => _owner.Layer?.IsBannerShown(this) == true;

        public void Load() => _load = StartLoad(_owner, _load, filled =>
        {
            IsLoaded = filled;
            Refresh();
        });

        public void Show() { _wanted = true; Refresh(); }
        public void Hide() { _wanted = false; Refresh(); }

        /// <summary>
        /// Compares what the flags ask for with what the layer shows and acts only on a difference.
        /// If a shown banner is reloaded without a fill, IsLoaded turns false while the layer still
        /// says true, so the banner is hidden.
        /// </summary>
        private void Refresh()
        {
            if (_owner.Layer is not { } layer) return;
            bool show = IsLoaded && _wanted;
            if (show == layer.IsBannerShown(this)) return;
            if (show) layer.ShowBanner(this, Size, Position == AdBannerPosition.Top, narrow: false);
            else layer.HideBanner(this);
        }
    }

    public sealed class Interstitial : IAdInterstitial
    {
        private readonly HouseAds _owner;
        private RoutineHandle? _load;
        private bool _loaded;
        private bool _showing;

        internal Interstitial(HouseAds owner, string adUnit)
        {
            _owner = owner;
            AdUnit = adUnit;
        }

        public event Action? OnAdClosed;
        public string AdUnit { get; }
        public bool IsDestroyed { get; private set; }

        public void Load()
        {
            if (IsDestroyed || _showing) return;
            // A ready ad stays ready until the new answer arrives, and loses that state if the
            // answer is no fill.
            _load = StartLoad(_owner, _load, filled => _loaded = filled && !IsDestroyed);
        }

        public bool IsLoaded() => _loaded && !IsDestroyed && !_showing;

        public void Show()
        {
            if (!IsLoaded() || _owner.Layer is not { } layer) return;
            if (!layer.OpenFullScreen(rewarded: false, 0, _ =>
                {
                    // Cleared before the event because Load returns early while it is set, and a
                    // handler may load the next ad right there.
                    _showing = false;
                    OnAdClosed?.Invoke();
                })) return;
            // Reached only once the layer has accepted the ad; a refusal leaves it loaded for
            // another try.
            _loaded = false;
            _showing = true;
        }

        public void Destroy()
        {
            IsDestroyed = true;
            _load?.Stop();
            if (_showing) _owner.Layer?.DropFullScreen();
            _showing = false;
        }
    }

    public sealed class Rewarded : IAdRewarded
    {
        private readonly HouseAds _owner;
        private RoutineHandle? _load;
        private bool _loaded;

        internal Rewarded(HouseAds owner, string adUnit)
        {
            _owner = owner;
            AdUnit = adUnit;
        }

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action<string>? OnAdFailedToShow;
        public event Action? OnUserEarnedReward;
        public event Action? OnAdClosed;
        public string AdUnit { get; }

        public void Load()
        {
            _load = StartLoad(_owner, _load, filled =>
            {
                // Set before the events, so a handler of OnAdLoaded can call Show at once.
                _loaded = filled;
                if (filled) OnAdLoaded?.Invoke();
                else OnAdFailedToLoad?.Invoke(_owner.FailureMessage);
            });
        }

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            if (!_loaded) { OnAdFailedToShow?.Invoke("Ad not ready"); return; }
            if (_owner.Layer is not { } layer || !layer.OpenFullScreen(rewarded: true, _owner.RewardSeconds, earned =>
                {
                    // A reward is reported before the close, so a close handler can already count
                    // on it.
                    if (earned) OnUserEarnedReward?.Invoke();
                    OnAdClosed?.Invoke();
                }))
            {
                // The loaded flag is untouched here, so a later Show can use the same ad.
                OnAdFailedToShow?.Invoke("Another ad is showing");
                return;
            }
            _loaded = false; // one showing per load
            OnAdOpening?.Invoke();
        }
    }
}
