using System.Numerics;
using Lotto645.App.Backup;
using Lotto645.App.Capture;
using Lotto645.App.Claim;
using Lotto645.App.Daily;
using Lotto645.App.Filters;
using Lotto645.App.NumberStats;
using Lotto645.App.Qr;
using Lotto645.App.Reminders;
using Lotto645.App.Saved;
using Lotto645.App.Spending;
using Lotto645.App.Stats;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Shell;

/// <summary>The shell's windows: side menu, exit window, update notice, and the places of later windows.</summary>
public sealed partial class LottoScene
{
    /// <summary>The side menu entries in their order: caption, icon, handler as the scene binds it.</summary>
    public static readonly (string Caption, string Icon, string Handler)[] SideMenuEntries =
    {
        ("알림 설정", "bell", Ui.HandlerName(nameof(CAlarmManager.Btn_OpenPushOption))),
        ("번호 통계", "chart", Ui.HandlerName(nameof(CNumberStatsManager.Btn_Open_NumberStats))),
        ("조건 번호 생성", "filter", Ui.HandlerName(nameof(CFilterSetManager.Btn_Open_FilterSet))),
        ("통계", "chart", Ui.HandlerName(nameof(CLottoManager.Btn_Open_Record))),
        ("이벤트", "gift", Ui.HandlerName(nameof(CLottoManager.Btn_Open_Event))),
        ("리뷰 남기기", "star", Ui.HandlerName(nameof(CLottoManager.Btn_GoToReview))),
        ("이용약관", "doc", Ui.HandlerName(nameof(CLottoManager.Btn_Service))),
        ("개인정보 처리방침", "lock", Ui.HandlerName(nameof(CLottoManager.Btn_Privacy))),
        ("내보내기 · 백업", "down", Ui.HandlerName(nameof(CBackupManager.Btn_Open_Backup))),
    };

    /// <summary>
    /// Seven rows of 130 under the 380-unit head stay clear of the footer on a 3:4 tablet, whose drawer is 1440 units
    /// tall; more rows share the same height, so the block never shrinks its texts further than seven did.
    /// </summary>
    public static readonly float SideMenuRowPitch = MathF.Min(130, 7 * 130f / SideMenuEntries.Length);

    public Node SideMenuObject { get; private set; } = null!;
    /// <summary>The side menu's room above the bottom banner: the rows and footer stay inside it.</summary>
    public Node SideMenuFooterRoom { get; private set; } = null!;
    public Node SideMenuDim { get; private set; } = null!;
    public Node SideMenuCloseButton { get; private set; } = null!;
    public Node[] SideMenuButtons { get; private set; } = null!;
    /// <summary>The side menu entry that calls <paramref name="handler"/>.</summary>
    public Node SideMenuButton(string handler) => SideMenuButtons[Array.FindIndex(SideMenuEntries, e => e.Handler == handler)];
    public Label SideMenuVersion { get; private set; } = null!;

    public Node ExitWindow { get; private set; } = null!;
    public Node ExitCard { get; private set; } = null!;
    /// <summary>Where the large banner of the exit window is shown.</summary>
    public Node ExitBannerPlace { get; private set; } = null!;
    public Node ExitCancelButton { get; private set; } = null!;
    public Node ExitQuitButton { get; private set; } = null!;

    public Node UpdateNoticeWindow { get; private set; } = null!;
    /// <summary>The notice's card, scaled down on screens wider than 9:16.</summary>
    public Node UpdateNotiTrans { get; private set; } = null!;
    public Node UpdateNoticeCheckButton { get; private set; } = null!;
    public Node UpdateNoticeCheckImg { get; private set; } = null!;
    public Node UpdateNoticeOkButton { get; private set; } = null!;

    public Node TotalResultWindow => TotalResult.mpTotal_Result_Window;
    /// <summary>The number statistics screen, over the side menu or the past draws tab that open it.</summary>
    public NumberStatsScene NumberStats { get; private set; } = null!;
    /// <summary>One set's statistics card, over the result window, the number search or the saved set's pop-up.</summary>
    public SetStatsScene SetStats { get; private set; } = null!;
    public NumberCardScene NumberCard { get; private set; } = null!;
    /// <summary>The generator of sets that meet the user's conditions, over the side menu that opens it.</summary>
    public FilterSetScene FilterSet { get; private set; } = null!;
    /// <summary>The community statistics window, over the side menu that opens it.</summary>
    public TotalResultWindowScene TotalResult { get; private set; } = null!;
    /// <summary>The offer of a newer version, over the update notice.</summary>
    public UpdateWindowScene UpdateWindow { get; private set; } = null!;
    /// <summary>The QR scanner screen and its camera permission window.</summary>
    public QrScannerScene Qr { get; private set; } = null!;
    /// <summary>The fortune's waiting and result windows.</summary>
    public LuckResultScene DailyLuck { get; private set; } = null!;

    /// <summary>The export, import and backup window and its question before a restore, over the side menu.</summary>
    public BackupScene Backup { get; private set; } = null!;
    /// <summary>The claim guide of a winning ticket.</summary>
    public ClaimScene ClaimGuide { get; private set; } = null!;
    /// <summary>The kept tickets' spending and winnings by month, and its button on the 티켓 list.</summary>
    public SpendingScene SpendingChart { get; private set; } = null!;

    /// <summary>The menu a right-click on a set opens.</summary>
    public SetMenuScene SetMenu { get; private set; } = null!;

    /// <summary>Where the desktop's house ads are drawn: above the app, below toasts and system pages.</summary>
    public Node AdLayer { get; private set; } = null!;
    public Node ToastLayer { get; private set; } = null!;
    public ScreenshotScene Screenshot { get; private set; } = null!;
    /// <summary>The reminder settings window, over the side menu it is opened from.</summary>
    public AlarmWindowScene AlarmWindow { get; private set; } = null!;
    /// <summary>Where notifications that come due while the app runs are shown, over everything.</summary>
    public Node NotificationLayer { get; private set; } = null!;
    /// <summary>The app's page of the system settings, where the camera permission is switched.</summary>
    public PermissionSettingScene PermissionSetting { get; private set; } = null!;
    public Node PermissionSettingWindow => PermissionSetting.mpWindow;
    public Node PermissionCameraSwitch => PermissionSetting.mpCamera_Switch;
    public Node PermissionCameraKnob => PermissionSetting.mpCamera_Knob;
    public Label PermissionCameraState => PermissionSetting.mpCamera_State_Txt;
    public Node PermissionSettingBack => PermissionSetting.BackButton;
    /// <summary>The system's permission dialog, over everything.</summary>
    public PermissionDialogScene PermissionDialog { get; private set; } = null!;

    private void BuildWindows()
    {
        // Windows of later screens first, so the shell's own windows (exit, notice) come out on top.
        BuildLaterWindows();
        BuildSideMenu();
        AlarmWindow = AlarmWindowScene.Build(Popups);
        TotalResult = TotalResultWindowScene.Build(Popups, SideMenuButton(Ui.HandlerName(nameof(CLottoManager.Btn_Open_Record))));
        NumberStats = NumberStatsScene.Build(Popups);
        NumberCard = NumberCardScene.Build(Popups);
        SetStats = SetStatsScene.Build(Popups);
        Backup = BackupScene.Build(Popups);
        FilterSet = FilterSetScene.Build(Popups);
        BuildUpdateNotice();
        UpdateWindow = UpdateWindowScene.Build(Popups, SideMenuObject.DescendantsAndSelf().First(n => n.Name == "Version_Txt"));
        BuildExitWindow();
        // A set's menu opens over whichever window shows the set, so it comes last.
        SetMenu = SetMenuScene.Build(Popups);
        BuildSystemLayer();
        NotificationLayer = Ui.Fill(SystemCanvas, "NotificationLayer");
    }

    private void BuildSideMenu()
    {
        var menu = Ui.Fill(Popups, "mpSideMenuObject");
        SideMenuObject = menu;
        // The dimmed rest of the screen closes the menu when tapped, as drawers do.
        SideMenuDim = Ui.Fill(menu, "Dim", Theme.Dim);
        var drawer = new Node("Drawer", menu);
        drawer.Rect.AnchorMin = new Vector2(0, 0);
        drawer.Rect.AnchorMax = new Vector2(0, 1);
        drawer.Rect.Pivot = new Vector2(0, 0.5f);
        drawer.Rect.SizeDelta = new Vector2(780, 0);
        drawer.Image = new Image { Color = Color.White };

        var top = Ui.Box(drawer, "Profile", 0, 0, 780, 380, sprite: Theme.Gradient("drawer_head", Theme.Primary, Theme.PrimaryDark), anchor: Ui.Top, pivot: Ui.Top);
        for (int n = 0; n < 3; n++)
            Ui.Box(top, $"Ball[{n}]", 80 + 100 * n, -110, 84, 84, sprite: Theme.Ball(new[] { 7, 19, 33 }[n], big: true), anchor: Ui.TopLeft);
        Ui.Text(top, "Title", "로또 645", 64, Color.White, 60, -230, 600, 90, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        SideMenuVersion = Ui.Text(top, "Version_Txt", "버전", 36, Color.Hex("#DCE6FA"), 60, -310, 600, 60, TextAlign.MiddleLeft, Ui.TopLeft, pivot: Ui.Left);
        SideMenuCloseButton = Ui.Box(top, "Btn_Close", -70, -70, 110, 110, anchor: new Vector2(1, 1));
        Ui.Box(SideMenuCloseButton, "Icon", 0, 0, 56, 56, sprite: Theme.Icon("close", Color.White)).Image!.RaycastTarget = false;

        // The rows and the footer under them, as one block that shrinks when it would run under the bottom banner
        // (on a 3:4 tablet the rows alone fill the drawer); the banner's room lifts the block's lower limit.
        float block = SideMenuRowPitch * SideMenuEntries.Length + 100;
        var entries = Ui.Box(drawer, "Entries", 0, -380 - block / 2, 780, block, anchor: Ui.Top);
        SideMenuFooterRoom = Ui.Fill(drawer, "FooterRoom");
        var edge = Ui.Box(SideMenuFooterRoom, "Edge", 0, 0, 780, 0, anchor: Ui.Bottom, pivot: Ui.Bottom);
        entries.AddBehaviour(new FitBetween { mAbove = top, mBelow = edge, mMargin = 0 });
        SideMenuButtons = new Node[SideMenuEntries.Length];
        for (int i = 0; i < SideMenuEntries.Length; i++)
        {
            var (caption, icon, _) = SideMenuEntries[i];
            var row = Ui.Box(entries, $"SideMenu_Entry[{i}]", 0, -SideMenuRowPitch * i, 780, SideMenuRowPitch, Color.White, anchor: Ui.Top, pivot: Ui.Top);
            Ui.Box(row, "IconBg", 100, 0, 92, 92, sprite: Theme.Rounded("menu_icon_bg", Color.Hex("#EAF0FB"), 46), anchor: Ui.Left).Image!.RaycastTarget = false;
            Ui.Box(row, "Icon", 100, 0, 52, 52, sprite: Theme.Icon(icon, Theme.Primary), anchor: Ui.Left).Image!.RaycastTarget = false;
            var text = Ui.Text(row, "Text", caption, 46, Theme.Text, 180, 0, 480, 100, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
            Ui.Box(row, "Chevron", -60, 0, 40, 40, sprite: Theme.Icon("chevron", Theme.TabOff), anchor: Ui.Right).Image!.RaycastTarget = false;
            Ui.Box(row, "Line", 0, 0, 700, 2, Theme.Line, anchor: Ui.Bottom, pivot: Ui.Bottom).Image!.RaycastTarget = false;
            SideMenuButtons[i] = row;
        }
        Ui.Text(entries, "Footer", "© KELP · 당첨 번호는 참고용입니다", 32, Theme.SubText, 0, 50, 700, 60, anchor: Ui.Bottom);
        menu.SetActive(false);
    }

    private void BuildExitWindow()
    {
        var (window, card) = Ui.Popup(Popups, "mpExit_Window", 960, 1320);
        ExitWindow = window;
        ExitCard = card;
        Ui.Text(card, "Title", "앱 종료", 58, Theme.Text, 0, -90, 800, 90, anchor: Ui.Top, bold: true);
        Ui.Text(card, "Message", "로또 645를 종료하시겠습니까?", 44, Theme.SubText, 0, -180, 860, 70, anchor: Ui.Top);
        // The large banner of the ad controller goes here while the window is open.
        ExitBannerPlace = Ui.Box(card, "HalfBanner_Place", 0, 20, 900, 750, sprite: Theme.Rounded("banner_place", Color.Hex("#F1F3F7"), 20, Theme.Line, 2));
        Ui.Text(ExitBannerPlace, "Label", "광고", 36, Theme.TabOff, 0, 0, 300, 60);
        ExitCancelButton = CaptionBox(card, "Btn_Cancel", "취소", -225, 110, 420, 140, Theme.GreyButton, Theme.Text, Ui.Bottom);
        ExitQuitButton = CaptionBox(card, "Btn_Exit", "종료", 225, 110, 420, 140, Theme.PrimaryButton, Color.White, Ui.Bottom);
        window.SetActive(false);
    }

    private void BuildUpdateNotice()
    {
        var window = Ui.Fill(Popups, "mpUpdate_Notice_Window", Theme.Dim);
        UpdateNoticeWindow = window;
        var card = Ui.Box(window, "mpUpdateNoti_Trans", 0, 0, 920, 1040, sprite: Theme.CardSprite);
        UpdateNotiTrans = card;
        var head = Ui.Box(card, "Head", 0, 0, 920, 230, sprite: Theme.Rounded("notice_head", Theme.Primary, 32), anchor: Ui.Top, pivot: Ui.Top);
        Ui.Box(head, "Icon", 0, 30, 90, 90, sprite: Theme.Icon("gift", Color.White)).Image!.RaycastTarget = false;
        Ui.Text(head, "Title", "업데이트 안내", 56, Color.White, 0, -60, 800, 80, bold: true);
        Ui.Text(card, "Message",
            "로또 645가 새 버전으로 업데이트되었습니다.\n\n더 빠르고 편리해진 추첨기와\n당첨 결과 화면을 만나보세요.\n\n앞으로도 행운을 함께 찾아 드릴게요!",
            42, Theme.Text, 0, 70, 820, 420, wrap: true);
        var check = Ui.Box(card, "Btn_Update_Notice_Check", 0, 220, 640, 100, anchor: Ui.Bottom);
        UpdateNoticeCheckButton = check;
        Ui.Box(check, "Box", -280, 0, 64, 64, sprite: Theme.Rounded("check_box", Color.White, 12, Theme.TabOff, 4)).Image!.RaycastTarget = false;
        UpdateNoticeCheckImg = Ui.Box(check, "mpUpdate_Notice_Check_Img", -280, 0, 64, 64, sprite: Theme.Rounded("check_on", Theme.Primary, 12));
        UpdateNoticeCheckImg.Image!.RaycastTarget = false;
        Ui.Box(UpdateNoticeCheckImg, "Tick", 0, 0, 44, 44, sprite: Theme.Icon("check", Color.White)).Image!.RaycastTarget = false;
        UpdateNoticeCheckImg.SetActive(false);
        var checkText = Ui.Text(check, "Text", "이 버전에서 다시 보지 않기", 40, Theme.SubText, -220, 0, 560, 80, TextAlign.MiddleLeft, pivot: Ui.Left);
        UpdateNoticeOkButton = CaptionBox(card, "Btn_OK", "확인", 0, 100, 820, 140, Theme.PrimaryButton, Color.White, Ui.Bottom);
        window.SetActive(false);
    }

    private void BuildLaterWindows()
    {
        Qr = QrScannerScene.Build(Popups);
        // The daily luck windows: the request (waiting for the fortune) and the result.
        DailyLuck = LuckResultScene.Build(Popups);
        // Over the ticket card and the 티켓 list that open them.
        ClaimGuide = ClaimScene.Build(Popups);
        SpendingChart = SpendingScene.Build(Popups, Saved.KindPanels[CHistoryTabManager.TicketKind]);
    }

    private void BuildSystemLayer()
    {
        Screenshot = ScreenshotScene.Build(SystemCanvas, Header, Qr.mQR_Canvas.Find("TitleBar")!);
        AdLayer = Ui.Fill(SystemCanvas, "AdLayer");
        ToastLayer = Ui.Fill(SystemCanvas, "ToastLayer");

        PermissionSetting = PermissionSettingScene.Build(SystemCanvas);
        PermissionDialog = PermissionDialogScene.Build(SystemCanvas);
    }

    /// <summary>A button's look (card and caption); the controllers bind what it calls.</summary>
    private static Node CaptionBox(Node parent, string name, string caption, float x, float y, float w, float h,
        Sprite sprite, Color textColor, Vector2 anchor)
    {
        var n = Ui.Box(parent, name, x, y, w, h, sprite: sprite, anchor: anchor);
        Ui.Caption(n, caption, 48, textColor, bold: true);
        return n;
    }
}
