using System.Numerics;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Claim;

/// <summary>
/// The claim guide of a winning ticket: opened from the claim line of the scanner's ticket card or of a kept
/// ticket in the 티켓 list, over either, with a pop-up number of its own so the back key closes it first.
/// </summary>
public sealed class CClaimManager : Behaviour
{
    public static CClaimManager? instance => SingleInstance.Of<CClaimManager>();

    public ClaimScene? Screen;
    /// <summary>The claim shown while the guide is open.</summary>
    public TicketClaim? mClaim;

    public bool IsOpen => Screen?.mpClaim_Window.ActiveSelf == true;

    public override void Awake() => SingleInstance.Claim(this);

    /// <summary>Today in Korea, where the deadlines run, by the app's calendar.</summary>
    public static DateOnly KoreaToday()
    {
        var data = CDataManager.instance;
        var now = data != null ? data.NowInstant : new DateTimeOffset(DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc));
        return DateOnly.FromDateTime(now.ToOffset(ResultCalendar.KoreaOffset).DateTime);
    }

    /// <summary>The claim of a checked ticket as of today in Korea; null when it won nothing or is not checked yet.</summary>
    public static TicketClaim? ClaimOf(TicketResult? result) => result == null ? null : TicketClaim.For(result, KoreaToday());

    public void Open(TicketClaim claim)
    {
        if (Screen is not { } s) return;
        mClaim = claim;
        s.Draw.Text = claim.DrawText;
        s.Period.Text = claim.PeriodText;
        bool red = claim.IsUrgent || claim.IsExpired;
        s.Panel.Image!.Sprite = ClaimScene.PanelSprite(red);
        s.Countdown.Text = claim.CountdownText;
        s.Countdown.Color = red ? Theme.Danger : Theme.Primary;
        s.Warning.Text = claim.IsExpired ? ClaimScene.ExpiredText : claim.IsUrgent ? ClaimScene.UrgentText : ClaimScene.CalmText;
        s.Warning.Color = red ? Theme.Danger : Theme.SubText;
        for (int i = 0; i < s.Games.Length; i++)
        {
            var row = s.Games[i];
            if (i >= claim.Games.Count)
            {
                row.Node.SetActive(false);
                continue;
            }
            row.Node.SetActive(true);
            var g = claim.Games[i];
            row.Letter.Text = g.Letter;
            row.Rank.Text = TicketCheck.RankText(g.Rank);
            row.Rank.Color = Theme.RankColor(g.Rank);
            row.Prize.Text = g.Prize is { } p ? TicketCheck.Won(p) : "당첨금 정보 없음";
            row.Net.Text = g.Tax is { } t ? "세후 약 " + TicketCheck.Won(t.Net) : "세후 금액 미확인";
            string tax = g.Tax switch
            {
                { IsTaxFree: true } => "비과세",
                { } t2 => "세금 약 " + TicketCheck.Won(t2.Tax),
                // The amount is not known offline: the rule stands in for the figure.
                null => "세금 22% (3억 원 넘는 부분 33%)",
            };
            row.Detail.Text = tax + " · " + g.Place;
        }
        var rect = s.Card.Rect;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, ClaimScene.CardHeight(claim.Games.Count));
        CLottoManager.instance?.OpenPopup(PopupNum.Claim);
        s.mpClaim_Window.SetActive(true);
    }

    public void Btn_Close_Claim()
    {
        mClaim = null;
        CLottoManager.instance?.ClosePopup(PopupNum.Claim);
        Screen?.mpClaim_Window.SetActive(false);
    }
}
