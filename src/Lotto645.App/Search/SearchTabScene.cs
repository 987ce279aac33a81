using System.Globalization;
using System.Numerics;
using Lotto645.App.Draw;
using Lotto645.App.NumberStats;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Search;

/// <summary>
/// The number search tab, top to bottom: the six chosen numbers, the board of the 45 numbers in five rows
/// of nine, the reset and search buttons, and the list of past draws the chosen set would have won. The
/// picker keeps its size at every shape; on a screen too short for both, the tab scrolls with the result
/// card below the picker, and a search brings the card into view.
/// </summary>
public sealed partial class SearchTabScene
{
    public const int Columns = 9;
    public const float CellWidth = 106;
    public const float CellHeight = 100;
    public const float NumberSize = 90;
    /// <summary>Height of the picker (chosen numbers, board, buttons) at full size.</summary>
    public const float PickerHeight = 1000;
    /// <summary>The least height the result card keeps under the picker before the tab starts to scroll.</summary>
    public const float MinResultHeight = 540;
    /// <summary>The least size the picker shrinks to, on a phone whose banner takes some of the tab, before the tab scrolls instead.</summary>
    public const float MinPickerScale = 0.9f;
    /// <summary>On a tab that scrolls, how much of the picker's foot (its buttons) stays in view above the result card.</summary>
    public const float PickerFootRoom = 170;

    public required Node mpSearchTab_Window { get; init; }
    /// <summary>The tab's column of the picker and the result card, which scrolls on a short screen.</summary>
    public required Node Column { get; init; }
    public required Node Picker { get; init; }
    public required Image[] mSelectView_Ball_Img { get; init; }
    /// <summary>Number n's button is element n - 1.</summary>
    public required Node[] NumberButtons { get; init; }
    public required Node[] mpSelect_Number_Back_Img { get; init; }
    public required Node mpResetNum_Btn { get; init; }
    public required Node mpSearch_Btn { get; init; }
    /// <summary>Opens the chosen set's statistics card.</summary>
    public required Node StatsButton { get; init; }
    public required Node ResultCard { get; init; }
    public required Node mpScrollView_SearchRank { get; init; }
    public required Node mpScrollView_SearchRank_Content_Trans { get; init; }
    public required Prefab<CBeforeRankObjectControl> RowTemplate { get; init; }
    public required Node mpNoBeforeRankData_Img { get; init; }
    public required Node mpSearchGuide_Img { get; init; }

    private static readonly Sprite NumberBase = Theme.Rounded("search_num", Color.White, NumberSize / 2, Color.Hex("#CBD2DE"), 3);
    private static readonly Sprite Slot = Theme.Circle("ball_slot", Color.Hex("#EDF0F5"));

    public static SearchTabScene Build(Node tab, Sprite[] bigBallSprites)
    {
        var scroller = Ui.Fill(tab, "SearchScroll");
        var column = new Node("SearchColumn", scroller);
        column.Rect.Anchor = Ui.Top;
        column.Rect.Pivot = Ui.Top;
        column.Rect.SizeDelta = new Vector2(1080, PickerHeight + MinResultHeight + 24);
        scroller.Scroll = new ScrollView { Content = column };
        var picker = Ui.Box(column, "mpSearchUI_Trans", 0, 0, 1080, PickerHeight, anchor: Ui.Top, pivot: Ui.Top);

        // The chosen numbers, from the left in ascending order, over six empty slots.
        var view = Ui.Box(picker, "SelectView", 0, -20, 1000, 200, sprite: Theme.CardSprite, anchor: Ui.Top, pivot: Ui.Top);
        Ui.Text(view, "Caption", "선택한 번호", 32, Theme.SubText, 0, -34, 400, 44, anchor: Ui.Top);
        var balls = new Image[6];
        for (int i = 0; i < 6; i++)
        {
            float x = -350 + 140 * i;
            Ui.Box(view, $"Slot[{i}]", x, -18, 108, 108, sprite: Slot).Image!.RaycastTarget = false;
            var b = Ui.Box(view, $"mSelectView_Ball_Img[{i}]", x, -18, 116, 116);
            b.Image = new Image { Enabled = false, RaycastTarget = false };
            balls[i] = b.Image;
        }

        // The board: a chosen number lights up in its ball's colour.
        var board = Ui.Box(picker, "NumberBoard", 0, -240, 1000, 592, sprite: Theme.CardSprite, anchor: Ui.Top, pivot: Ui.Top);
        Ui.Text(board, "Caption", "번호 6개를 골라 주세요", 36, Theme.Text, 0, -42, 900, 56, anchor: Ui.Top, bold: true);
        var buttons = new Node[45];
        var backs = new Node[45];
        for (int n = 1; n <= 45; n++)
        {
            int col = (n - 1) % Columns, row = (n - 1) / Columns;
            var cell = Ui.Box(board, $"Btn_SelectNum[{n}]", -CellWidth * (Columns - 1) / 2 + CellWidth * col, -126 - CellHeight * row,
                CellWidth, CellHeight, anchor: Ui.Top);
            Ui.Box(cell, "Base", 0, 0, NumberSize, NumberSize, sprite: NumberBase).Image!.RaycastTarget = false;
            var back = Ui.Box(cell, $"mpSelect_Number_Back_Img[{n - 1}]", 0, 0, NumberSize, NumberSize,
                sprite: Theme.Circle("search_pick_" + n.ToString(CultureInfo.InvariantCulture), Theme.BallColor(n)));
            back.Image!.RaycastTarget = false;
            back.SetActive(false);
            Ui.Text(cell, "Text", n.ToString(CultureInfo.InvariantCulture), 38, Theme.Text, 0, 0, NumberSize, NumberSize, bold: true);
            buttons[n - 1] = cell;
            backs[n - 1] = back;
        }

        // Reset on the left; on the right the search button, which covers its hint once six are chosen.
        var reset = Ui.Box(picker, "mpResetNum_Btn", -345, -915, 310, 130, sprite: Theme.GreyButton, anchor: Ui.Top);
        Ui.Box(reset, "Icon", -88, 0, 50, 50, sprite: Theme.Icon("refresh", Theme.Text)).Image!.RaycastTarget = false;
        Ui.Text(reset, "Text", "초기화", 44, Theme.Text, 28, 0, 180, 100, bold: true);
        var hint = Ui.Box(picker, "Search_Hint", 160, -915, 680, 130, sprite: Theme.Rounded("search_hint", Color.Hex("#E3E8F0"), 36));
        hint.Rect.Anchor = Ui.Top;
        Ui.Caption(hint, "6개를 고르면 검색할 수 있어요", 36, Theme.TabOff, bold: true);
        var search = Ui.Box(picker, "mpSearch_Btn", 160, -915, 680, 130, sprite: Theme.PrimaryButton, anchor: Ui.Top);
        Ui.Box(search, "Icon", -170, 0, 56, 56, sprite: Theme.Icon("search", Color.White)).Image!.RaycastTarget = false;
        Ui.Text(search, "Text", "당첨 내역 검색", 46, Color.White, 30, 0, 360, 100, bold: true);
        search.SetActive(false);

        // The result: every past draw the chosen set would have won.
        var card = Ui.Fill(column, "SearchResult", sprite: Theme.CardSprite, left: 40, right: 40, top: PickerHeight, bottom: 24);
        Ui.Text(card, "Title", "역대 당첨 내역", 40, Theme.Text, 40, -44, 500, 56, anchor: Ui.TopLeft, pivot: new Vector2(0, 0.5f),
            align: TextAlign.MiddleLeft, bold: true);
        Ui.Text(card, "Sub", "고른 번호로 지난 회차에 응모했다면", 30, Theme.SubText, -220, -44, 470, 50, anchor: new Vector2(1, 1),
            pivot: new Vector2(1, 0.5f), align: TextAlign.MiddleRight);
        var stats = NumberStatsScene.StatsButton(card, "Stats_Btn", -30, -44, new Vector2(1, 1), Ui.Right);
        var list = Ui.Fill(card, "mpScrollView_SearchRank", Color.Hex("#F4F6FA"), left: 20, right: 20, top: CardHeader, bottom: 20);
        var content = new Node("mpScrollView_SearchRank_Content_Trans", list);
        content.Rect.Anchor = Ui.Top;
        content.Rect.Pivot = Ui.Top;
        content.Rect.SizeDelta = new Vector2(BeforeRankRowScene.Width, CSearchTabManager.SearchRankExtraHeight);
        list.Scroll = new ScrollView { Content = content };

        var guide = Ui.Box(list, "mpSearchGuide_Img", 0, 0, 800, 240);
        Ui.Box(guide, "Icon", 0, 50, 110, 110, sprite: Theme.Circle("search_guide", Color.Hex("#DDE3EC")));
        Ui.Box(guide, "Mark", 0, 50, 60, 60, sprite: Theme.Icon("search", Color.White));
        Ui.Text(guide, "Text", "번호 6개를 고르고 검색을 눌러 보세요", 34, Theme.SubText, 0, -50, 800, 56);

        var none = Ui.Box(list, "mpNoBeforeRankData_Img", 0, 0, 800, 260);
        Ui.Box(none, "Icon", 0, 60, 110, 110, sprite: Theme.Circle("no_data", Color.Hex("#DDE3EC")));
        Ui.Text(none, "Mark", "!", 68, Color.White, 0, 60, 110, 110, bold: true);
        Ui.Text(none, "Text", "역대 당첨 내역이 없습니다", 38, Theme.SubText, 0, -40, 800, 56, bold: true);
        Ui.Text(none, "Sub", "다음 회차의 행운을 기대해 보세요!", 30, Theme.SubText, 0, -92, 800, 48);
        none.SetActive(false);

        tab.AddBehaviour(new SearchTabFit { mpScroll = scroller.Scroll, mpColumn = column, mpPicker = picker, mpResultCard = card, mpGuide = guide });

        return new SearchTabScene
        {
            mpSearchTab_Window = tab, Column = column, Picker = picker, mSelectView_Ball_Img = balls, NumberButtons = buttons,
            mpSelect_Number_Back_Img = backs, mpResetNum_Btn = reset, mpSearch_Btn = search, ResultCard = card,
            mpScrollView_SearchRank = list, mpScrollView_SearchRank_Content_Trans = content, StatsButton = stats,
            RowTemplate = BeforeRankRowScene.Template(bigBallSprites), mpNoBeforeRankData_Img = none, mpSearchGuide_Img = guide,
        };
    }

    /// <summary>
    /// Fits the tab to its height: where the picker and a result card of <see cref="MinResultHeight"/> fit, the
    /// column is the tab (the phone's layout; a banner there takes a little of the picker's size, down to
    /// <see cref="MinPickerScale"/>); on a shorter tab the column grows so that the card, scrolled to,
    /// takes the tab but the picker's buttons, and the tab scrolls. A search that shows results scrolls to
    /// them. Follows the tab's height, so a resized window fits again, scrolled as it was where it still can be.
    /// </summary>
    public sealed class SearchTabFit : Behaviour
    {
        public ScrollView mpScroll = null!;
        public Node mpColumn = null!;
        public Node mpPicker = null!;
        public Node mpResultCard = null!;
        public Node mpGuide = null!;
        private float mFittedHeight = -1;
        private bool mGuideShown = true;

        public override void Start() => Fit();

        public override void Update()
        {
            Fit();
            // The guide gives way to the results (or to "no wins"): bring the card into view.
            bool guide = mpGuide.ActiveSelf;
            if (mGuideShown && !guide) mpScroll.ScrollBy(mpScroll.MaxOffset);
            mGuideShown = guide;
        }

        public void Fit()
        {
            float h = Node.Rect.Height;
            if (h == mFittedHeight || h <= 0) return;
            mFittedHeight = h;
            float s = Math.Clamp((h - MinResultHeight) / PickerHeight, 0, 1);
            bool scrolls = s < MinPickerScale;
            if (scrolls) s = 1;
            float card = scrolls ? MathF.Max(MinResultHeight, h - 24 - PickerFootRoom) : h - PickerHeight * s - 24;
            mpPicker.Rect.LocalScale = new Vector2(s, s);
            mpResultCard.Rect.Stretch(40, 40, PickerHeight * s, 24);
            mpColumn.Rect.SizeDelta = new Vector2(mpColumn.Rect.SizeDelta.X, PickerHeight * s + card + 24);
            // Kept inside the new range.
            var p = mpColumn.Rect.AnchoredPosition;
            mpColumn.Rect.AnchoredPosition = new Vector2(p.X, Math.Clamp(p.Y, 0, MathF.Max(0, mpColumn.Rect.SizeDelta.Y - h)));
        }
    }

    /// <summary>Room at the top of the result card for its title, above the list.</summary>
    public const float CardHeader = 88;

    /// <summary>Hands the tab's widgets to its controller and binds the board and buttons to it.</summary>
    public CSearchTabManager Bind(CSearchTabManager c)
    {
        c.mpSearchTab_Window = mpSearchTab_Window;
        c.mSelectView_Ball_Img = mSelectView_Ball_Img;
        c.mpSelect_Number_Back_Img = mpSelect_Number_Back_Img;
        c.mpResetNum_Btn = mpResetNum_Btn;
        c.mpSearch_Btn = mpSearch_Btn;
        c.mpSearchRankObject = RowTemplate;
        c.mpScrollView_SearchRank_Content_Trans = mpScrollView_SearchRank_Content_Trans;
        c.mpNoBeforeRankData_Img = mpNoBeforeRankData_Img;
        c.mpSearchGuide_Img = mpSearchGuide_Img;
        for (int n = 1; n <= 45; n++) Ui.Bind(NumberButtons[n - 1], c.Btn_SelectNum, n);
        Ui.Bind(mpResetNum_Btn, c.Btn_ResetNum);
        Ui.Bind(mpSearch_Btn, c.Btn_Search);
        return c;
    }
}
