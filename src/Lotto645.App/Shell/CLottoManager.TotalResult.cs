using System.Globalization;
using Lotto645.App.Data;
using Lotto645.App.Stats;
using Lotto645.Engine.Scene;
using Lotto645.Files;

namespace Lotto645.App.Shell;

// The community statistics window: whether the feature is open (the statistics switch sheet, remembered
// once it opened), whether the window pops up at start (the sheet, the not-again-today tick), and the
// figures of the stored statistics.
public partial class CLottoManager
{
    public const string TotalResultTimeKey = "TotalResult_Time";
    public const string TotalResultCheckKey = "TotalResult_Check";
    public const string TotalLogIsOpenKey = "TotalLogIsOpen";
    public const string TotalLogStartOpenKey = "TotalLogStartOpen";
    public const string UpdateDateFormat = "yyyy-MM-dd tt hh:mm:ss";
    /// <summary>In place of the last draw's rank counts while the service has no result for that draw yet.</summary>
    public const string NotTalliedText = "집계 전";

    // ---- set in the scene ----
    /// <summary>The statistics window.</summary>
    public Node? mpTotal_Result_Window;
    /// <summary>Tick mark of the not-again-today box.</summary>
    public Node? mpTotal_Result_Check_Img;
    /// <summary>Coming-soon sign, shown while the feature is not open.</summary>
    public Node? mpTotalResult_ComingSoon;
    public Label? mpTotalResult_Last_Round_Txt;
    public Label? mpTotalResult_Last_UserCount_Txt, mpTotalResult_Last_LogCount_Txt;
    public Label? mpTotalResult_Total_UserCount_Txt, mpTotalResult_Total_LogCount_Txt;
    public Label? mpTotalResult_Now_UserCount_Txt, mpTotalResult_Now_LogCount_Txt;
    /// <summary>Rank 1 to 5 of the last draw, in that order.</summary>
    public Label?[] mpTotalResult_Last_Rank_Txt = new Label?[5];
    /// <summary>Rank 1 to 5 over all draws, in that order.</summary>
    public Label?[] mpTotalResult_Total_Rank_Txt = new Label?[5];
    public Label? mpTotalResult_UpdateDate_Txt;

    // ---- state ----
    /// <summary>The not-again-today tick.</summary>
    public bool mIsTotalResult_Check;
    /// <summary>The feature is open, so the record button may open the window.</summary>
    public bool mIsCanOpen_TotalResult;
    /// <summary>The statistics sheet's last reading failed; asked again when the service answers again.</summary>
    public bool mStatsSheetFailed;

    /// <summary>
    /// Asks the statistics sheet again after it failed. It decides only whether the feature is open: the
    /// pop-up is a thing of the start, so the window stays as it is.
    /// </summary>
    public void RetryStatsSheet()
    {
        if (mStatsSheetFailed) StartRoutine(Total_Result_OnOff(again: true));
    }

    public bool IsTotalResultShown => mpTotal_Result_Window?.ActiveInHierarchy == true;

    /// <summary>
    /// Called once per start when the statistics cycle is over and the record reloaded: the daily rule decides
    /// whether the window may pop up (not when ticked away today), and the switch step, once answered, fills
    /// it and shows it or leaves it shut.
    /// </summary>
    public void Set_Total_Result_OnOff()
    {
        StartRoutine(Total_Result_OnOff());

        var now = Game.Calendar.Now;
        var stored = KoreanTime.ParseOr(Prefs.GetString(TotalResultTimeKey, KoreanTime.Earliest), DateTime.MinValue);
        mIsTotalResult_Check = Prefs.GetInt(TotalResultCheckKey, 0) != 0;
        mpTotal_Result_Check_Img?.SetActive(mIsTotalResult_Check);

        if (now - stored.Date >= TimeSpan.FromDays(1))
        {
            // A later calendar day: the tick of an earlier day no longer holds.
            Prefs.SetString(TotalResultTimeKey, KoreanTime.Format(now));
            mIsTotalResult_Check = false;
            mpTotal_Result_Check_Img?.SetActive(false);
        }
        else if (mIsTotalResult_Check)
        {
            HideTotalResultWindow();
        }
        // The window opens only when the switch step has answered and filled its figures: shown now it would
        // show zeros, or flash open and shut when the sheet keeps it closed.
    }

    /// <summary>Reads the statistics switch sheet and decides whether the feature is open and the window pops up.</summary>
    public IEnumerator<object?> Total_Result_OnOff(bool again = false)
    {
        mStatsSheetFailed = false;
        var sheet = RemoteSheet.Get(this, ServiceEndpoints.Of(Game).StatsSheetUrl);
        yield return sheet.Wait(this);

        string error = sheet.ErrorText;
        bool ok = sheet.Succeeded;
        int featureOpen = 0, popUp = 0;
        if (ok)
        {
            // The sheet is outside text: escaped, so an answer cannot forge log lines or put raw bytes in the file.
            Log.Info("GoogleSheet : " + LogText.Escape(sheet.Text));
            // A sheet that does not hold the two switches is no answer: the stored decision stands.
            if (!sheet.TryInt(0, out featureOpen) || !sheet.TryInt(1, out popUp))
            {
                ok = false;
                error = "Statistics sheet unreadable: " + sheet.Text;
            }
        }

        bool wasOpened = Prefs.GetInt(TotalLogIsOpenKey, 0) != 0;
        if (ok && again)
        {
            mIsCanOpen_TotalResult = wasOpened || featureOpen != 0;
            mpTotalResult_ComingSoon?.SetActive(!mIsCanOpen_TotalResult);
            if (mIsCanOpen_TotalResult) Prefs.SetInt(TotalLogIsOpenKey, 1);
            Refill_Total_Result();
            yield break;
        }
        if (ok)
        {
            if (wasOpened)
            {
                // Once opened on a device the feature stays open; only the pop-up switch is followed.
                mIsCanOpen_TotalResult = true;
                bool open = popUp != 0;
                Set_Total_Result_Data(open);
                Prefs.SetInt(TotalLogStartOpenKey, open ? 1 : 0);
            }
            else if (featureOpen == 0)
            {
                HideTotalResultWindow();
                mIsCanOpen_TotalResult = false;
                mpTotalResult_ComingSoon?.SetActive(true);
                yield break;
            }
            else
            {
                mIsCanOpen_TotalResult = true;
                Set_Total_Result_Data(popUp != 0);
            }
            mpTotalResult_ComingSoon?.SetActive(false);
            Prefs.SetInt(TotalLogIsOpenKey, 1);
            yield break;
        }

        Log.Error(RemoteSheet.FailLine(error));
        mStatsSheetFailed = true;
        if (again) yield break;
        HideTotalResultWindow();
        if (!wasOpened)
        {
            mIsCanOpen_TotalResult = false;
            mpTotalResult_ComingSoon?.SetActive(true);
            yield break;
        }
        mIsCanOpen_TotalResult = true;
        bool startOpen = Prefs.GetInt(TotalLogStartOpenKey, 0) != 0;
        Set_Total_Result_Data(startOpen);
        Prefs.SetInt(TotalLogStartOpenKey, startOpen ? 1 : 0);
        mpTotalResult_ComingSoon?.SetActive(false);
        Prefs.SetInt(TotalLogIsOpenKey, 1);
    }

    /// <summary>Fills the figures from the stored statistics, then shows the window, or hides it when ticked away or not wanted.</summary>
    public void Set_Total_Result_Data(bool tIsOpen)
    {
        FillTotalResult(CDataManager.instance?.mTotalLogData ?? new CTotalLogData());
        if (mIsTotalResult_Check || !tIsOpen) HideTotalResultWindow();
        else ShowTotalResultWindow();
    }

    /// <summary>Shows the stored statistics again (a new draw brought new figures), leaving the window open or closed as it is.</summary>
    public void Refill_Total_Result() => FillTotalResult(CDataManager.instance?.mTotalLogData ?? new CTotalLogData());

    /// <summary>The not-again-today box.</summary>
    public void Btn_Total_Result_Check()
    {
        mIsTotalResult_Check = !mIsTotalResult_Check;
        mpTotal_Result_Check_Img?.SetActive(mIsTotalResult_Check);
    }

    /// <summary>The close button, and the back key for pop-up number 11: back to the window under it (the side menu).</summary>
    public void Btn_Total_Result_OK()
    {
        Prefs.SetInt(TotalResultCheckKey, mIsTotalResult_Check ? 1 : 0);
        ClosePopup(PopupNum.TotalResult);
        mpTotal_Result_Window?.SetActive(false);
    }

    // ---- figures ----

    /// <summary>Whole numbers with group separators, as the app shows every count.</summary>
    public static string Count(int value) => value.ToString("n0", KoreanTime.Culture);

    /// <summary>The load time in the window's form; a text that is no time shows as it is stored.</summary>
    public static string UpdateDate(string? logLoadTime) =>
        KoreanTime.TryParse(logLoadTime, out var t) ? t.ToString(UpdateDateFormat, KoreanTime.Culture) : logLoadTime ?? "";

    private void FillTotalResult(CTotalLogData data)
    {
        var totals = data.TotalResultData ?? new CTotalResultData();
        var last = data.LastRankResultData ?? new CTargetRankResultData();
        var all = data.RankResultData ?? new CTotalRankResultData();

        Set(mpTotalResult_Last_Round_Txt, data.LastRoundNumber.ToString(CultureInfo.InvariantCulture) + "회차");
        Set(mpTotalResult_Last_UserCount_Txt, Count(totals.last_user));
        Set(mpTotalResult_Last_LogCount_Txt, Count(totals.last_log));
        Set(mpTotalResult_Total_UserCount_Txt, Count(totals.total_user));
        Set(mpTotalResult_Total_LogCount_Txt, Count(totals.total_log));
        Set(mpTotalResult_Now_UserCount_Txt, Count(totals.now_user));
        Set(mpTotalResult_Now_LogCount_Txt, Count(totals.now_log));
        int[] lastRanks = { last.rank1, last.rank2, last.rank3, last.rank4, last.rank5 };
        int[] allRanks = { all.rank1, all.rank2, all.rank3, all.rank4, all.rank5 };
        // Before the draw's result is in, its rank counts are not zero but unknown.
        bool tallied = last.result != "waiting";
        for (int i = 0; i < 5; i++)
        {
            Set(mpTotalResult_Last_Rank_Txt.ElementAtOrDefault(i), tallied ? Count(lastRanks[i]) : NotTalliedText);
            Set(mpTotalResult_Total_Rank_Txt.ElementAtOrDefault(i), Count(allRanks[i]));
        }
        Set(mpTotalResult_UpdateDate_Txt, UpdateDate(data.LogLoadTime));
    }

    private static void Set(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    // ---- the window and the pop-up register ----

    private void ShowTotalResultWindow()
    {
        mpTotal_Result_Window?.SetActive(true);
        // It comes up by itself: a window already open (the update notice) keeps the key until it closes.
        OpenPopupUnder(PopupNum.TotalResult);
    }

    /// <summary>
    /// Hides the window and takes it out of the register, so the next back key does not close a window that
    /// is no longer there.
    /// </summary>
    private void HideTotalResultWindow()
    {
        ClosePopup(PopupNum.TotalResult);
        mpTotal_Result_Window?.SetActive(false);
    }
}
