/*
 * Builds the claim guide's window once, hidden, with blank labels and a fixed set of game rows.
 * Bind then hands the finished scene to CClaimManager, whose Open fills the labels, picks the
 * colours, shows as many rows as there are wins and sets the card's height before showing the
 * window. The scene holds no claim itself, so whatever Open does not write stays as it was built.
 * Both buttons lead to the manager's close method.
 */
using System.Numerics;
using Lotto645.App.Data;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Claim;

/// <summary>
/// The claim guide of a winning ticket, over the card or the list that opened it: the payout period and the
/// countdown to its end (red in the last days), the small print about weekends and holidays, one line per
/// winning game with its prize, its estimate after tax and where it is claimed, and how the tax is reckoned.
/// The card is as tall as its games need and shrinks to fit a shorter screen.
/// </summary>
public sealed class ClaimScene
{
    public const float CardWidth = 960;
    /// <summary>
    /// Distance from the card's top to the first row; the panel (190 to 460), the small print (475
    /// to 615) and the games title must fit above it.
    /// </summary>
    public const float GamesTop = 700;
    /// <summary>
    /// Step from one row's top to the next, gap included: a row is 14 units shorter, so 136 tall.
    /// </summary>
    public const float GamePitch = 150;
    /// <summary>Room under the games: the tax note and the button.</summary>
    public const float Foot = 370;
    /// <summary>
    /// Two wins give 700 + 300 + 370 = 1370. Open passes the count of winning games, which is at
    /// least 1 because TicketClaim.For gives null for none.
    /// </summary>
    public static float CardHeight(int games) => GamesTop + GamePitch * games + Foot;

    public const string SmallPrint = "마감일이 토·일요일이면 다음 월요일로 미뤄져요. 공휴일에도 미뤄지지만 앱은 공휴일을 알지 못해 표시된 날짜보다 늦을 수 있어요.";
    /// <summary>
    /// The figures are typed out here and do not follow ClaimRules: a change to TaxFreeUpTo,
    /// GamePrice, LowerBandUpTo or the rates there needs this text changed too.
    /// </summary>
    public const string TaxNote = "세후 금액은 추정치예요. 200만 원까지는 세금이 없고, 넘으면 당첨금에서 복권값 1,000원을 뺀 금액의 22%를, 그중 3억 원을 넘는 부분은 33%를 떼요.";
    public const string UrgentText = "마감이 얼마 남지 않았어요. 서둘러 수령하세요!";
    public const string CalmText = "당첨된 복권을 꼭 가지고 가세요.";
    public const string ExpiredText = "지급 기한이 지난 당첨금은 받을 수 없어요.";

    private static readonly Sprite PanelCalm = Theme.Rounded("claim_panel", Color.Hex("#EEF3FC"), 26);
    private static readonly Sprite PanelUrgent = Theme.Rounded("claim_panel_urgent", Color.Hex("#FDECEC"), 26, Color.Hex("#F3B7B9"), 2);
    internal static readonly Sprite GameSprite = Theme.Rounded("claim_game", Color.Hex("#F6F8FC"), 22);

    public required Node mpClaim_Window { get; init; }
    public required Node Card { get; init; }
    public required Label Draw { get; init; }
    public required Node Panel { get; init; }
    public required Label Period { get; init; }
    public required Label Countdown { get; init; }
    public required Label Warning { get; init; }
    /// <summary>
    /// Slots fill from the top with winning games only, so the index is not the ticket's row: wins
    /// in B and D take slots 0 and 1, and Letter tells which they are.
    /// </summary>
    public required ClaimGameRow[] Games { get; init; }
    public required Node CloseButton { get; init; }
    public required Node OkButton { get; init; }

    /// <summary>
    /// Open passes true for an expired claim as well as for an urgent one.
    /// </summary>
    public static Sprite PanelSprite(bool urgent) => urgent ? PanelUrgent : PanelCalm;

    public static ClaimScene Build(Node popups)
    {
        var window = Ui.Fill(popups, "mpClaim_Window", Theme.Dim);
        // One game's height is only a starting size; Open sets the real one for each claim.
        var card = Ui.Box(window, "Card", 0, 0, CardWidth, CardHeight(1), sprite: Theme.CardSprite);
        card.AddBehaviour(new FitInParent());
        var close = Ui.Box(card, "Btn_CloseClaim", -20, -20, 110, 110, anchor: new Vector2(1, 1), pivot: new Vector2(1, 1));
        Ui.Box(close, "Icon", 0, 0, 46, 46, sprite: Theme.Icon("close", Theme.TabOff)).Image!.RaycastTarget = false;
        Ui.Text(card, "Title", "당첨금 수령 안내", 54, Theme.Text, 0, -75, 700, 80, anchor: Ui.Top, bold: true);
        var draw = Ui.Text(card, "mpClaimDraw_Text", "", 32, Theme.SubText, 0, -140, 800, 50, anchor: Ui.Top);

        var panel = Ui.Box(card, "mpClaimPeriod_Obj", 0, -190, 880, 270, sprite: PanelCalm, anchor: Ui.Top, pivot: Ui.Top);
        panel.Image!.RaycastTarget = false;
        Ui.Text(panel, "Label", "지급 기간", 32, Theme.SubText, 0, -45, 800, 44, anchor: Ui.Top);
        var period = Ui.Text(panel, "mpClaimPeriod_Text", "", 36, Theme.Text, 0, -95, 820, 52, anchor: Ui.Top, bold: true);
        var countdown = Ui.Text(panel, "mpClaimCountdown_Text", "", 50, Theme.Primary, 0, -165, 820, 70, anchor: Ui.Top, bold: true);
        var warning = Ui.Text(panel, "mpClaimWarning_Text", "", 32, Theme.Danger, 0, -228, 820, 44, anchor: Ui.Top, bold: true);
        Ui.Text(card, "SmallPrint", SmallPrint, 32, Theme.SubText, 0, -475, 860, 140, anchor: Ui.Top, wrap: true, pivot: Ui.Top);
        Ui.Text(card, "Games_Title", "당첨 게임", 34, Theme.Text, 60, -655, 400, 50, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);

        var games = new ClaimGameRow[TicketCode.MaxGames];
        // Rows hang from the card's top, so they keep their place when Open changes its height:
        // the third row sits at -700 - 300 = -1000.
        for (int i = 0; i < games.Length; i++) games[i] = ClaimGameRow.Build(card, i, -GamesTop - GamePitch * i);

        // Anchored to the bottom, as the button is, so both move down as the card grows. The note
        // reaches from 175 to 345, inside the 370 of Foot.
        Ui.Text(card, "TaxNote", TaxNote, 32, Theme.SubText, 0, 175, 860, 170, anchor: Ui.Bottom, wrap: true, pivot: Ui.Bottom);
        var ok = Ui.Box(card, "Btn_OK", 0, 95, 600, 130, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(ok, "확인", 46, Color.White, bold: true);
        window.SetActive(false);
        return new ClaimScene
        {
            mpClaim_Window = window, Card = card, Draw = draw, Panel = panel, Period = period, Countdown = countdown, Warning = warning,
            Games = games, CloseButton = close, OkButton = ok,
        };
    }

    /// <summary>Hands the guide to its controller and binds its buttons.</summary>
    public CClaimManager Bind(CClaimManager c)
    {
        // Until this is set, the manager's Open returns without doing anything and IsOpen is
        // false.
        c.Screen = this;
        Ui.Bind(CloseButton, c.Btn_Close_Claim).Tooltip = "닫기";
        Ui.Bind(OkButton, c.Btn_Close_Claim);
        return c;
    }
}

/// <summary>One winning game in the claim guide.</summary>
public sealed class ClaimGameRow
{
    public required Node Node { get; init; }
    public required Label Letter { get; init; }
    public required Label Rank { get; init; }
    public required Label Prize { get; init; }
    public required Label Net { get; init; }
    public required Label Detail { get; init; }

    public static ClaimGameRow Build(Node card, int i, float top)
    {
        var node = Ui.Box(card, $"ClaimGame[{i}]", 0, top, 880, ClaimScene.GamePitch - 14, sprite: ClaimScene.GameSprite,
            anchor: Ui.Top, pivot: Ui.Top);
        node.Image!.RaycastTarget = false;
        var letter = Ui.Text(node, "Letter", "", 40, Theme.Primary, 50, 0, 60, 70, anchor: Ui.Left, bold: true);
        var rank = Ui.Text(node, "Rank", "", 40, Theme.Text, 130, 24, 110, 56, anchor: Ui.Left, bold: true);
        // Ends at 190 + 262 = 452, just where Net begins (880 - 28 - 400), so widening either
        // makes them overlap.
        var prize = Ui.Text(node, "Prize", "", 32, Theme.SubText, 190, 24, 262, 46, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        var net = Ui.Text(node, "Net", "", 32, Theme.Text, -28, 24, 400, 50, TextAlign.MiddleRight, Ui.Right, bold: true, pivot: Ui.Right);
        var detail = Ui.Text(node, "Detail", "", 32, Theme.SubText, 90, -30, 760, 42, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        // Stays hidden until Open has a win for this slot; Open hides it again when a later claim
        // has fewer.
        node.SetActive(false);
        return new ClaimGameRow { Node = node, Letter = letter, Rank = rank, Prize = prize, Net = net, Detail = detail };
    }
}
