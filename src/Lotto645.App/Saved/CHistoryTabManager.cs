using System.Numerics;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Shell;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App.Saved;

/// <summary>
/// The saved numbers screen: the sets of the ball machine, the daily numbers and the search, one list per
/// kind, each drawn from a fixed pool of rows; and the pop-up of the past draws a kept set would have won.
/// The stored sets belong to the data manager; this screen only reads them and asks it to delete.
/// </summary>
public sealed class CHistoryTabManager : Behaviour
{
    public const float RowPitch = 153f;
    public const float FirstRowY = -8f;
    public const float BeforeRankPitch = CBeforeRankObjectControl.ListPitch;
    public const float BeforeRankFirstY = CBeforeRankObjectControl.ListFirstY;
    public const float BeforeRankExtraHeight = 5f;
    /// <summary>Rows in the pool of each kind: the ball machine's, the daily and the searched sets.</summary>
    public static readonly int[] PoolSizes = { 100, 75, 100 };

    public static CHistoryTabManager? instance => SingleInstance.Of<CHistoryTabManager>();
    /// <summary>The kind of the 티켓 list, apart from the three kinds of saved sets.</summary>
    public const int TicketKind = 3;
    public const float TicketGap = 14f;

    public int mHistoryTab_Type;
    public Image? mpTopBtn_Img;
    public Sprite?[] mpTopBtn_Spr = new Sprite?[4];
    public Node? mpHistoryTab_Simul_Object;
    public Node? mpHistoryTab_Daily_Object;
    public Node? mpHistoryTab_Search_Object;
    public Node? mpHistoryTab_Ticket_Object;
    public Node? mpScrollView_Ticket_Content_Trans;
    /// <summary>The kept-ticket row template; the list is made anew on every opening.</summary>
    public Prefab<CTicketRowControl>? mpTicketRow;
    public List<CTicketRowControl> mpTicketRow_List = new();
    /// <summary>The past-rank row template, cloned once per row of the pop-up.</summary>
    public Prefab<CBeforeRankObjectControl>? mpBeforeRankObject;
    public Node? mpPop_BeforeWindow;
    public List<CBeforeRankObjectControl> mpBeforeRankObject_List = new();
    public Node? mpScrollView_BeforeRank_Content_Trans;
    public Image?[] mpHistoryBall_Image = new Image?[6];
    public Label? mpDate_Text;
    public Node? mpNoBeforeImg;
    public Node?[] mpText_1 = new Node?[4];
    /// <summary>A copy of the set the past-ranks pop-up shows, for its statistics card.</summary>
    public int[]? mBeforeWindow_Set;
    public Node? mpScrollView_Simul_Content_Trans;
    public Node? mpScrollView_Daily_Content_Trans;
    public Node? mpScrollView_Search_Content_Trans;
    public int mHistory_Simul_Obj_Count;
    public int mHistory_Daily_Obj_Count;
    public int mHistory_Search_Obj_Count;
    public List<CHistoryObjectControl> mpHistoryObject_Simul_List = new();
    public List<CHistoryObjectControl> mpHistoryObject_Daily_List = new();
    public List<CHistoryObjectControl> mpHistoryObject_Search_List = new();
    /// <summary>The saved-set row template, cloned once per row of the pools.</summary>
    public Prefab<CHistoryObjectControl>? mpHistoryObject;

    public const string NothingToDeleteToast = "삭제할 번호가 없어요";
    /// <summary>
    /// Seconds of real time the undo bar stays after one set was deleted; after that it waits for the next tap
    /// elsewhere, so a user who looked away still finds it.
    /// </summary>
    public const float UndoSeconds = 8f;

    public Node? mpDeleteAll_Window;
    public Label? mpDeleteAll_Text;
    public Node? mpUndo_Bar;
    /// <summary>The kind the delete-all question is about; -1 while none is asked.</summary>
    public int mDeleteAll_Type = -1;

    private (int Kind, int Index, CSimulData Set)? _undo;
    private RoutineHandle? _undoTimer;
    private bool _undoTimeUp;
    private Engine.Input.PointerController? _undoPointer;

    public static string DeleteAllQuestion(int count) => count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "개를 모두 삭제할까요?";

    public override void Awake() => SingleInstance.Claim(this);

    /// <summary>Makes the three pools once; they keep their rows for the whole run.</summary>
    public override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        for (int kind = 0; kind < 3; kind++)
        {
            var content = ContentOf(kind);
            var pool = PoolOf(kind);
            if (content == null || mpHistoryObject == null) continue;
            for (int k = 0; k < PoolSizes[kind]; k++)
            {
                var row = mpHistoryObject.Instantiate(content);
                var rect = row.Node.Rect;
                rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, SlotY(k));
                row.Node.SetActive(false);
                pool.Add(row);
            }
        }
    }

    public static float SlotY(int k) => FirstRowY - RowPitch * k;
    public static float ContentHeight(int count) => (count + 1) * RowPitch + 8;

    // ---- the tab ----

    public void Open_HistoryTab()
    {
        mHistory_Simul_Obj_Count = 0;
        mHistory_Daily_Obj_Count = 0;
        mHistory_Search_Obj_Count = 0;
        for (int kind = 0; kind < 3; kind++) FillKind(kind);
        FillTickets();
        ShowKind(0);
    }

    /// <summary>Fills every list again from the kept records (after an import or a restore), keeping the list shown.</summary>
    public void Refill()
    {
        for (int kind = 0; kind < 3; kind++) FillKind(kind);
        FillTickets();
    }

    /// <summary>Fills the rows of a kind from its stored list, newest first, as far as the pool reaches.</summary>
    private void FillKind(int kind)
    {
        var pool = PoolOf(kind);
        var stored = CDataManager.instance?.ListOf(kind);
        int count = 0;
        if (stored != null)
        {
            for (int a = 0; a < stored.Count && a < pool.Count; a++)
            {
                var set = stored[a];
                pool[a].SetHistoryData(a, set?.Num_Array ?? new int[6], set?.mTime ?? "", kind);
                count++;
            }
        }
        SetCount(kind, count);
        SetContentHeight(kind);
    }

    /// <summary>Leaving the tab closes the ticket window and lets a deletion stand; lists, kind and pop-up stay as they are.</summary>
    public void Close_HistoryTab()
    {
        CHistoryLottoTicket.instance?.Btn_Close_TicketWindow();
        HideUndo();
    }

    // ---- the 티켓 list ----

    // The history the ticket list was ranked against and its size then, to rank again when results arrive.
    private List<CLottoData>? _ticketsRankedWith;
    private int _ticketsRankedCount;

    public void Btn_Show_TicketList()
    {
        if (mHistoryTab_Type == TicketKind) return;
        ShowKind(TicketKind);
    }

    /// <summary>Makes one row per kept ticket, newest first, each ranked against the history held now.</summary>
    public void FillTickets()
    {
        foreach (var old in mpTicketRow_List) old.Node.Destroy();
        mpTicketRow_List.Clear();
        var data = CDataManager.instance;
        var history = data?.LottoHistoryData.LottoData;
        _ticketsRankedWith = history;
        _ticketsRankedCount = history?.Count ?? 0;
        var content = mpScrollView_Ticket_Content_Trans;
        if (data == null || content == null || mpTicketRow == null) return;

        float y = FirstRowY;
        var stored = data.Tickets;
        for (int i = 0; i < stored.Count; i++)
        {
            // A ticket a damaged file left without a readable row is kept on disk but not listed.
            if (stored[i]?.ToTicket() is not { } ticket) continue;
            var row = mpTicketRow.Instantiate(content);
            row.SetTicket(i, ticket, stored[i].mTime ?? "", history);
            var rect = row.Node.Rect;
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
            y -= rect.SizeDelta.Y + TicketGap;
            mpTicketRow_List.Add(row);
        }
        content.Rect.SizeDelta = new Vector2(content.Rect.SizeDelta.X, -y + RowPitch);
    }

    public void Delete_One_Ticket(int tIndex)
    {
        var data = CDataManager.instance;
        if (data == null || (uint)tIndex >= (uint)data.Tickets.Count) return;
        data.Delete_Ticket(tIndex);
        FillTickets();
    }

    public void Delete_All_Tickets()
    {
        CDataManager.instance?.Delete_Tickets_All();
        FillTickets();
    }

    /// <summary>A ticket was kept from elsewhere (typed in by hand): the 티켓 list anew, scrolled to the newest.</summary>
    public void Show_Kept_Tickets()
    {
        FillTickets();
        ShowKind(TicketKind);
        if (mpScrollView_Ticket_Content_Trans is { } content) content.Rect.AnchoredPosition = new Vector2(content.Rect.AnchoredPosition.X, 0);
    }

    public override void Update()
    {
        if (mHistoryTab_Type != TicketKind || mpHistoryTab_Ticket_Object?.ActiveInHierarchy != true) return;
        var history = CDataManager.instance?.LottoHistoryData.LottoData;
        if (!ReferenceEquals(history, _ticketsRankedWith) || (history?.Count ?? 0) != _ticketsRankedCount) FillTickets();
    }

    public void Btn_Chage_HistoryType(int tType)
    {
        if (tType == mHistoryTab_Type) return;
        if (tType < 0 || tType > 2) return;
        ShowKind(tType);
    }

    private void ShowKind(int kind)
    {
        mHistoryTab_Type = kind;
        if (mpTopBtn_Img != null && kind < mpTopBtn_Spr.Length) mpTopBtn_Img.Sprite = mpTopBtn_Spr[kind];
        mpHistoryTab_Simul_Object?.SetActive(kind == 0);
        mpHistoryTab_Daily_Object?.SetActive(kind == 1);
        mpHistoryTab_Search_Object?.SetActive(kind == 2);
        mpHistoryTab_Ticket_Object?.SetActive(kind == TicketKind);
    }

    // ---- deleting ----

    public void Delete_One_History(int tType, int tIndex)
    {
        var pool = PoolOf(tType);
        int kind = KindOf(tType);
        // Only a row that shows a set can be deleted: anything else would move rows that stand for nothing
        // and leave the list out of step with the stored one.
        if (tIndex < 0 || tIndex >= CountOf(kind) || tIndex >= pool.Count) return;

        var removed = CDataManager.instance?.ListOf(tType) is { } list && tIndex < list.Count ? list[tIndex] : null;
        CDataManager.instance?.Delete_HistoryData(tType, tIndex);
        if (removed != null) OfferUndo(kind, tIndex, removed);

        int last = pool.Count - 1;
        var deleted = pool[tIndex];
        var rect = deleted.Node.Rect;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, last * -RowPitch + FirstRowY);
        deleted.Node.SetActive(false);
        for (int k = tIndex + 1; k <= last; k++)
        {
            var row = pool[k];
            row.mIndex = k - 1;
            var r = row.Node.Rect;
            r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, r.AnchoredPosition.Y + RowPitch);
            pool[k - 1] = row;
        }
        pool[last] = deleted;

        SetCount(kind, CountOf(kind) - 1);
        SetContentHeight(kind);
    }

    // ---- undoing one deletion ----

    private void OfferUndo(int kind, int index, CSimulData set)
    {
        _undo = (kind, index, set);
        mpUndo_Bar?.SetActive(true);
        StopRoutine(_undoTimer);
        _undoTimeUp = false;
        _undoTimer = StartRoutine(UndoTimeout());
        if (_undoPointer == null)
        {
            _undoPointer = Game.Pointer;
            _undoPointer.Pressed += OnAnyPress;
        }
    }

    private IEnumerator<object?> UndoTimeout()
    {
        yield return Wait.Realtime(UndoSeconds);
        _undoTimer = null;
        _undoTimeUp = true;
    }

    private void OnAnyPress(Engine.Input.HitResult hit)
    {
        if (!_undoTimeUp || _undo == null) return;
        if (mpUndo_Bar != null && hit.Target is { } target && (target == mpUndo_Bar || target.IsDescendantOf(mpUndo_Bar))) return;
        HideUndo();
    }

    private void HideUndo()
    {
        StopRoutine(_undoTimer);
        _undoTimer = null;
        _undoTimeUp = false;
        _undo = null;
        mpUndo_Bar?.SetActive(false);
        if (_undoPointer != null) _undoPointer.Pressed -= OnAnyPress;
        _undoPointer = null;
    }

    public override void OnDestroy()
    {
        if (_undoPointer != null) _undoPointer.Pressed -= OnAnyPress;
        _undoPointer = null;
    }

    public bool IsUndoOffered => _undo != null;

    /// <summary>The undo bar's button: the deleted set goes back into its place in the list.</summary>
    public void Btn_Undo_Delete()
    {
        if (_undo is not { } undo) return;
        HideUndo();
        CDataManager.instance?.Insert_HistoryData(undo.Kind, undo.Index, undo.Set);
        FillKind(undo.Kind);
    }

    // ---- deleting a whole list, after asking ----

    /// <summary>The delete-all button: asks first, with the number of sets the list holds.</summary>
    public void Btn_DeleteAll(int tType)
    {
        int kind = KindOf(tType);
        int count = CDataManager.instance?.ListOf(kind).Count ?? 0;
        if (count == 0)
        {
            Bridge.CAndroidPluginManager.instance?.ToastMessage(NothingToDeleteToast);
            return;
        }
        AskDeleteAll(kind, count);
    }

    private void AskDeleteAll(int kind, int count)
    {
        mDeleteAll_Type = kind;
        if (mpDeleteAll_Text != null) mpDeleteAll_Text.Text = DeleteAllQuestion(count);
        mpDeleteAll_Window?.SetActive(true);
        CLottoManager.instance?.OpenPopup(PopupNum.DeleteAll);
    }

    /// <summary>The question's cancel button and the back key: nothing is deleted.</summary>
    public void Btn_Cancel_DeleteAll()
    {
        mDeleteAll_Type = -1;
        mpDeleteAll_Window?.SetActive(false);
        CLottoManager.instance?.ClosePopup(PopupNum.DeleteAll);
    }

    public void Btn_Confirm_DeleteAll()
    {
        int kind = mDeleteAll_Type;
        Btn_Cancel_DeleteAll();
        if (kind == TicketKind) Delete_All_Tickets();
        else if (kind >= 0) Delete_All_History(kind);
    }

    /// <summary>The 티켓 list's delete-all button asks first too, with the number of tickets kept.</summary>
    public void Btn_DeleteAll_Tickets()
    {
        int count = CDataManager.instance?.Tickets.Count ?? 0;
        if (count == 0)
        {
            Bridge.CAndroidPluginManager.instance?.ToastMessage(NothingToDeleteToast);
            return;
        }
        AskDeleteAll(TicketKind, count);
    }

    public void Delete_All_History(int tType)
    {
        HideUndo();
        CDataManager.instance?.Delete_HistoryData_All(tType);
        foreach (var row in PoolOf(tType)) row.Node.SetActive(false);
        SetCount(KindOf(tType), 0);
    }

    // ---- the past-ranks pop-up ----

    public void Btn_ShowBeforeRank(int tType, int tNumber)
    {
        var pool = PoolOf(tType);
        if (tNumber < 0 || tNumber >= pool.Count) return;
        var row = pool[tNumber];
        Show_BeforeWindow(row.mBall_Data, row.mHasDateTime
            ? CHistoryObjectControl.StampText(row.mpDateTime, CHistoryObjectControl.PopupDaySpaces)
            : row.mDate_String, KindOf(tType));
        CheckHistoryResult(tType, tNumber);
        OpenBeforeWindow();
    }

    /// <summary>The past-ranks pop-up of any six numbers, under the title of <paramref name="kind"/> (a row of a kept ticket, say).</summary>
    public void ShowBeforeRank(int[] numbers, string dateText, int kind)
    {
        Show_BeforeWindow(numbers, dateText, kind);
        int made = CBeforeRankObjectControl.BuildList(RankEvaluator.Evaluate(numbers), mpScrollView_BeforeRank_Content_Trans, mpBeforeRankObject,
            mpBeforeRankObject_List, BeforeRankExtraHeight);
        mpNoBeforeImg?.SetActive(made == 0);
        OpenBeforeWindow();
    }

    private void Show_BeforeWindow(int[] numbers, string dateText, int kind)
    {
        mBeforeWindow_Set = numbers.ToArray();
        for (int i = 0; i < mpText_1.Length; i++) mpText_1[i]?.SetActive(i == kind);
        var sprites = CLottoManager.instance?.mBigBall_Sprite;
        for (int i = 0; i < 6; i++)
            if (mpHistoryBall_Image[i] is { } img) img.Sprite = CHistoryObjectControl.BallSprite(sprites, numbers[i]);
        if (mpDate_Text != null) mpDate_Text.Text = dateText;
    }

    private void OpenBeforeWindow()
    {
        mpPop_BeforeWindow?.SetActive(true);
        CLottoManager.instance?.OpenPopup(PopupNum.BeforeRank);
    }

    /// <summary>Ranks the row's copy of its set against every past draw and makes one pop-up row per winning draw.</summary>
    public void CheckHistoryResult(int tType, int tNumber)
    {
        var pool = PoolOf(tType);
        if (tNumber < 0 || tNumber >= pool.Count) return;
        var result = RankEvaluator.Evaluate(pool[tNumber].mBall_Data);

        int made = CBeforeRankObjectControl.BuildList(result, mpScrollView_BeforeRank_Content_Trans, mpBeforeRankObject,
            mpBeforeRankObject_List, BeforeRankExtraHeight);
        CBeforeRankObjectControl.ShowNoRows(mpNoBeforeImg, made);
    }

    public void Btn_Close_BeforeWindow()
    {
        mpPop_BeforeWindow?.SetActive(false);
        while (mpBeforeRankObject_List.Count > 0)
        {
            mpBeforeRankObject_List[0].Node.Destroy();
            mpBeforeRankObject_List.RemoveAt(0);
        }
        mpNoBeforeImg?.SetActive(true);
        CLottoManager.instance?.ClosePopup(PopupNum.BeforeRank);
    }

    // ---- kinds ----

    /// <summary>0 and 1 as such; every other kind is the search list, as the data manager reads it.</summary>
    public static int KindOf(int tType) => tType is 0 or 1 ? tType : 2;

    public List<CHistoryObjectControl> PoolOf(int tType) => KindOf(tType) switch
    {
        0 => mpHistoryObject_Simul_List,
        1 => mpHistoryObject_Daily_List,
        _ => mpHistoryObject_Search_List,
    };

    public Node? ContentOf(int tType) => KindOf(tType) switch
    {
        0 => mpScrollView_Simul_Content_Trans,
        1 => mpScrollView_Daily_Content_Trans,
        _ => mpScrollView_Search_Content_Trans,
    };

    public int CountOf(int tType) => KindOf(tType) switch
    {
        0 => mHistory_Simul_Obj_Count,
        1 => mHistory_Daily_Obj_Count,
        _ => mHistory_Search_Obj_Count,
    };

    private void SetCount(int kind, int count)
    {
        switch (kind)
        {
            case 0: mHistory_Simul_Obj_Count = count; break;
            case 1: mHistory_Daily_Obj_Count = count; break;
            default: mHistory_Search_Obj_Count = count; break;
        }
    }

    private void SetContentHeight(int kind)
    {
        if (ContentOf(kind) is not { } content) return;
        content.Rect.Size = new Vector2(content.Rect.Size.X, ContentHeight(CountOf(kind)));
    }
}
