/*
 * Builds the statistics window in code and hands its parts to the main controller. Build lays the
 * card out from top to bottom (head, users table, ranks table, note, check box, OK button), leaves
 * the window inactive, and adds the coming-soon sign to a side menu entry. The small helpers at
 * the end draw the section titles, header rows, rows and figures, and take their columns from one
 * shared array. Bind then passes the nodes and labels to CLottoManager and connects the two
 * buttons. No figures are computed here: the labels hold placeholders until they are written
 * through those references.
 */
using Lotto645.App.Shell;
using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Stats;

/// <summary>
/// The community statistics window: a card with a coloured head (title and the time the figures were
/// loaded), a table of users and sets for the last draw, the open draw and all draws, a table of the sets
/// that won each rank in the last draw and in all draws, the not-again-today box and the close button.
/// Also the coming-soon sign on the side menu's statistics entry.
/// </summary>
public sealed class TotalResultWindowScene
{
    public const float CardWidth = 980;
    /// <summary>
    /// Tables are placed by negative offsets from the card's top, the check box and OK by positive
    /// offsets from its bottom. At 1720 the check box at 240 lies 1480 below the top, 80 under the
    /// note at 1400; a lower card would push them together.
    /// </summary>
    public const float CardHeight = 1720;
    // Centres of the three columns of both tables, from the card's left edge.
    private static readonly float[] Columns = { 190, 470, 760 };
    /// <summary>
    /// Neighbouring value columns are 290 apart (470 and 760), so a width of 280 leaves 10 between
    /// their figures. Widening the values or moving a column has to keep that gap.
    /// </summary>
    private const float LabelWidth = 300, ValueWidth = 280;

    public required Node mpTotal_Result_Window { get; init; }
    public required Node Card { get; init; }
    /// <summary>
    /// Its active state is the check mark; the white box behind it is a separate node that stays
    /// visible.
    /// </summary>
    public required Node mpTotal_Result_Check_Img { get; init; }
    public required Node CheckButton { get; init; }
    public required Node OkButton { get; init; }
    public required Node mpTotalResult_ComingSoon { get; init; }
    public required Label mpTotalResult_Last_Round_Txt { get; init; }
    public required Label mpTotalResult_Last_UserCount_Txt { get; init; }
    public required Label mpTotalResult_Last_LogCount_Txt { get; init; }
    public required Label mpTotalResult_Now_UserCount_Txt { get; init; }
    public required Label mpTotalResult_Now_LogCount_Txt { get; init; }
    public required Label mpTotalResult_Total_UserCount_Txt { get; init; }
    public required Label mpTotalResult_Total_LogCount_Txt { get; init; }
    /// <summary>
    /// Five labels, index 0 for rank 1 up to index 4 for rank 5; the same holds for the all-draws
    /// array below.
    /// </summary>
    public required Label[] mpTotalResult_Last_Rank_Txt { get; init; }
    public required Label[] mpTotalResult_Total_Rank_Txt { get; init; }
    public required Label mpTotalResult_UpdateDate_Txt { get; init; }

    private static readonly Sprite StripeSprite = Theme.Rounded("stats_stripe", Color.Hex("#F4F7FC"), 18);
    private static readonly Sprite HeadRowSprite = Theme.Rounded("stats_head_row", Color.Hex("#E8EEF9"), 18);
    /// <summary>
    /// The corner value 22 is half the badge's height of 44, which gives it fully round ends. The
    /// rank badges do the same with 29 for a height of 58, so change height and corner together.
    /// </summary>
    private static readonly Sprite RoundSprite = Theme.Rounded("stats_round", Theme.Primary, 22);
    private static readonly Sprite SoonSprite = Theme.Rounded("stats_soon", Color.Hex("#EEF1F6"), 24);

    /// <param name="popups">The pop-up layer; the window goes on top of what it holds now (the side menu among it).</param>
    /// <param name="recordEntry">The side menu entry that opens the window; it carries the coming-soon sign.</param>
    public static TotalResultWindowScene Build(Node popups, Node recordEntry)
    {
        var (window, card) = Ui.Popup(popups, "mpTotal_Result_Window", CardWidth, CardHeight);

        // Rounded like the card on top; a square strip squares its lower corners off.
        var head = Ui.Box(card, "Stats_Head", 0, 0, CardWidth, 250, sprite: Theme.Rounded("stats_head", Theme.Primary, 32), anchor: Ui.Top, pivot: Ui.Top);
        head.Image!.RaycastTarget = false;
        // The strip is 40 high, more than the head's corner value of 32, so both lower corners are
        // covered completely.
        Ui.Box(head, "Head_Lower", 0, 0, CardWidth, 40, Theme.Primary, anchor: Ui.Bottom, pivot: Ui.Bottom).Image!.RaycastTarget = false;
        Ui.Box(head, "Icon", -330, 40, 84, 84, sprite: Theme.Icon("chart", Color.White)).Image!.RaycastTarget = false;
        Ui.Text(head, "Title", "로또 645 통계", 58, Color.White, 40, 40, 600, 90, TextAlign.MiddleLeft, bold: true, pivot: new Vector2(0.5f, 0.5f));
        Ui.Text(head, "Sub", "로또 645 이용자들이 함께 만든 기록이에요", 34, Color.Hex("#DCE6FA"), 0, -40, 900, 56);
        var date = Ui.Text(head, "mpTotalResult_UpdateDate_Txt", "", 30, Color.Hex("#C5D4F2"), 0, -92, 900, 46);

        // Users and sets.
        Section(card, "Users_Title", "참여 현황", -300);
        HeaderRow(card, "Users_Head", -360, "", "참여자 수", "번호 수");
        // The last draw's number sits in a badge under its caption.
        var lastRow = Row(card, "Users_Last", -440, "지난 회차", stripe: true, captionY: 22);
        var round = Ui.Box(lastRow, "Round", Columns[0] - 40, -26, 170, 44, sprite: RoundSprite, anchor: Ui.Left);
        round.Image!.RaycastTarget = false;
        var roundText = Ui.Text(round, "mpTotalResult_Last_Round_Txt", "", 28, Color.White, 0, 0, 170, 44, bold: true);
        // The three user rows start 100 apart, which is the default row height, so they touch
        // without a gap and the stripes alone separate them.
        var nowRow = Row(card, "Users_Now", -540, "이번 회차", stripe: false);
        var totalRow = Row(card, "Users_Total", -640, "누적", stripe: true);

        // Winning sets per rank.
        Section(card, "Ranks_Title", "당첨 현황", -800);
        HeaderRow(card, "Ranks_Head", -850, "등수", "지난 회차", "누적");
        var lastRanks = new Label[5];
        var allRanks = new Label[5];
        // Rows step by their height of 86: rank 1 starts at -926, just below the header row that
        // ends at -914, and rank 5 starts at -1270 and ends at -1356, above the note. Ranks 1, 3
        // and 5 get the stripe. A null caption leaves the first column free for the badge.
        for (int i = 0; i < 5; i++)
        {
            var row = Row(card, $"Rank_{i + 1}", -926 - 86 * i, null, stripe: i % 2 == 0, height: 86);
            var badge = Ui.Box(row, "Badge", Columns[0] - 40, 0, 120, 58, sprite: Theme.Rounded($"stats_rank_{i + 1}", Theme.RankColor(i + 1), 29), anchor: Ui.Left);
            badge.Image!.RaycastTarget = false;
            Ui.Caption(badge, $"{i + 1}등", 32, Color.White, bold: true);
            lastRanks[i] = Value(row, $"mpTotalResult_Last_Rank{i + 1}_Txt", 1);
            allRanks[i] = Value(row, $"mpTotalResult_Total_Rank{i + 1}_Txt", 2);
        }

        Ui.Text(card, "Note", "앱에서 만든 번호를 회차별로 모아 집계했어요", 34, Theme.SubText, 0, -1400, 900, 46, anchor: Ui.Top);

        // The not-again-today box, drawn as the update notice draws its own.
        var check = Ui.Box(card, "Btn_Total_Result_Check", 0, 240, 600, 100, anchor: Ui.Bottom);
        Ui.Box(check, "Box", -230, 0, 64, 64, sprite: Theme.Rounded("check_box", Color.White, 12, Theme.TabOff, 4)).Image!.RaycastTarget = false;
        // Drawn after the white box at the same place and size, so it covers the box when shown
        // and uncovers it when hidden. The check icon is its child and follows its state.
        var tick = Ui.Box(check, "mpTotal_Result_Check_Img", -230, 0, 64, 64, sprite: Theme.Rounded("check_on", Theme.Primary, 12));
        tick.Image!.RaycastTarget = false;
        Ui.Box(tick, "Tick", 0, 0, 44, 44, sprite: Theme.Icon("check", Color.White)).Image!.RaycastTarget = false;
        tick.SetActive(false);
        Ui.Text(check, "Text", "오늘 하루 보지 않기", 40, Theme.SubText, -170, 0, 460, 80, TextAlign.MiddleLeft, pivot: Ui.Left);

        var ok = Ui.Box(card, "Btn_OK", 0, 110, 880, 140, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(ok, "확인", 48, Color.White, bold: true);
        window.AddBehaviour(new FitToHeight { mCard = card.Rect });
        window.SetActive(false);

        // The sign sits left of the entry's chevron; the feature is closed until the switch sheet says otherwise.
        var soon = Ui.Box(recordEntry, "mpTotalResult_ComingSoon", -110, 0, 130, 52, sprite: SoonSprite, anchor: Ui.Right, pivot: Ui.Right);
        // Unlike the window, the sign is left active here, so it shows until it is hidden through
        // the reference that Bind passes on.
        soon.Image!.RaycastTarget = false;
        Ui.Caption(soon, "준비 중", 30, Theme.SubText, bold: true);

        // The six user and set figures are created inside this initializer, column 1 for users and
        // column 2 for sets; the rank figures already exist from the loop above.
        return new TotalResultWindowScene
        {
            mpTotal_Result_Window = window, Card = card, mpTotal_Result_Check_Img = tick, CheckButton = check, OkButton = ok,
            mpTotalResult_ComingSoon = soon, mpTotalResult_Last_Round_Txt = roundText,
            mpTotalResult_Last_UserCount_Txt = Value(lastRow, "mpTotalResult_Last_UserCount_Txt", 1),
            mpTotalResult_Last_LogCount_Txt = Value(lastRow, "mpTotalResult_Last_LogCount_Txt", 2),
            mpTotalResult_Now_UserCount_Txt = Value(nowRow, "mpTotalResult_Now_UserCount_Txt", 1),
            mpTotalResult_Now_LogCount_Txt = Value(nowRow, "mpTotalResult_Now_LogCount_Txt", 2),
            mpTotalResult_Total_UserCount_Txt = Value(totalRow, "mpTotalResult_Total_UserCount_Txt", 1),
            mpTotalResult_Total_LogCount_Txt = Value(totalRow, "mpTotalResult_Total_LogCount_Txt", 2),
            mpTotalResult_Last_Rank_Txt = lastRanks, mpTotalResult_Total_Rank_Txt = allRanks,
            mpTotalResult_UpdateDate_Txt = date,
        };
    }

    /// <summary>
    /// The bar and the title share the same y, an offset from the card's top that is negative going
    /// down. The title's left edge is at 75, clear of the bar at 50.
    /// </summary>
    private static void Section(Node card, string name, string text, float y)
    {
        Ui.Box(card, name + "_Bar", 50, y, 10, 44, Theme.Primary, anchor: Ui.TopLeft).Image!.RaycastTarget = false;
        Ui.Text(card, name, text, 42, Theme.Text, 75, y, 600, 64, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
    }

    /// <summary>
    /// Here y is the row's top edge. The first heading is centred like the row captions and the
    /// other two are right-aligned like the figures, so each heading ends where its numbers end. An
    /// empty string leaves a column without a heading.
    /// </summary>
    private static void HeaderRow(Node card, string name, float y, string c0, string c1, string c2)
    {
        // A row is 900 wide and centred on the 980 card, so it begins 40 in from the card's left
        // edge. Columns are measured from the card, which is why 40 is taken off inside a row: 470
        // becomes 430.
        var row = Ui.Box(card, name, 0, y, 900, 64, sprite: HeadRowSprite, anchor: Ui.Top, pivot: Ui.Top);
        row.Image!.RaycastTarget = false;
        string[] captions = { c0, c1, c2 };
        for (int i = 0; i < 3; i++)
            Ui.Text(row, $"Col[{i}]", captions[i], 32, Theme.Primary, Columns[i] - 40, 0, i == 0 ? LabelWidth : ValueWidth, 60,
                i == 0 ? TextAlign.MiddleCenter : TextAlign.MiddleRight, Ui.Left, bold: true);
    }

    /// <summary>
    /// A positive captionY raises the caption above the row's middle; the last-draw row uses 22 to
    /// make room for the badge below it. Pass null to draw something else in the first column.
    /// </summary>
    private static Node Row(Node card, string name, float y, string? caption, bool stripe, float height = 100, float captionY = 0)
    {
        var row = Ui.Box(card, name, 0, y, 900, height, anchor: Ui.Top, pivot: Ui.Top);
        // Rows without a stripe get a clear image with no sprite, and neither kind is a raycast
        // target.
        row.Image = new Image { Sprite = stripe ? StripeSprite : null, Color = stripe ? Color.White : Color.Clear, RaycastTarget = false };
        if (caption != null) Ui.Text(row, "Caption", caption, 38, Theme.Text, Columns[0] - 40, captionY, LabelWidth, 60, anchor: Ui.Left, bold: true);
        return row;
    }

    /// <summary>
    /// Shows "0" until a figure is written. Column must be 1 or 2 to sit under a right-aligned
    /// heading, since column 0 belongs to the captions and badges.
    /// </summary>
    private static Label Value(Node row, string name, int column) =>
        Ui.Text(row, name, "0", 42, Theme.Text, Columns[column] - 40, 0, ValueWidth, 64, TextAlign.MiddleRight, Ui.Left, bold: true);

    /// <summary>Hands the statistics window to the main controller and binds its check box and OK.</summary>
    public CLottoManager Bind(CLottoManager c)
    {
        c.mpTotal_Result_Window = mpTotal_Result_Window;
        c.mpTotal_Result_Check_Img = mpTotal_Result_Check_Img;
        c.mpTotalResult_ComingSoon = mpTotalResult_ComingSoon;
        c.mpTotalResult_Last_Round_Txt = mpTotalResult_Last_Round_Txt;
        c.mpTotalResult_Last_UserCount_Txt = mpTotalResult_Last_UserCount_Txt;
        c.mpTotalResult_Last_LogCount_Txt = mpTotalResult_Last_LogCount_Txt;
        c.mpTotalResult_Now_UserCount_Txt = mpTotalResult_Now_UserCount_Txt;
        c.mpTotalResult_Now_LogCount_Txt = mpTotalResult_Now_LogCount_Txt;
        c.mpTotalResult_Total_UserCount_Txt = mpTotalResult_Total_UserCount_Txt;
        c.mpTotalResult_Total_LogCount_Txt = mpTotalResult_Total_LogCount_Txt;
        // The arrays are passed by reference, so the controller writes to the very labels built
        // above, in rank order from index 0.
        c.mpTotalResult_Last_Rank_Txt = mpTotalResult_Last_Rank_Txt;
        c.mpTotalResult_Total_Rank_Txt = mpTotalResult_Total_Rank_Txt;
        c.mpTotalResult_UpdateDate_Txt = mpTotalResult_UpdateDate_Txt;
        // Only the check box and OK are connected here; the side menu entry given to Build gets
        // its sign but no handler.
        Ui.Bind(CheckButton, c.Btn_Total_Result_Check);
        Ui.Bind(OkButton, c.Btn_Total_Result_OK);
        return c;
    }
}
