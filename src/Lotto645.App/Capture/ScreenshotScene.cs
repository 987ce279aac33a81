using System.Numerics;
using Lotto645.App.Shell;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Capture;

/// <summary>The capture button, its flash and the preview of the saved picture with share buttons.</summary>
public sealed class ScreenshotScene
{
    /// <summary>What the camera buttons say when the pointer rests on them.</summary>
    public const string CaptureTooltip = "화면 저장";

    public required Node Layer { get; init; }
    /// <summary>The line on the preview that says where the picture was saved.</summary>
    public required Label SavedText { get; init; }
    public required Node CaptureButton { get; init; }
    /// <summary>The same camera in the title bars of full screens that cover the header (the QR scanner).</summary>
    public required Node[] MoreCaptureButtons { get; init; }
    public required Prefab Blink { get; init; }
    public required Node Panel { get; init; }
    public required Node ShareButtons { get; init; }
    public required Node ShareSimulButton { get; init; }
    public required Node ShareDailyButton { get; init; }
    public required Node CloseButton { get; init; }
    public required Node ShareWindow { get; init; }
    public required Label ShareSubject { get; init; }
    public required Label ShareBody { get; init; }
    public required Node ShareCopyButton { get; init; }
    public required Node ShareCloseButton { get; init; }

    /// <param name="header">The title bar: the capture button is part of it, so the pop-ups, their dims and the
    /// start-up logo lie over it as over the rest of the screen.</param>
    /// <param name="screenBars">Title bars of full screens over the header, which carry the camera too.</param>
    public static ScreenshotScene Build(Node systemCanvas, Node header, params Node[] screenBars)
    {
        var layer = Ui.Fill(systemCanvas, "Screenshot");

        // A camera on the right of the title bar, across from the menu button.
        static Node Camera(Node bar)
        {
            var button = Ui.Box(bar, "Capture_Btn", -90, 0, 120, 120, anchor: Ui.Right);
            Ui.Box(button, "Icon", 0, 0, 68, 68, sprite: Theme.Icon("camera", Color.White)).Image!.RaycastTarget = false;
            return button;
        }
        var capture = Camera(header);
        var more = screenBars.Select(Camera).ToArray();

        var blink = new Prefab(() =>
        {
            var n = new Node("mBlink");
            n.Rect.Stretch();
            n.Image = new Image { Color = Color.White, RaycastTarget = false };
            return n;
        });

        // The preview: a dimmed screen with the share buttons, and the saved picture at phone proportions above them.
        var buttons = Ui.Fill(layer, "mShareButtons", Theme.Dim);
        var simul = Ui.Box(buttons, "Share_Simul_Btn", -270, 260, 300, 130, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(simul, "뽑은 번호 공유", 40, Color.White, bold: true);
        var dailyBtn = Ui.Box(buttons, "Share_Daily_Btn", 50, 260, 300, 130, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(dailyBtn, "추천번호 공유", 40, Color.White, bold: true);
        var close = Ui.Box(buttons, "Close_Btn", 320, 260, 200, 130, sprite: Theme.GreyButton, anchor: Ui.Bottom);
        Ui.Caption(close, "닫기", 40, Theme.Text, bold: true);
        // On its own pill: above the preview it lies where the tab bar's labels show through the dim.
        // It names the folder the picture went to, on a second line when the path is long.
        var saved = Ui.Box(buttons, "Saved", 0, 770, 660, 130, sprite: Theme.Rounded("saved_pill", Color.Hex("#1B1F27E6"), 48));
        saved.Image!.RaycastTarget = false;
        var savedText = Ui.Text(saved, "Saved_Text", "갤러리에 저장되었습니다", 34, Color.White, 0, 0, 620, 116, bold: true, wrap: true);
        buttons.SetActive(false);
        var panel = Ui.Box(layer, "mPanel", 0, 120, 630, 1120, Color.White);
        panel.Image!.RaycastTarget = false;
        panel.SetActive(false);

        // The share panel: what would go to another app, and a button that copies it.
        var share = Ui.Fill(layer, "Share_Window", Theme.Dim);
        var card = Ui.Box(share, "Card", 0, -40, 960, 900, sprite: Theme.CardSprite);
        Ui.Box(card, "Icon", 0, 340, 110, 110, sprite: Theme.Circle("share_icon", Theme.Primary));
        Ui.Box(card, "IconMark", 0, 340, 64, 64, sprite: Theme.Icon("share", Color.White)).Image!.RaycastTarget = false;
        Ui.Text(card, "Title", "공유하기", 50, Theme.Text, 0, 235, 860, 70, bold: true);
        var subject = Ui.Text(card, "Subject", "", 40, Theme.Primary, 0, 150, 860, 60, bold: true);
        // The room between the subject line and the buttons, filled from the top: a day's five sets and the
        // store link take most of it.
        var body = Ui.Text(card, "Body", "", 36, Theme.Text, 0, -75, 860, 370, TextAlign.UpperCenter, wrap: true);
        var copy = Ui.Box(card, "Copy_Btn", 215, 95, 420, 130, sprite: Theme.PrimaryButton, anchor: Ui.Bottom);
        Ui.Caption(copy, "복사하기", 46, Color.White, bold: true);
        var shareClose = Ui.Box(card, "Close_Btn", -215, 95, 420, 130, sprite: Theme.GreyButton, anchor: Ui.Bottom);
        Ui.Caption(shareClose, "닫기", 46, Theme.Text, bold: true);
        share.SetActive(false);

        return new ScreenshotScene
        {
            Layer = layer, SavedText = savedText, CaptureButton = capture, MoreCaptureButtons = more, Blink = blink, Panel = panel, ShareButtons = buttons,
            ShareSimulButton = simul, ShareDailyButton = dailyBtn, CloseButton = close,
            ShareWindow = share, ShareSubject = subject, ShareBody = body, ShareCopyButton = copy, ShareCloseButton = shareClose,
        };
    }

    /// <summary>Hands the share panel its window and binds its buttons.</summary>
    public CSharePanel Bind(CSharePanel c)
    {
        c.mpWindow = ShareWindow;
        c.mpSubject_Text = ShareSubject;
        c.mpBody_Text = ShareBody;
        Ui.Bind(ShareCopyButton, c.Btn_Copy_Share);
        Ui.Bind(ShareCloseButton, c.Btn_Close_Share);
        return c;
    }

    /// <summary>Hands the capture layer to the screenshot controller and binds the capture button and the preview.</summary>
    public CScreenshot Bind(CScreenshot c)
    {
        c.mBlink = Blink;
        c.mPanel = Panel;
        c.mpSaved_Text = SavedText;
        c.mShareButtons = ShareButtons;
        Ui.Bind(ShareSimulButton, c.Btn_Share, CScreenshot.ShareSimul);
        Ui.Bind(ShareDailyButton, c.Btn_Share, CScreenshot.ShareDaily);
        Ui.Bind(CaptureButton, c.Capture_Button).Tooltip = CaptureTooltip;
        foreach (var button in MoreCaptureButtons) Ui.Bind(button, c.Capture_Button).Tooltip = CaptureTooltip;
        Ui.Bind(CloseButton, c.Btn_Close_Preview);
        return c;
    }
}
