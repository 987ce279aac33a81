/*
 * Builds the node tree of the app's permission page and wires it to the controller that runs it.
 * Build draws the page under a given parent, hidden, and keeps the nodes that change or take taps;
 * Bind then copies these into an AppPermissionSettingWindow and attaches the two tap handlers. No
 * state is kept here: the controller shows and hides the page and redraws the switch from
 * AppPermissions.
 */
using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Qr;

/// <summary>The app's page in the system settings, drawn as the phone's own settings app draws it: the camera permission's switch.</summary>
public sealed class PermissionSettingScene
{
    /// <summary>
    /// The page's root: the controller reads its active state as open or closed.
    /// </summary>
    public required Node mpWindow { get; init; }
    public required Node BackButton { get; init; }
    public required Node mpCamera_Switch { get; init; }
    public required Node mpCamera_Knob { get; init; }
    public required Label mpCamera_State_Txt { get; init; }

    public static PermissionSettingScene Build(Node parent)
    {
        var page = Ui.Fill(parent, "AppPermissionSetting_Window", Color.Hex("#F4F5F7"));
        var bar = Ui.Box(page, "AppBar", 0, 0, 1080, 170, Color.White, anchor: Ui.Top, pivot: Ui.Top);
        // Anchors at both top corners with a zero width delta make the bar follow the page's
        // width, at a fixed height of 170.
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = new Vector2(1, 1);
        bar.Rect.SizeDelta = new Vector2(0, 170);
        var back = Ui.Box(bar, "Btn_Back", 90, 0, 120, 120, anchor: Ui.Left);
        // The icon lies over the button, so it must not catch the tap meant for it.
        Ui.Box(back, "Icon", 0, 0, 60, 60, sprite: Theme.Icon("back", Theme.Text)).Image!.RaycastTarget = false;
        Ui.Text(bar, "Title", "앱 권한", 50, Theme.Text, 180, 0, 600, 100, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);

        var app = Ui.Box(page, "AppInfo", 0, -220, 1000, 220, sprite: Theme.Rounded("settings_card", Color.White, 28), anchor: Ui.Top, pivot: Ui.Top);
        Ui.Box(app, "AppIcon", 110, 0, 130, 130, sprite: Theme.Rounded("app_icon", Theme.Primary, 32), anchor: Ui.Left);
        Ui.Text(app, "AppIconText", "645", 44, Color.White, 110, 0, 130, 130, anchor: Ui.Left, bold: true);
        Ui.Text(app, "AppName", "로또 645", 50, Theme.Text, 210, 25, 600, 70, TextAlign.MiddleLeft, Ui.Left, bold: true, pivot: Ui.Left);
        Ui.Text(app, "AppPackage", "com.kelp.lotto645", 34, Theme.SubText, 210, -40, 600, 50, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);

        Ui.Text(page, "Section", "권한", 38, Theme.Primary, 60, -490, 600, 60, TextAlign.MiddleLeft, Ui.TopLeft, bold: true, pivot: Ui.Left);
        var row = Ui.Box(page, "Permission_Camera", 0, -540, 1000, 200, sprite: Theme.Rounded("settings_card", Color.White, 28), anchor: Ui.Top, pivot: Ui.Top);
        Ui.Box(row, "Icon", 90, 0, 64, 64, sprite: Theme.Icon("camera", Theme.Text), anchor: Ui.Left).Image!.RaycastTarget = false;
        Ui.Text(row, "Name", "카메라", 46, Theme.Text, 160, 28, 500, 64, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        var state = Ui.Text(row, "State", "허용 안 됨", 36, Theme.SubText, 160, -34, 500, 56, TextAlign.MiddleLeft, Ui.Left, pivot: Ui.Left);
        var cameraSwitch = Ui.Box(row, "Switch", -110, 0, 140, 76, sprite: Theme.Rounded("switch_off", Color.Hex("#C9CED8"), 38), anchor: Ui.Right);
        // Drawn in the off state, matching the controller's Refresh, which puts the knob at -32 or
        // 32. At 32 its edge reaches 32 + 30 = 62 of the track's half width of 70, leaving 8.
        var knob = Ui.Box(cameraSwitch, "Knob", -32, 0, 60, 60, sprite: Theme.Circle("switch_knob", Color.White));
        knob.Image!.RaycastTarget = false;
        Ui.Text(page, "Hint", "카메라 권한은 로또 용지의 QR 코드를 읽을 때 사용됩니다.", 34, Theme.SubText, 0, -790, 960, 60, anchor: Ui.Top);
        // Stays hidden until the controller's Open activates it.
        page.SetActive(false);

        return new PermissionSettingScene
        {
            mpWindow = page, BackButton = back, mpCamera_Switch = cameraSwitch, mpCamera_Knob = knob, mpCamera_State_Txt = state,
        };
    }

    /// <summary>Hands the page to its controller and binds the back button and the camera switch.</summary>
    public AppPermissionSettingWindow Bind(AppPermissionSettingWindow c)
    {
        // mPermissions is not set here; the controller subscribes in Awake to the instance it
        // holds then, so that one must be in place before.
        c.mpWindow = mpWindow;
        c.mpCamera_Switch = mpCamera_Switch;
        c.mpCamera_Knob = mpCamera_Knob;
        c.mpCamera_State_Txt = mpCamera_State_Txt;
        Ui.Bind(BackButton, c.Btn_Close_PermissionSetting).Tooltip = "뒤로";
        // The tap only changes the stored grant; the switch moves when AppPermissions raises
        // Changed and the controller refreshes.
        Ui.Bind(mpCamera_Switch, c.Btn_Toggle_CameraPermission).Tooltip = "카메라 권한 켜기/끄기";
        return c;
    }
}
