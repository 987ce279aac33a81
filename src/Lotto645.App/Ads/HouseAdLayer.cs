using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App.Ads;

/// <summary>
/// Where the house ads are drawn, over the app: banner strips, the exit window's large card, and one
/// full-screen ad at a time. A full-screen ad stands in for the ad page a phone opens in front of the app,
/// so the back key closes it (a rewarded one closed early earns nothing) and the app hears no back key
/// while it is up, nor in the frame in which the key closed it.
/// </summary>
public sealed class HouseAdLayer : Behaviour
{
    /// <summary>The scene's place for the large banner (the exit window's), if it has one.</summary>
    public Node? mpLargeBannerPlace;
    /// <summary>The app's screens and windows that give a bottom banner its room, so that it covers none of their buttons.</summary>
    public Node[] mpBannerRoom = Array.Empty<Node>();
    /// <summary>Where a creative's action button leads: the app's screen it promotes.</summary>
    public Action<HouseAdCreative>? mOpenPromoted;

    private readonly HashSet<object> _bottomStrips = new();
    private float _room;

    private readonly Dictionary<object, Node> _banners = new();
    private int _turn;
    private FullScreen? _full;
    private long _closedAtFrame = -1;
    private long _openedAtFrame = -1;

    private sealed class FullScreen(HouseAdScene.FullScreenParts parts, bool rewarded, double openedAt, float rewardSeconds, Action<bool> closed)
    {
        public HouseAdScene.FullScreenParts Parts { get; } = parts;
        public bool Rewarded { get; } = rewarded;
        public double OpenedAt { get; } = openedAt;
        public float RewardSeconds { get; } = rewardSeconds;
        public Action<bool> Closed { get; } = closed;
        public bool Earned { get; set; }
    }

    /// <summary>The full-screen ad on screen now, if any.</summary>
    public Node? FullScreenAd => _full?.Parts.Root;
    public bool IsFullScreenOpen => _full != null;
    /// <summary>True once a rewarded ad on screen has been up long enough to earn its reward.</summary>
    public bool IsRewardEarned => _full is { Rewarded: true, Earned: true };
    /// <summary>The banners on screen (or in their place) now.</summary>
    public IReadOnlyCollection<Node> Banners => _banners.Values;

    /// <summary>The back key is this layer's while a full-screen ad is up, including the frame that closed it.</summary>
    public bool HoldsBackKey => _full != null || _closedAtFrame == Game.FrameIndex;

    public override void Update()
    {
        if (_full == null) return;
        // The key that closed a window and so opened this ad is not also a key for the ad.
        if (Game.Input.BackKeyDown && _openedAtFrame != Game.FrameIndex) { Btn_Close_HouseAd(); return; }
        if (_full.Rewarded) Refresh(_full);
    }

    public override void OnDestroy()
    {
        foreach (var b in _banners.Values) b.Destroy();
        _banners.Clear();
        _bottomStrips.Clear();
        MakeRoom();
    }

    /// <summary>The close button of the full-screen ad (and the back key): tells the ad how it ended.</summary>
    public void Btn_Close_HouseAd()
    {
        if (_full is not { } full) return;
        if (full.Rewarded) Refresh(full);
        _full = null;
        _closedAtFrame = Game.FrameIndex;
        full.Parts.Root.Destroy();
        Log.Info(full.Rewarded ? (full.Earned ? "House ad closed: reward earned" : "House ad closed early: no reward") : "House ad closed");
        full.Closed(full.Earned);
    }

    /// <summary>
    /// The action button of a creative (an interstitial's or the exit window's card): the ad closes as by its
    /// close button and the app goes to the screen the creative promotes.
    /// </summary>
    public void Btn_HouseAd_Action(int tIndex)
    {
        if (tIndex < 0 || tIndex >= HouseAdScene.Creatives.Length) return;
        if (_full is { Rewarded: false }) Btn_Close_HouseAd();
        Log.Info("House ad action: " + HouseAdScene.Creatives[tIndex].Title);
        mOpenPromoted?.Invoke(HouseAdScene.Creatives[tIndex]);
    }

    private void BindAction(Node ad, HouseAdCreative creative)
    {
        if (ad.Find("Action") is { } action) Ui.Bind(action, Btn_HouseAd_Action, Array.IndexOf(HouseAdScene.Creatives, creative));
    }

    // ---- for the networks ----

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time, on the main thread.</summary>
    internal RoutineHandle After(float seconds, Action action) => StartRoutine(Delay(seconds, action));

    private static IEnumerator<object?> Delay(float seconds, Action action)
    {
        yield return Wait.Realtime(seconds);
        action();
    }

    internal HouseAdCreative NextCreative() => HouseAdScene.Creatives[_turn++ % HouseAdScene.Creatives.Length];

    /// <summary>Shows the banner of <paramref name="owner"/> (one each), replacing what it showed before.</summary>
    internal void ShowBanner(object owner, AdBannerSize size, bool top, bool narrow)
    {
        HideBanner(owner);
        var ad = NextCreative();
        Node node;
        if (size == AdBannerSize.Large336x280)
        {
            // The large banner goes into the place the exit window keeps for it; at the very top of the
            // screen it would cover the window's own title.
            node = mpLargeBannerPlace is { IsDestroyed: false } place
                ? HouseAdScene.Large(place, "HouseAd_LargeBanner", ad, inPlace: true)
                : HouseAdScene.Large(Node, "HouseAd_LargeBanner", ad, inPlace: false);
            BindAction(node, ad);
        }
        else
        {
            node = HouseAdScene.Strip(Node, "HouseAd_Banner", ad, narrow ? HouseAdScene.NarrowStripWidth : 0, top);
            if (!top) _bottomStrips.Add(owner);
        }
        _banners[owner] = node;
        MakeRoom();
    }

    internal void HideBanner(object owner)
    {
        if (!_banners.Remove(owner, out var node)) return;
        node.Destroy();
        _bottomStrips.Remove(owner);
        MakeRoom();
    }

    /// <summary>Lifts the bottom edge of the screens above a bottom banner while one is up, and lets it down after.</summary>
    private void MakeRoom()
    {
        float wanted = _bottomStrips.Count > 0 ? HouseAdScene.StripHeight : 0;
        float change = wanted - _room;
        if (change == 0) return;
        foreach (var room in mpBannerRoom)
        {
            room.Rect.SizeDelta = new System.Numerics.Vector2(room.Rect.SizeDelta.X, room.Rect.SizeDelta.Y - change);
            room.Rect.AnchoredPosition = new System.Numerics.Vector2(room.Rect.AnchoredPosition.X, room.Rect.AnchoredPosition.Y + change / 2);
        }
        _room = wanted;
    }

    internal bool IsBannerShown(object owner) => _banners.ContainsKey(owner);

    /// <summary>
    /// Puts a full-screen ad up; false when one is up already. <paramref name="closed"/> hears, on closing,
    /// whether a rewarded ad had earned its reward (always false for an interstitial).
    /// </summary>
    internal bool OpenFullScreen(bool rewarded, float rewardSeconds, Action<bool> closed)
    {
        if (_full != null) return false;
        var ad = NextCreative();
        var parts = HouseAdScene.FullScreen(Node, rewarded ? "HouseAd_Rewarded" : "HouseAd_Interstitial", ad, rewarded);
        Ui.Bind(parts.Close, Btn_Close_HouseAd);
        BindAction(parts.Root, ad);
        _full = new FullScreen(parts, rewarded, Time.RealtimeSinceStartup, rewardSeconds, closed);
        _openedAtFrame = Game.FrameIndex;
        if (rewarded) Refresh(_full);
        Log.Info(rewarded ? "House ad shown: rewarded" : "House ad shown: interstitial");
        return true;
    }

    /// <summary>Closes a full-screen ad without a word, for an ad destroyed while up.</summary>
    internal void DropFullScreen()
    {
        if (_full is not { } full) return;
        _full = null;
        full.Parts.Root.Destroy();
    }

    private void Refresh(FullScreen full)
    {
        double left = full.RewardSeconds - (Time.RealtimeSinceStartup - full.OpenedAt);
        if (left <= 0) full.Earned = true;
        if (full.Parts.Countdown is not { } countdown) return;
        if (full.Earned)
        {
            countdown.Text = "보상이 준비되었어요";
            full.Parts.CloseText.Text = "보상 받기";
            // The way out turns into the reward's button, so the watcher sees where to tap.
            if (full.Parts.Close.Image is { } back) back.Sprite = HouseAdScene.ReadyCloseSprite;
            full.Parts.CloseText.Color = Theme.Text;
            if (full.Parts.Close.Find("Icon")?.Image is { } icon) icon.Sprite = HouseAdScene.ReadyCloseIcon;
            if (full.Parts.Hint != null) full.Parts.Hint.Text = "닫으면 보상이 지급됩니다";
        }
        else
        {
            countdown.Text = $"{(int)Math.Ceiling(left)}초 후 보상이 지급됩니다";
            full.Parts.CloseText.Text = "닫기";
            if (full.Parts.Hint != null) full.Parts.Hint.Text = "지금 닫으면 보상을 받을 수 없어요";
        }
    }
}
