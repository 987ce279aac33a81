using System.Globalization;
using System.Text;
using Lotto645.App.Shell;
using Lotto645.App.Stats;
using Lotto645.Engine.Platform;
using Lotto645.Files;

namespace Lotto645.App.Data;

// The service client: the latest-draw check, the full download, the statistics cycle and the reports of
// produced sets. Every exchange is one GET, waited for as a timed step on the main thread.
public partial class CDataManager
{
    /// <summary>Seconds of summed frame time a download waits for its answer.</summary>
    public const float AnswerTimeLimit = 30.0f;

    public const string LatestQuery = "action=list&page=1&limit=1&order=desc";
    public const string FullListQuery = "action=list&page=1&limit=10000&order=desc";
    public const string TotalsQuery = "action=now";
    public const string RankSumsQuery = "action=sum";
    public const string DrawResultQuery = "action=result&no=";

    partial void StartServiceClient()
    {
        StartRoutine(Latest_Lotto_NumDown());
        DownLoadTotalLogData();
    }

    /// <summary>Starts the totals and rank sums downloads and the watcher that ends the statistics cycle.</summary>
    public void DownLoadTotalLogData()
    {
        StartRoutine(DoDownTotalLogData());
        StartRoutine(DoDownTotalRankData());
        StartRoutine(TotalLogDataCompleteCheck());
    }

    /// <summary>
    /// The past draws screen's retry: learns the newest draw again, which downloads a missing history. Nothing
    /// while a check or download runs; counted at once, so a second tap in the same frame finds it busy.
    /// </summary>
    public void RetryHistory()
    {
        if (IsHistoryBusy) return;
        mHistoryRequestsInFlight++;
        StartRoutine(Retry_Latest());
    }

    private IEnumerator<object?> Retry_Latest()
    {
        try
        {
            yield return Latest_Lotto_NumDown();
        }
        finally
        {
            mHistoryRequestsInFlight--;
        }
    }

    /// <summary>Starts a full download of the draw history.</summary>
    public void DownLoadLottoData()
    {
        StartRoutine(DownLoadingLottoData());
    }

    // ---- the draw history ----

    /// <summary>Learns the newest draw, downloads the whole history when the stored one is out of date, then asks for that draw's statistics.</summary>
    public IEnumerator<object?> Latest_Lotto_NumDown()
    {
        mHistoryRequestsInFlight++;
        mLastResultsAsk = Game.Calendar.Now;
        try
        {
            var x = Ask(LatestQuery);
            yield return WaitForAnswer(x);

            string problem = x.ErrorText;
            if (x.Succeeded && TryReadDraws(x.Body.Span, out var latest, out problem))
            {
                mLatestLottoHistoryData.LottoData = latest;
                mLatestNum = latest[0].drwNo;
                mLatestRank1_Count = latest[0].firstPrzwnerCo;
                mResultsCheckFailing = false;
                RecoverAfterOutage();

                var stored = mLottoHistoryData.LottoData;
                // Only the newest record is compared: a corrected winner count of the newest draw downloads again too.
                if (stored.Count == 0 || stored[0].drwNo < mLatestNum || stored[0].firstPrzwnerCo != mLatestRank1_Count)
                    StartRoutine(DownLoadingLottoData());
            }
            else
            {
                Log.Error(FailLine(problem));
                mResultsCheckFailing = true;
                // Screens showing the latest draw then show the newest stored one, once however often the check fails.
                if (mLottoHistoryData.LottoData.Count > 0 && !mLatestLottoHistoryData.LottoData.Contains(mLottoHistoryData.LottoData[0]))
                {
                    mLatestLottoHistoryData.LottoData.Add(mLottoHistoryData.LottoData[0]);
                    mLatestLottoHistoryData.Changed();
                }
            }

            StartRoutine(DoDownLastLogData());
        }
        finally
        {
            mHistoryRequestsInFlight--;
        }
    }

    /// <summary>Downloads every draw and replaces the stored history as a whole, in the service's order.</summary>
    public IEnumerator<object?> DownLoadingLottoData()
    {
        mHistoryRequestsInFlight++;
        try
        {
            var x = Ask(FullListQuery);
            Log.Info("URL : " + x.Url);
            yield return WaitForAnswer(x);

            if (!x.Succeeded)
            {
                Log.Error(FailLine(x.ErrorText));
                yield break;
            }
            Log.Info("GetText : " + LogText.Escape(x.Text));
            yield return TakeDownloadedHistory(x.Body);
        }
        finally
        {
            mHistoryRequestsInFlight--;
        }
    }

    /// <summary>
    /// Reads a list answer. A list with no draw, or with a draw no real draw can be (a number outside 1 to 45,
    /// a number twice, a draw number below 1), is refused: it must never replace the stored history.
    /// </summary>
    internal static bool TryReadDraws(string text, out List<CLottoData> draws, out string problem) =>
        TryReadDraws(Encoding.UTF8.GetBytes(text), out draws, out problem);

    internal static bool TryReadDraws(ReadOnlySpan<byte> utf8, out List<CLottoData> draws, out string problem)
    {
        if (!RecordJson.TryListFromUtf8(utf8, out draws, out string error))
        {
            problem = "Unreadable draw list: " + error;
            return false;
        }
        if (draws.Count == 0)
        {
            problem = "Draw list holds no draw";
            return false;
        }
        for (int i = 0; i < draws.Count; i++)
        {
            if (!RecordCheck.IsPossible(draws[i]))
            {
                problem = $"Draw list refused: element {i.ToString(CultureInfo.InvariantCulture)} (drwNo {draws[i].drwNo.ToString(CultureInfo.InvariantCulture)}) is no possible draw";
                return false;
            }
        }
        problem = "";
        return true;
    }

    // ---- the statistics cycle ----

    /// <summary>User and set counts.</summary>
    public IEnumerator<object?> DoDownTotalLogData() =>
        StatisticsStep<CTotalResultData>(TotalsQuery, r => mTotalLogData.TotalResultData = r, m => m.mIsTotalLog_DownComplete_0 = true);

    /// <summary>
    /// Rank counts of the last draw, the one the service's user and set counts are about (the newest whose
    /// sales have closed), so the window's draw label and all its figures name the same draw; started by the
    /// latest-draw check once it has ended.
    /// </summary>
    public IEnumerator<object?> DoDownLastLogData()
    {
        int round = StatisticsRound();
        return StatisticsStep<CTargetRankResultData>(DrawResultQuery + round.ToString(CultureInfo.InvariantCulture),
            r =>
            {
                mTotalLogData.LastRankResultData = r;
                mTotalLogData.LastRoundNumber = round;
            },
            m => m.mIsTotalLog_DownComplete_1 = true);
    }

    /// <summary>Rank counts over all draws.</summary>
    public IEnumerator<object?> DoDownTotalRankData() =>
        StatisticsStep<CTotalRankResultData>(RankSumsQuery, r => mTotalLogData.RankResultData = r, m => m.mIsTotalLog_DownComplete_2 = true);

    private IEnumerator<object?> StatisticsStep<T>(string query, Action<T> keep, Action<CLottoManager> markEnded)
    {
        var x = Ask(query);
        yield return WaitForAnswer(x);

        string error = x.ErrorText;
        bool ok = x.Succeeded;
        if (ok)
        {
            Log.Info("GetText : " + LogText.Escape(x.Text));
            if (RecordJson.TryFromUtf8<T>(x.Body.Span, out var record, out string problem) && record is not null)
                keep(record);
            else
            {
                ok = false;
                error = $"Unreadable {typeof(T).Name} answer: {problem}";
            }
        }
        if (!ok)
        {
            Log.Error(FailLine(error));
            Log.Error("Kelp_Error '" + x.Url + "'  Time : " + x.Elapsed.ToString(CultureInfo.InvariantCulture));
            if (CLottoManager.instance is { } failed) failed.mIsTotalLog_DownCompleteAll = false;
        }
        if (CLottoManager.instance is { } main) markEnded(main);
    }

    /// <summary>
    /// Ends the statistics cycle once all three steps have ended: saves the three answers together only when
    /// every one of them came, then reads the file back in any case, so a cycle with a failure leaves the
    /// statistics of the last complete one.
    /// </summary>
    public IEnumerator<object?> TotalLogDataCompleteCheck()
    {
        while (CLottoManager.instance is not { mIsTotalLog_DownComplete_0: true, mIsTotalLog_DownComplete_1: true, mIsTotalLog_DownComplete_2: true })
            yield return null;

        var main = CLottoManager.instance;
        mStatisticsFailed = !main.mIsTotalLog_DownCompleteAll;
        if (main.mIsTotalLog_DownCompleteAll)
        {
            mTotalLogData.LogLoadTime = KoreanTime.Format(Game.Calendar.Now);
            mStatisticsAskedAt = Game.Calendar.Now;
            SaveTotalLogData();
        }
        LoadTotalLogData();
        main.Set_Total_Result_OnOff();
    }

    // ---- waiting for an answer ----

    /// <summary>One download's request and how long it has waited, in seconds of frame time.</summary>
    private sealed class Exchange
    {
        public Exchange(HttpRequest request) => Request = request;

        public HttpRequest Request { get; }
        public string Url => Request.Url;
        public float Elapsed;
        public bool TimedOut;
        public bool Succeeded;
        public string ErrorText = "";
        /// <summary>The answer as text, decoded when first asked; empty unless it succeeded.</summary>
        public string Text => Succeeded ? Request.Text : "";
        /// <summary>The answer's UTF-8 bytes, which the records are parsed from; empty unless it succeeded.</summary>
        public ReadOnlyMemory<byte> Body => Succeeded ? Request.Body : ReadOnlyMemory<byte>.Empty;
    }

    private Exchange Ask(string query) => new(Game.Http.Get(ServiceEndpoints.Of(Game).Lotte(query)));

    /// <summary>
    /// Polls once per frame, adding each frame's duration, and gives up at <see cref="AnswerTimeLimit"/> seconds.
    /// The answer is taken when the request is seen done; one that comes after the time-out is never looked at.
    /// </summary>
    private IEnumerator<object?> WaitForAnswer(Exchange x)
    {
        while (true)
        {
            if (x.Request.IsDone)
            {
                string? error = x.Request.Error;
                x.ErrorText = error ?? "";
                x.Succeeded = string.IsNullOrEmpty(error);
                yield break;
            }
            x.Elapsed += Time.DeltaTime;
            if (x.Elapsed >= AnswerTimeLimit)
            {
                x.TimedOut = true;
                x.ErrorText = "Request timed out after " + x.Elapsed.ToString(CultureInfo.InvariantCulture) + " s";
                yield break;
            }
            yield return null;
        }
    }

    private static string FailLine(string error) => "Fail Whale!\n" + LogText.Escape(error);

    // ---- reports ----

    /// <summary>Reports one set: six numbers in decimal joined by "," in the caller's order.</summary>
    public void Send_NumberData(string tNum)
    {
        StartRoutine(Update_Server_Number(SaveAddress(tNum)));
    }

    /// <summary>Reports five sets in one request, in argument order.</summary>
    public void Send_NumberData(string tNum_1, string tNum_2, string tNum_3, string tNum_4, string tNum_5)
    {
        StartRoutine(Update_Server_Number(SaveAddress(tNum_1, tNum_2, tNum_3, tNum_4, tNum_5)));
    }

    /// <summary>
    /// Sends a report once and waits until it is done, however long that takes; answer and error are not
    /// looked at, and a report that failed is not sent again (the service may have stored it already).
    /// </summary>
    public IEnumerator<object?> Update_Server_Number(string tURL)
    {
        var request = Game.Http.GetOnce(tURL);
        while (!request.IsDone) yield return null;
    }

    /// <summary>The report's address; the user id is read now, as it stands at the moment of the report.</summary>
    private string SaveAddress(params string[] tSets)
    {
        var query = new StringBuilder("action=save&id=");
        query.Append(QueryValue(CGameInfoManager.instance?.mUniqueID ?? ""));
        foreach (string set in tSets) query.Append("&num[]=").Append(QueryValue(set ?? ""));
        return ServiceEndpoints.Of(Game).Lotte(query.ToString());
    }

    /// <summary>
    /// A value as it may stand in a query: letters, digits, "-._~" and the sets' commas as they are, every
    /// other character percent-encoded as UTF-8, so no id or set can add keys or break the address.
    /// </summary>
    internal static string QueryValue(string value)
    {
        var sb = new StringBuilder(value.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(value))
        {
            char c = (char)b;
            if (c is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '.' or '_' or '~' or ',')
                sb.Append(c);
            else
                sb.Append('%').Append(b.ToString("X2"));
        }
        return sb.ToString();
    }
}
