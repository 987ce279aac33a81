using System.Globalization;
using System.Numerics;
using Lotto645.App.Claim;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Saved;

/// <summary>
/// One kept ticket in the 티켓 list: its draw and day over one line per played row, each with its balls, its rank
/// once the draw is held, and the ticket view and past-ranks buttons of that row's numbers.
/// </summary>
public sealed class CTicketRowControl : Behaviour
{
    public const float HeaderHeight = 96;
    public const float LinePitch = 96;
    public const float Gap = 14;

    /// <summary>The ticket's place in the stored list, newest first.</summary>
    public int mIndex;
    public LottoTicket? mTicket;
    public TicketResult? mResult;
    public string mDate_String = "";
    public Label? mpDraw_Text;
    public Label? mpDate_Text;
    public TicketLine[] mpLines = [];
    /// <summary>The claim line under the played rows of a winning ticket.</summary>
    public ClaimStrip? mpClaim;
    public TicketClaim? mClaim;

    /// <summary>
    /// The final 16 is the margin under the last line: one line gives 96 + 96 + 16 = 208, five give
    /// 592.
    /// </summary>
    public static float HeightOf(int lines) => HeaderHeight + LinePitch * lines + 16;

    public void SetTicket(int index, LottoTicket ticket, string scanned, List<CLottoData>? history)
    {
        mIndex = index;
        mTicket = ticket;
        var result = TicketCheck.Check(ticket, history);
        mResult = result;
        if (mpDraw_Text != null)
            mpDraw_Text.Text = "제 " + ticket.Draw.ToString(CultureInfo.InvariantCulture) + "회  "
                + result.DrawDate.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture);
        mDate_String = KoreanTime.TryParse(scanned, out var t) ? CHistoryObjectControl.StampText(t, 2) : scanned;
        if (mpDate_Text != null) mpDate_Text.Text = mDate_String;

        var played = ticket.PlayedGames().ToList();
        for (int i = 0; i < mpLines.Length; i++)
        {
            var line = mpLines[i];
            if (i >= played.Count)
            {
                line.Node?.SetActive(false);
                continue;
            }
            line.Node?.SetActive(true);
            var (row, game) = played[i];
            line.Numbers = game.Numbers;
            if (line.Letter != null) line.Letter.Text = TicketGame.Label(row);
            var sprites = Shell.CLottoManager.instance?.mBigBall_Sprite;
            for (int k = 0; k < 6; k++)
                if (line.Balls[k] is { } img) img.Sprite = CHistoryObjectControl.BallSprite(sprites, game.Numbers[k]) ?? Theme.Ball(game.Numbers[k], big: true);
            if (line.Rank != null)
            {
                int rank = result.IsPending ? -1 : result.Games[i].Rank;
                line.Rank.Text = rank < 0 ? Qr.QrTicketCard.NoResultText(ticket.Draw) : TicketCheck.RankText(rank);
                line.Rank.Color = Theme.RankColor(rank);
            }
        }
        mClaim = CClaimManager.ClaimOf(result);
        float height = HeightOf(played.Count);
        if (mpClaim != null)
        {
            mpClaim.Set(mClaim);
            mpClaim.Node.Rect.AnchoredPosition = new Vector2(0, -HeaderHeight - LinePitch * played.Count - 4);
            if (mClaim != null) height += ClaimStrip.Height + 12;
        }
        var rect = Node.Rect;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        Node.SetActive(true);
    }

    /// <summary>Opens the claim guide of the ticket's wins over the list.</summary>
    public void Btn_OpenClaim()
    {
        if (mClaim is { } claim) CClaimManager.instance?.Open(claim);
    }

    public void Btn_DeleteTicket() => CHistoryTabManager.instance?.Delete_One_Ticket(mIndex);

    public void Btn_OpenTicket(int line)
    {
        if (line < 0 || line >= mpLines.Length || mpLines[line].Numbers is not { } numbers) return;
        CHistoryLottoTicket.instance?.Btn_Open_TicketWindow(numbers);
    }

    public void Btn_BeforeData(int line)
    {
        if (line < 0 || line >= mpLines.Length || mpLines[line].Numbers is not { } numbers) return;
        CHistoryTabManager.instance?.ShowBeforeRank(numbers, mDate_String, CHistoryTabManager.TicketKind);
    }
}

/// <summary>One played row of a kept ticket in the list.</summary>
public sealed class TicketLine
{
    public Node? Node;
    public Label? Letter;
    public Image?[] Balls = new Image?[6];
    public Label? Rank;
    public int[]? Numbers;
}
