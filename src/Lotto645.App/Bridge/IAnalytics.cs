namespace Lotto645.App.Bridge;

public enum AnalyticsDependencyStatus { Available, Unavailable }

/// <summary>The usage analytics layer: a dependency check that completes later, and the collection switch.</summary>
public interface IAnalytics
{
    /// <summary>Checks (and fixes) what the analytics layer needs; may complete on another thread.</summary>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    bool IsCollectionEnabled { get; }
}
