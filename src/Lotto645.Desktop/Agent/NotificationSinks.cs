using System.ComponentModel;
using System.Diagnostics;
using Lotto645.Desktop.Platform;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Agent;

/// <summary>The desktop's notification service as the agent uses it: show one notification now.</summary>
internal interface INotificationSink
{
    void Show(string title, string text);
}

/// <summary>
/// Shows notifications through notify-send, started with an argument list (never a shell) and waited for
/// a little, so a desktop with no notification service is noticed. Each kind of failure is logged once;
/// after notify-send cannot be started at all, nothing more is tried.
/// </summary>
internal sealed class NotifySendSink : INotificationSink
{
    public static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(10);

    private readonly string _appName;
    private readonly PlatformLog _log;
    private bool _missing, _failedLogged;

    public NotifySendSink(string appName, PlatformLog log)
    {
        _appName = appName;
        _log = log;
    }

    public void Show(string title, string text)
    {
        if (_missing) return;
        var info = new ProcessStartInfo(DesktopNotifier.Program)
        {
            UseShellExecute = false, CreateNoWindow = true, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        foreach (var arg in DesktopNotifier.Arguments(_appName, new LocalNotification { Title = title, Text = text, FireTime = default }))
            info.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(info);
            if (process == null) throw new InvalidOperationException("no process");
            var error = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(ExitLimit))
            {
                LogFailureOnce($"{DesktopNotifier.Program} gave no answer within {ExitLimit.TotalSeconds:0} s");
                return;
            }
            if (process.ExitCode != 0)
                LogFailureOnce($"{DesktopNotifier.Program} failed ({process.ExitCode}): {(error.Wait(1000) ? error.Result.Trim() : "")}");
            else
                _log.Info($"Reminder shown: {title}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _missing = true;
            _log.Warning($"Reminders cannot be shown, {DesktopNotifier.Program} not started: {e.Message}");
        }
    }

    private void LogFailureOnce(string line)
    {
        if (_failedLogged) return;
        _failedLogged = true;
        _log.Warning("Reminder not shown, no notification service answered: " + line);
    }
}
