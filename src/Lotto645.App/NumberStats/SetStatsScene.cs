/*
 * Builds the card that shows one set's statistics and keeps the labels to be filled. Build stacks
 * balls, odds, past wins and shape down a scrolling body: Heading and Row each place themselves at
 * the shared y and move it on, so the order of calls is the order on screen, and the final y gives
 * the content height. Cell adds an empty label to a row, kept in arrays indexed by rank - 1 or by
 * shape line. The window is returned hidden, and Bind connects it to a CNumberStatsManager.
 */
using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.NumberStats;

/// <summary>
/// The card of one set's statistics, over the window it was opened from: the six numbers, the odds of each
/// rank for one game, what the set would have won over every stored draw, and how common its shape is.
/// Its body scrolls where the screen is too short for it (a 3:4 tablet).
/// </summary>
public sealed class SetStatsScene
{
    /// <summary>
    /// Step from one row to the next; the row box is 4 lower than this, which leaves a thin gap
    /// between stripes.
    /// </summary>
    public const float RowPitch = 62;

    public required Node mpSetStats_Window { get; init; }
    public required Label[] mpBall_Txt { get; init; }
    /// <summary>
    /// Kept apart from the texts so that each ball can be recoloured; all start as white circles.
    /// </summary>
    public required Image[] mpBall_Img { get; init; }
    /// <summary>Per rank: exact fraction, one in so many, percentage.</summary>
    public required Label[,] mpOdds_Txt { get; init; }
    public required Label mpPast_Title_Txt { get; init; }
    /// <summary>Per rank: wins, and what they brought.</summary>
    public required Label[,] mpWins_Txt { get; init; }
    public required Label mpSpent_Txt { get; init; }
    public required Label mpWon_Txt { get; init; }
    /// <summary>
    /// Two lines of room for a remark on the amount won; empty after Build.
    /// </summary>
    public required Label mpWon_Note_Txt { get; init; }
    /// <summary>Odd/even, low/high, sum, consecutive: what the set has, and the share of draws like it.</summary>
    public required Label[,] mpShape_Txt { get; init; }
    public required Node mpScroll_Content { get; init; }
    public required Node CloseButton { get; init; }

    private static readonly Sprite Stripe = Theme.Rounded("setstats_stripe", Color.Hex("#F4F7FC"), 14);

    public static SetStatsScene Build(Node popups)
    {
        var window = Ui.Fill(popups, "mpSetStats_Window", Theme.Dim);
        var card = Ui.Fill(window, "Card", sprite: Theme.CardSprite, left: 50, right: 50, top: 110, bottom: 80);
        Ui.Text(card, "Title", "이 번호의 통계", 54, Theme.Text, 0, -70, 800, 90, anchor: Ui.Top, bold: true);

        // The insets keep the title and the close button outside the scrolling body, so both stay
        // in reach on a short screen.
        var view = Ui.Fill(card, "mpScrollView_SetStats", Color.Clear, left: 20, right: 20, top: 130, bottom: 190);
        var content = new Node("mpScroll_Content", view);
        content.Rect.Anchor = Ui.Top;
        content.Rect.Pivot = Ui.Top;
        view.Scroll = new ScrollView { Content = content };

        var ballTexts = new Label[6];
        var ballImages = new Image[6];
        for (int i = 0; i < 6; i++)
        {
            // Centres run from -350 to 350 in steps of 140, so the six balls sit symmetrically
            // with 20 between them.
            var b = Ui.Box(content, $"mpBall_Img[{i}]", -350 + 140 * i, -70, 120, 120, sprite: Theme.Circle("setstats_ball", Color.White), anchor: Ui.Top);
            b.Image!.RaycastTarget = false;
            ballImages[i] = b.Image;
            ballTexts[i] = Ui.Text(b, "mpBall_Txt", "", 50, Theme.Text, 0, 0, 120, 120, bold: true);
        }

        // The balls reach down to 130, so the first heading starts 40 below them.
        float y = -170;
        Heading(content, "Odds_Title", "1게임 당첨 확률", ref y);
        var odds = new Label[5, 3];
        for (int r = 0; r < 5; r++)
        {
            var row = Row(content, $"Odds[{r + 1}]", $"{r + 1}등", ref y, r % 2 == 0);
            // The three cells end at 480, 700 and 910, so they stay clear of each other and inside
            // the row's 920. Widen one only by moving the next.
            odds[r, 0] = Cell(row, "Fraction", 150, 330, 30, Theme.SubText, TextAlign.MiddleLeft);
            odds[r, 1] = Cell(row, "Odds", 490, 210, 34, Theme.Text, TextAlign.MiddleRight, bold: true);
            odds[r, 2] = Cell(row, "Percent", 710, 200, 32, Theme.Primary, TextAlign.MiddleRight);
        }

        y -= 20;
        // Empty here, unlike the other headings, and kept so that its text can be set later.
        var pastTitle = Heading(content, "Past_Title", "", ref y);
        var wins = new Label[5, 2];
        for (int r = 0; r < 5; r++)
        {
            var row = Row(content, $"Wins[{r + 1}]", $"{r + 1}등", ref y, r % 2 == 0);
            wins[r, 0] = Cell(row, "Count", 150, 200, 34, Theme.Text, TextAlign.MiddleLeft, bold: true);
            wins[r, 1] = Cell(row, "Amount", 360, 550, 32, Theme.SubText, TextAlign.MiddleRight);
        }
        var spentRow = Row(content, "Spent", "쓴 돈", ref y, false);
        var spent = Cell(spentRow, "Value", 360, 550, 36, Theme.Text, TextAlign.MiddleRight, bold: true);
        var wonRow = Row(content, "Won", "받은 돈", ref y, false);
        var won = Cell(wonRow, "Value", 360, 550, 36, Theme.Danger, TextAlign.MiddleRight, bold: true);
        // Hangs from its top edge and may wrap inside 80; the step of 100 below covers the offset
        // of 10, that height and a gap of 10.
        var note = Ui.Text(content, "mpWon_Note_Txt", "", 30, Theme.SubText, 0, y - 10, 900, 80, anchor: Ui.Top, pivot: Ui.Top, wrap: true);
        y -= 100;

        Heading(content, "Shape_Title", "번호 모양 (역대 회차 중 같은 모양)", ref y);
        string[] shapeNames = { "홀짝", "저고", "합계", "연속 번호" };
        var shape = new Label[4, 2];
        // The shape lines follow shapeNames, so mpShape_Txt[2, 0] is the value of the sum line.
        for (int k = 0; k < 4; k++)
        {
            var row = Row(content, $"Shape[{k}]", shapeNames[k], ref y, k % 2 == 0);
            shape[k, 0] = Cell(row, "Value", 190, 400, 34, Theme.Text, TextAlign.MiddleLeft, bold: true);
            shape[k, 1] = Cell(row, "Share", 590, 320, 34, Theme.Primary, TextAlign.MiddleRight, bold: true);
        }
        // Set last because only now is y final: it ends at -1522, giving a height of 1552. A new
        // row or heading is counted by itself as long as it moves y.
        content.Rect.SizeDelta = new Vector2(940, -y + 30);

        var close = Ui.Box(card, "Close_Btn", 0, 95, 600, 130, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(close, "확인", 46, Color.White, bold: true);

        window.SetActive(false);
        return new SetStatsScene
        {
            mpSetStats_Window = window, mpBall_Txt = ballTexts, mpBall_Img = ballImages, mpOdds_Txt = odds,
            mpPast_Title_Txt = pastTitle, mpWins_Txt = wins, mpSpent_Txt = spent, mpWon_Txt = won, mpWon_Note_Txt = note,
            mpShape_Txt = shape, mpScroll_Content = content, CloseButton = close,
        };
    }

    private static Label Heading(Node content, string name, string text, ref float y)
    {
        // Placed by its middle, 35 below y; the step of 80 leaves 15 free before the first row.
        var l = Ui.Text(content, name, text, 40, Theme.Text, 20, y - 35, 900, 60, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        y -= 80;
        return l;
    }

    private static Node Row(Node content, string name, string caption, ref float y, bool stripe)
    {
        var row = Ui.Box(content, name, 0, y, 920, RowPitch - 4, anchor: Ui.Top, pivot: Ui.Top);
        // Plain rows get a clear image without a sprite, and neither kind takes touches.
        row.Image = new Image { Sprite = stripe ? Stripe : null, Color = stripe ? Color.White : Color.Clear, RaycastTarget = false };
        Ui.Text(row, "Caption", caption, 32, Theme.SubText, 20, 0, 180, RowPitch, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);
        y -= RowPitch;
        return row;
    }

    private static Label Cell(Node row, string name, float left, float width, float size, Color color, TextAlign align, bool bold = false) =>
        Ui.Text(row, name, "", size, color, left, 0, width, RowPitch, align, Ui.Left, bold: bold, pivot: Ui.Left);

    /// <summary>Hands the card to its controller and binds its close button.</summary>
    public CNumberStatsManager Bind(CNumberStatsManager c)
    {
        // The same controller type also runs the statistics screen, which it holds as Screen; this
        // card goes into its own member.
        c.Card = this;
        Ui.Bind(CloseButton, c.Btn_Close_SetStats);
        return c;
    }
}
