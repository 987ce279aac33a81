using System.Numerics;
using Lotto645.App.NumberStats;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Results;

/// <summary>
/// The past draws tab: a card with the latest draw on top, a scrolling list of one page of twenty draws,
/// and a bar of page buttons that stays at the bottom. Rows sit 182 content units apart under a 110-unit
/// list header, with 92 units left under the last row.
/// </summary>
public sealed class LottoHistoryScene
{
    public const float RowWidth = 1000;
    public const float RowHeight = 170;
    public const float ListHeader = 110;
    public const float LatestCardHeight = 300;
    public const float PageBarHeight = 180;
    /// <summary>Where the list starts under the latest draw's card.</summary>
    public const float ListTop = 24 + LatestCardHeight + 16;
    /// <summary>The least size of the rows, and the page bar's size on a 3:4 tablet.</summary>
    public const float MinRowScale = 0.7f;
    /// <summary>Whole rows a 3:4 tablet shows under the latest draw's card.</summary>
    public const int ShortRows = 3;
    /// <summary>Height of the notice of missing results, and the gap it keeps to the list above it.</summary>
    public const float NoticeHeight = 72;
    public const float NoticeGap = 10;
    public const float MinPageBarScale = 0.75f;

    public required CLottoHistoryObjectControl mpLatestLottoHistoryObject { get; init; }
    public required List<CLottoHistoryObjectControl> mpLottoHistoryObject_List { get; init; }
    public required Node mpScrollView_LottoHistory { get; init; }
    public required Node mpRetry_Btn { get; init; }
    public required Node mpScrollView_LottoHistory_Content_Trans { get; init; }
    public required Node mpLeft_Arrow_Btn { get; init; }
    public required Node mpRight_Arrow_Btn { get; init; }
    public required Node mpFirstPage_Btn { get; init; }
    public required Label mpPage_Text { get; init; }
    /// <summary>Opens the number statistics screen.</summary>
    public required Node StatsButton { get; init; }
    public required Node mpStale_Notice { get; init; }
    public required Label mpStale_Notice_Text { get; init; }

    private static readonly Sprite RowSprite = Theme.Rounded("history_row", Color.White, 24, Theme.Line, 2);
    private static readonly Sprite LatestSprite = Theme.Rounded("history_latest", Color.White, 32, Theme.Primary, 4);
    private static readonly Sprite BadgeSprite = Theme.Rounded("history_badge", Theme.Primary, 26);
    private static readonly Sprite PrizeSprite = Theme.Rounded("history_prize", Color.Hex("#F3F6FB"), 18);
    private static readonly Sprite NoticeSprite = Theme.Rounded("history_stale", Color.Hex("#FFF6DD"), 20, Color.Hex("#F1DFA8"), 2);
    private static readonly Sprite PageButtonSprite = Theme.Rounded("history_page_btn", Color.White, 36, Theme.Primary, 3);

    public static LottoHistoryScene Build(Node tab)
    {
        // The latest draw, in a card of its own that does not scroll.
        var latestCard = Ui.Box(tab, "LatestCard", 0, -24, 1040, LatestCardHeight, sprite: LatestSprite, anchor: Ui.Top, pivot: Ui.Top);
        var badge = Ui.Box(latestCard, "Badge", 40, -28, 210, 60, sprite: BadgeSprite, anchor: Ui.TopLeft, pivot: Ui.TopLeft);
        Ui.Caption(badge, "최신 회차", 32, Color.White, bold: true);
        Ui.Text(latestCard, "Title", "당첨 번호", 40, Theme.Text, 270, -58, 500, 60, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        // In the row's place, so it shows until the first fill covers it with the row.
        Ui.Text(latestCard, "Waiting", "당첨 결과를 받으면 여기에 보여 드려요", 36, Theme.SubText, 0, -104, RowWidth, RowHeight, anchor: Ui.Top, pivot: Ui.Top);
        var latest = Row(latestCard, "mpLatestLottoHistoryObject", 0, -104, background: Theme.Rounded("history_latest_row", Color.White, 0));
        var stats = NumberStatsScene.StatsButton(latestCard, "Stats_Btn", -30, -58, new Vector2(1, 1), Ui.Right, "번호 통계", 230);

        // One page of the history.
        var view = Ui.Fill(tab, "mpScrollView_LottoHistory", Color.Clear, left: 20, right: 20, top: ListTop, bottom: PageBarHeight);
        var content = new Node("mpScrollView_LottoHistory_Content_Trans", view);
        content.Rect.Anchor = Ui.Top;
        content.Rect.Pivot = Ui.Top;
        content.Rect.SizeDelta = new Vector2(1040, CLottoHistoryManager.FullPageHeight);
        view.Scroll = new ScrollView { Content = content };
        Ui.Text(content, "Header", "회차별 당첨 번호", 40, Theme.Text, 20, -60, 600, 70, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        Ui.Text(content, "Header_Sub", "당첨금은 1등 기준", 30, Theme.SubText, -20, -60, 400, 70, TextAlign.MiddleRight, new Vector2(1, 1), pivot: Ui.Right);

        // In the first row's place, so it shows only while the history is empty.
        Ui.Text(content, "Empty", "지난 회차 결과가 아직 없습니다", 36, Theme.SubText, 0, -ListHeader, RowWidth, RowHeight, anchor: Ui.Top, pivot: Ui.Top);
        // Shown by the controller only while there is no history, so it never waits behind the rows.
        var retry = Ui.Box(content, "mpRetry_Btn", 0, -ListHeader - RowHeight / 2 - 130, 420, 120, sprite: Theme.PrimaryButton, anchor: Ui.Top);
        Ui.Caption(retry, "다시 받기", 42, Color.White, bold: true);
        retry.SetActive(false);

        var rows = new List<CLottoHistoryObjectControl>();
        for (int i = 0; i < CLottoHistoryManager.PageSize; i++)
            rows.Add(Row(content, $"mpLottoHistoryObject_List[{i}]", 0, -ListHeader - CLottoHistoryManager.RowPitch * i, RowSprite));

        // Under the list, over the page bar: while it shows, the list ends above it, so it hides no row.
        var notice = Ui.Box(tab, "mpStale_Notice", 0, PageBarHeight, 1000, NoticeHeight, sprite: NoticeSprite, anchor: Ui.Bottom, pivot: Ui.Bottom);
        notice.Image!.RaycastTarget = false;
        var noticeText = Ui.Text(notice, "Text", "", 30, Color.Hex("#8A6A12"), 0, 0, 960, NoticeHeight);
        notice.SetActive(false);

        // The page buttons: previous on the left, first page in the middle, next on the right.
        var bar = Ui.Box(tab, "PageBar", 0, 0, 1080, PageBarHeight, anchor: Ui.Bottom, pivot: Ui.Bottom);
        var left = PageButton(bar, "mpLeft_Arrow_Btn", -345, "이전", "left", iconFirst: true);
        var right = PageButton(bar, "mpRight_Arrow_Btn", 345, "다음", "right", iconFirst: false);
        // Between the arrows: the page shown of how many, and under it a small way back to the first page.
        var page = Ui.Text(bar, "mpPage_Text", "", 40, Theme.Text, 0, 44, 340, 64, bold: true);
        var first = PageButton(bar, "mpFirstPage_Btn", 0, "처음으로", "up", iconFirst: true);
        first.Rect.SizeDelta = new Vector2(240, 76);
        first.Rect.AnchoredPosition = new Vector2(0, -40);
        first.Find("Text")!.Label!.FontSize = 32;
        first.Find("Text")!.Rect.SizeDelta = new Vector2(160, 76);
        first.Find("Icon")!.Rect.SizeDelta = new Vector2(36, 36);
        first.Find("Icon")!.Rect.AnchoredPosition = new Vector2(-80, 0);
        first.SetActive(false);

        tab.AddBehaviour(new LottoHistoryFit { mpList = view, mpPageBar = bar, mpNotice = notice });

        return new LottoHistoryScene
        {
            mpLatestLottoHistoryObject = latest, mpLottoHistoryObject_List = rows,
            mpScrollView_LottoHistory = view, mpScrollView_LottoHistory_Content_Trans = content,
            mpLeft_Arrow_Btn = left, mpRight_Arrow_Btn = right, mpFirstPage_Btn = first, mpPage_Text = page, StatsButton = stats, mpRetry_Btn = retry,
            mpStale_Notice = notice, mpStale_Notice_Text = noticeText,
        };
    }

    /// <summary>
    /// Fits the tab between a 9:16 phone, where everything keeps its size, and a 3:4 tablet: the latest draw's
    /// card and its statistics button keep their place and size, the page bar shrinks a little, and the rows
    /// shrink so that <see cref="ShortRows"/> whole ones show under the card. The notice of missing results,
    /// while it shows, takes its room from the list. Follows the tab's height and the notice.
    /// </summary>
    public sealed class LottoHistoryFit : Behaviour
    {
        public Node mpList = null!;
        public Node mpPageBar = null!;
        public Node mpNotice = null!;
        private (float Height, bool Notice) mFittedFor = (-1, false);

        public override void Start() => Fit();
        public override void Update() => Fit();

        private void Fit()
        {
            float h = Node.Rect.Height;
            bool notice = mpNotice.ActiveSelf;
            if (mFittedFor == (h, notice)) return;
            mFittedFor = (h, notice);
            float t = Shell.LottoScene.Shortness(Node.Root.Rect.Height);
            float b = 1 - (1 - MinPageBarScale) * t;
            float bottom = PageBarHeight * b + (notice ? NoticeHeight + NoticeGap : 0);
            // Rows take the size that shows the whole ones wanted in the room left (a banner may take some of
            // the tab), reached gradually from the phone's full size.
            float room = h - ListTop - bottom;
            float need = ListHeader + (ShortRows - 1) * CLottoHistoryManager.RowPitch + RowHeight + 4;
            float r = Math.Clamp(1 + (room / need - 1) * t, MinRowScale, 1);
            mpPageBar.Rect.LocalScale = new Vector2(b, b);
            mpNotice.Rect.AnchoredPosition = new Vector2(0, PageBarHeight * b);
            Ui.StretchScaled(mpList, r, 20, 20, ListTop, bottom);
        }
    }

    /// <summary>
    /// A row hidden until it is first filled: draw number and date on the first line with the prize on the
    /// right; the six balls, the bonus ball and the winner count on the second.
    /// </summary>
    private static CLottoHistoryObjectControl Row(Node parent, string name, float x, float y, Sprite background)
    {
        var row = Ui.Box(parent, name, x, y, RowWidth, RowHeight, anchor: Ui.Top, pivot: Ui.Top);
        row.Image = new Image { Sprite = background, RaycastTarget = false };
        var c = new CLottoHistoryObjectControl();

        const float line1 = 44, line2 = -34;
        c.mpIndex_Text = Ui.Text(row, "mpIndex_Text", "", 46, Theme.Primary, 30, line1, 200, 60, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);
        c.mpDate_Text = Ui.Text(row, "mpDate_Text", "", 32, Theme.SubText, 196, line1, 330, 60, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        c.mpWinAmount_Text = Ui.Text(row, "mpWinAmount_Text", "", 34, Theme.Text, -30, line1, 440, 60, TextAlign.MiddleRight, Ui.Right, bold: true, pivot: Ui.Right);

        for (int i = 0; i < 6; i++)
        {
            var ball = Ui.Box(row, $"mpBall_Img[{i}]", 74 + 98 * i, line2, 88, 88, anchor: Ui.Left);
            ball.Image = new Image { RaycastTarget = false };
            c.mpBall_Img[i] = ball.Image;
        }
        var plus = Ui.Box(row, "Plus", 672, line2, 36, 36, sprite: Theme.Icon("plus", Theme.SubText), anchor: Ui.Left);
        plus.Image!.RaycastTarget = false;
        var bonus = Ui.Box(row, "mpBonusBall_Img", 742, line2, 88, 88, anchor: Ui.Left);
        bonus.Image = new Image { RaycastTarget = false };
        c.mpBonusBall_Img = bonus.Image;

        var prize = Ui.Box(row, "Winners", -30, line2, 150, 96, sprite: PrizeSprite, anchor: Ui.Right, pivot: Ui.Right);
        prize.Image!.RaycastTarget = false;
        Ui.Text(prize, "Caption", "1등", 30, Theme.SubText, 0, 22, 150, 40);
        c.mpWinPlayer_Count_Text = Ui.Text(prize, "mpWinPlayer_Count_Text", "", 36, Theme.Text, 0, -18, 150, 50, bold: true);

        row.AddBehaviour(c);
        row.SetActive(false);
        return c;
    }

    private static Node PageButton(Node bar, string name, float x, string caption, string icon, bool iconFirst)
    {
        var b = Ui.Box(bar, name, x, 0, 310, 120, sprite: PageButtonSprite);
        var text = Ui.Text(b, "Text", caption, 42, Theme.Primary, iconFirst ? 24 : -24, 0, 220, 120, bold: true);
        _ = text;
        var mark = Ui.Box(b, "Icon", iconFirst ? -100 : 100, 0, 56, 56, sprite: Theme.Icon(icon, Theme.Primary));
        mark.Image!.RaycastTarget = false;
        return b;
    }

    /// <summary>Hands the tab's widgets to its controller and binds the page buttons to it.</summary>
    public CLottoHistoryManager Bind(CLottoHistoryManager c)
    {
        c.mpLatestLottoHistoryObject = mpLatestLottoHistoryObject;
        c.mpLottoHistoryObject_List = mpLottoHistoryObject_List;
        c.mpScrollView_LottoHistory_Content_Trans = mpScrollView_LottoHistory_Content_Trans;
        c.mpLeft_Arrow_Btn = mpLeft_Arrow_Btn;
        c.mpRight_Arrow_Btn = mpRight_Arrow_Btn;
        c.mpFirstPage_Btn = mpFirstPage_Btn;
        c.mpPage_Text = mpPage_Text;
        Ui.Bind(mpLeft_Arrow_Btn, c.Btn_LeftArrow);
        Ui.Bind(mpRight_Arrow_Btn, c.Btn_RightArrow);
        Ui.Bind(mpFirstPage_Btn, c.Btn_FirstPage);
        c.mpRetry_Btn = mpRetry_Btn;
        c.mpStale_Notice = mpStale_Notice;
        c.mpStale_Notice_Text = mpStale_Notice_Text;
        Ui.Bind(mpRetry_Btn, c.Btn_Retry_History);
        return c;
    }
}
