using System.ComponentModel;
using System.Diagnostics;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Platform;

/// <summary>
/// Shows a due notification on the desktop too, through notify-send when it is installed. The program is
/// started directly with an argument list (never through a shell), and it is not waited for. If it cannot be
/// started, that is logged once and no further attempt is made in this run.
/// </summary>
public sealed class DesktopNotifier
{
    public const string Program = "notify-send";

    private readonly PlatformLog _log;
    private readonly Func<ProcessStartInfo, Process?> _start;
    private readonly string _appName;

    public DesktopNotifier(string appName, PlatformLog log, Func<ProcessStartInfo, Process?>? startProcess = null)
    {
        _appName = appName;
        _log = log;
        _start = startProcess ?? Process.Start;
    }

    public bool IsAvailable { get; private set; } = true;

    /// <summary>Sends each reminder the window shows to the desktop as well, with the same words.</summary>
    public void Attach(Lotto645.App.Reminders.NotificationBanner banner) => banner.Announced += Show;

    public void Show(LocalNotification notification)
    {
        if (!IsAvailable) return;
        var info = new ProcessStartInfo(Program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var arg in Arguments(_appName, notification)) info.ArgumentList.Add(arg);
        try
        {
            using var process = _start(info);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            IsAvailable = false;
            _log.Info($"Desktop notifications off, {Program} not started: {e.Message}");
        }
    }

    /// <summary>
    /// The command line after the program's name. "--" ends the options, so no title is read as one; the body
    /// is escaped because notification servers read a little markup in it.
    /// </summary>
    public static IReadOnlyList<string> Arguments(string appName, LocalNotification n) =>
        new[] { "--app-name=" + appName, "--", n.Title, EscapeMarkup(n.Text) };

    private static string EscapeMarkup(string text) => text.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");
}
