using Lotto645.Desktop.Agent;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;

namespace Lotto645.Desktop.Hosting;

/// <summary>
/// The reminders between the window and the agent: while the window runs it holds the window lock and shows them
/// itself, and keeps the agent's login entry in step with the schedule and the user's leave; as it quits it gives
/// up the lock, then starts the agent when reminders are left and the user allowed it. Until the app says the
/// user allows it, there is no entry and no agent.
/// </summary>
internal sealed class AgentHandOff : IBackgroundReminders
{
    private readonly AgentPaths _paths;
    private readonly DesktopOptions _options;
    private readonly PlatformLog _log;
    private readonly InstanceLock? _windowLock;
    private InProcessNotifications? _scheduled;
    private bool _allowed;

    private AgentHandOff(AgentPaths paths, DesktopOptions options, PlatformLog log, InstanceLock? windowLock)
    {
        _paths = paths;
        _options = options;
        _log = log;
        _windowLock = windowLock;
    }

    /// <summary>Takes the window lock: the agent sees it and shows no reminder while the window is open.</summary>
    public static AgentHandOff Take(AppFolders folders, DesktopOptions options, PlatformLog log)
    {
        var paths = AgentPaths.For(folders, options.DataRoot != null);
        var windowLock = InstanceLock.TryTake(paths.WindowLock, attempts: 20);
        if (windowLock == null) log.Warning($"Window lock not taken: {paths.WindowLock}");
        return new AgentHandOff(paths, options, log, windowLock);
    }

    /// <summary>The game has started on <paramref name="scheduled"/> (null when its reminders are kept elsewhere).</summary>
    public void Started(InProcessNotifications? scheduled)
    {
        _scheduled = scheduled;
        UpdateAutostart();
    }

    /// <summary>The user's leave, said at start and whenever it or the schedule changes.</summary>
    public void Allow(bool allowed)
    {
        _allowed = allowed;
        UpdateAutostart();
    }

    /// <summary>After the game's quit path: from here the agent shows the reminders.</summary>
    public void Quit()
    {
        _windowLock?.Dispose();
        if (UpdateAutostart() && !_options.NoNotifyAgent)
            AgentCommand.Start(AgentCommand.For(_options), _log);
    }

    /// <summary>Keeps the login entry of the agent in step with the schedule and the leave; true when the agent is wanted.</summary>
    private bool UpdateAutostart()
    {
        if (_scheduled == null) return false;
        bool on = _allowed && _scheduled.Pending.Count > 0;
        ReminderAutostart.Update(_paths.AutostartPath, on, AgentCommand.For(_options), _log);
        return on;
    }
}
