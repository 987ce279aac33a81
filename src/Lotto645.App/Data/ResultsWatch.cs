using Lotto645.Engine.Scene;

namespace Lotto645.App.Data;

/// <summary>
/// Asks the service for new results while the app runs: when the calendar passes a draw's result time, every
/// two minutes for an hour after it and every ten minutes after that until the draw is in, then not again
/// until the next draw's result time. The start-up check is the data manager's own and counts as the first ask.
/// </summary>
public sealed class ResultsWatch : Behaviour
{
    /// <summary>When the next check is due, as last worked out; null before the first frame.</summary>
    public DateTimeOffset? NextCheckAt { get; private set; }

    public override void Update()
    {
        if (CDataManager.instance is not { } data || data.IsHistoryBusy) return;
        var zone = data.Zone;
        var now = ResultCalendar.Instant(Game.Calendar.Now, zone);
        DateTimeOffset? asked = data.mLastResultsAsk is { } t ? ResultCalendar.Instant(t, zone) : null;
        var due = ResultCalendar.NextCheck(data.NewestStoredDraw, now, asked);
        // After a failure the service is asked every two minutes; its first answer brings back what failed.
        if (data.NeedsRecovery && asked is { } last && last + ResultCalendar.RetryEarlyEvery < due) due = last + ResultCalendar.RetryEarlyEvery;
        NextCheckAt = due;
        if (now >= due) data.CheckForNewResults();
    }
}
