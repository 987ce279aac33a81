using Lotto645.Engine.Scene;

namespace Lotto645.App.Bridge;

/// <summary>Switches analytics collection on once the analytics layer has checked its dependencies.</summary>
public sealed class CAnalyticsStartup : Behaviour
{
    /// <summary>The analytics layer (set in the scene).</summary>
    public IAnalytics? mAnalytics;

    public override void Start()
    {
        if (mAnalytics is not { } analytics) return;
        var game = Game;
        // The check may finish on another thread; the switch is made on the main thread, whatever the status.
        analytics.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            _ = t.Exception;
            game.Post(() => analytics.SetAnalyticsCollectionEnabled(true));
        }, TaskContinuationOptions.ExecuteSynchronously);
    }
}
