/*
 * Builds the filter screen as a tree of nodes and connects it to its controller. Build lays the
 * window out from top to bottom under a parent node, leaves it hidden, and returns a scene holding
 * the nodes that change or take input. Bind comes second: it hands that scene to a
 * CFilterSetManager and ties the buttons and sum fields to its methods. Nothing here holds the
 * chosen conditions or counts sets; the count texts and ball images are created empty.
 */
using System.Globalization;
using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Filters;

/// <summary>
/// The filtered-set generator over the whole app: a head with the back button; a scrolling column with the board
/// of the 45 numbers (a tap goes none, include, exclude, none), the odd/even split, the sum range and the longest
/// run; and the five sets made, each with its save button. A foot that stays in view says how many sets meet the
/// conditions, or that none does, beside the button that makes the five.
/// </summary>
public sealed class FilterSetScene
{
    /// <summary>
    /// Also the top inset of the scroll view, as FootHeight is the bottom one, so changing either
    /// resizes the scrolling area with it.
    /// </summary>
    public const float HeadHeight = 150;
    public const float FootHeight = 250;
    /// <summary>
    /// Nine columns put 45 numbers in exactly five rows. The board's height in Build uses a literal
    /// 5 for those rows, so a different column count needs that changed too.
    /// </summary>
    public const int Columns = 9;
    /// <summary>
    /// Nine cells take 954 of the card's width of 1000. The whole cell is the button, so a tap also
    /// counts in the gap around the 88-wide disc.
    /// </summary>
    public const float CellWidth = 106;
    public const float CellHeight = 104;
    public const float NumberSize = 88;
    /// <summary>
    /// SetLabels must have at least this many entries, because Build reads one label per row.
    /// </summary>
    public const int SetCount = 5;
    /// <summary>
    /// Top-to-top distance of the set rows; each row is 12 shorter, which leaves the gap between
    /// stripes.
    /// </summary>
    public const float SetRowPitch = 124;
    /// <summary>The odd/even chips: any, then 0 to 6 odd numbers.</summary>
    public static readonly string[] OddTitles = { "상관없음", "0:6", "1:5", "2:4", "3:3", "4:2", "5:1", "6:0" };
    /// <summary>The run chips: no limit, then at most 1 to 5 numbers in a row.</summary>
    public static readonly string[] RunTitles = { "제한 없음", "1개 (연속 없음)", "2개", "3개", "4개", "5개" };
    public static readonly string[] SetLabels = { "A", "B", "C", "D", "E" };

    /// <summary>
    /// Each of these properties is required and init-only, so the compiler rejects a scene that
    /// lacks one, and the object initializer at the end of Build must grow with the list.
    /// </summary>
    public required Node mpFilterSet_Window { get; init; }
    public required Node BackButton { get; init; }
    public required Node mpScroll_Content { get; init; }
    public required ScrollView Scroll { get; init; }
    /// <summary>Number n's button is element n - 1.</summary>
    public required Node[] NumberButtons { get; init; }
    /// <summary>
    /// Shares the n - 1 indexing of NumberButtons, as do the text and cross arrays; the four must
    /// stay aligned.
    /// </summary>
    public required Image[] mpNumber_Fill { get; init; }
    public required Label[] mpNumber_Txt { get; init; }
    public required Node[] mpNumber_Cross { get; init; }
    public required Label mpInclude_Count_Txt { get; init; }
    public required Label mpExclude_Count_Txt { get; init; }
    public required Node ResetButton { get; init; }
    public required Node[] OddButtons { get; init; }
    public required Node[] RunButtons { get; init; }
    public required InputField mpSumMin_Input { get; init; }
    public required InputField mpSumMax_Input { get; init; }
    public required Node SetsCard { get; init; }
    /// <summary>
    /// Sits over the middle of the area the set rows use, so the guide and the rows are meant to be
    /// seen one at a time.
    /// </summary>
    public required Node mpSets_Guide { get; init; }
    public required Node[] mpSet_Rows { get; init; }
    /// <summary>
    /// First index is the set, second the ball's place from left to right, 0 to 5.
    /// </summary>
    public required Image[,] mpSet_Ball_Img { get; init; }
    public required Node[] SaveButtons { get; init; }
    public required Label[] mpSave_Txt { get; init; }
    public required Label mpCount_Caption_Txt { get; init; }
    public required Label mpCount_Txt { get; init; }
    public required Label mpShare_Txt { get; init; }
    public required Node GenerateButton { get; init; }

    /// <summary>
    /// The sprites are static, so one instance per look is shared by all the buttons that use it.
    /// Build puts ChipOff on each chip, the first included, so no choice looks selected until a
    /// sprite is swapped.
    /// </summary>
    internal static readonly Sprite ChipOn = Theme.Rounded("filter_chip_on", Theme.Primary, 40);
    internal static readonly Sprite ChipOff = Theme.Rounded("filter_chip_off", Color.White, 40, Theme.Line, 3);
    internal static readonly Sprite SaveOn = Theme.Rounded("filter_save", Color.Hex("#EAF0FB"), 36, Theme.Primary, 3);
    internal static readonly Sprite SaveDone = Theme.Rounded("filter_saved", Color.Hex("#EEF0F4"), 36);
    internal static readonly Sprite GenerateOff = Theme.Rounded("filter_generate_off", Color.Hex("#C5CCD8"), 36);
    internal static readonly Color ExcludedFill = Color.Hex("#E1E5EC");
    private static readonly Sprite ExcludedBadge = Theme.Circle("filter_badge_out", Theme.Danger);
    /// <summary>
    /// A corner radius of half the side, 44 of 88, turns the rounded square into a circle.
    /// </summary>
    private static readonly Sprite NumberBase = Theme.Rounded("filter_num", Color.White, NumberSize / 2, Color.Hex("#CBD2DE"), 3);
    private static readonly Sprite Field = Theme.Rounded("filter_field", Color.Hex("#F4F6FA"), 24, Theme.Line, 2);
    private static readonly Sprite Stripe = Theme.Rounded("filter_stripe", Color.Hex("#F4F7FC"), 20);
    internal static readonly Sprite Disc = Theme.Circle("filter_disc", Color.White);

    /// <summary>
    /// The returned window is inactive and has no handlers yet, so Bind has to run before its
    /// buttons do anything.
    /// </summary>
    public static FilterSetScene Build(Node popups)
    {
        var window = Ui.Fill(popups, "mpFilterSet_Window", Theme.Background);

        var head = Ui.Box(window, "Head", 0, 0, 0, HeadHeight, Theme.Primary, anchor: Ui.Top, pivot: Ui.Top);
        // Stretching the anchors across the parent makes the width of 0 given above mean no
        // difference from the parent's width, so the head spans the window. The foot and its line
        // do the same.
        head.Rect.AnchorMin = new Vector2(0, 1);
        head.Rect.AnchorMax = new Vector2(1, 1);
        var back = Ui.Box(head, "Btn_Back", 80, 0, 120, 120, anchor: Ui.Left);
        // The icon is no raycast target, so it does not take the tap meant for the button under
        // it. The other icons and decorations on buttons follow the same rule.
        Ui.Box(back, "Icon", 0, 0, 60, 60, sprite: Theme.Icon("back", Color.White)).Image!.RaycastTarget = false;
        Ui.Text(head, "Title", "조건 번호 생성", 52, Color.White, 0, 22, 560, 80, bold: true);
        Ui.Text(head, "Sub", "조건에 맞는 조합 가운데서 고르게 뽑아요", 30, Color.Hex("#DCE6FA"), 0, -42, 640, 50);

        var view = Ui.Fill(window, "mpScrollView_Filter", Color.Clear, top: HeadHeight, bottom: FootHeight);
        var content = new Node("mpScroll_Content", view);
        // Anchor and pivot at the top make the content grow downwards, which is why the card
        // positions below are negative.
        content.Rect.Anchor = Ui.Top;
        content.Rect.Pivot = Ui.Top;
        var scroll = view.Scroll = new ScrollView { Content = content };

        // The board.
        float y = -24;
        // 190 for the title and legend, five rows of 104 and 30 of margin give 740. Card then
        // moves y from -24 to -764.
        var board = Card(content, "Numbers_Card", ref y, 190 + 5 * CellHeight + 30);
        Ui.Text(board, "Title", "포함·제외 번호", 40, Theme.Text, 40, -52, 400, 60, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        Ui.Text(board, "Hint", "누를 때마다 포함 → 제외 → 해제", 28, Theme.SubText, -40, -52, 520, 50, TextAlign.MiddleRight,
            new Vector2(1, 1), pivot: Ui.Right);
        Ui.Box(board, "Legend_In", 62, -130, 44, 44, sprite: Theme.Circle("filter_legend_in", Theme.BallColor(1)), anchor: Ui.TopLeft)
            .Image!.RaycastTarget = false;
        var includeCount = Ui.Text(board, "mpInclude_Count_Txt", "", 32, Theme.Text, 96, -130, 220, 56, TextAlign.MiddleLeft, Ui.TopLeft,
            bold: true, pivot: Ui.Left);
        // Uses the same grey and the same badge sprite as the board, so the legend matches an
        // excluded number.
        var legendOut = Ui.Box(board, "Legend_Out", 340, -130, 44, 44, sprite: Theme.Circle("filter_legend_out", ExcludedFill), anchor: Ui.TopLeft);
        legendOut.Image!.RaycastTarget = false;
        var legendCross = Ui.Box(legendOut, "Cross", 16, 16, 24, 24, sprite: ExcludedBadge);
        legendCross.Image!.RaycastTarget = false;
        Ui.Box(legendCross, "Icon", 0, 0, 14, 14, sprite: Theme.Icon("close", Color.White)).Image!.RaycastTarget = false;
        var excludeCount = Ui.Text(board, "mpExclude_Count_Txt", "", 32, Theme.Text, 374, -130, 220, 56, TextAlign.MiddleLeft, Ui.TopLeft,
            bold: true, pivot: Ui.Left);
        var reset = Ui.Box(board, "Btn_FilterReset", -40, -130, 200, 76, sprite: Theme.GreyButton, anchor: new Vector2(1, 1), pivot: Ui.Right);
        Ui.Box(reset, "Icon", 40, 0, 40, 40, sprite: Theme.Icon("refresh", Theme.Text), anchor: Ui.Left).Image!.RaycastTarget = false;
        Ui.Text(reset, "Text", "초기화", 32, Theme.Text, 68, 0, 120, 76, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);

        var buttons = new Node[45];
        var fills = new Image[45];
        var texts = new Label[45];
        var crosses = new Node[45];
        for (int n = 1; n <= 45; n++)
        {
            // Zero-based position in reading order: 10 is column 0 of row 1, and 45 is column 8 of
            // row 4.
            int col = (n - 1) % Columns, row = (n - 1) / Columns;
            // The offset centres the grid on the card: column 0 lies at -424, column 4 at 0 and
            // column 8 at 424. Row 0 is centred at -242, half a cell below the 190 kept for the
            // legend.
            var cell = Ui.Box(board, $"Btn_FilterNumber[{n}]", -CellWidth * (Columns - 1) / 2 + CellWidth * col, -190 - CellHeight / 2 - CellHeight * row,
                CellWidth, CellHeight, anchor: Ui.Top);
            Ui.Box(cell, "Base", 0, 0, NumberSize, NumberSize, sprite: NumberBase).Image!.RaycastTarget = false;
            var fill = Ui.Box(cell, "Fill", 0, 0, NumberSize, NumberSize, sprite: Disc);
            fill.Image!.RaycastTarget = false;
            // Disabled at first, so a number with no condition shows only its white base.
            fill.Image.Enabled = false;
            texts[n - 1] = Ui.Text(cell, "Text", n.ToString(CultureInfo.InvariantCulture), 36, Theme.Text, 0, 0, NumberSize, NumberSize, bold: true);
            // An excluded number stays legible, grey under a small red badge.
            var cross = Ui.Box(cell, "Cross", 30, 30, 36, 36, sprite: ExcludedBadge);
            cross.Image!.RaycastTarget = false;
            Ui.Box(cross, "Icon", 0, 0, 22, 22, sprite: Theme.Icon("close", Color.White)).Image!.RaycastTarget = false;
            // Hides the badge together with the icon inside it.
            cross.SetActive(false);
            buttons[n - 1] = cell;
            fills[n - 1] = fill.Image;
            crosses[n - 1] = cross;
        }

        // The shape of the set.
        y -= 30;
        // The height is a fixed figure, not derived from sy: the last run chips are centred at
        // -696 and end at -738, just inside 744. Another row of chips or a larger step needs a
        // larger number here.
        var shape = Card(content, "Shape_Card", ref y, 744);
        float sy = -52;
        Heading(shape, "Odd_Title", "홀짝 (홀수:짝수)", "", sy);
        var odd = new Node[OddTitles.Length];
        // Four chips a row: i = 5 gives column 1 of row 1, so left 270 and centre -228. The last
        // column ends at 945, inside the card's 1000.
        for (int i = 0; i < odd.Length; i++)
            odd[i] = Chip(shape, $"Btn_FilterOdd[{i}]", OddTitles[i], 40 + (i % 4) * 230, sy - 80 - (i / 4) * 96, 215);
        // Steps past both chip rows to the next heading, from -52 to -328.
        sy -= 80 + 96 + 100;
        Heading(shape, "Sum_Title", "번호 합계", $"{SetFilter.LeastSum}~{SetFilter.GreatestSum} 사이", sy);
        // The limit is only a placeholder, so an untouched field has no text instead of holding
        // the limit as its value.
        var min = SumField(shape, "mpSumMin_Input", 40, sy - 82, SetFilter.LeastSum);
        // Centred at 360, midway between the end of the first field at 320 and the start of the
        // second at 400.
        Ui.Text(shape, "Sum_Between", "~", 44, Theme.Text, 360, sy - 82, 80, 90, anchor: Ui.TopLeft, bold: true);
        var max = SumField(shape, "mpSumMax_Input", 400, sy - 82, SetFilter.GreatestSum);
        Ui.Text(shape, "Sum_Note", "비우면 끝까지", 28, Theme.SubText, 700, sy - 82, 260, 60, TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);
        sy -= 82 + 110;
        Heading(shape, "Run_Title", "연속 번호 최대 개수", "예: 14, 15, 16은 3개", sy);
        var run = new Node[RunTitles.Length];
        // Three wider chips a row: i = 4 gives column 1 of row 1, so left 348 and centre -696.
        for (int i = 0; i < run.Length; i++)
            run[i] = Chip(shape, $"Btn_FilterRun[{i}]", RunTitles[i], 40 + (i % 3) * 308, sy - 80 - (i / 3) * 96, 292);

        // The five sets.
        y -= 30;
        // 130 for the heading, five pitches of 124 and 24 of margin make 774.
        var sets = Card(content, "Sets_Card", ref y, 130 + SetCount * SetRowPitch + 24);
        Ui.Text(sets, "Title", "만든 번호", 40, Theme.Text, 40, -52, 300, 60, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        Ui.Text(sets, "Sub", "저장하면 내 번호의 검색 번호에 담겨요", 28, Theme.SubText, -40, -52, 560, 50, TextAlign.MiddleRight,
            new Vector2(1, 1), pivot: Ui.Right);
        var guide = Ui.Box(sets, "mpSets_Guide", 0, -110 - SetCount * SetRowPitch / 2, 900, 80, anchor: Ui.Top);
        Ui.Caption(guide, "조건을 고르고 아래 [5세트 만들기]를 눌러 보세요", 32, Theme.SubText);
        var rows = new Node[SetCount];
        var balls = new Image[SetCount, 6];
        var saves = new Node[SetCount];
        var saveTexts = new Label[SetCount];
        for (int i = 0; i < SetCount; i++)
        {
            var row = Ui.Box(sets, $"Set_Row[{i}]", 0, -110 - SetRowPitch * i, 940, SetRowPitch - 12, anchor: Ui.Top, pivot: Ui.Top);
            row.Image = new Image { Sprite = Stripe, RaycastTarget = false };
            Ui.Text(row, "Label", SetLabels[i], 40, Theme.Primary, 50, 0, 60, 80, anchor: Ui.Left, bold: true);
            for (int k = 0; k < 6; k++)
            {
                // The last ball is centred at 680 and ends at 728; the save button starts at 750
                // in the 940-wide row, so wider balls or spacing would run into it.
                var b = Ui.Box(row, $"Ball[{k}]", 150 + 106 * k, 0, 96, 96, anchor: Ui.Left);
                // No sprite is set here; the reference goes into the array so that a drawn number
                // can be shown later without searching the tree.
                b.Image = new Image { RaycastTarget = false };
                balls[i, k] = b.Image;
            }
            var save = Ui.Box(row, $"Btn_FilterSave[{i}]", -20, 0, 170, 80, sprite: SaveOn, anchor: Ui.Right, pivot: Ui.Right);
            saveTexts[i] = Ui.Caption(save, "저장", 32, Theme.Primary, bold: true);
            saves[i] = save;
            rows[i] = row;
            // Rows start hidden, leaving the guide alone on the card.
            row.SetActive(false);
        }
        // Must come after the last card, when y holds the total drop. Here y is -2342, so the
        // content is 2372 high with its bottom margin of 30.
        content.Rect.SizeDelta = new Vector2(1080, -y + 30);

        // The foot: the count and the button.
        var foot = Ui.Box(window, "Foot", 0, 0, 0, FootHeight, Color.White, anchor: Ui.Bottom, pivot: Ui.Bottom);
        foot.Rect.AnchorMin = new Vector2(0, 0);
        foot.Rect.AnchorMax = new Vector2(1, 0);
        var line = Ui.Box(foot, "Line", 0, 0, 0, 3, Theme.Line, anchor: Ui.Top, pivot: Ui.Top);
        line.Rect.AnchorMin = new Vector2(0, 1);
        line.Rect.AnchorMax = new Vector2(1, 1);
        var caption = Ui.Text(foot, "mpCount_Caption_Txt", "조건을 만족하는 조합", 30, Theme.SubText, 60, 70, 560, 50, TextAlign.MiddleLeft,
            Ui.Left, pivot: Ui.Left);
        // Ends at 640 from the left. In a window 1080 wide the button begins at 650, so a wider
        // text box would overlap it.
        var count = Ui.Text(foot, "mpCount_Txt", "", 50, Theme.Primary, 60, 8, 580, 76, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);
        var share = Ui.Text(foot, "mpShare_Txt", "", 28, Theme.SubText, 60, -60, 580, 50, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        var generate = Ui.Box(foot, "Btn_FilterGenerate", -50, 0, 380, 140, sprite: Theme.PrimaryButton, anchor: Ui.Right, pivot: Ui.Right);
        Ui.Box(generate, "Icon", 50, 0, 52, 52, sprite: Theme.Icon("refresh", Color.White), anchor: Ui.Left).Image!.RaycastTarget = false;
        Ui.Text(generate, "Text", "5세트 만들기", 44, Color.White, 90, 0, 270, 100, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);

        window.SetActive(false);
        return new FilterSetScene
        {
            mpFilterSet_Window = window, BackButton = back, mpScroll_Content = content, Scroll = scroll,
            NumberButtons = buttons, mpNumber_Fill = fills, mpNumber_Txt = texts, mpNumber_Cross = crosses,
            mpInclude_Count_Txt = includeCount, mpExclude_Count_Txt = excludeCount, ResetButton = reset,
            OddButtons = odd, RunButtons = run, mpSumMin_Input = min, mpSumMax_Input = max,
            SetsCard = sets, mpSets_Guide = guide, mpSet_Rows = rows, mpSet_Ball_Img = balls, SaveButtons = saves, mpSave_Txt = saveTexts,
            mpCount_Caption_Txt = caption, mpCount_Txt = count, mpShare_Txt = share, GenerateButton = generate,
        };
    }

    private static Node Card(Node content, string name, ref float y, float height)
    {
        // Places the card at the current y and only then lowers y by its height, so the order of
        // calls is the order on screen. The gap between cards is left to the caller.
        var card = Ui.Box(content, name, 0, y, 1000, height, sprite: Theme.CardSprite, anchor: Ui.Top, pivot: Ui.Top);
        card.Image!.RaycastTarget = false;
        y -= height;
        return card;
    }

    private static void Heading(Node card, string name, string title, string note, float y)
    {
        Ui.Text(card, name, title, 36, Theme.Text, 40, y, 520, 56, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        // An empty note adds no node; the odd/even heading relies on this.
        if (note != "")
            Ui.Text(card, name + "_Note", note, 28, Theme.SubText, -40, y, 400, 50, TextAlign.MiddleRight, new Vector2(1, 1), pivot: Ui.Right);
    }

    private static Node Chip(Node parent, string name, string caption, float left, float y, float width)
    {
        // With the pivot at the left middle, left is the chip's edge but y is its vertical centre,
        // so the chip reaches 42 above and below y.
        var b = Ui.Box(parent, name, left, y, width, 84, sprite: ChipOff, anchor: Ui.TopLeft, pivot: Ui.Left);
        Ui.Caption(b, caption, 32, Theme.Text, bold: true);
        return b;
    }

    private static InputField SumField(Node parent, string name, float left, float y, int placeholder)
    {
        var box = Ui.Box(parent, name, left, y, 280, 90, sprite: Field, anchor: Ui.TopLeft, pivot: Ui.Left);
        // Three characters are enough for the greatest sum of six numbers, 40 to 45, which is 255.
        box.Input = new InputField
        {
            Placeholder = placeholder.ToString(CultureInfo.InvariantCulture), CharacterLimit = 3, Content = InputContent.Integer,
            FontSize = 40, TextColor = Theme.Text, PlaceholderColor = Theme.TabOff,
        };
        return box.Input;
    }

    /// <summary>Hands the screen to its controller and binds its buttons and fields.</summary>
    public CFilterSetManager Bind(CFilterSetManager c)
    {
        // Set before any handler is attached, so a handler that runs finds its screen.
        c.Screen = this;
        Ui.Bind(BackButton, c.Btn_Close_FilterSet).Tooltip = "뒤로";
        // Passes the number itself, 1 to 45, while the loops below pass zero-based indexes.
        for (int n = 1; n <= 45; n++) Ui.Bind(NumberButtons[n - 1], c.Btn_FilterNumber, n);
        Ui.Bind(ResetButton, c.Btn_FilterReset);
        // The index is the chip's place, not its odd count: 0 is any and 4 is the 3:3 chip. For
        // the run chips below, index and limit are the same, with 0 for no limit.
        for (int i = 0; i < OddButtons.Length; i++) Ui.Bind(OddButtons[i], c.Btn_FilterOdd, i);
        for (int i = 0; i < RunButtons.Length; i++) Ui.Bind(RunButtons[i], c.Btn_FilterRun, i);
        for (int i = 0; i < SaveButtons.Length; i++) Ui.Bind(SaveButtons[i], c.Btn_FilterSave, i);
        Ui.Bind(GenerateButton, c.Btn_FilterGenerate);
        // The new text is dropped and both fields call the same method, so the controller has to
        // read the fields through Screen. Each change and the end of editing are reported
        // separately.
        mpSumMin_Input.OnValueChanged = _ => c.Sum_Changed();
        mpSumMax_Input.OnValueChanged = _ => c.Sum_Changed();
        mpSumMin_Input.OnEndEdit = _ => c.Sum_EndEdit();
        mpSumMax_Input.OnEndEdit = _ => c.Sum_EndEdit();
        return c;
    }
}
