using System.Globalization;
using Lotto645.App.Shell;
using Lotto645.App.Stats;

namespace Lotto645.App.Data;

// How current the history is: the draws the calendar says are held, the checks for new results while the
// app runs, and the statistics that follow a new draw.
public partial class CDataManager
{
    /// <summary>When the service was last asked for the newest draw (local wall clock), the start-up check included.</summary>
    public DateTime? mLastResultsAsk;
    /// <summary>Checks of the newest draw and full downloads under way; a new check waits until none is.</summary>
    public int mHistoryRequestsInFlight;
    // A long outage is logged once, not at every check.
    private bool mResultsCheckFailing;

    public bool IsHistoryBusy => mHistoryRequestsInFlight > 0;

    /// <summary>The newest draw in the stored history; 0 for none.</summary>
    public int NewestStoredDraw => mLottoHistoryData.LottoData is { Count: > 0 } list ? list[0].drwNo : 0;

    /// <summary>The device's time zone, which turns the calendar's wall clock into an instant.</summary>
    public TimeZoneInfo Zone => Game.Platform.Require<TimeZoneInfo>();

    public DateTimeOffset NowInstant => ResultCalendar.Instant(Game.Calendar.Now, Zone);

    /// <summary>The newest draw whose results are out by the calendar.</summary>
    public int LastHeldDraw() => ResultCalendar.LastHeldDraw(NowInstant);

    /// <summary>
    /// The newest held draw when the stored history lacks it (and holds at least one draw: an empty history
    /// says so itself); 0 when the history is current.
    /// </summary>
    public int MissingHeldDraw()
    {
        int stored = NewestStoredDraw;
        if (stored == 0) return 0;
        int held = LastHeldDraw();
        return held > stored ? held : 0;
    }

    /// <summary>Asks the service for new results unless a request for the history is under way; false when one is.</summary>
    public bool CheckForNewResults()
    {
        if (IsHistoryBusy) return false;
        mHistoryRequestsInFlight++;
        StartRoutine(Recheck_Results());
        return true;
    }

    /// <summary>
    /// Learns the newest draw again; when it is newer than the stored one (or its winner count changed),
    /// downloads the history, and after a new draw the statistics that refer to the draws.
    /// </summary>
    private IEnumerator<object?> Recheck_Results()
    {
        try
        {
            mLastResultsAsk = Game.Calendar.Now;
            var x = Ask(LatestQuery);
            yield return WaitForAnswer(x);

            string problem = x.ErrorText;
            if (!x.Succeeded || !TryReadDraws(x.Text, out var latest, out problem))
            {
                if (!mResultsCheckFailing) Log.Error(FailLine(problem));
                mResultsCheckFailing = true;
                yield break;
            }
            mResultsCheckFailing = false;
            RecoverAfterOutage();
            mLatestLottoHistoryData.LottoData = latest;
            mLatestNum = latest[0].drwNo;
            mLatestRank1_Count = latest[0].firstPrzwnerCo;

            var stored = mLottoHistoryData.LottoData;
            if (stored.Count > 0 && stored[0].drwNo >= mLatestNum && stored[0].firstPrzwnerCo == mLatestRank1_Count) yield break;
            int before = NewestStoredDraw;
            yield return DownLoadingLottoData();
            if (NewestStoredDraw > before && !mStatisticsInFlight) yield return Refresh_TotalLog();
        }
        finally
        {
            mHistoryRequestsInFlight--;
        }
    }

    /// <summary>How old the statistics window's figures may be when it is opened before they are asked again.</summary>
    public static readonly TimeSpan StatisticsMaxAge = TimeSpan.FromMinutes(10);

    /// <summary>The last statistics cycle failed (at start or after a new draw); asked again when the service answers again.</summary>
    public bool mStatisticsFailed;
    /// <summary>When this run last received the three statistics (local wall clock); null before.</summary>
    public DateTime? mStatisticsAskedAt;
    private bool mStatisticsInFlight;

    /// <summary>Something asked of the service since the start failed and has not come since: the results, a switch sheet or the statistics.</summary>
    public bool NeedsRecovery =>
        mResultsCheckFailing || mStatisticsFailed
        || CGameInfoManager.instance is { HasFailedSheets: true }
        || CLottoManager.instance is { mStatsSheetFailed: true };

    /// <summary>
    /// The service answered: everything that failed since the start is asked again, the switch sheets (version,
    /// ad network, statistics) and the statistics, so the ads, the fortune and the figures work without a restart.
    /// </summary>
    private void RecoverAfterOutage()
    {
        CGameInfoManager.instance?.RetryFailedSheets();
        CLottoManager.instance?.RetryStatsSheet();
        if (mStatisticsFailed) RefreshStatistics();
    }

    /// <summary>The statistics window is opening: figures older than <see cref="StatisticsMaxAge"/> (or never received this run) are asked again.</summary>
    public void RefreshStatisticsIfOld()
    {
        if (mStatisticsAskedAt is { } at && Game.Calendar.Now - at < StatisticsMaxAge) return;
        RefreshStatistics();
    }

    /// <summary>Asks for the three statistics again unless that is under way.</summary>
    public void RefreshStatistics()
    {
        if (mStatisticsInFlight) return;
        // The start-up cycle still running will bring them.
        if (CLottoManager.instance is not { mIsTotalLog_DownComplete_0: true, mIsTotalLog_DownComplete_1: true, mIsTotalLog_DownComplete_2: true }) return;
        StartRoutine(Refresh_TotalLog());
    }

    /// <summary>The draw the statistics' "last draw" figures are about: the newest whose sales have closed, as the service counts.</summary>
    public int StatisticsRound() => Reminders.DrawResultSummary.LastClosedDraw(NowInstant);

    /// <summary>
    /// Downloads the three statistics again after a new draw came in, keeps and saves them only when all
    /// three came, and shows them in the statistics window without opening or closing it.
    /// </summary>
    private IEnumerator<object?> Refresh_TotalLog()
    {
        mStatisticsInFlight = true;
        try
        {
            yield return Refresh_TotalLog_Step();
        }
        finally
        {
            mStatisticsInFlight = false;
        }
    }

    private IEnumerator<object?> Refresh_TotalLog_Step()
    {
        int round = StatisticsRound();
        var totals = Ask(TotalsQuery);
        var last = Ask(DrawResultQuery + round.ToString(CultureInfo.InvariantCulture));
        var sums = Ask(RankSumsQuery);
        yield return WaitForAnswer(totals);
        yield return WaitForAnswer(last);
        yield return WaitForAnswer(sums);

        if (!Read<CTotalResultData>(totals, out var t) || !Read<CTargetRankResultData>(last, out var l) || !Read<CTotalRankResultData>(sums, out var s))
        {
            mStatisticsFailed = true;
            yield break;
        }
        mStatisticsFailed = false;
        mStatisticsAskedAt = Game.Calendar.Now;
        mTotalLogData.TotalResultData = t;
        mTotalLogData.LastRankResultData = l;
        mTotalLogData.LastRoundNumber = round;
        mTotalLogData.RankResultData = s;
        mTotalLogData.LogLoadTime = KoreanTime.Format(Game.Calendar.Now);
        SaveTotalLogData();
        CLottoManager.instance?.Refill_Total_Result();
    }

    private bool Read<T>(Exchange x, out T record) where T : class
    {
        string problem = x.ErrorText;
        if (x.Succeeded && RecordJson.TryFromJson<T>(x.Text, out var r, out problem) && r is not null)
        {
            record = r;
            return true;
        }
        Log.Error(FailLine(problem));
        record = null!;
        return false;
    }
}
