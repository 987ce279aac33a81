using System.ComponentModel;
using System.Diagnostics;
using Lotto645.Desktop.Platform;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Agent;

/// <summary>The desktop's notification service as the agent uses it: show one notification now.</summary>
internal interface INotificationSink
{
    void Show(string title, string text);

    /// <summary>
    /// Done when no shown notification still waits for the user's tap; the agent does not end before, or
    /// the tap would find nobody to open the app.
    /// </summary>
    Task Unanswered => Task.CompletedTask;
}

/// <summary>
/// Shows notifications through notify-send, started with an argument list (never a shell). With an
/// <c>open</c> action each notification offers "앱 열기" and notify-send waits, on its own, for the user:
/// the name of the tapped action comes back on its output. A notify-send too old to know actions is
/// noticed from its first answer; from then on notifications are plain ones, waited for a little so a
/// desktop with no notification service is noticed. Each kind of failure is logged once; after
/// notify-send cannot be started at all, nothing more is tried. A notify-send that waits for a tap first
/// prints the notification's id, once the notification service has it: no id within a few seconds means no
/// service answered (a session bus without one), and that one is ended rather than waited on for an hour.
/// </summary>
internal sealed class NotifySendSink : INotificationSink, IDisposable
{
    /// <summary>The action a notification server invokes when the notification itself is clicked.</summary>
    public const string OpenAction = "default";
    public const string OpenLabel = "앱 열기";
    public static readonly TimeSpan ExitLimit = TimeSpan.FromSeconds(10);
    /// <summary>How long a shown notification is waited on for a tap; a server that never closes it must not keep the agent forever.</summary>
    public static readonly TimeSpan TapLimit = TimeSpan.FromHours(1);

    private readonly string _appName;
    private readonly string _program;
    private readonly TimeSpan _answerLimit;
    private readonly PlatformLog _log;
    private readonly Action? _open;
    private readonly object _gate = new();
    private readonly List<(Process Process, Task Answer)> _waiting = new();
    private readonly CancellationTokenSource _stop = new();
    private bool _missing, _failedLogged, _noActions;

    /// <param name="open">Called when the user taps a notification; null shows plain notifications.</param>
    /// <param name="program">The notify-send to run: its name on PATH, or a path.</param>
    /// <param name="answerLimit">How long the notification service may take to take a notification; <see cref="ExitLimit"/> by default.</param>
    public NotifySendSink(string appName, PlatformLog log, Action? open = null, string program = DesktopNotifier.Program, TimeSpan? answerLimit = null)
    {
        _appName = appName;
        _answerLimit = answerLimit ?? ExitLimit;
        _log = log;
        _open = open;
        _program = program;
    }

    public Task Unanswered
    {
        get
        {
            lock (_gate)
            {
                _waiting.RemoveAll(w => w.Answer.IsCompleted);
                return Task.WhenAll(_waiting.Select(w => w.Answer));
            }
        }
    }

    /// <summary>The command line after the program's name when the notification offers to open the app.</summary>
    public static IReadOnlyList<string> ActionArguments(string appName, string title, string text)
    {
        var plain = DesktopNotifier.Arguments(appName, new LocalNotification { Title = title, Text = text, FireTime = default });
        return new[] { plain[0], $"--action={OpenAction}={OpenLabel}", "--wait", "--print-id" }.Concat(plain.Skip(1)).ToArray();
    }

    public void Show(string title, string text)
    {
        bool withAction;
        lock (_gate)
        {
            if (_missing) return;
            withAction = _open != null && !_noActions;
        }
        if (withAction) ShowWaiting(title, text);
        else ShowPlain(title, text);
    }

    private void ShowWaiting(string title, string text)
    {
        var process = Start(ActionArguments(_appName, title, text));
        if (process == null) return;
        var answer = Task.Run(() => AwaitTapAsync(process, title, text));
        lock (_gate) _waiting.Add((process, answer));
    }

    private async Task AwaitTapAsync(Process process, string title, string text)
    {
        using (process)
        {
            var error = process.StandardError.ReadToEndAsync();
            string? id;
            using (var answer = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
            {
                answer.CancelAfter(_answerLimit);
                try
                {
                    // The id, once the service has the notification; nothing (the end) when notify-send failed.
                    id = await process.StandardOutput.ReadLineAsync(answer.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    Kill(process);
                    if (!_stop.IsCancellationRequested)
                        LogFailureOnce($"{DesktopNotifier.Program} got no answer from a notification service within {_answerLimit.TotalSeconds:0.#} s");
                    return;
                }
            }
            // A number is the id; anything else is already the answer (a notify-send that printed no id).
            bool isId = id != null && id.Trim().Length > 0 && id.Trim().All(char.IsAsciiDigit);
            if (isId) _log.Info($"Reminder shown, waiting for a tap: {title}");
            var output = process.StandardOutput.ReadToEndAsync();
            using var limit = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            limit.CancelAfter(TapLimit);
            try
            {
                await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                Kill(process);
                if (!_stop.IsCancellationRequested) _log.Info($"Reminder not tapped within {TapLimit.TotalMinutes:0} min: {title}");
                return;
            }
            string said = (isId || id == null ? "" : id + "\n") + await output.ConfigureAwait(false);
            string problem = (await error.ConfigureAwait(false)).Trim();
            if (process.ExitCode == 0)
            {
                if (said.Split('\n').Any(line => line.Trim() == OpenAction))
                {
                    _log.Info($"Reminder tapped: {title}");
                    try { _open!(); }
                    catch (Exception e) { _log.Warning($"The app not opened from the reminder: {e.Message}"); }
                }
                return;
            }
            if (problem.Contains("Unknown option", StringComparison.OrdinalIgnoreCase))
            {
                // An older notify-send: this reminder and every later one go out plain, without the tap.
                bool first;
                lock (_gate)
                {
                    first = !_noActions;
                    _noActions = true;
                }
                if (first) _log.Info($"{DesktopNotifier.Program} offers no actions ({problem}); reminders are shown without opening the app on a tap");
                ShowPlain(title, text);
                return;
            }
            LogFailureOnce($"{DesktopNotifier.Program} failed ({process.ExitCode}): {problem}");
        }
    }

    private void ShowPlain(string title, string text)
    {
        var process = Start(DesktopNotifier.Arguments(_appName, new LocalNotification { Title = title, Text = text, FireTime = default }));
        if (process == null) return;
        using (process)
        {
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
    }

    /// <summary>Line-buffers a program's standard output (coreutils): notify-send's id must come out when it is printed, not at its exit.</summary>
    private const string LineBuffered = "/usr/bin/stdbuf";

    private Process? Start(IReadOnlyList<string> args)
    {
        // stdbuf would start even when notify-send is missing, so that is found out here first.
        string? program = Found(_program);
        bool lineBuffered = program != null && File.Exists(LineBuffered);
        var info = new ProcessStartInfo(lineBuffered ? LineBuffered : _program)
        {
            UseShellExecute = false, CreateNoWindow = true, RedirectStandardError = true, RedirectStandardOutput = true,
        };
        if (lineBuffered)
        {
            info.ArgumentList.Add("-oL");
            info.ArgumentList.Add(program!);
        }
        foreach (var arg in args) info.ArgumentList.Add(arg);
        try
        {
            return Process.Start(info) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            lock (_gate) _missing = true;
            _log.Warning($"Reminders cannot be shown, {DesktopNotifier.Program} not started: {e.Message}");
            return null;
        }
    }

    /// <summary>The program's path: as given when it names a path, else the first on PATH; null when there is none.</summary>
    private static string? Found(string program)
    {
        if (program.Contains('/')) return File.Exists(program) ? program : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private void LogFailureOnce(string line)
    {
        lock (_gate)
        {
            if (_failedLogged) return;
            _failedLogged = true;
        }
        _log.Warning("Reminder not shown, no notification service answered: " + line);
    }

    private static void Kill(Process process)
    {
        try { process.Kill(entireProcessTree: true); }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception) { }
    }

    /// <summary>Stops waiting for taps: the notify-send runs still waiting are ended with the agent.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        Task pending;
        lock (_gate) pending = Task.WhenAll(_waiting.Select(w => w.Answer));
        try { pending.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}

/// <summary>
/// What a tapped reminder does: start the app's window over the same files, unless a window is open
/// already (or the one started for an earlier tap is still coming up).
/// </summary>
internal sealed class AppOpener
{
    private readonly IReadOnlyList<string> _command;
    private readonly Func<bool> _windowOpen;
    private readonly Func<IReadOnlyList<string>, Process?> _start;
    private readonly PlatformLog _log;
    private readonly object _gate = new();
    private Process? _last;

    /// <param name="start">Starts the command; by default on its own, no shell, its output going nowhere.</param>
    public AppOpener(IReadOnlyList<string> command, Func<bool> windowOpen, PlatformLog log, Func<IReadOnlyList<string>, Process?>? start = null)
    {
        _command = command;
        _windowOpen = windowOpen;
        _log = log;
        _start = start ?? (c => AgentCommand.StartDetached(c, "The app", log));
    }

    public void Open()
    {
        lock (_gate)
        {
            if (_windowOpen() || (_last != null && !HasExited(_last)))
            {
                _log.Info("Reminder tapped while the window is open: no second window");
                return;
            }
            _last?.Dispose();
            _last = _start(_command);
        }
    }

    private static bool HasExited(Process p)
    {
        try { return p.HasExited; }
        catch (InvalidOperationException) { return true; }
    }
}
