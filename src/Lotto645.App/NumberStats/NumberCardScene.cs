/*
 * Builds the popup card for one number and wires it to its controller. Build lays out a fixed
 * head, a scrolling body and a close button, moving a cursor y down the body, and returns the
 * scene hidden with its value labels empty. Bind comes after it: it gives the scene to a
 * CNumberCardManager and connects the close button, the scroll position and the statistics
 * screen's bars and hot-cold rows to that controller's methods. No figures are worked out here;
 * the controller reaches the widgets through the properties.
 */
using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.NumberStats;

/// <summary>
/// The card of one number, over the statistics screen: how often it came (every span of the screen, with and
/// without the bonus), when it was last seen, its average and current gap, the five numbers that came with it
/// most, and every draw it came in, newest first. All of it scrolls as one; the draws' rows are a small pool
/// that moves with the scroll, so a long history costs no more widgets than a short one.
/// </summary>
public sealed class NumberCardScene
{
    /// <summary>
    /// Step from one table row to the next. Row draws its box 4 shorter, which leaves the gap
    /// between stripes.
    /// </summary>
    public const float RowPitch = 62;
    /// <summary>
    /// Step from one draw row to the next; NumberDrawRow makes its box 6 shorter, so 80 high.
    /// </summary>
    public const float DrawPitch = 86;
    /// <summary>Rows of draws kept: more than the tallest viewport shows, with one to spare at each end.</summary>
    public const int DrawPool = 26;
    /// <summary>
    /// Width of the table and draw rows. The rightmost cells end at 900 (670 + 230, 700 + 200, 530
    /// + 370), which leaves 20 free at the right, as the captions do at the left.
    /// </summary>
    public const float ContentWidth = 920;

    public required Node mpNumberCard_Window { get; init; }
    public required Image mpBall_Img { get; init; }
    public required Label mpBall_Txt { get; init; }
    public required Label mpTitle_Txt { get; init; }
    public required Label mpSubtitle_Txt { get; init; }
    public required Node mpScrollView { get; init; }
    public required Node mpScroll_Content { get; init; }
    public required Label mpCount_Title_Txt { get; init; }
    /// <summary>Per span (전체, 최근 10회, 50회, 100회): the row, and its counts without and with the bonus and the share.</summary>
    public required Node[] CountRows { get; init; }
    /// <summary>
    /// Indexed [span, column], with the span in the order of CountRows and the columns 0 main, 1
    /// with the bonus, 2 share.
    /// </summary>
    public required Label[,] mpCount_Txt { get; init; }
    public required Label mpLast_Txt { get; init; }
    public required Label mpLastAgo_Txt { get; init; }
    public required Label mpAverageGap_Txt { get; init; }
    public required Label mpCurrentGap_Txt { get; init; }
    public required Label mpCurrentGap_Note_Txt { get; init; }
    public required Image[] mpCompanion_Img { get; init; }
    public required Label[] mpCompanion_Txt { get; init; }
    public required Label[] mpCompanion_Count_Txt { get; init; }
    public required Label mpDraws_Title_Txt { get; init; }
    /// <summary>Where the first draw's row starts, down from the content's top.</summary>
    public required float DrawsTop { get; init; }
    /// <summary>
    /// DrawPool rows, built inactive and all at the content's top; they mean nothing until they are
    /// placed and filled.
    /// </summary>
    public required NumberDrawRow[] DrawRows { get; init; }
    public required Node mpNoDraws { get; init; }
    public required Node CloseButton { get; init; }

    /// <summary>
    /// Shared with NumberDrawRow and NumberRankRow, so a change here restyles their rows too.
    /// </summary>
    internal static readonly Sprite Stripe = Theme.Rounded("numbercard_stripe", Color.Hex("#F4F7FC"), 14);
    internal static readonly Sprite Chosen = Theme.Rounded("numbercard_chosen", Color.Hex("#E4ECFA"), 14, Theme.Primary, 2);
    /// <summary>
    /// White, so that the Color of the Image showing it decides the ball's colour.
    /// </summary>
    internal static readonly Sprite BallSprite = Theme.Circle("numbercard_ball", Color.White);
    internal static readonly Sprite OtherBall = Theme.Rounded("numbercard_other_ball", Color.White, 32, Theme.Line, 3);

    public static NumberCardScene Build(Node popups)
    {
        var window = Ui.Fill(popups, "mpNumberCard_Window", Theme.Dim);
        var card = Ui.Fill(window, "Card", sprite: Theme.CardSprite, left: 50, right: 50, top: 110, bottom: 80);

        // The head keeps to itself: the body scrolls under it.
        var head = Ui.Box(card, "Head", 0, 0, 980, 190, anchor: Ui.Top, pivot: Ui.Top);
        var ball = Ui.Box(head, "mpBall_Img", 120, -100, 130, 130, sprite: BallSprite, anchor: Ui.TopLeft);
        ball.Image!.RaycastTarget = false;
        var ballText = Ui.Text(ball, "mpBall_Txt", "", 58, Theme.Text, 0, 0, 130, 130, bold: true);
        var title = Ui.Text(head, "mpTitle_Txt", "", 50, Theme.Text, 210, -72, 720, 70, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        var subtitle = Ui.Text(head, "mpSubtitle_Txt", "", 32, Theme.SubText, 210, -130, 720, 50, TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);

        // The top inset equals the head's height of 190, so the two must change together; the
        // bottom inset leaves room for the close button.
        var view = Ui.Fill(card, "mpScrollView_NumberCard", Color.Clear, left: 20, right: 20, top: 190, bottom: 190);
        // Only anchor and pivot are set here. Both are at the top, so the content hangs from the
        // view's upper edge and everything in it is placed at negative y.
        var content = new Node("mpScroll_Content", view);
        content.Rect.Anchor = Ui.Top;
        content.Rect.Pivot = Ui.Top;
        view.Scroll = new ScrollView { Content = content };

        // The cursor: the y of the next free line, negative and falling. Heading and Row move it
        // on by ref; boxes placed directly need their own subtraction after them.
        float y = -10;
        var countTitle = Heading(content, "Count_Title", "", ref y);
        var header = Ui.Box(content, "Count_Header", 0, y, ContentWidth, 50, anchor: Ui.Top, pivot: Ui.Top);
        // The lefts and widths repeat those of the three cells in the loop below, so that the
        // right-aligned titles stand over their figures. Change both together.
        foreach (var (name, text, left, width) in new[] { ("Main", "당첨 번호", 230f, 200f), ("WithBonus", "보너스 포함", 440f, 220f), ("Share", "출현률", 670f, 230f) })
            Ui.Text(header, name, text, 30, Theme.SubText, left, 0, width, 50, TextAlign.MiddleRight, Ui.Left, pivot: Ui.Left);
        y -= 54;
        var countRows = new Node[4];
        var counts = new Label[4, 3];
        // WindowTitles needs at least four entries, and its order decides which span each row of
        // counts stands for.
        for (int w = 0; w < 4; w++)
        {
            var row = Row(content, $"Count[{w}]", NumberStatsScene.WindowTitles[w], ref y, w % 2 == 0);
            countRows[w] = row;
            counts[w, 0] = Cell(row, "Main", 230, 200, 34, Theme.Text, TextAlign.MiddleRight, bold: true);
            counts[w, 1] = Cell(row, "WithBonus", 440, 220, 34, Theme.Text, TextAlign.MiddleRight);
            counts[w, 2] = Cell(row, "Share", 670, 230, 32, Theme.Primary, TextAlign.MiddleRight);
        }

        y -= 20;
        Heading(content, "Gap_Title", "언제 나왔나 (보너스 제외)", ref y);
        var lastRow = Row(content, "Last", "마지막 출현", ref y, true);
        var last = Cell(lastRow, "Value", 230, 470, 32, Theme.Text, TextAlign.MiddleLeft, bold: true);
        var lastAgo = Cell(lastRow, "Ago", 700, 200, 32, Theme.Primary, TextAlign.MiddleRight, bold: true);
        var averageRow = Row(content, "AverageGap", "평균 간격", ref y, false);
        var average = Cell(averageRow, "Value", 230, 670, 32, Theme.Text, TextAlign.MiddleLeft, bold: true);
        var currentRow = Row(content, "CurrentGap", "현재 간격", ref y, true);
        var current = Cell(currentRow, "Value", 230, 300, 32, Theme.Text, TextAlign.MiddleLeft, bold: true);
        var currentNote = Cell(currentRow, "Note", 530, 370, 30, Theme.SubText, TextAlign.MiddleRight);
        Ui.Text(content, "Gap_Note", "간격: 한 번 나온 뒤 다시 나오기까지 안 나온 회차 수", 30, Theme.SubText, 20, y - 30, 900, 50,
            TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);
        y -= 70;

        Heading(content, "Companion_Title", "함께 가장 많이 나온 번호 (보너스 제외)", ref y);
        var companionImages = new Image[NumberHistory.CompanionCount];
        var companionTexts = new Label[NumberHistory.CompanionCount];
        var companionCounts = new Label[NumberHistory.CompanionCount];
        for (int i = 0; i < NumberHistory.CompanionCount; i++)
        {
            // Five balls 180 apart, centred on the content: -360, -180, 0, 180, 360. The start of
            // -360 fits a CompanionCount of 5 only; another count would sit off centre.
            float x = -360 + 180 * i;
            var b = Ui.Box(content, $"Companion[{i}]", x, y - 55, 110, 110, sprite: BallSprite, anchor: Ui.Top);
            b.Image!.RaycastTarget = false;
            companionImages[i] = b.Image;
            companionTexts[i] = Ui.Text(b, "Number", "", 46, Theme.Text, 0, 0, 110, 110, bold: true);
            companionCounts[i] = Ui.Text(content, $"Companion_Count[{i}]", "", 30, Theme.SubText, x, y - 140, 170, 46, anchor: Ui.Top, bold: true);
        }
        // Covers the ball and the count label under it, whose middle is 140 below the cursor.
        y -= 190;

        var drawsTitle = Heading(content, "Draws_Title", "", ref y);
        // Turned positive, as a distance down. With the steps above, y ends at -1098, so this is
        // 1098; it follows by itself when a section above grows or shrinks.
        float drawsTop = -y;
        var rows = new NumberDrawRow[DrawPool];
        for (int i = 0; i < DrawPool; i++) rows[i] = NumberDrawRow.Build(content, i);
        // Takes the place of the first draw rows, so it and the rows should not be active
        // together.
        Ui.Text(content, "mpNoDraws_Txt", "아직 나온 적이 없습니다", 32, Theme.SubText, 0, y - 40, 900, 60, anchor: Ui.Top);
        // Takes the node the line above has just added, as the content's last child. Adding
        // another child between the two would make mpNoDraws point at the wrong node.
        var none = content.Children[^1];

        var close = Ui.Box(card, "Close_Btn", 0, 95, 600, 130, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(close, "확인", 46, Color.White, bold: true);

        // The card starts closed, and opening it means making this window active.
        window.SetActive(false);
        return new NumberCardScene
        {
            mpNumberCard_Window = window, mpBall_Img = ball.Image, mpBall_Txt = ballText, mpTitle_Txt = title, mpSubtitle_Txt = subtitle,
            mpScrollView = view, mpScroll_Content = content, mpCount_Title_Txt = countTitle, CountRows = countRows, mpCount_Txt = counts,
            mpLast_Txt = last, mpLastAgo_Txt = lastAgo, mpAverageGap_Txt = average, mpCurrentGap_Txt = current, mpCurrentGap_Note_Txt = currentNote,
            mpCompanion_Img = companionImages, mpCompanion_Txt = companionTexts, mpCompanion_Count_Txt = companionCounts,
            mpDraws_Title_Txt = drawsTitle, DrawsTop = drawsTop, DrawRows = rows, mpNoDraws = none, CloseButton = close,
        };
    }

    /// <summary>
    /// Adds a section title, centred 35 below the cursor, and moves the cursor down 80.
    /// </summary>
    private static Label Heading(Node content, string name, string text, ref float y)
    {
        var l = Ui.Text(content, name, text, 38, Theme.Text, 20, y - 35, 900, 60, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        y -= 80;
        return l;
    }

    /// <summary>
    /// Adds a captioned row at the cursor and moves the cursor down one RowPitch. An unstriped row
    /// still gets an Image, but a clear one without a sprite. The caption fills 20 to 220, so cells
    /// start at 230.
    /// </summary>
    private static Node Row(Node content, string name, string caption, ref float y, bool stripe)
    {
        var row = Ui.Box(content, name, 0, y, ContentWidth, RowPitch - 4, anchor: Ui.Top, pivot: Ui.Top);
        row.Image = new Image { Sprite = stripe ? Stripe : null, Color = stripe ? Color.White : Color.Clear, RaycastTarget = false };
        Ui.Text(row, "Caption", caption, 32, Theme.SubText, 20, 0, 200, RowPitch, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);
        y -= RowPitch;
        return row;
    }

    /// <summary>
    /// Adds an empty label to a row made by Row; left counts from the row's left edge, and the
    /// cursor is not touched.
    /// </summary>
    private static Label Cell(Node row, string name, float left, float width, float size, Color color, TextAlign align, bool bold = false) =>
        Ui.Text(row, name, "", size, color, left, 0, width, RowPitch, align, Ui.Left, bold: bold, pivot: Ui.Left);

    /// <summary>Hands the card to its controller, binds its close button and makes every bar of the screen's number charts open it.</summary>
    public CNumberCardManager Bind(CNumberCardManager c, NumberStatsScene screen)
    {
        // Set before the handlers below, so that the controller has both scenes by the time one of
        // them can run.
        c.Card = this;
        c.Screen = screen;
        Ui.Bind(CloseButton, c.Btn_Close_NumberCard);
        // Assigned, not added, so it replaces a handler set earlier. Each scroll move has the
        // controller place the pooled rows again.
        mpScrollView.Scroll!.OnPositionChanged = _ => c.PlaceDrawRows();
        foreach (var chart in screen.FrequencyCharts.Concat(screen.GapCharts))
            foreach (var bar in chart.Bars)
            {
                // The bar's number is read back from its key label, so the charts must have their
                // keys before Bind runs; an empty or non-numeric key makes int.Parse throw.
                int n = int.Parse(bar.Key.Text, System.Globalization.CultureInfo.InvariantCulture);
                Ui.Bind(bar.Node, c.Btn_NumberCard, n).Tooltip = $"{n}번 자세히";
            }
        // Passes the row's position in the list, not a number, so the handler has to look up which
        // number the row shows.
        for (int i = 0; i < screen.HotColdList.Length; i++) Ui.Bind(screen.HotColdList[i].Node, c.Btn_HotCold, i);
        return c;
    }
}
