using System.Globalization;
using System.Numerics;
using Lotto645.App.Claim;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Qr;

/// <summary>
/// The card of a ticket read by the scanner, over the camera: the draw and its day, each played row with its
/// balls (the numbers drawn marked, the bonus when it counts), its rank and prize, and the ticket's total.
/// All of it from the history the app holds; a draw not held yet shows "추첨 전", one held whose result the app
/// does not have yet "결과 대기 중", and either is checked once the result arrives.
/// </summary>
public sealed class QrTicketCard : Behaviour
{
    public const string PendingText = "추첨 전";
    /// <summary>For a draw already held whose result the app does not have yet.</summary>
    public const string WaitingText = "결과 대기 중";

    /// <summary>What a ticket without a result says: "결과 대기 중" once its draw's result time has passed, else "추첨 전".</summary>
    public static string NoResultText(int draw, DateTimeOffset now) => now >= ResultCalendar.ResultTime(draw) ? WaitingText : PendingText;

    /// <summary>The same, by the app's calendar; "추첨 전" when it cannot tell.</summary>
    public static string NoResultText(int draw) =>
        CDataManager.instance is { } data ? NoResultText(draw, data.NowInstant) : PendingText;
    public const string SaveText = "내 번호에 저장";
    public const string SavedText = "저장됨";

    // ---- set in the scene ----
    public Node? mpCard;
    public Label? mpDraw_Text;
    public Label? mpDate_Text;
    public Node? mpStatus_Obj;
    public Label? mpStatus_Text;
    public QrTicketRow[] mpRows = [];
    public Node? mpTotal_Obj;
    public Label? mpTotal_Text;
    public Label? mpSave_Text;
    /// <summary>The claim line, shown under the total for a winning ticket; the card grows by its height.</summary>
    public ClaimStrip? mpClaim;
    /// <summary>The card's height without the claim line.</summary>
    public float mCardHeight;
    /// <summary>How much taller the card gets for the claim line: the line, less the room under the total the card has anyway.</summary>
    public const float ClaimGrowth = 41;
    /// <summary>What the card stands in for while shown: the text card (the raw code, serial and all) and the hints.</summary>
    public Node[] mpHideWhileShown = [];

    public LottoTicket? Ticket { get; private set; }
    public TicketResult? Result { get; private set; }
    /// <summary>What claiming the ticket's wins takes; null while it won nothing or is not checked.</summary>
    public TicketClaim? Claim { get; private set; }
    public bool IsShown => mpCard?.ActiveSelf == true;

    // The history list the card was last checked against, and its size then: the service replaces the list
    // as a whole when new results arrive.
    private List<CLottoData>? _checkedWith;
    private int _checkedCount;

    public void Show(LottoTicket ticket)
    {
        Ticket = ticket;
        Refresh();
        SetShown(true);
    }

    public void Btn_CloseTicket() => SetShown(false);

    /// <summary>Opens the claim guide of the ticket's wins over the card.</summary>
    public void Btn_OpenClaim()
    {
        if (Claim is { } claim) CClaimManager.instance?.Open(claim);
    }

    // The card is a pop-up over the scanner: the back key closes the card first and leaves the scanner open.
    private void SetShown(bool shown)
    {
        if (CLottoManager.instance is { } main)
        {
            if (shown) main.OpenPopup(PopupNum.QrTicket);
            else main.ClosePopup(PopupNum.QrTicket);
        }
        mpCard?.SetActive(shown);
        foreach (var n in mpHideWhileShown) n.SetActive(!shown);
    }

    /// <summary>Keeps the ticket among the saved numbers; the same ticket is kept once.</summary>
    public void Btn_SaveTicket()
    {
        if (Ticket is not { } ticket || CDataManager.instance is not { } data) return;
        if (data.Add_Ticket(ticket, Game.Calendar.Now)) Log.Info($"Ticket kept: draw {ticket.Draw}");
        ShowSaved(true);
    }

    public void Hide()
    {
        Ticket = null;
        Result = null;
        Claim = null;
        SetShown(false);
    }

    public override void Update()
    {
        if (Ticket == null || Result is not { IsPending: true }) return;
        var history = CDataManager.instance?.LottoHistoryData.LottoData;
        if (!ReferenceEquals(history, _checkedWith) || history?.Count != _checkedCount) Refresh();
    }

    private void Refresh()
    {
        if (Ticket is not { } ticket) return;
        var history = CDataManager.instance?.LottoHistoryData.LottoData;
        _checkedWith = history;
        _checkedCount = history?.Count ?? 0;
        var result = TicketCheck.Check(ticket, history);
        Result = result;

        if (mpDraw_Text != null) mpDraw_Text.Text = "제 " + ticket.Draw.ToString(CultureInfo.InvariantCulture) + "회";
        if (mpDate_Text != null) mpDate_Text.Text = result.DrawDate.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture) + " 추첨";
        mpStatus_Obj?.SetActive(result.IsPending);
        string noResult = NoResultText(ticket.Draw);
        if (mpStatus_Text != null) mpStatus_Text.Text = noResult;

        var played = ticket.PlayedGames().ToList();
        for (int i = 0; i < mpRows.Length; i++)
        {
            var row = mpRows[i];
            if (i >= played.Count)
            {
                row.Node?.SetActive(false);
                continue;
            }
            var (index, game) = played[i];
            var checkedRow = result.IsPending ? null : result.Games[i];
            row.Set(TicketGame.Label(index), game, checkedRow, result.BonusNumber, noResult);
        }
        mpTotal_Obj?.SetActive(!result.IsPending);
        if (mpTotal_Text != null) mpTotal_Text.Text = result.IsPending ? "" : TicketCheck.TotalText(result);
        Claim = CClaimManager.ClaimOf(result);
        mpClaim?.Set(Claim);
        if (mpCard != null && mCardHeight > 0)
            mpCard.Rect.SizeDelta = new Vector2(mpCard.Rect.SizeDelta.X, mCardHeight + (Claim != null ? ClaimGrowth : 0));
        ShowSaved(CDataManager.instance?.HasTicket(ticket) == true);
    }

    private void ShowSaved(bool saved)
    {
        if (mpSave_Text != null) mpSave_Text.Text = saved ? SavedText : SaveText;
    }
}

/// <summary>One row of the ticket card: its letter, six balls, the bonus ball when it counts, rank and prize.</summary>
public sealed class QrTicketRow
{
    private static readonly Color Faded = new(255, 255, 255, 70);

    public Node? Node;
    public Label? Letter;
    public Image[] Balls = new Image[6];
    public Node? BonusObj;
    public Label? Rank;
    public Label? Prize;

    public void Set(string letter, TicketGame game, TicketGameResult? result, int bonus, string noResult = QrTicketCard.PendingText)
    {
        Node?.SetActive(true);
        if (Letter != null) Letter.Text = letter;
        for (int k = 0; k < 6; k++)
        {
            int n = game.Numbers[k];
            Balls[k].Sprite = Theme.Ball(n, big: true);
            // Before the draw every ball shows plainly; after it the numbers drawn stand out.
            Balls[k].Color = result == null || result.Matched[k] || (result.BonusCounts && n == bonus) ? Color.White : Faded;
        }
        BonusObj?.SetActive(result?.BonusCounts == true);
        if (Rank != null)
        {
            Rank.Text = result == null ? noResult : TicketCheck.RankText(result.Rank);
            Rank.Color = Theme.RankColor(result?.Rank ?? 0);
        }
        if (Prize != null) Prize.Text = result == null ? "" : TicketCheck.PrizeText(result);
    }

    public const float Pitch = 118;

    public static QrTicketRow Build(Node parent, int i, float top)
    {
        var r = new QrTicketRow();
        var node = Ui.Box(parent, $"TicketGame[{i}]", 0, top - Pitch * i, 900, Pitch - 10, anchor: Ui.Top, pivot: Ui.Top,
            sprite: Theme.Rounded("ticket_game_row", Color.Hex("#F6F8FC"), 22));
        node.Image!.RaycastTarget = false;
        r.Node = node;
        r.Letter = Ui.Text(node, "Letter", "", 40, Theme.Primary, 44, 0, 60, 80, anchor: Ui.Left, bold: true);
        for (int k = 0; k < 6; k++)
        {
            var ball = Ui.Box(node, $"Ball[{k}]", 122 + 84 * k, 0, 76, 76, anchor: Ui.Left);
            ball.Image = new Image { RaycastTarget = false };
            r.Balls[k] = ball.Image;
        }
        // The 2등 row's bonus match: a tag beside its balls (the bonus ball itself is among them, not faded).
        var bonus = Ui.Box(node, "Bonus", 122 + 84 * 6 + 16, 0, 104, 50, anchor: Ui.Left,
            sprite: Theme.Rounded("ticket_bonus_tag", Color.Hex("#FDE7E8"), 25));
        bonus.Image!.RaycastTarget = false;
        Ui.Caption(bonus, "보너스", 26, Theme.Danger, bold: true);
        r.BonusObj = bonus;
        bonus.SetActive(false);
        r.Rank = Ui.Text(node, "Rank", "", 40, Theme.SubText, -28, 16, 170, 56, TextAlign.MiddleRight, Ui.Right, bold: true, pivot: Ui.Right);
        r.Prize = Ui.Text(node, "Prize", "", 26, Theme.Text, -28, -28, 200, 40, TextAlign.MiddleRight, Ui.Right, pivot: Ui.Right);
        node.SetActive(false);
        return r;
    }
}
