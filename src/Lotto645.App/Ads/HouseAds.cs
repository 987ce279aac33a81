namespace Lotto645.App.Ads;

/// <summary>How the house ad networks answer a load: with an ad, with none to give, or with an error.</summary>
public enum AdFill { Fill, NoFill, Fail }

/// <summary>
/// Both ad networks of a desktop, which has neither: they show the app's own promotions, drawn by
/// <see cref="HouseAdLayer"/> over the scene. A host puts one into the game's services; the app attaches
/// it to the scene's ad layer when it builds the scene. Everything runs on the main thread: loads end a
/// short while later in timed steps of the layer.
/// </summary>
public sealed class HouseAds
{
    public const float DefaultLoadSeconds = 1.0f;
    public const float DefaultRewardSeconds = 5.0f;
    public const string NoFillMessage = "No fill";
    public const string ErrorMessage = "Network error";

    public HouseAds(AdFill fill = AdFill.Fill)
    {
        Fill = fill;
        Mobile = new HouseMobileAds(this);
        Placement = new HousePlacementAds(this);
    }

    /// <summary>What loads started from now on get.</summary>
    public AdFill Fill { get; set; }
    /// <summary>Real seconds from asking for an ad until the network answers.</summary>
    public float LoadSeconds { get; set; } = DefaultLoadSeconds;
    /// <summary>Real seconds a rewarded ad must stay up before closing it earns the reward.</summary>
    public float RewardSeconds { get; set; } = DefaultRewardSeconds;

    public HouseMobileAds Mobile { get; }
    public HousePlacementAds Placement { get; }
    public HouseAdLayer? Layer { get; private set; }

    internal string FailureMessage => Fill == AdFill.NoFill ? NoFillMessage : ErrorMessage;

    internal void Attach(HouseAdLayer layer) => Layer = layer;

    /// <summary>Reads "fill", "nofill" or "fail", as the command line and the settings file write them.</summary>
    public static bool TryParse(string? text, out AdFill fill)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "fill": fill = AdFill.Fill; return true;
            case "nofill": fill = AdFill.NoFill; return true;
            case "fail": fill = AdFill.Fail; return true;
            default: fill = AdFill.Fill; return false;
        }
    }
}
