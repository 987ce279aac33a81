using System.Globalization;
using System.Numerics;
using Lotto645.App.Draw;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Saved;

/// <summary>
/// The saved numbers tab: a three-way kind selector, one list panel per kind with its delete-all button,
/// the row template of the lists, the ticket window over the tab, and the past-ranks pop-up over the whole
/// screen (so the tabs cannot be left while it is open).
/// </summary>
public sealed class SavedNumbersScene
{
    public static readonly string[] KindTitles = { "추첨기 번호", "오늘의 번호", "검색 번호", "티켓" };
    private static readonly string[] KindCaptions = { "추첨기에서 뽑은 번호", "매일 받은 추천 번호", "직접 검색한 번호", "저장한 복권" };
    private static readonly string[] KindHints =
    {
        "추첨기 탭에서 번호를 뽑으면 여기에 저장돼요",
        "오늘의 번호 탭에서 받은 번호가 여기에 저장돼요",
        "번호 검색 탭에서 검색한 번호가 여기에 저장돼요",
        "QR로 읽거나 직접 입력한 복권이 여기에 보여요",
    };
    private static readonly string[] PopupTitles = { "추첨기 번호 당첨 조회", "오늘의 번호 당첨 조회", "검색 번호 당첨 조회", "티켓 번호 당첨 조회" };
    /// <summary>The three kinds of saved sets and the 티켓 list.</summary>
    public const int Kinds = 4;

    public const float RowWidth = 990;
    public const float RowHeight = 141;
    /// <summary>The least room between a row's buttons and the edges of its card, clear of its rounded corners.</summary>
    public const float ButtonMargin = 28;
    /// <summary>The delete button's tap area, in the row's top right corner.</summary>
    public const float DeleteTapWidth = 130, DeleteTapHeight = 54;
    public const float SelectorWidth = 1000;
    /// <summary>
    /// The selector starts 40 below the tab's top and so ends at 152. The delete-all button,
    /// centred at 200 and 80 high, spans 160 to 240, which leaves 22 free above the lists at 262.
    /// </summary>
    public const float SelectorHeight = 112;
    /// <summary>Room above the lists for the selector and the caption line.</summary>
    public const float ListTop = 262;

    public static readonly Color TicketRed = Color.Hex("#D9414E");
    private static readonly Color TicketPaper = Color.Hex("#FFF8F6");
    private static readonly Color MarkInk = new(28, 32, 44, 235);

    private static readonly Sprite RowSprite = Theme.Rounded("saved_row", Color.White, 26, Theme.Line, 2);
    private static readonly Sprite SmallGrey = Theme.Rounded("btn_small_grey", Color.Hex("#EEF1F6"), 24);
    private static readonly Sprite SmallPrimary = Theme.Rounded("btn_small_primary", Theme.Primary, 24);
    private static readonly Sprite SelectorPill = Theme.Rounded("kind_pill", Color.White, 46, Theme.Line, 2);
    private static readonly Sprite DeleteAllSprite = Theme.Rounded("btn_delete_all", Color.White, 28, Color.Hex("#F3C5C7"), 2);
    private static readonly Sprite EmptySprite = Theme.Rounded("saved_empty", Color.Hex("#F8FAFD"), 26, Theme.Line, 2);

    // ---- the tab ----
    public required Image mpTopBtn_Img { get; init; }
    /// <summary>
    /// One track sprite per kind; Build gives all of them the same colour and radius, so the track
    /// looks the same whichever is set.
    /// </summary>
    public required Sprite[] mpTopBtn_Spr { get; init; }
    /// <summary>The list panels of kinds 0, 1 and 2.</summary>
    public required Node[] KindPanels { get; init; }
    public required Node[] ScrollViews { get; init; }
    /// <summary>The scroll contents of kinds 0, 1 and 2.</summary>
    public required Node[] Contents { get; init; }
    public required Node[] KindButtons { get; init; }
    public required Node[] DeleteAllButtons { get; init; }
    /// <summary>
    /// Both row prefabs are given a build method, not a finished node, so a row's look is changed
    /// in BuildRow or BuildTicketRow.
    /// </summary>
    public required Prefab<CHistoryObjectControl> RowTemplate { get; init; }
    public required Prefab<CTicketRowControl> TicketRowTemplate { get; init; }

    // ---- asking before a whole list goes, and the way back after one set went ----
    public required Node mpDeleteAll_Window { get; init; }
    public required Label mpDeleteAll_Text { get; init; }
    public required Node DeleteAllCancelButton { get; init; }
    public required Node DeleteAllConfirmButton { get; init; }
    public required Node mpUndo_Bar { get; init; }
    public required Node UndoButton { get; init; }

    // ---- the past-ranks pop-up ----
    public required Node mpPop_BeforeWindow { get; init; }
    public required Node[] mpText_1 { get; init; }
    public required Image[] mpHistoryBall_Image { get; init; }
    public required Label mpDate_Text { get; init; }
    public required Node BeforeRankScrollView { get; init; }
    public required Node mpScrollView_BeforeRank_Content_Trans { get; init; }
    public required Prefab<CBeforeRankObjectControl> BeforeRankRowTemplate { get; init; }
    public required Node mpNoBeforeImg { get; init; }
    public required Node BeforeCloseButton { get; init; }
    /// <summary>Opens the pop-up's set's statistics card.</summary>
    public required Node BeforeStatsButton { get; init; }

    // ---- the ticket ----
    public required Node mpLottoTicket_Window { get; init; }
    /// <summary>
    /// Indexed by number minus one: entry 0 marks 1 and entry 44 marks 45. All start inactive, so a
    /// set is shown by switching on its six.
    /// </summary>
    public required Node[] mpTicketNumber_Check_Obj { get; init; }
    public required Node TicketCloseButton { get; init; }

    /// <summary>Builds the tab into <paramref name="tab"/> and the pop-up into <paramref name="popups"/>.</summary>
    public static SavedNumbersScene Build(Node tab, Node popups, Sprite[] bigBallSprites)
    {
        // The selector's track; each kind's panel draws its own white pill on it, under the captions.
        var track = Ui.Box(tab, "mpTopBtn_Img", 0, -40, SelectorWidth, SelectorHeight, anchor: Ui.Top, pivot: Ui.Top);
        var sprites = new Sprite[Kinds];
        for (int k = 0; k < Kinds; k++) sprites[k] = Theme.Rounded("kind_track_" + k, Color.Hex("#E4E8F0"), 56);
        track.Image = new Image { Sprite = sprites[0], RaycastTarget = false };

        var panels = new Node[Kinds];
        var views = new Node[Kinds];
        var contents = new Node[Kinds];
        var deleteAll = new Node[Kinds];
        float segment = SelectorWidth / Kinds;
        // Centre of the leftmost segment, measured from the middle of the tab. Four segments of
        // 250 give -250 * 3 / 2 = -375, so the centres fall at -375, -125, 125 and 375.
        float firstSegment = -segment * (Kinds - 1) / 2;
        for (int k = 0; k < Kinds; k++)
        {
            var panel = Ui.Fill(tab, KindPanelName(k));
            panels[k] = panel;
            // The pill is 16 smaller than its segment both ways and starts 8 below the track's
            // top, so a rim of 8 stays visible around it. It belongs to the panel, so showing
            // another panel also moves the selection mark.
            Ui.Box(panel, "Pill", firstSegment + segment * k, -48, segment - 16, SelectorHeight - 16, sprite: SelectorPill, anchor: Ui.Top, pivot: Ui.Top)
                .Image!.RaycastTarget = false;

            Ui.Text(panel, "Caption", KindCaptions[k], 40, Theme.Text, 60, -200, 620, 70, TextAlign.MiddleLeft,
                anchor: Ui.TopLeft, pivot: Ui.Left, bold: true);
            var del = Ui.Box(panel, "DeleteAll_Btn", -40, -200, 230, 80, sprite: DeleteAllSprite, anchor: new Vector2(1, 1), pivot: Ui.Right);
            Ui.Caption(del, "전체 삭제", 34, Theme.Danger, bold: true);
            deleteAll[k] = del;

            // A clear picture makes the whole view, gaps between rows included, catch the wheel and drags.
            var view = Ui.Fill(panel, ScrollViewName(k), Color.Clear, left: 45, right: 45, top: ListTop, bottom: 20);
            var content = new Node(ContentName(k), view);
            // Anchor and pivot at the top keep the content's upper edge in place while its height
            // changes with the number of rows, so it grows downwards. It starts at the height for
            // no rows.
            content.Rect.Anchor = Ui.Top;
            content.Rect.Pivot = Ui.Top;
            content.Rect.SizeDelta = new Vector2(RowWidth, CHistoryTabManager.ContentHeight(0));
            view.Scroll = new ScrollView { Content = content };
            views[k] = view;
            contents[k] = content;

            // Lies where the first row goes, so any row covers it: it shows exactly while the list is empty.
            var empty = Ui.Box(content, "Empty", 0, CHistoryTabManager.FirstRowY, RowWidth, RowHeight, sprite: EmptySprite, anchor: Ui.Top, pivot: Ui.Top);
            // Not a raycast target, so a drag that begins on the empty box still reaches the
            // scroll view behind it.
            empty.Image!.RaycastTarget = false;
            Ui.Text(empty, "Text", k == CHistoryTabManager.TicketKind ? "저장된 티켓이 없습니다" : "저장된 번호가 없습니다", 38, Theme.SubText, 0, 24, 900, 56, bold: true);
            Ui.Text(empty, "Hint", KindHints[k], 30, Theme.TabOff, 0, -30, 900, 46);

            // Kind 0 is the one open at the start; the panels lie on top of each other, so only
            // one may be active at a time.
            panel.SetActive(k == 0);
        }

        // Captions and buttons of the selector over the panels' pills.
        var kindButtons = new Node[Kinds];
        for (int k = 0; k < Kinds; k++)
        {
            // These belong to the tab and not to a panel, so they stay usable whichever panel is
            // shown. Each is a full segment wide, 250, and leaves no dead strip between two kinds.
            var b = Ui.Box(tab, $"HistoryType_Btn[{k}]", firstSegment + segment * k, -40, segment, SelectorHeight, anchor: Ui.Top, pivot: Ui.Top);
            Ui.Caption(b, KindTitles[k], 36, Theme.Text, bold: true);
            kindButtons[k] = b;
        }

        // Order matters within one parent, since later nodes lie over earlier ones: the ticket
        // window covers the lists and the selector, and the undo bar lies over the ticket window.
        // The two pop-ups go into popups instead, with the delete question above the past ranks.
        var (ticketWindow, marks, ticketClose) = BuildTicket(tab);
        var before = BuildBeforeWindow(popups, bigBallSprites);
        var undo = BuildUndoBar(tab);
        var ask = BuildDeleteAllWindow(popups);

        return new SavedNumbersScene
        {
            mpTopBtn_Img = track.Image, mpTopBtn_Spr = sprites, KindPanels = panels, ScrollViews = views, Contents = contents,
            KindButtons = kindButtons, DeleteAllButtons = deleteAll, RowTemplate = new Prefab<CHistoryObjectControl>(BuildRow),
            TicketRowTemplate = new Prefab<CTicketRowControl>(BuildTicketRow),
            mpPop_BeforeWindow = before.Window, mpText_1 = before.Titles, mpHistoryBall_Image = before.Balls, mpDate_Text = before.Date,
            BeforeRankScrollView = before.View, mpScrollView_BeforeRank_Content_Trans = before.Content,
            BeforeRankRowTemplate = BeforeRankRowScene.Template(bigBallSprites),
            mpNoBeforeImg = before.None, BeforeCloseButton = before.Close, BeforeStatsButton = before.Stats,
            mpLottoTicket_Window = ticketWindow, mpTicketNumber_Check_Obj = marks, TicketCloseButton = ticketClose,
            mpDeleteAll_Window = ask.Window, mpDeleteAll_Text = ask.Text, DeleteAllCancelButton = ask.Cancel, DeleteAllConfirmButton = ask.Confirm,
            mpUndo_Bar = undo.Bar, UndoButton = undo.Button,
        };
    }

    private static readonly Sprite DangerButton = Theme.Rounded("btn_danger", Theme.Danger, 36);
    private static readonly Sprite UndoBarSprite = Theme.Rounded("undo_bar", Color.Hex("#20242E"), 40);

    /// <summary>The question before a whole list is deleted: how many sets, cancel or delete.</summary>
    private static (Node Window, Label Text, Node Cancel, Node Confirm) BuildDeleteAllWindow(Node popups)
    {
        // The dim fill spans the whole popups node and is left a raycast target, so taps beside
        // the card stop here and do not reach the lists below while the question is open.
        var window = Ui.Fill(popups, "mpDeleteAll_Window", Theme.Dim);
        var card = Ui.Box(window, "Card", 0, 0, 860, 440, sprite: Theme.CardSprite);
        var text = Ui.Text(card, "mpDeleteAll_Text", "", 50, Theme.Text, 0, 80, 780, 120, bold: true, wrap: true);
        Ui.Text(card, "Note", "삭제한 번호는 되돌릴 수 없어요", 34, Theme.SubText, 0, -10, 780, 60);
        var cancel = Ui.Box(card, "Btn_Cancel", -205, 90, 370, 130, sprite: Theme.GreyButton, anchor: Ui.Bottom);
        Ui.Caption(cancel, "취소", 46, Theme.Text, bold: true);
        var confirm = Ui.Box(card, "Btn_Delete", 205, 90, 370, 130, sprite: DangerButton, anchor: Ui.Bottom);
        Ui.Caption(confirm, "삭제", 46, Color.White, bold: true);
        window.SetActive(false);
        return (window, text, cancel, confirm);
    }

    /// <summary>The bar near the bottom of the tab that offers the deleted set back for a moment.</summary>
    private static (Node Bar, Node Button) BuildUndoBar(Node tab)
    {
        var bar = Ui.Box(tab, "mpUndo_Bar", 0, 60, 940, 130, sprite: UndoBarSprite, anchor: Ui.Bottom, pivot: Ui.Bottom);
        Ui.Text(bar, "Text", "번호를 삭제했어요", 40, Color.White, 50, 0, 560, 80, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        var button = Ui.Box(bar, "Btn_Undo", -20, 0, 260, 110, anchor: Ui.Right, pivot: Ui.Right);
        Ui.Caption(button, "되돌리기", 42, Color.Hex("#8FB4FF"), bold: true);
        bar.SetActive(false);
        return (bar, button);
    }

    /// <summary>
    /// Kinds 0 to 2 have their own names and everything else falls to the ticket panel, so an
    /// out-of-range kind gets that name instead of an error. ScrollViewName and ContentName follow
    /// the same pattern.
    /// </summary>
    public static string KindPanelName(int k) => k switch
    {
        0 => "mpHistoryTab_Simul_Object",
        1 => "mpHistoryTab_Daily_Object",
        2 => "mpHistoryTab_Search_Object",
        _ => "mpHistoryTab_Ticket_Object",
    };

    private static string ScrollViewName(int k) => k switch
    {
        0 => "mpScrollView_Simul",
        1 => "mpScrollView_Daily",
        2 => "mpScrollView_Search",
        _ => "mpScrollView_Ticket",
    };

    private static string ContentName(int k) => k switch
    {
        0 => "mpScrollView_Simul_Content_Trans",
        1 => "mpScrollView_Daily_Content_Trans",
        2 => "mpScrollView_Search_Content_Trans",
        _ => "mpScrollView_Ticket_Content_Trans",
    };

    // ---- the row template ----

    /// <summary>A saved-set row: the time stamp over the six balls, the ticket and past-ranks buttons, and delete.</summary>
    public static CHistoryObjectControl BuildRow()
    {
        var row = new Node("HistoryObject");
        row.Rect.Anchor = Ui.Top;
        row.Rect.Pivot = Ui.Top;
        row.Rect.SizeDelta = new Vector2(RowWidth, RowHeight);
        // The card catches taps between its buttons, so a drag that starts on a row scrolls the list.
        row.Image = new Image { Sprite = RowSprite };

        var c = new CHistoryObjectControl();
        c.mpDate_Text = Ui.Text(row, "mpDate_Text", "", 30, Theme.SubText, 34, -12, 700, 40, TextAlign.MiddleLeft,
            anchor: Ui.TopLeft, pivot: Ui.TopLeft);
        for (int i = 0; i < 6; i++)
        {
            var ball = Ui.Box(row, $"mpBall_Img[{i}]", 74 + 92 * i, -22, 78, 78, anchor: Ui.Left);
            ball.Image = new Image { RaycastTarget = false };
            c.mpBall_Img[i] = ball.Image;
        }

        // The two buttons sit low in the row and the delete button's tap area fills the top corner above
        // them, with a gap between, so a tap meant for one never lands on the other.
        // Both stay inside the card's edges: ButtonMargin from the right, and from the bottom as far as the gap
        // under the delete area allows.
        const float height = 58, y = -RowHeight / 2 + 16 + height / 2;
        var ticket = Ui.Box(row, "Ticket_Btn", -ButtonMargin - 206 - 14 - 146 / 2, y, 146, height, sprite: SmallGrey, anchor: Ui.Right);
        Ui.Caption(ticket, "티켓", 32, Theme.Text, bold: true);
        Ui.Bind(ticket, c.Btn_OpenTicket);
        var before = Ui.Box(row, "BeforeRank_Btn", -ButtonMargin - 206 / 2, y, 206, height, sprite: SmallPrimary, anchor: Ui.Right);
        Ui.Caption(before, "당첨 조회", 32, Color.White, bold: true);
        Ui.Bind(before, c.Btn_BeforeData);
        var delete = Ui.Box(row, "Delete_Btn", 0, 0, DeleteTapWidth, DeleteTapHeight, anchor: new Vector2(1, 1), pivot: new Vector2(1, 1));
        Ui.Box(delete, "Icon", 0, 0, 30, 30, sprite: Theme.Icon("close", Theme.TabOff)).Image!.RaycastTarget = false;
        Ui.Bind(delete, c.Btn_DeleteData).Tooltip = "삭제";

        row.AddBehaviour(c);
        return c;
    }

    /// <summary>A kept ticket's row: draw and day, when it was scanned, and a line per played row with its rank and buttons.</summary>
    public static CTicketRowControl BuildTicketRow()
    {
        var row = new Node("TicketObject");
        row.Rect.Anchor = Ui.Top;
        row.Rect.Pivot = Ui.Top;
        row.Rect.SizeDelta = new Vector2(RowWidth, CTicketRowControl.HeightOf(1));
        row.Image = new Image { Sprite = RowSprite };

        var c = new CTicketRowControl();
        c.mpDraw_Text = Ui.Text(row, "mpDraw_Text", "", 36, Theme.Text, 34, -14, 600, 50, TextAlign.MiddleLeft,
            anchor: Ui.TopLeft, pivot: Ui.TopLeft, bold: true);
        c.mpDate_Text = Ui.Text(row, "mpDate_Text", "", 26, Theme.SubText, 34, -62, 700, 36, TextAlign.MiddleLeft,
            anchor: Ui.TopLeft, pivot: Ui.TopLeft);
        var delete = Ui.Box(row, "Delete_Btn", -24, -4, 80, 52, anchor: new Vector2(1, 1), pivot: new Vector2(1, 1));
        Ui.Box(delete, "Icon", 0, 0, 30, 30, sprite: Theme.Icon("close", Theme.TabOff)).Image!.RaycastTarget = false;
        Ui.Bind(delete, c.Btn_DeleteTicket).Tooltip = "티켓 삭제";

        c.mpLines = new TicketLine[Data.TicketCode.MaxGames];
        for (int i = 0; i < c.mpLines.Length; i++)
        {
            var line = new TicketLine();
            var n = Ui.Box(row, $"TicketLine[{i}]", 0, -CTicketRowControl.HeaderHeight - CTicketRowControl.LinePitch * i, RowWidth, CTicketRowControl.LinePitch,
                anchor: Ui.Top, pivot: Ui.Top);
            line.Node = n;
            line.Letter = Ui.Text(n, "Letter", "", 32, Theme.Primary, 40, 0, 50, 60, anchor: Ui.Left, bold: true);
            for (int k = 0; k < 6; k++)
            {
                var ball = Ui.Box(n, $"mpBall_Img[{k}]", 100 + 78 * k, 0, 70, 70, anchor: Ui.Left);
                ball.Image = new Image { RaycastTarget = false };
                line.Balls[k] = ball.Image;
            }
            line.Rank = Ui.Text(n, "Rank", "", 30, Theme.SubText, 630, 0, 110, 56, anchor: Ui.Left, bold: true);
            var ticket = Ui.Box(n, "Ticket_Btn", -ButtonMargin - 136 - 8 - 100 / 2, 0, 100, 64, sprite: SmallGrey, anchor: Ui.Right);
            Ui.Caption(ticket, "용지", 28, Theme.Text, bold: true);
            Ui.Bind(ticket, c.Btn_OpenTicket, i);
            var before = Ui.Box(n, "BeforeRank_Btn", -ButtonMargin - 136 / 2, 0, 136, 64, sprite: SmallPrimary, anchor: Ui.Right);
            Ui.Caption(before, "당첨 조회", 28, Color.White, bold: true);
            Ui.Bind(before, c.Btn_BeforeData, i);
            n.SetActive(false);
            c.mpLines[i] = line;
        }
        c.mpClaim = Claim.ClaimStrip.Build(row, -CTicketRowControl.HeaderHeight, RowWidth - 50);
        Ui.Bind(c.mpClaim.Node, c.Btn_OpenClaim).Tooltip = "당첨금 수령 안내";
        row.AddBehaviour(c);
        return c;
    }

    // ---- the past-ranks pop-up ----

    private static (Node Window, Node[] Titles, Image[] Balls, Label Date, Node View, Node Content, Node None, Node Close, Node Stats)
        BuildBeforeWindow(Node popups, Sprite[] bigBallSprites)
    {
        var window = Ui.Fill(popups, "mpPop_BeforeWindow", Theme.Dim);
        var card = Ui.Fill(window, "Card", sprite: Theme.CardSprite, left: 50, right: 50, top: 170, bottom: 110);

        var titles = new Node[Kinds];
        // All the titles are made at the same spot and differ only in name and text, so one at a
        // time may be active or they overlap. The first is on here; the controller gets the array
        // as mpText_1.
        for (int k = 0; k < Kinds; k++)
        {
            titles[k] = Ui.Box(card, $"mpText_1[{k}]", 0, -70, 860, 90, anchor: Ui.Top);
            Ui.Caption(titles[k], PopupTitles[k], 54, Theme.Text, bold: true);
            titles[k].SetActive(k == 0);
        }
        var date = Ui.Text(card, "mpDate_Text", "", 32, Theme.SubText, 0, -138, 860, 50, anchor: Ui.Top);

        var balls = ResultWindowScene.BallRow(card, "mpHistoryBall_Image");
        var (view, list, none) = ResultWindowScene.PastWins(card, CHistoryTabManager.BeforeRankExtraHeight, "mpNoBeforeImg");
        var stats = ResultWindowScene.SetStatsButton(card);

        var close = Ui.Box(card, "Close_Btn", 0, 95, 600, 130, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(close, "확인", 46, Color.White, bold: true);

        window.SetActive(false);
        return (window, titles, balls, date, view, list, none, close, stats);
    }

    // ---- the ticket ----

    public const int TicketColumns = 7;
    public const float TicketCellWidth = 108;
    public const float TicketCellHeight = 98;

    /// <summary>The window of one set on a 6/45 slip: seven numbers a line, 1 to 45, the set's boxes inked.</summary>
    private static (Node Window, Node[] Marks, Node Close) BuildTicket(Node tab)
    {
        var window = Ui.Fill(tab, "mpLottoTicket_Window", Theme.Dim);
        var card = Ui.Fill(window, "Ticket", sprite: Theme.Rounded("ticket_paper", TicketPaper, 28, Color.Hex("#F2C9CC"), 3),
            left: 60, right: 60, top: 40, bottom: 40);

        var band = Ui.Box(card, "Band", 0, 0, 0, 130, anchor: Ui.Top, pivot: Ui.Top,
            sprite: Theme.Rounded("ticket_band", TicketRed, 28));
        band.Rect.AnchorMin = new Vector2(0, 1);
        band.Rect.AnchorMax = new Vector2(1, 1);
        Ui.Text(band, "Title", "Lotto 6/45", 60, Color.White, 0, 12, 700, 76, bold: true);
        Ui.Text(band, "Sub", "저장한 번호를 복권 용지에 표시했어요", 30, Color.Hex("#FFE3E5"), 0, -38, 800, 44);

        int rows = (45 + TicketColumns - 1) / TicketColumns;
        float gridW = TicketColumns * TicketCellWidth, gridH = rows * TicketCellHeight;
        var grid = Ui.Box(card, "Grid", 0, 0, gridW + 40, gridH + 90, sprite: Theme.Rounded("ticket_grid", Color.White, 20, Color.Hex("#F2C9CC"), 2));
        Ui.Text(grid, "Game", "A", 36, TicketRed, 30, -8, 60, 60, TextAlign.MiddleLeft, anchor: Ui.TopLeft, pivot: Ui.TopLeft, bold: true);
        Ui.Text(grid, "Game_Sub", "1게임 6개 번호", 30, TicketRed, -24, -8, 400, 60, TextAlign.MiddleRight, anchor: new Vector2(1, 1), pivot: new Vector2(1, 1));

        var box = Theme.Rounded("ticket_box", Color.White, 10, TicketRed, 3);
        var ink = Theme.Rounded("ticket_mark", MarkInk, 10);
        var marks = new Node[45];
        for (int n = 1; n <= 45; n++)
        {
            int col = (n - 1) % TicketColumns, line = (n - 1) / TicketColumns;
            float x = -gridW / 2 + TicketCellWidth * (col + 0.5f);
            float y = gridH / 2 - 35 - TicketCellHeight * (line + 0.5f);
            var cell = Ui.Box(grid, $"Number[{n}]", x, y, 80, 84, sprite: box);
            cell.Image!.RaycastTarget = false;
            Ui.Caption(cell, n.ToString(CultureInfo.InvariantCulture), 36, TicketRed, bold: true);
            var mark = Ui.Box(cell, $"mpTicketNumber_Check_Obj[{n - 1}]", 0, 0, 80, 84, sprite: ink);
            mark.Image!.RaycastTarget = false;
            Ui.Caption(mark, n.ToString(CultureInfo.InvariantCulture), 36, Color.White, bold: true);
            mark.SetActive(false);
            marks[n - 1] = mark;
        }

        var close = Ui.Box(card, "Close_Btn", 0, 90, 560, 120, sprite: Theme.Rounded("ticket_close", TicketRed, 36), anchor: Ui.Bottom);
        Ui.Caption(close, "닫기", 46, Color.White, bold: true);
        // A banner or a 3:4 window leaves the card less tall than the grid: the grid shrinks between the header and the button.
        grid.AddBehaviour(new FitBetween { mAbove = band, mBelow = close });

        window.SetActive(false);
        return (window, marks, close);
    }

    /// <summary>Hands the tab's lists and its past-ranks pop-up to the saved numbers controller and binds their buttons.</summary>
    public CHistoryTabManager Bind(CHistoryTabManager c)
    {
        c.mpTopBtn_Img = mpTopBtn_Img;
        c.mpTopBtn_Spr = mpTopBtn_Spr;
        c.mpHistoryTab_Simul_Object = KindPanels[0];
        c.mpHistoryTab_Daily_Object = KindPanels[1];
        c.mpHistoryTab_Search_Object = KindPanels[2];
        c.mpBeforeRankObject = BeforeRankRowTemplate;
        c.mpPop_BeforeWindow = mpPop_BeforeWindow;
        c.mpScrollView_BeforeRank_Content_Trans = mpScrollView_BeforeRank_Content_Trans;
        c.mpHistoryBall_Image = mpHistoryBall_Image;
        c.mpDate_Text = mpDate_Text;
        c.mpNoBeforeImg = mpNoBeforeImg;
        c.mpText_1 = mpText_1;
        c.mpScrollView_Simul_Content_Trans = Contents[0];
        c.mpScrollView_Daily_Content_Trans = Contents[1];
        c.mpScrollView_Search_Content_Trans = Contents[2];
        // The loop below covers kinds 0 to 2, so TicketKind has to be 3, the one index left.
        c.mpHistoryTab_Ticket_Object = KindPanels[CHistoryTabManager.TicketKind];
        c.mpScrollView_Ticket_Content_Trans = Contents[CHistoryTabManager.TicketKind];
        c.mpHistoryObject = RowTemplate;
        c.mpTicketRow = TicketRowTemplate;
        for (int kind = 0; kind < 3; kind++)
        {
            // The kind travels with the handler, so three buttons share one method; the index has
            // to match the order of KindPanels and Contents assigned above.
            Ui.Bind(KindButtons[kind], c.Btn_Chage_HistoryType, kind);
            Ui.Bind(DeleteAllButtons[kind], c.Btn_DeleteAll, kind);
        }
        // The 티켓 list is no kind of saved set: its own handlers, so a set's kind never reaches the tickets.
        Ui.Bind(KindButtons[CHistoryTabManager.TicketKind], c.Btn_Show_TicketList);
        Ui.Bind(DeleteAllButtons[CHistoryTabManager.TicketKind], c.Btn_DeleteAll_Tickets);
        Ui.Bind(BeforeCloseButton, c.Btn_Close_BeforeWindow);
        c.mpDeleteAll_Window = mpDeleteAll_Window;
        c.mpDeleteAll_Text = mpDeleteAll_Text;
        c.mpUndo_Bar = mpUndo_Bar;
        Ui.Bind(DeleteAllCancelButton, c.Btn_Cancel_DeleteAll);
        // One confirm button serves all four lists and carries no kind, so the controller has to
        // remember which list was asked about.
        Ui.Bind(DeleteAllConfirmButton, c.Btn_Confirm_DeleteAll);
        Ui.Bind(UndoButton, c.Btn_Undo_Delete);
        return c;
    }

    /// <summary>Hands the pop-ups a copy reads to the tab's keyboard and right-click controller.</summary>
    public CSavedKeys Bind(CSavedKeys c)
    {
        c.mpBeforeClose_Btn = BeforeCloseButton;
        c.mpTicketClose_Btn = TicketCloseButton;
        c.mpTicketMarks = mpTicketNumber_Check_Obj;
        return c;
    }

    /// <summary>Hands the ticket window to its controller and binds its close button.</summary>
    public CHistoryLottoTicket Bind(CHistoryLottoTicket c)
    {
        c.mpTicketNumber_Check_Obj = mpTicketNumber_Check_Obj;
        c.mpLottoTicket_Window = mpLottoTicket_Window;
        // Only closing is bound here; opening comes from the rows, as in
        // CTicketRowControl.Btn_OpenTicket, which goes through CHistoryLottoTicket.instance.
        Ui.Bind(TicketCloseButton, c.Btn_Close_TicketWindow);
        return c;
    }
}
