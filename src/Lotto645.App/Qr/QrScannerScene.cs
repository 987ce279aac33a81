/*
 * Builds the scanner screen, the ticket card over it and the camera permission window as node
 * trees, then hands their widgets to the controllers that drive them. Build comes first: it adds
 * two hidden windows under the popups node and returns an instance holding the nodes that matter
 * later. The Bind overloads, picked by controller type, then copy those nodes into the
 * controller's fields and attach the button handlers; until they have run, the buttons are only
 * pictures. The order of the four places is shared by Build, FitWideScreen and the adapter's
 * array, which address them by index.
 */
using System.Numerics;
using Lotto645.App.Claim;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Qr;

/// <summary>
/// The QR scanner screen and its camera permission window. The screen, top to bottom: a title bar with a
/// back arrow, the hint, the viewfinder with the camera picture, the card with the text read, and the open
/// and close buttons. Its four places (viewfinder, card, two buttons) are what the screen adapter moves.
/// </summary>
public sealed class QrScannerScene
{
    private static readonly Color Backdrop = Color.Hex("#0F1115");
    private static readonly Color Finder = Theme.Accent;
    private static readonly Color Muted = Color.Hex("#A7AFBD");
    /// <summary>Room between the buttons and the note under them.</summary>
    public const float FooterGap = 28;

    public required Node mQR_Canvas { get; init; }
    /// <summary>Viewfinder, text card, open button, close button.</summary>
    public required Node[] Places { get; init; }
    public required Node Image { get; init; }
    public required Label TextHeader { get; init; }
    public required Node BackButton { get; init; }
    public required Node OpenUrlButton { get; init; }
    public required Node CloseButton { get; init; }
    /// <summary>
    /// Neither required nor sure to be present for readers of the type, although Build fills it in;
    /// the label itself starts disabled with an empty text.
    /// </summary>
    public Label? CameraHint { get; init; }

    public required Node mpPermission_Window { get; init; }
    /// <summary>
    /// The ask and denied nodes are two faces of one card and share its icon, title and closing
    /// cross. Build leaves the ask face active and the denied one hidden.
    /// </summary>
    public required Node mpAsk_Permission_Obj { get; init; }
    public required Node mpDenied_Permission_Obj { get; init; }
    public required Node PermissionCloseButton { get; init; }
    public required Node AskCloseButton { get; init; }
    public required Node AskGrantButton { get; init; }
    public required Node DeniedOkButton { get; init; }
    public required Node DeniedSettingButton { get; init; }

    /// <summary>
    /// Offsets are from the anchor with y pointing up, so a top-anchored item has a negative y. The
    /// order of creation matters in several places below, where a node is picked up as its parent's
    /// last child.
    /// </summary>
    public static QrScannerScene Build(Node popups)
    {
        var qr = Ui.Fill(popups, "mQR_Canvas", Backdrop);

        var bar = Ui.Box(qr, "TitleBar", 0, 0, 0, LottoScene.HeaderHeight, anchor: Ui.Top, pivot: Ui.Top);
        // Box gives the bar a single anchor point at the top. Spreading the anchors from 0 to 1
        // ties its width to the canvas, and a size delta of 0 in x then means exactly the canvas
        // width, whatever the screen.
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.SizeDelta = new Vector2(0, LottoScene.HeaderHeight);
        // The tap area is 120 wide around an icon of 60, so the arrow is easier to hit than it
        // looks.
        var back = Ui.Box(bar, "Btn_Back", 80, 0, 120, 120, anchor: Ui.Left);
        Icon(back, "back", 0, 0, 60, Color.White);
        Ui.Text(bar, "Title", "QR 코드 스캔", 52, Color.White, 0, 0, 600, 100, bold: true);

        Ui.Text(qr, "Hint", "로또 용지의 QR 코드를 사각형 안에 맞춰 주세요", 42, Color.White, 0, -260, 1000, 70, anchor: Ui.Top, bold: true);
        Ui.Text(qr, "Hint_Sub", "코드가 보이면 자동으로 인식합니다", 36, Muted, 0, -320, 1000, 60, anchor: Ui.Top);
        // Ui.Text returns the label and not its node, so the node is fetched as the last child of
        // the canvas. This has to stay directly after Hint_Sub is made; anything added in between
        // would become the viewfinder's upper limit instead.
        var hintBottom = qr.Children[^1];

        // The viewfinder: the picture is clipped to the frame, its corners marked outside it.
        var finder = Ui.Box(qr, "mpQRUI_Trans[0]", 0, 130, 760, 760);
        var view = Ui.Box(finder, "View", 0, 0, 760, 760, sprite: Theme.Rounded("qr_view", Color.Hex("#1B1F27"), 24));
        // The content is 0 by 0 and stays empty: the icon, the waiting text and the picture are
        // children of the view itself. The scroll view serves to clip them, not to scroll.
        view.Scroll = new ScrollView { Content = Ui.Box(view, "Content", 0, 0, 0, 0) };
        Icon(view, "camera", 0, 40, 110, Color.Hex("#4A5261"));
        Ui.Text(view, "Waiting_Txt", "카메라 화면을 기다리는 중입니다", 44, Color.Hex("#6E7787"), 0, -60, 700, 60);
        var image = Ui.Box(view, "Image", 0, 0, 760, 760);
        // Starts disabled, so the camera icon and the waiting text made before it show until a
        // picture is there.
        image.Image = new Image { Color = Color.White, Enabled = false, RaycastTarget = false };
        // The frame reaches 380 from its centre, and edge puts the middle of each bar at 386, so a
        // bar 14 thick covers 379 to 393.
        const float arm = 120, thick = 14, edge = 380 + 6;
        // Each pair gives the corner's side, -1 for left or bottom and 1 for right or top. The
        // shift of half an arm less half a thickness makes the two bars end flush: for the top
        // right corner the flat bar is centred at x 333 and runs from 273 to 393, and the upright
        // one, centred at x 386, also ends at 393.
        foreach (var (sx, sy) in new[] { (-1, 1), (1, 1), (-1, -1), (1, -1) })
        {
            var corner = new Node($"Corner[{(sx < 0 ? "L" : "R")}{(sy > 0 ? "T" : "B")}]", finder);
            corner.Rect.SizeDelta = Vector2.Zero;
            Ui.Box(corner, "H", sx * (edge - arm / 2 + thick / 2), sy * edge, arm, thick, sprite: Theme.Rounded("qr_corner", Finder, thick / 2)).Image!.RaycastTarget = false;
            Ui.Box(corner, "V", sx * edge, sy * (edge - arm / 2 + thick / 2), thick, arm, sprite: Theme.Rounded("qr_corner", Finder, thick / 2)).Image!.RaycastTarget = false;
        }
        // The scan line across the middle of the frame.
        Ui.Box(finder, "ScanLine", 0, 0, 680, 4, Finder.WithAlpha(170)).Image!.RaycastTarget = false;
        // A desktop camera that films a folder says where its pictures go while the folder is empty.
        var cameraHint = Ui.Text(finder, "mpCameraHint", "", 32, Color.Hex("#E6ECF7"), 0, -210, 680, 200, wrap: true);
        // Disabled until the scanner, which receives this label in Bind, has something to say.
        cameraHint.Enabled = false;

        // The text read, on a card with a label and an empty-state line.
        var textPlace = Ui.Box(qr, "mpQRUI_Trans[1]", 0, -380, 900, 120);
        // The card is larger than its place (920 by 170 against 900 by 120) and centred on it, so
        // moving the place carries the card along, but the visible edge lies 25 beyond the place's
        // own.
        var card = Ui.Box(textPlace, "Card", 0, 0, 920, 170, sprite: Theme.Rounded("qr_card", Color.White, 28));
        Ui.Box(card, "IconBg", 85, 0, 100, 100, sprite: Theme.Circle("qr_icon_bg", Color.Hex("#EAF0FB")), anchor: Ui.Left);
        Icon(card, "link", 85, 0, 56, Theme.Primary, Ui.Left);
        Ui.Text(card, "Label", "인식된 내용", 32, Theme.SubText, 160, -32, 700, 50, TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);
        var text = Ui.Text(card, "TextHeader", "", 36, Theme.Text, 160, -22, 720, 110, TextAlign.MiddleLeft, Ui.Left, bold: true, wrap: true, pivot: Ui.Left);
        // Whatever the code holds stays on its card; the open button takes the whole text.
        text.MaxLines = 2;
        // Shares its position with the text read, so only one of the two may show at a time; the
        // behaviour added next sees to that.
        var emptyText = Ui.Text(card, "Empty_Txt", QR_Scanner.NothingReadText, 36, Theme.TabOff, 160, -22, 720, 80, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        // Children[^1] is the node of the empty-state line just made. Another child added to the
        // card in between would be switched on and off in its stead.
        card.AddBehaviour(new ShowWhenEmpty { mLabel = text, mHint = card.Children[^1] });
        // The lower limit is the card and not its place, because the card is the taller of the
        // two.
        finder.AddBehaviour(new FitBetween { mAbove = hintBottom, mBelow = card, mCentreInRoom = true });

        // The two buttons sit side by side, centred on the screen whatever their places.
        var openPlace = Ui.Box(qr, "mpQRUI_Trans[2]", -210, -600, 460, 140);
        // The offsets inside the places undo their uneven positions. Open is centred at -210 -
        // 12.5 = -222.5 and spans -430 to -15; close is centred at 165 + 57.5 = 222.5 and spans 15
        // to 430. That leaves a gap of 30 around the middle of the screen. Changing the x of a
        // place, here or in FitWideScreen, breaks this balance.
        var open = Ui.Box(openPlace, "Btn_OpenURL", -12.5f, 0, 415, 140, sprite: Theme.PrimaryButton);
        Ui.Caption(open, "링크 열기", 46, Color.White, bold: true);
        var closePlace = Ui.Box(qr, "mpQRUI_Trans[3]", 165, -600, 370, 140);
        var close = Ui.Box(closePlace, "Btn_Close", 57.5f, 0, 415, 140, sprite: Theme.Rounded("qr_close", Color.Hex("#2A2F39"), 36));
        Ui.Caption(close, "닫기", 46, Color.White, bold: true);
        // The note goes with the buttons, centred on the screen under them, wherever the screen adapter puts them.
        Ui.Text(openPlace, "Footer", "복권의 QR 코드를 읽으면 당첨 확인 페이지를 열 수 있어요", 34, Muted, 210, -70 - FooterGap - 30, 1000, 60);
        // The last child of openPlace is the footer, the lowest thing on the screen, so this line
        // has to follow the one that makes it. The footer's x of 210 cancels the place's -210, and
        // its y of -70 - 28 - 30 = -128 is half the button, the gap and half the note.
        qr.AddBehaviour(new SettleToBottom { mGroup = [textPlace, openPlace, closePlace], mLowest = openPlace.Children[^1], mSqueezed = finder });
        // The hints are looked up by node name, so renaming "Hint" or "Hint_Sub" above means
        // changing them here too. The viewfinder is left out of the covered nodes: it stays active
        // behind the ticket card.
        var ticket = BuildTicketCard(qr, bar, openPlace, [textPlace, qr.Find("Hint")!, qr.Find("Hint_Sub")!]);
        qr.SetActive(false);

        var (window, permissionCard) = Ui.Popup(popups, "mpPermission_Window", 920, 980);
        // The cross sits on the card and not on a face, so it is there for both the ask and the
        // denied text.
        var shut = Ui.Box(permissionCard, "Btn_Close", -70, -70, 110, 110, anchor: new Vector2(1, 1));
        Icon(shut, "close", 0, 0, 50, Theme.TabOff);
        Ui.Box(permissionCard, "IconBg", 0, -170, 170, 170, sprite: Theme.Circle("perm_icon_bg", Color.Hex("#EAF0FB")), anchor: Ui.Top);
        Icon(permissionCard, "camera", 0, -170, 96, Theme.Primary, Ui.Top);
        Ui.Text(permissionCard, "Title", "카메라 권한 안내", 56, Theme.Text, 0, -320, 800, 80, anchor: Ui.Top, bold: true);

        var ask = Ui.Fill(permissionCard, "mpAsk_Permission_Obj");
        Ui.Text(ask, "Message", "로또 용지의 QR 코드를 읽으려면\n카메라 접근 권한이 필요합니다.", 42, Theme.Text, 0, -10, 820, 140, wrap: true);
        Ui.Text(ask, "Sub", "카메라는 QR 코드를 읽을 때만 사용됩니다.", 36, Theme.SubText, 0, -120, 820, 60);
        var askClose = Button(ask, "Btn_Ask_Close", "닫기", -215, Theme.GreyButton, Theme.Text);
        var askGrant = Button(ask, "Btn_Ask_Grant", "권한 허용하기", 215, Theme.PrimaryButton, Color.White);

        var denied = Ui.Fill(permissionCard, "mpDenied_Permission_Obj");
        Ui.Text(denied, "Message", "카메라 권한이 꺼져 있습니다.\n설정에서 카메라를 허용해 주세요.", 42, Theme.Text, 0, -10, 820, 140, wrap: true);
        Ui.Text(denied, "Sub", "설정 > 앱 권한 > 카메라", 36, Theme.SubText, 0, -120, 820, 60);
        var deniedOk = Button(denied, "Btn_Denied_OK", "확인", -215, Theme.GreyButton, Theme.Text);
        var deniedSetting = Button(denied, "Btn_Denied_Setting", "설정으로 이동", 215, Theme.PrimaryButton, Color.White);
        denied.SetActive(false);
        window.SetActive(false);

        // Places must list viewfinder, text card, open button, close button in just this order,
        // since the moves on a wide screen go by index.
        return new QrScannerScene
        {
            EmptyText = emptyText, mQR_Canvas = qr, Places = new[] { finder, textPlace, openPlace, closePlace }, Image = image, TextHeader = text,
            BackButton = back, OpenUrlButton = open, CloseButton = close, CameraHint = cameraHint,
            mpPermission_Window = window, mpAsk_Permission_Obj = ask, mpDenied_Permission_Obj = denied,
            PermissionCloseButton = shut, AskCloseButton = askClose, AskGrantButton = askGrant,
            DeniedOkButton = deniedOk, DeniedSettingButton = deniedSetting, TicketCard = ticket,
        };
    }

    /// <summary>On a screen wider than 9:16 the viewfinder rises a little and the card and the buttons move up under it.</summary>
    public static void FitWideScreen(RectTransform?[] places)
    {
        // This move is relative to where the viewfinder stands, so it adds up when repeated: from
        // 130 it goes to 155, and a second call starts from there. The other three go to fixed
        // positions.
        if (places[0] is { } finder) CCanvasManager.MoveTo(finder, 0, finder.LocalPosition.Y + 25);
        // The card rises by 190 and the buttons by 245. The card's lower edge is then at -190 - 85
        // = -275 and the buttons' upper edge at -355 + 70 = -285, which keeps them 10 apart.
        CCanvasManager.MoveTo(places[1], 0, -190);
        CCanvasManager.MoveTo(places[2], -210, -355);
        CCanvasManager.MoveTo(places[3], 165, -355);
    }

    /// <summary>Hands the screen adapter the four places it moves on a wide screen.</summary>
    public CCanvasManager Bind(CCanvasManager c)
    {
        c.mpQRUI_Trans = Places.Select(n => (RectTransform?)n.Rect).ToArray();
        return c;
    }

    public required TicketCardScene TicketCard { get; init; }
    public required Label EmptyText { get; init; }

    /// <summary>The ticket card's widgets, over the viewfinder.</summary>
    public sealed class TicketCardScene
    {
        public required Node Card { get; init; }
        public required Label Draw { get; init; }
        public required Label Date { get; init; }
        public required Node Status { get; init; }
        public required Label StatusText { get; init; }
        public required QrTicketRow[] Rows { get; init; }
        public required Node Total { get; init; }
        public required Label TotalText { get; init; }
        public required Node SaveButton { get; init; }
        public required Label SaveText { get; init; }
        public required Node CloseButton { get; init; }
        /// <summary>
        /// Hidden while the ticket card is shown and brought back when it closes.
        /// </summary>
        public required Node[] Covered { get; init; }
        public required ClaimStrip Claim { get; init; }
    }

    /// <summary>
    /// The height is the one without the claim line. For a ticket with a claim the controller makes
    /// the card 41 taller, 1151 in all.
    /// </summary>
    public const float TicketCardWidth = 960, TicketCardHeight = 1110;

    private static TicketCardScene BuildTicketCard(Node qr, Node above, Node below, Node[] covered)
    {
        // Sits in the middle between the title bar and the buttons, shrunk to fit on short screens.
        var card = Ui.Box(qr, "mpTicket_Card", 0, 120, TicketCardWidth, TicketCardHeight, sprite: Theme.Rounded("qr_ticket_card", Color.White, 32));
        var close = Ui.Box(card, "Btn_CloseTicket", -20, -20, 110, 110, anchor: new Vector2(1, 1), pivot: new Vector2(1, 1));
        Icon(close, "close", 0, 0, 46, Theme.TabOff);
        var draw = Ui.Text(card, "mpTicketDraw_Text", "", 54, Theme.Text, 50, -50, 500, 76, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.TopLeft);
        var date = Ui.Text(card, "mpTicketDate_Text", "", 34, Theme.SubText, 50, -126, 500, 50, TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.TopLeft);
        // The close button takes up 20 to 130 from the card's right edge; a right edge at 150
        // keeps the tag 20 clear of it.
        var status = Ui.Box(card, "mpTicketStatus_Obj", -150, -60, 260, 70, sprite: Theme.Rounded("qr_ticket_pending", Color.Hex("#FFF1D6"), 35),
            anchor: new Vector2(1, 1), pivot: new Vector2(1, 1));
        status.Image!.RaycastTarget = false;
        var statusText = Ui.Caption(status, QrTicketCard.PendingText, 34, Color.Hex("#B86E00"), bold: true);
        status.SetActive(false);

        // One row for each game a ticket can hold. All are built hidden, and the controller shows
        // as many as were played.
        var rows = new QrTicketRow[TicketCode.MaxGames];
        for (int i = 0; i < rows.Length; i++) rows[i] = QrTicketRow.Build(card, i, -200);

        // Starts 10 below the space of the rows and is 90 tall, so it ends 100 below them whatever
        // the number of games.
        var total = Ui.Box(card, "mpTicketTotal_Obj", 0, -200 - QrTicketRow.Pitch * TicketCode.MaxGames - 10, 900, 90, anchor: Ui.Top, pivot: Ui.Top);
        Ui.Text(total, "Label", "합계", 38, Theme.SubText, 30, 0, 200, 70, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);
        var totalText = Ui.Text(total, "mpTicketTotal_Text", "", 44, Theme.Text, -28, 0, 660, 70, TextAlign.MiddleRight, Ui.Right, bold: true, pivot: Ui.Right);

        // 103 below the rows is 3 under the end of the total box; a change to that box's height
        // has to be followed here.
        var claim = ClaimStrip.Build(card, -200 - QrTicketRow.Pitch * TicketCode.MaxGames - 103, 900);
        // Hung from the bottom edge while everything above hangs from the top, so the room for the
        // claim line opens between them when the card grows.
        var save = Ui.Box(card, "Btn_SaveTicket", 0, 36, 860, 110, sprite: Theme.PrimaryButton, anchor: Ui.Bottom, pivot: Ui.Bottom);
        var saveText = Ui.Caption(save, QrTicketCard.SaveText, 46, Color.White, bold: true);
        card.AddBehaviour(new FitBetween { mAbove = above, mBelow = below });
        card.SetActive(false);
        return new TicketCardScene
        {
            Card = card, Draw = draw, Date = date, Status = status, StatusText = statusText, Rows = rows, Total = total, TotalText = totalText,
            SaveButton = save, SaveText = saveText, CloseButton = close, Covered = covered, Claim = claim,
        };
    }

    /// <summary>Hands the ticket card to its controller and binds its buttons.</summary>
    public QrTicketCard Bind(QrTicketCard c)
    {
        var t = TicketCard;
        c.mpCard = t.Card;
        c.mpDraw_Text = t.Draw;
        c.mpDate_Text = t.Date;
        c.mpStatus_Obj = t.Status;
        c.mpStatus_Text = t.StatusText;
        c.mpRows = t.Rows;
        c.mpTotal_Obj = t.Total;
        c.mpTotal_Text = t.TotalText;
        c.mpSave_Text = t.SaveText;
        c.mpHideWhileShown = t.Covered;
        c.mpClaim = t.Claim;
        // Needed for the growth to work: at 0 the controller leaves the card's size alone.
        c.mCardHeight = TicketCardHeight;
        Ui.Bind(t.Claim.Node, c.Btn_OpenClaim).Tooltip = "당첨금 수령 안내";
        Ui.Bind(t.SaveButton, c.Btn_SaveTicket);
        Ui.Bind(t.CloseButton, c.Btn_CloseTicket).Tooltip = "닫기";
        return c;
    }

    /// <summary>
    /// Used in pairs at x -215 and 215: with a width of 400 they span 15 to 415 on either side, 30
    /// apart.
    /// </summary>
    private static Node Button(Node parent, string name, string caption, float x, Sprite sprite, Color textColor)
    {
        var n = Ui.Box(parent, name, x, 110, 400, 140, sprite: sprite, anchor: Ui.Bottom);
        Ui.Caption(n, caption, 46, textColor, bold: true);
        return n;
    }

    /// <summary>
    /// Icons do not take taps, so a tap on one reaches the button it lies on.
    /// </summary>
    private static void Icon(Node parent, string icon, float x, float y, float size, Color color, Vector2? anchor = null) =>
        Ui.Box(parent, "Icon_" + icon, x, y, size, size, sprite: Theme.Icon(icon, color), anchor: anchor).Image!.RaycastTarget = false;

    /// <summary>Shows a hint in place of a text while the text is empty.</summary>
    public sealed class ShowWhenEmpty : Behaviour
    {
        public required Label mLabel { get; init; }
        public required Node mHint { get; init; }

        public override void Start() => Refresh();
        /// <summary>
        /// The label is polled each frame, so whoever writes the text need not know about the hint.
        /// </summary>
        public override void Update() => Refresh();

        private void Refresh()
        {
            // Only a text of length 0 counts as empty; a single space already hides the hint.
            bool empty = mLabel.Text.Length == 0;
            if (mHint.ActiveSelf != empty) mHint.SetActive(empty);
        }
    }

    /// <summary>Hands the scanner screen and its permission window to the scanner and binds their buttons.</summary>
    public QR_Scanner Bind(QR_Scanner c)
    {
        c.TextHeader = TextHeader;
        c.mpEmpty_Text = EmptyText;
        c.Image = Image;
        c.mQR_Canvas = mQR_Canvas;
        c.mpPermission_Window = mpPermission_Window;
        c.mpAsk_Permission_Obj = mpAsk_Permission_Obj;
        c.mpDenied_Permission_Obj = mpDenied_Permission_Obj;
        c.mpCameraHint = CameraHint;
        Ui.Bind(BackButton, c.Btn_Back).Tooltip = "뒤로";
        // The close button and the title bar's arrow share one handler, so both leave the scanner
        // the same way.
        Ui.Bind(CloseButton, c.Btn_Back);
        Ui.Bind(OpenUrlButton, c.Btn_OpenURL);
        Ui.Bind(PermissionCloseButton, c.Close_Permission).Tooltip = "닫기";
        // The ask face's close button does the same as the cross. Its grant button is not bound
        // here but by the overload for the permission manager, so both overloads have to be called
        // for the window to work.
        Ui.Bind(AskCloseButton, c.Close_Permission);
        Ui.Bind(DeniedOkButton, c.Btn_Denied_Permission_OK);
        Ui.Bind(DeniedSettingButton, c.Btn_GoToPermission_Setting);
        return c;
    }

    /// <summary>The ask window's grant button goes through the permission flow.</summary>
    public CAndroidPermissionManager Bind(CAndroidPermissionManager c)
    {
        Ui.Bind(AskGrantButton, c.OnGrantButtonPress);
        return c;
    }
}
