using System.Numerics;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Results;

/// <summary>
/// The past draws screen: the latest draw in a row of its own on top, and below it the stored history,
/// newest first, twenty draws a page, with previous, next and first-page buttons. It only reads the data
/// manager's records.
/// </summary>
public sealed class CLottoHistoryManager : Behaviour
{
    public const int PageSize = 20;
    /// <summary>Content units of one row of the list, and of the list's header and margin.</summary>
    public const float RowPitch = 182;
    public const float ListMargin = 202;
    public const float FullPageHeight = PageSize * RowPitch + ListMargin;

    public static CLottoHistoryManager? instance => SingleInstance.Of<CLottoHistoryManager>();

    public int mNowPage_Num = 1;

    // ---- set in the scene ----
    public CLottoHistoryObjectControl? mpLatestLottoHistoryObject;
    /// <summary>The rows of a page, top to bottom; at least <see cref="PageSize"/>.</summary>
    public List<CLottoHistoryObjectControl> mpLottoHistoryObject_List = new();
    public Node? mpScrollView_LottoHistory_Content_Trans;
    public Node? mpLeft_Arrow_Btn;
    public Node? mpRight_Arrow_Btn;
    public Node? mpFirstPage_Btn;
    /// <summary>"2 / 61": the page shown and the number of pages, between the arrows.</summary>
    public Label? mpPage_Text;

    public override void Awake()
    {
        if (!SingleInstance.Claim(this)) return;
        mNowPage_Num = 1;
        mpLeft_Arrow_Btn?.SetActive(false);
        mpRight_Arrow_Btn?.SetActive(false);
    }


    private static List<CLottoData> History => CDataManager.instance?.mLottoHistoryData?.LottoData ?? new List<CLottoData>();

    public void Open_LottoHistoryTab()
    {
        mNowPage_Num = 1;
        if (mpScrollView_LottoHistory_Content_Trans is { } content) content.Rect.AnchoredPosition = Vector2.Zero;
        GetLatestLottoHistory();
        GetLottoHistory();
    }

    public void Close_LottoHistoryTab() { }

    /// <summary>Offered while no history has come: asks the service again.</summary>
    public Node? mpRetry_Btn;
    private bool _waitingForHistory;

    public void Btn_Retry_History()
    {
        _waitingForHistory = true;
        CDataManager.instance?.RetryHistory();
    }

    /// <summary>A quiet line over the list while the calendar has held draws the history lacks.</summary>
    public Node? mpStale_Notice;
    public Label? mpStale_Notice_Text;
    private CLottoHistoryData? mShownRecord;
    private int mShownVersion = -1;

    /// <summary>The notice's text for the newest draw the calendar says is held.</summary>
    public static string StaleNoticeText(int tHeldDraw) =>
        "최신 결과를 아직 받지 못했어요 · " + tHeldDraw.ToString(System.Globalization.CultureInfo.InvariantCulture) + "회까지 추첨됨";

    public override void Update()
    {
        RefreshWhenChanged();
        ShowStaleNotice();
        bool empty = History.Count == 0;
        if (mpRetry_Btn != null && mpRetry_Btn.ActiveSelf != empty) mpRetry_Btn.SetActive(empty);
        // The history came while the screen showed none: show it at once.
        if (_waitingForHistory && !empty)
        {
            _waitingForHistory = false;
            Open_LottoHistoryTab();
        }
        else if (empty) _waitingForHistory = true;
    }

    // A history that came while the app runs shows at once, on the page the user is on.
    private void RefreshWhenChanged()
    {
        var record = CDataManager.instance?.mLottoHistoryData;
        if (record == null || (ReferenceEquals(record, mShownRecord) && record.Version == mShownVersion)) return;
        bool first = mShownRecord == null;
        mShownRecord = record;
        mShownVersion = record.Version;
        if (first || record.LottoData.Count == 0) return;
        GetLatestLottoHistory();
        GetLottoHistory();
    }

    // The held draw the notice's text names now.
    private int mNoticeDraw;

    private void ShowStaleNotice()
    {
        if (mpStale_Notice == null) return;
        int missing = CDataManager.instance?.MissingHeldDraw() ?? 0;
        // The text changes once a week at most: it is written only when the draw it names does.
        if (missing > 0 && missing != mNoticeDraw && mpStale_Notice_Text != null)
        {
            mNoticeDraw = missing;
            mpStale_Notice_Text.Text = StaleNoticeText(missing);
        }
        if (mpStale_Notice.ActiveSelf != missing > 0) mpStale_Notice.SetActive(missing > 0);
    }

    public void GetLatestLottoHistory()
    {
        var latest = CDataManager.instance?.mLatestLottoHistoryData?.LottoData;
        if (latest == null || latest.Count == 0 || mpLatestLottoHistoryObject == null) return;
        Fill(mpLatestLottoHistoryObject, latest[0]);
    }

    public void GetLottoHistory()
    {
        int n = History.Count;
        if (n == 0) return;

        // A history replaced by a shorter one while a later page was shown: show its last page instead.
        int last = LastPage(n);
        if (mNowPage_Num > last) mNowPage_Num = last;
        if (mNowPage_Num < 1) mNowPage_Num = 1;

        int p = mNowPage_Num;
        int rest = n - PageSize * (p - 1);
        if (rest > PageSize)
        {
            SetContentHeight(FullPageHeight);
            foreach (var row in mpLottoHistoryObject_List) row.Node.SetActive(true);
            mpLeft_Arrow_Btn?.SetActive(p >= 2);
            mpFirstPage_Btn?.SetActive(p >= 2);
            mpRight_Arrow_Btn?.SetActive(true);
        }
        else
        {
            SetContentHeight(rest * RowPitch + ListMargin);
            for (int i = mpLottoHistoryObject_List.Count - 1; i >= rest; i--) mpLottoHistoryObject_List[i].Node.SetActive(false);
            mpRight_Arrow_Btn?.SetActive(false);
            mpLeft_Arrow_Btn?.SetActive(p >= 2);
        }

        if (mpPage_Text != null) mpPage_Text.Text = PageText(p, last);
        Setting_DataList_Show(n);
    }

    public static string PageText(int tPage, int tPages) =>
        tPage.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + tPages.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Setting_DataList_Show(int tListCount)
    {
        var history = History;
        int start = PageSize * (mNowPage_Num - 1);
        // Never past the records actually held, whatever count the caller passed.
        int count = Math.Min(Math.Min(tListCount, history.Count) - start, Math.Min(PageSize, mpLottoHistoryObject_List.Count));
        if (start < 0 || count <= 0) return;
        for (int i = 0; i < count; i++) Fill(mpLottoHistoryObject_List[i], history[start + i]);
    }

    public void Btn_LeftArrow()
    {
        // The arrow is hidden on page 1; a press that still arrives must not reach page 0.
        if (mNowPage_Num <= 1) return;
        ChangePage(mNowPage_Num - 1);
    }

    public void Btn_RightArrow()
    {
        // Hidden on the last page; likewise never beyond it.
        if (mNowPage_Num >= LastPage(History.Count)) return;
        ChangePage(mNowPage_Num + 1);
    }

    public void Btn_FirstPage() => ChangePage(1);

    private void ChangePage(int tPage)
    {
        mNowPage_Num = tPage;
        if (mpScrollView_LottoHistory_Content_Trans is { } content)
            content.Rect.AnchoredPosition = new Vector2(content.Rect.AnchoredPosition.X, 0);
        GetLottoHistory();
        if (CLottoManager.instance is { } main)
        {
            main.mAD_MoveCount++;
            main.MoveTab_Count();
        }
    }

    /// <summary>The page holding the oldest draw; 1 for an empty history.</summary>
    public static int LastPage(int tListCount) => Math.Max(1, (tListCount + PageSize - 1) / PageSize);

    private void SetContentHeight(float tHeight)
    {
        if (mpScrollView_LottoHistory_Content_Trans is not { } content) return;
        content.Rect.Size = new Vector2(content.Rect.Size.X, tHeight);
    }

    private static void Fill(CLottoHistoryObjectControl tRow, CLottoData tData)
    {
        // The calendar date only; a date text that does not read leaves the label empty instead of
        // stopping the page half filled.
        DateTime? date = KoreanTime.TryParse(tData.drwNoDate, out var d) ? d.Date : null;
        tRow.SetHistoryData(tData.drwNo,
            new[] { tData.drwtNo1, tData.drwtNo2, tData.drwtNo3, tData.drwtNo4, tData.drwtNo5, tData.drwtNo6 },
            tData.bnusNo, date, tData.firstPrzwnerCo, tData.firstWinamnt);
    }
}
