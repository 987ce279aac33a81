using Lotto645.Files;
using Lotto645.App.Data;
using Lotto645.App.Reminders;
using Lotto645.Engine.Platform;

namespace Lotto645.Desktop.Agent;

/// <summary>
/// The draw-result line of a due result reminder: the sets kept for that week's draw (read from the app's
/// saved sets) against the draw the service gives. With no kept set the service is not asked at all; when
/// the service cannot be reached or does not know the draw yet, the standard text stays.
/// </summary>
internal sealed class DrawResultReader
{
    public static readonly TimeSpan AnswerLimit = TimeSpan.FromSeconds(15);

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
    internal sealed record ServiceLease(ServiceEndpoints Endpoints, IDisposable? Owner) : IDisposable
    {
        public void Dispose() => Owner?.Dispose();
    }

    public string? TextFor(LocalNotification reminder)
    {
        var fired = new DateTimeOffset(DateTime.SpecifyKind(reminder.FireTime, DateTimeKind.Unspecified), _zone.GetUtcOffset(reminder.FireTime));
        int drawNo = DrawResultSummary.LastClosedDraw(fired);
        var kept = DrawResultSummary.KeptFor(ReadSavedSets(), drawNo, _zone);
        if (kept.Count == 0) return null;
        var draw = FetchDraw(drawNo);
        if (draw == null) return null;
        return DrawResultSummary.Text(kept, draw.Value);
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

    private CLottoData? FetchDraw(int drawNo)
    {
        using var lease = _service();
        if (lease.Endpoints.BaseUrl.Length == 0) return null;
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
                _log.Warning($"Reminder agent: the service answered {(int)answer.StatusCode}, the standard text is shown");
                return null;
            }
            if (!CDataManager.TryReadDraws(text, out var draws, out string problem))
            {
                _log.Warning($"Reminder agent: {problem}; the standard text is shown");
                return null;
            }
            foreach (var d in draws)
                if (d.drwNo == drawNo) return d;
            _log.Info($"Reminder agent: draw {drawNo} has no result yet, the standard text is shown");
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            _log.Warning($"Reminder agent: the service cannot be reached, the standard text is shown: {e.Message}");
            return null;
        }
    }
}
