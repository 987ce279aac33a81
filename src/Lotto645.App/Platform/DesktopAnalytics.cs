/*
 * Meets the analytics interface without a service behind it: the check reports Available without
 * testing anything, and the switch only flips a flag.
 */
using Lotto645.Engine.Platform;

using Lotto645.App.Bridge;

namespace Lotto645.App.Platform;

/// <summary>Analytics on a desktop: nothing leaves the machine; the check and the switch are logged.</summary>
public sealed class DesktopAnalytics : IAnalytics
{
    private readonly PlatformLog _log;
    /// <summary>
    /// Volatile, so a change made on one thread is seen by readers on others. Collection counts as
    /// off until the switch is first set.
    /// </summary>
    private volatile bool _enabled;

    public DesktopAnalytics(PlatformLog log) => _log = log;

    public bool IsCollectionEnabled => _enabled;

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        _log.Info("Analytics dependencies: Available");
        return AnalyticsDependencyStatus.Available;
    });

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        _enabled = enabled;
        _log.Info(enabled ? "Analytics collection enabled" : "Analytics collection disabled");
    }
}
