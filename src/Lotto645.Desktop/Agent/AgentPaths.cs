using Lotto645.App;
using Lotto645.Engine.Storage;

namespace Lotto645.Desktop.Agent;

/// <summary>Where the reminder agent and the window meet: the schedule, the two locks, the autostart entry.</summary>
internal sealed class AgentPaths
{
    public const string AutostartFileName = "lotto645-reminders.desktop";

    public AgentPaths(string schedulePath, string lockFolder, string autostartPath)
    {
        SchedulePath = schedulePath;
        LockFolder = lockFolder;
        AutostartPath = autostartPath;
    }

    public string SchedulePath { get; }
    public string LockFolder { get; }
    public string AutostartPath { get; }
    /// <summary>Held by the one agent of the user.</summary>
    public string AgentLock => Path.Combine(LockFolder, "notify-agent.lock");
    /// <summary>Held by the window while it runs: the window shows the reminders then, the agent none.</summary>
    public string WindowLock => Path.Combine(LockFolder, "window.lock");

    /// <summary>
    /// The locks live in the user's runtime folder (gone at logout, never on a shared disk) unless the run
    /// keeps all its files under one root; then, and without a runtime folder, in the state folder.
    /// </summary>
    public static AgentPaths For(AppFolders folders, bool underRoot, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string? runtime = env("XDG_RUNTIME_DIR");
        string locks = !underRoot && !string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime)
            ? Path.Combine(runtime, AppFolders.AppName)
            : folders.StatePath;
        string configHome = Path.GetDirectoryName(folders.ConfigPath) ?? folders.ConfigPath;
        return new AgentPaths(
            Path.Combine(folders.StatePath, PlatformBuilder.NotificationFileName), locks,
            Path.Combine(configHome, "autostart", AutostartFileName));
    }
}
