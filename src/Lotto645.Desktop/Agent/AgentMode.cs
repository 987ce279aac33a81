using System.Diagnostics;
using System.Runtime.InteropServices;
using Lotto645.App;
using Lotto645.App.Data;
using Lotto645.Desktop.Hosting;
using Lotto645.Desktop.Platform;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;

namespace Lotto645.Desktop.Agent;

/// <summary>The executable started with --notify-agent: no window, only the reminders, one such run per user.</summary>
internal static class AgentMode
{
    public static int Run(DesktopOptions options)
    {
        var folders = options.DataRoot is { } root ? AppFolders.UnderRoot(Path.GetFullPath(root)) : AppFolders.FromEnvironment();
        folders.EnsureCreated();
        var log = new PlatformLog();
        using var logFile = new LogFile(folders.StatePath);
        log.AddSink(logFile.Write);

        var paths = AgentPaths.For(folders, options.DataRoot != null);
        using var agentLock = InstanceLock.TryTake(paths.AgentLock);
        if (agentLock == null)
        {
            log.Info("Reminder agent: another one already runs");
            return 0;
        }
        log.Info($"Reminder agent started, schedule {paths.SchedulePath}");

        using var stop = new CancellationTokenSource();
        void OnSignal(PosixSignalContext c)
        {
            c.Cancel = true;
            stop.Cancel();
        }
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        var results = new DrawResultReader(
            folders.PersistentDataPath + "History.json",
            () =>
            {
                // The same service the window would use: the given address, the stored one, or one hosted here for this question.
                var service = EmbeddedLottoService.Start(options.ServiceUrl, AppSettings.Load(folders, log, new SystemCalendar().Now), folders, log);
                return new DrawResultReader.ServiceLease(service.Endpoints, service, service.Host?.FirstSyncRound);
            },
            TimeZoneInfo.Local, log);
        var (agent, sink) = Compose(options, paths, TimeProvider.System, log, results.Read);
        using (sink) return agent.RunAsync(stop.Token).GetAwaiter().GetResult();
    }

    /// <summary>
    /// The agent over notify-send, a tapped reminder opening the window of this same run (same executable,
    /// files and service) unless a window is open.
    /// </summary>
    /// <param name="startApp">Starts the app's command; by default on its own, no shell.</param>
    /// <param name="exe">The executable of the app's command; by default the running one.</param>
    internal static (NotifyAgent Agent, NotifySendSink Sink) Compose(DesktopOptions options, AgentPaths paths, TimeProvider time, PlatformLog log,
        Func<LocalNotification, ResultLine>? resultLine = null, Func<IReadOnlyList<string>, Process?>? startApp = null,
        string? exe = null, string notifySend = DesktopNotifier.Program, TimeSpan? notifyAnswerLimit = null)
    {
        bool WindowOpen() => InstanceLock.IsHeld(paths.WindowLock);
        var opener = new AppOpener(AgentCommand.AppFor(options, exe), WindowOpen, log, startApp);
        var sink = new NotifySendSink(LottoApp.WindowTitle, log, opener.Open, notifySend, notifyAnswerLimit);
        return (new NotifyAgent(paths.SchedulePath, time, sink, WindowOpen, log, resultLine), sink);
    }
}
