using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Qr;

/// <summary>
/// The app's page of the system settings, opened by the plug-in: it lists the camera permission with a
/// switch. The back key (or its back arrow) returns to the app.
/// </summary>
public sealed class AppPermissionSettingWindow : Behaviour
{
    private static readonly Color SwitchOn = Theme.Primary;
    private static readonly Color SwitchOff = Color.Hex("#C9CED8");

    // ---- set in the scene ----
    public Node? mpWindow;
    public Node? mpCamera_Switch;
    public Node? mpCamera_Knob;
    public Label? mpCamera_State_Txt;
    public AppPermissions mPermissions = new();

    public bool IsOpen => mpWindow?.ActiveSelf == true;
    /// <summary>The frame in which the page was last closed.</summary>
    public long ClosedAtFrame { get; private set; } = -1;

    public override void Awake()
    {
        mPermissions.Changed += OnChanged;
        Refresh();
    }

    public override void OnDestroy() => mPermissions.Changed -= OnChanged;

    private void OnChanged(string permission, bool granted) => Refresh();

    public void Open()
    {
        Refresh();
        mpWindow?.SetActive(true);
        Log.Info("OpenAppPermissionSetting");
    }

    public void Btn_Close_PermissionSetting()
    {
        if (!IsOpen) return;
        mpWindow?.SetActive(false);
        ClosedAtFrame = Game.FrameIndex;
    }

    public void Btn_Toggle_CameraPermission() =>
        mPermissions.SetGranted(AppPermissions.Camera, !mPermissions.IsGranted(AppPermissions.Camera));

    public override void Update()
    {
        if (Game.Input.BackKeyDown && ClosedAtFrame != Game.FrameIndex) Btn_Close_PermissionSetting();
    }

    private void Refresh()
    {
        bool on = mPermissions.IsGranted(AppPermissions.Camera);
        if (mpCamera_State_Txt != null) mpCamera_State_Txt.Text = on ? "허용됨" : "허용 안 됨";
        if (mpCamera_Switch?.Image is { } track) track.Color = on ? SwitchOn : SwitchOff;
        if (mpCamera_Knob != null) mpCamera_Knob.Rect.AnchoredPosition = new Vector2(on ? 32 : -32, 0);
    }
}
