using Lotto645.Files;
using Lotto645.App.Data;
using Lotto645.App.Reminders;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Agent;

/// <summary>What a due result reminder says: its line (null: the standard text), or to wait for the draw until <see cref="WaitUntil"/>.</summary>
internal readonly record struct ResultLine(string? Text, DateTime? WaitUntil = null)
{
    public static readonly ResultLine Standard = new(null);
    public bool Waiting => WaitUntil != null;
}

/// <summary>
/// The draw-result line of a due result reminder: the sets kept for that week's draw (read from the app's
/// saved sets) against the draw the service gives. With no kept set (or no service at all) the standard text
/// is said at once and the service is not asked. With kept sets but no result yet, or a service that does
/// not answer, the reminder waits for the result until Saturday midnight, Korea time.
/// </summary>
internal sealed class DrawResultReader
{
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(15);
    /// <summary>How long a service started for the question may take over its first results round.</summary>
    public static readonly TimeSpan FirstRoundLimit = TimeSpan.FromSeconds(30);

    private readonly string _savedSetsPath;
    private readonly Func<ServiceLease> _service;
    private readonly TimeZoneInfo _zone;
    private readonly PlatformLog _log;

    /// <param name="service">Gives the service to ask, started for this one question when the app hosts its own.</param>
    public DrawResultReader(string savedSetsPath, Func<ServiceLease> service, TimeZoneInfo zone, PlatformLog log)
    {
        _savedSetsPath = savedSetsPath;
        _service = service;
        _zone = zone;
        _log = log;
    }

    /// <summary>A service address with whatever has to be stopped once the question is answered.</summary>
    /// <param name="Ready">Done when the service has what it will answer with (its first results round); null when it already has.</param>
    internal sealed record ServiceLease(ServiceEndpoints Endpoints, IDisposable? Owner, Task? Ready = null) : IDisposable
    {
        public void Dispose() => Owner?.Dispose();
    }

    public ResultLine Read(LocalNotification reminder)
    {
        int drawNo = DrawResultSummary.DrawOfReminder(reminder.FireTime, _zone);
        var saved = ReadSavedSets();
        // Nothing kept for that draw: the service is not asked at all.
        if (DrawResultSummary.KeptFor(saved, drawNo, _zone).Count == 0) return ResultLine.Standard;
        var (draw, wait) = FetchDraw(drawNo);
        if (draw == null && !wait) return ResultLine.Standard;
        // The window's rule, over the draw the service gave (or none yet).
        var (text, until) = DrawResultSummary.ForReminder(reminder.FireTime, saved, draw is { } d ? [d] : null, _zone);
        return new ResultLine(text, until);
    }

    private CHistoryData? ReadSavedSets()
    {
        try
        {
            if (!File.Exists(_savedSetsPath)) return null;
            if (RecordJson.TryFromUtf8<CHistoryData>(File.ReadAllBytes(_savedSetsPath), out var data, out string error)) return data;
            _log.Warning($"Reminder agent: saved sets unreadable, the standard text is shown: {error}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Reminder agent: saved sets not read: {e.Message}");
        }
        return null;
    }

    /// <summary>The draw, or null with whether it is worth asking again (not in yet, or no answer) rather than saying the standard text.</summary>
    private (CLottoData? Draw, bool Wait) FetchDraw(int drawNo)
    {
        using var lease = _service();
        if (lease.Endpoints.BaseUrl.Length == 0) return (null, false);
        if (lease.Ready is { } ready && !ready.Wait(FirstRoundLimit))
            _log.Warning($"Reminder agent: the service's results round did not end within {FirstRoundLimit.TotalSeconds:0} s; asked with what it has");
        // The newest few draws: the one asked for is the newest unless a later one is already in.
        string url = lease.Endpoints.Lotte("action=list&page=1&limit=5&order=desc");
        try
        {
            using var http = NetworkGuard.Client();
            http.Timeout = AnswerLimit;
            using var answer = http.GetAsync(url).GetAwaiter().GetResult();
            string text = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            if (!answer.IsSuccessStatusCode)
            {
                _log.Warning($"Reminder agent: the service answered {(int)answer.StatusCode} for draw {drawNo}");
                return (null, true);
            }
            if (!CDataManager.TryReadDraws(text, out var draws, out string problem))
            {
                _log.Warning($"Reminder agent: {LogText.Escape(problem)} for draw {drawNo}");
                return (null, true);
            }
            foreach (var d in draws)
                if (d.drwNo == drawNo) return (d, false);
            _log.Info($"Reminder agent: draw {drawNo} has no result yet");
            return (null, true);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            _log.Warning($"Reminder agent: the service cannot be reached for draw {drawNo}: {LogText.Escape(e.Message)}");
            return (null, true);
        }
    }
}
