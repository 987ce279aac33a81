using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Hosting;

/// <summary>
/// The requests, the 5xx answers and the reports stored, counted per clock minute and told in one line
/// at Information when each minute ends: what an operator watches, with each request's own line left
/// to Debug. Without a clock nothing is told (the service inside the app logs only warnings).
/// </summary>
internal sealed class RequestTally : IDisposable
{
    static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    readonly TimeProvider? _time;
    readonly ILogger _log;
    readonly ITimer? _timer;
    readonly Lock _gate = new();
    long _requests, _errors, _reports;
    DateTimeOffset _due;
    bool _disposed;

    public RequestTally(TimeProvider? time, ILogger log)
    {
        _time = time;
        _log = log;
        if (time is null)
            return;
        lock (_gate)
        {
            _due = NextMinute(time.GetUtcNow());
            _timer = time.CreateTimer(_ => Tell(), null, _due - time.GetUtcNow(), Timeout.InfiniteTimeSpan);
        }
    }

    public void Answered(int status)
    {
        Interlocked.Increment(ref _requests);
        if (status >= 500)
            Interlocked.Increment(ref _errors);
    }

    public void ReportStored() => Interlocked.Increment(ref _reports);

    static DateTimeOffset NextMinute(DateTimeOffset now) =>
        new DateTimeOffset(now.UtcTicks - now.UtcTicks % Minute.Ticks, TimeSpan.Zero) + Minute;

    void Tell()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            var ended = _due;
            var requests = Interlocked.Exchange(ref _requests, 0);
            var errors = Interlocked.Exchange(ref _errors, 0);
            var reports = Interlocked.Exchange(ref _reports, 0);
            _log.LogInformation("the minute to {MinuteEnd:HH:mm} UTC: {Requests} requests, {Errors} errors (5xx), {Reports} reports stored",
                ended, requests, errors, reports);
            // The next boundary from the one just told, so a timer that fires a moment early or late
            // neither tells a minute twice nor skips one; after a stall it goes on from now.
            var now = _time!.GetUtcNow();
            _due = ended + Minute > now ? ended + Minute : NextMinute(now);
            _timer!.Change(_due - now, Timeout.InfiniteTimeSpan);
        }
    }

    public void Dispose()
    {
        lock (_gate)
            _disposed = true;
        _timer?.Dispose();
    }
}
