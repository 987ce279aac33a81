namespace Lotto645.App.Ads;

/// <summary>What a placement of the second network carries.</summary>
public enum PlacementKind { Banner, Interstitial, Rewarded }

/// <summary>
/// The second ad network on a desktop, showing house ads. Placements are declared with their kind (a
/// network's dashboard knows them; the calls only name them). After initialising, each placement becomes
/// ready a short while later when ads fill; with no fill its content is there but holds no ad, and when the
/// network fails it has no content at all. A placement shown is ready again after another load.
/// </summary>
public sealed class HousePlacementAds : IPlacementAds
{
    private readonly HouseAds _owner;
    private readonly Dictionary<string, PlacementKind> _kinds = new();
    private readonly HashSet<string> _ready = new();
    private object? _banner;

    internal HousePlacementAds(HouseAds owner) => _owner = owner;

    public string? GameId { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool BannerAtBottom { get; private set; }
    /// <summary>The placement whose banner is up now, if any.</summary>
    public string? ShownBanner { get; private set; }

    public void Define(string placementId, PlacementKind kind) => _kinds[placementId] = kind;

    public void Initialize(string gameId, bool testMode)
    {
        if (IsInitialized) return;
        GameId = gameId;
        IsInitialized = true;
        foreach (var id in _kinds.Keys) Load(id);
    }

    private void Load(string id) => _owner.Layer?.After(_owner.LoadSeconds, () =>
    {
        if (_owner.Fill == AdFill.Fill) _ready.Add(id);
    });

    public bool IsReady(string placementId) => IsInitialized && _ready.Contains(placementId);

    public IPlacementContent? GetPlacementContent(string placementId)
    {
        if (!IsInitialized || _owner.Fill == AdFill.Fail || !_kinds.TryGetValue(placementId, out var kind)) return null;
        return new Content(this, placementId, kind, _owner.Fill == AdFill.Fill);
    }

    public void SetBannerPositionBottomCenter() => BannerAtBottom = true;

    public void ShowBanner(string placementId)
    {
        if (!IsReady(placementId) || _kinds[placementId] != PlacementKind.Banner || _owner.Layer is not { } layer) return;
        _banner ??= new object();
        // A banner placement keeps its ad while shown and hidden again; showing it twice keeps the one up.
        if (ShownBanner == placementId && layer.IsBannerShown(_banner)) return;
        layer.ShowBanner(_banner, AdBannerSize.SmartBanner, top: !BannerAtBottom, narrow: true);
        ShownBanner = placementId;
    }

    public void HideBanner()
    {
        if (_banner != null) _owner.Layer?.HideBanner(_banner);
        ShownBanner = null;
    }

    private sealed class Content(HousePlacementAds network, string id, PlacementKind kind, bool showable) : IPlacementContent
    {
        public bool IsShowAd => showable;

        public void Show(Action<AdShowResult>? finished)
        {
            var layer = network._owner.Layer;
            bool video = kind is PlacementKind.Interstitial or PlacementKind.Rewarded;
            if (!showable || !video || !network.IsReady(id) || layer == null) { finished?.Invoke(AdShowResult.Failed); return; }
            bool rewarded = kind == PlacementKind.Rewarded;
            if (!layer.OpenFullScreen(rewarded, network._owner.RewardSeconds, earned =>
                {
                    network.Load(id);
                    // An interstitial has nothing to skip; a rewarded one closed early was skipped.
                    finished?.Invoke(!rewarded || earned ? AdShowResult.Finished : AdShowResult.Skipped);
                }))
            {
                finished?.Invoke(AdShowResult.Failed);
                return;
            }
            network._ready.Remove(id);
        }
    }
}
