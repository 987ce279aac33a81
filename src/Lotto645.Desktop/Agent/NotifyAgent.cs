using Lotto645.App.Reminders;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Agent;

/// <summary>What one look at the schedule found and did.</summary>
internal sealed record AgentCycle(
    IReadOnlyList<LocalNotification> Shown,
    IReadOnlyList<LocalNotification> Dropped,
    DateTime? NextAt,
    bool WindowOpen,
    bool Unreadable)
{
    /// <summary>Nothing left to wait for: the agent's work is done until the app schedules again.</summary>
    public bool Done => !Unreadable && NextAt == null;
}

/// <summary>
/// Shows the app's reminders while its window is closed. It reads the schedule the app keeps, sleeps until
/// the next reminder or until the file changes, and shows each due one through the desktop's notification
/// service, taking it out of the schedule so the window never shows it again. A reminder more than an
/// hour late (the machine was off or asleep) is dropped. While the window is open the window shows them
/// and the agent leaves the schedule alone. It ends when nothing is scheduled.
/// </summary>
internal sealed class NotifyAgent
{
    public static readonly TimeSpan LateLimit = TimeSpan.FromHours(1);
    /// <summary>The longest sleep: wall time can jump (suspend, clock changes), so it is read again this often.</summary>
    public static readonly TimeSpan MaxSleep = TimeSpan.FromMinutes(5);
    /// <summary>How often a due reminder is looked at again while the window is open and has not taken it yet.</summary>
    public static readonly TimeSpan WindowRecheck = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Quiet time after a change before the file is read: the app rewrites the schedule in several steps
    /// (cancel all, then one reminder at a time), and a half-written schedule must not look like "none left".
    /// </summary>
    public static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(300);

    private readonly string _schedulePath;
    private readonly TimeProvider _time;
    private readonly INotificationSink _sink;
    private readonly Func<bool> _windowOpen;
    private readonly Func<LocalNotification, ResultLine>? _resultLine;
    private readonly PlatformLog _log;
    private readonly SemaphoreSlim _changed = new(0, 1);

    /// <summary>How often a result reminder that waits for its draw asks again.</summary>
    public static readonly TimeSpan ResultRecheck = TimeSpan.FromMinutes(5);

    /// <param name="resultLine">What a due result reminder says, or that it waits for the draw; null keeps its standard text.</param>
    public NotifyAgent(string schedulePath, TimeProvider time, INotificationSink sink, Func<bool> windowOpen, PlatformLog log,
        Func<LocalNotification, ResultLine>? resultLine = null)
    {
        _schedulePath = schedulePath;
        _time = time;
        _sink = sink;
        _windowOpen = windowOpen;
        _log = log;
        _resultLine = resultLine;
    }

    /// <summary>Raised as the agent begins to wait: how long, or null for "until the file changes".</summary>
    public event Action<TimeSpan?>? Sleeping;

    private DateTime Now => _time.GetLocalNow().DateTime;

    /// <summary>Wakes the agent as if the schedule file had changed.</summary>
    public void Poke()
    {
        try { _changed.Release(); }
        catch (SemaphoreFullException) { } // a wake-up is already waiting
    }

    public async Task<int> RunAsync(CancellationToken ct = default)
    {
        using var watcher = Watch();
        while (!ct.IsCancellationRequested)
        {
            while (_changed.Wait(0)) { } // what changed so far is read below
            var now = Now;
            AgentCycle cycle;
            try
            {
                cycle = RunCycle(now);
            }
            catch (Exception e)
            {
                // One bad look must not end (or spin) the agent: wait for the next change as with a broken file.
                _log.Error($"Reminder agent: schedule not handled: {e}");
                cycle = new AgentCycle(Array.Empty<LocalNotification>(), Array.Empty<LocalNotification>(), null, false, Unreadable: true);
            }
            Task? answers = null;
            if (cycle.Done)
            {
                answers = _sink.Unanswered;
                if (answers.IsCompleted)
                {
                    _log.Info("Reminder agent: nothing scheduled, ending");
                    return 0;
                }
                // A shown reminder may still be tapped: stay for that, and for a schedule that changes meanwhile.
                _log.Info("Reminder agent: nothing scheduled, waiting for the shown reminders to be tapped or closed");
            }
            TimeSpan? wait = null;
            if (cycle.NextAt is { } next)
            {
                wait = next > now ? next - now : cycle.WindowOpen ? WindowRecheck : TimeSpan.Zero;
                if (wait > MaxSleep) wait = MaxSleep;
            }
            Sleeping?.Invoke(wait);
            try
            {
                await WaitAsync(wait, answers, ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
        return 0;
    }

    /// <summary>One look at the schedule at <paramref name="now"/>: shows what is due, drops what is too late.</summary>
    public AgentCycle RunCycle(DateTime now)
    {
        var shown = new List<LocalNotification>();
        var dropped = new List<LocalNotification>();
        var schedule = new InProcessNotifications(_schedulePath, _log);
        if (schedule.LoadProblem != null)
        {
            _log.Warning("Reminder agent: the schedule cannot be read; waiting for it to change");
            return new AgentCycle(shown, dropped, null, false, Unreadable: true);
        }
        bool windowOpen = _windowOpen();
        if (!windowOpen && schedule.Pending.Any(p => p.Notification.FireTime <= now))
        {
            foreach (var due in schedule.TakeDue(now))
            {
                var n = due.Notification;
                if (now - LastTime(n, now) >= LateLimit)
                {
                    dropped.Add(n);
                    _log.Info($"Reminder dropped, {(now - n.FireTime).TotalMinutes:0} min late: {n.Title}");
                    continue;
                }
                if (n.Title == CNotiManager.ResultTitle && _resultLine != null)
                {
                    var line = ResultLine.Standard;
                    try
                    {
                        line = _resultLine(n);
                    }
                    catch (Exception e)
                    {
                        _log.Warning($"Reminder agent: draw result not read, the standard text is shown: {e.Message}");
                    }
                    if (line.WaitUntil is { } until)
                    {
                        if (now < until)
                        {
                            // Back into the schedule rather than held here: a restarted agent (or the window) still has it.
                            var again = now + ResultRecheck < until ? now + ResultRecheck : until;
                            schedule.Schedule(due.Notification with { FireTime = again, RepeatInterval = null }, due.ChannelId);
                            _log.Info($"Reminder agent: the result reminder waits for the draw's result, asking again at {again:HH:mm}");
                            continue;
                        }
                        _log.Info($"Reminder agent: the draw's result was not in by {until:HH:mm}, the standard text is shown");
                    }
                    if (line.Text is { Length: > 0 } text) n = n with { Text = text };
                }
                shown.Add(n);
                _sink.Show(n.Title, n.Text);
            }
        }
        DateTime? next = schedule.Pending.Count == 0 ? null : schedule.Pending.Min(p => p.Notification.FireTime);
        return new AgentCycle(shown, dropped, next, windowOpen, Unreadable: false);
    }

    // A repeating reminder is as late as its most recent time, not its first.
    private static DateTime LastTime(LocalNotification n, DateTime now)
    {
        if (n.RepeatInterval is not { } every || every <= TimeSpan.Zero || now < n.FireTime) return n.FireTime;
        return n.FireTime.AddTicks((now - n.FireTime).Ticks / every.Ticks * every.Ticks);
    }

    /// <summary>Until <paramref name="wait"/> has passed (null: no limit), the file changed, or <paramref name="alsoUntil"/> is done.</summary>
    private async Task WaitAsync(TimeSpan? wait, Task? alsoUntil, CancellationToken ct)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var changed = _changed.WaitAsync(linked.Token);
        var timer = wait is { } span ? Task.Delay(span, _time, linked.Token) : Task.Delay(Timeout.Infinite, linked.Token);
        await Task.WhenAny(changed, timer, alsoUntil ?? Task.Delay(Timeout.Infinite, linked.Token)).ConfigureAwait(false);
        ct.ThrowIfCancellationRequested();
        bool woke = changed.IsCompletedSuccessfully;
        linked.Cancel();
        try { await changed.ConfigureAwait(false); } catch (OperationCanceledException) { }
        if (!woke) return;
        // Let a burst of writes end: every further change starts the quiet time again.
        while (await _changed.WaitAsync(Settle, ct).ConfigureAwait(false)) { }
    }

    private FileSystemWatcher? Watch()
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(_schedulePath))!;
        string name = Path.GetFileName(_schedulePath);
        try
        {
            Directory.CreateDirectory(folder);
            // The app writes the file beside itself and renames it over the old one, so renames count as changes.
            var watcher = new FileSystemWatcher(folder) { NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
            void OnChange(object _, FileSystemEventArgs e)
            {
                if (e.Name == name || (e is RenamedEventArgs r && r.OldName == name)) Poke();
            }
            watcher.Changed += OnChange;
            watcher.Created += OnChange;
            watcher.Deleted += OnChange;
            watcher.Renamed += (s, e) => OnChange(s, e);
            watcher.Error += (_, e) => { _log.Warning($"Reminder agent: file watch lost: {e.GetException().Message}"); Poke(); };
            watcher.EnableRaisingEvents = true;
            return watcher;
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            // Without a watch the agent still wakes at the next reminder and every few minutes.
            _log.Warning($"Reminder agent: the schedule is not watched: {e.Message}");
            return null;
        }
    }
}
