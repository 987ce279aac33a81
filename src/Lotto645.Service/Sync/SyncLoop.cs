using Lotto645.Files;
using Lotto645.Service.Storage;
using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Sync;

/// <summary>
/// Keeps the service up to date from the results source configured in config.json: a round at
/// start, then on <see cref="SyncSchedule"/>. A fault is logged when it first shows and when it
/// clears, not on every round of a long outage. Without a source it only looks at the setting
/// again now and then, so an operator can set it without a restart.
/// </summary>
internal sealed class SyncLoop : IAsyncDisposable
{
    public static readonly TimeSpan SettingRecheck = TimeSpan.FromMinutes(1);

    readonly DrawSync _sync;
    readonly ILottoStore _store;
    readonly Func<string> _template;
    readonly TimeProvider _time;
    readonly ILogger _log;
    readonly CancellationTokenSource _stop = new();
    Task _running = Task.CompletedTask;
    string? _loggedFault;
    HashSet<string> _loggedRechecks = [];
    int _rounds;
    int _faults;
    readonly TaskCompletionSource _firstRound = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public SyncLoop(DrawSync sync, ILottoStore store, Func<string> template, TimeProvider time, ILogger log)
    {
        _sync = sync;
        _store = store;
        _template = template;
        _time = time;
        _log = log;
    }

    /// <summary>Rounds finished so far, with or without a source; tests wait on it.</summary>
    public int Rounds => Volatile.Read(ref _rounds);

    public SyncRound? LastRound { get; private set; }

    /// <summary>Rounds that ended in a fault: of the source, the setting or the store; for the metrics.</summary>
    public int Faults => Volatile.Read(ref _faults);

    /// <summary>Done when the round at start has ended, whatever it found (or when the loop stops first).</summary>
    public Task FirstRound => _firstRound.Task;

    public void Start() => _running = Task.Run(() => RunAsync(_stop.Token));

    /// <summary>One round now, beside the schedule (which it does not move); tests use it.</summary>
    internal Task<TimeSpan> RoundNowAsync() => RoundAsync(_stop.Token);

    async Task RunAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            TimeSpan delay;
            try
            {
                delay = await ToldRoundAsync(ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            // The wait is set going before the round counts as done, so whoever watches the count
            // and moves the clock moves it for a wait that already runs.
            var waiting = Task.Delay(delay > TimeSpan.Zero ? delay : TimeSpan.Zero, _time, ct);
            Interlocked.Increment(ref _rounds);
            _firstRound.TrySetResult();
            try
            {
                await waiting.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>One round now as the loop runs it, a store fault logged rather than thrown; tests use it.</summary>
    internal Task<TimeSpan> LoopRoundNowAsync() => ToldRoundAsync(_stop.Token);

    async Task<TimeSpan> ToldRoundAsync(CancellationToken ct)
    {
        try
        {
            return await RoundAsync(ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException && PostgresStore.IsUnavailable(e))
        {
            // The shared database is away: the store's watch says so, once for requests and rounds alike.
            Interlocked.Increment(ref _faults);
            return SyncSchedule.Soon;
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            // Another store fault: the service keeps serving what it has.
            Interlocked.Increment(ref _faults);
            Fault("store", $"the round failed: {e.GetType().Name}: {LogText.Escape(e.Message)}");
            return SyncSchedule.Soon;
        }
    }

    async Task<TimeSpan> RoundAsync(CancellationToken ct)
    {
        var template = _template().Trim();
        if (template.Length == 0)
            return SettingRecheck;
        if (!DrawUrlTemplate.IsValid(template, out var invalid))
        {
            Interlocked.Increment(ref _faults);
            Fault("setting", invalid + "; no results are taken until it is corrected");
            return SettingRecheck;
        }

        var round = await _sync.RunOnceAsync(template, ct).ConfigureAwait(false);
        LastRound = round;
        if (round.OtherRunner)
            return SyncSchedule.Next(_time.GetUtcNow(), round.Newest);
        if (round.Added.Count > 0)
            _log.LogInformation("took {Count} new draws from the results source ({First} to {Last})", round.Added.Count, round.Added[0], round.Added[^1]);
        foreach (var n in round.Corrected)
            _log.LogInformation("the results source corrected draw {Draw}; it replaces the stored one", n);
        LogRechecks(round.RecheckFaults);

        if (round.Fault is not null)
        {
            Interlocked.Increment(ref _faults);
            Fault($"draw {round.FaultDraw}: {round.Fault}", $"draw {round.FaultDraw}: {round.Fault}; nothing is stored for it, the service keeps what it has");
        }
        else if (round.NotPublishedYet)
            Fault($"draw {round.FaultDraw}: not yet", $"draw {round.FaultDraw} is due but not published by the results source yet", LogLevel.Information);
        else
            Cleared();
        return SyncSchedule.Next(_time.GetUtcNow(), round.Newest);
    }

    /// <summary>
    /// Failed re-checks while they last, each once: draws that failed alike share a line, so a source that is
    /// down is one line, not four. One that clears is simply no longer reported.
    /// </summary>
    void LogRechecks(IReadOnlyList<(int Draw, string Fault)> faults)
    {
        var now = new HashSet<string>();
        foreach (var alike in faults.GroupBy(f => f.Fault))
        {
            var draws = alike.Select(f => f.Draw).ToArray();
            string which = draws.Length == 1 ? $"stored draw {draws[0]}" : $"stored draws {string.Join(", ", draws)}";
            string key = $"{which}: {alike.Key}";
            now.Add(key);
            if (!_loggedRechecks.Contains(key))
                _log.LogWarning("results sync: the re-check of {Which} failed: {Fault}; the stored {Kept}", which, alike.Key, draws.Length == 1 ? "draw stays" : "draws stay");
        }
        _loggedRechecks = now;
    }

    void Fault(string key, string message, LogLevel level = LogLevel.Warning)
    {
        lock (_stop)
        {
            if (key == _loggedFault)
                return;
            _loggedFault = key;
        }
        _log.Log(level, "results sync: {Message}", message);
    }

    void Cleared()
    {
        lock (_stop)
        {
            if (_loggedFault is null)
                return;
            _loggedFault = null;
        }
        _log.LogInformation("results sync: up to date again");
    }

    int _disposed;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        await _stop.CancelAsync().ConfigureAwait(false);
        try
        {
            await _running.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        _firstRound.TrySetResult();
        _stop.Dispose();
    }
}
