using Lotto645.Files;
using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Storage;

/// <summary>
/// Whether the store answers, decided by the store's own calls alone: it says once that the store
/// does not answer and once that it answers again, however many requests, probes and sync rounds
/// meet the outage. A request that never reached the store tells nothing. A call that was under way
/// when the state changed does not count either, so one that began before an outage and ended
/// after it cannot flip the state back.
/// </summary>
internal sealed class StoreWatch(ILogger log)
{
    readonly Lock _gate = new();
    long _changes;
    volatile bool _down;

    public bool IsDown => _down;

    /// <summary>Taken as a call to the store starts; handed back with the call's outcome.</summary>
    public long Begin() => Interlocked.Read(ref _changes);

    /// <summary>The call begun at <paramref name="begun"/> got its answer.</summary>
    public void Answered(long begun)
    {
        if (!_down)
            return;
        lock (_gate)
        {
            if (!_down || begun != _changes)
                return;
            _down = false;
            Interlocked.Increment(ref _changes);
            // Inside the lock, so the two lines are never written out of their order.
            log.LogWarning("the store answers again");
        }
    }

    /// <summary>The call begun at <paramref name="begun"/> found the store unreachable, for <paramref name="reason"/>.</summary>
    public void NoAnswer(long begun, string reason)
    {
        if (_down)
            return;
        lock (_gate)
        {
            if (_down || begun != _changes)
                return;
            _down = true;
            Interlocked.Increment(ref _changes);
            log.LogWarning("the store does not answer ({Reason}); requests get 503 until it is back", LogText.Escape(reason));
        }
    }
}
