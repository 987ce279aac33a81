/*
 * Drives the camera permission flow by pressing named nodes in a headless host, with a fake camera
 * but the app's own system dialog and settings page. The flow runs from the QR button through the
 * app's permission window to the system dialog, whose answer either opens the scanner or closes
 * the window. A refusal for good moves the grant to the settings page instead. The tests check
 * each stage through node visibility, the popup state in CLottoManager and two stored preference
 * flags. One test calls the dialog directly to record its callbacks, and one restarts the host on
 * the same root to see what outlives a run.
 */
using Lotto645.App.Qr;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Qr;

/// <summary>The camera permission flow through the desktop's own system dialog and the app's settings page.</summary>
public class PermissionDialogTests
{
    /// <summary>
    /// Preference keys. A plain refusal leaves them at 1 and 0, a refusal for good at 1 and 1, and
    /// opening the scanner puts the first back to 0.
    /// </summary>
    private const string First = "FirstPermission", DontAsk = "DontAskDenied";

    /// <summary>
    /// Permissions are not replaced here, so the dialog under test answers. Two hosts given the
    /// same root share what was stored there. Decoding off a separate thread keeps it in step with
    /// the host's frames.
    /// </summary>
    private static HeadlessHost Start(string? root = null) => AppHost.Ready(new HeadlessOptions
    {
        Root = root,
        AddServices = p => p.With<IBarcodeScannerFactory>(new QrCodeReaderFactory(new FakeCameraSource(), decodeOnThread: false)),
    });

    private static bool Shown(HeadlessHost host, string node) => host.Node(node).ActiveInHierarchy;

    [Fact]
    public void Refused_for_good_the_QR_button_offers_the_settings_page_and_a_grant_there_opens_the_scanner_directly()
    {
        using var host = Start();
        var main = CLottoManager.instance!;
        host.Press("Btn_OpenQR()");
        host.Press("OnGrantButtonPress()");
        Assert.True(Shown(host, "SystemPermission_Dialog"));
        Assert.Contains("사진을 촬영하고", host.Node("SystemPermission_Dialog").Find("Card")!.Find("Message")!.Label!.Text);

        host.Press("Btn_Permission_DontAsk()");
        Assert.False(Shown(host, "SystemPermission_Dialog"));
        Assert.False(Shown(host, "mpPermission_Window"));
        Assert.Equal((1, 1), (host.Game.Prefs.GetInt(First), host.Game.Prefs.GetInt(DontAsk)));

        // The system will not ask again: the ask button is answered at once, without the dialog.
        host.Press("Btn_OpenQR()");
        Assert.True(Shown(host, "mpDenied_Permission_Obj"));
        host.Press("Btn_GoToPermission_Setting()");
        Assert.True(Shown(host, "AppPermissionSetting_Window"));
        Assert.False(Shown(host, "mpPermission_Window"));
        // Going to the settings page also ends the permission popup, so the app no longer counts a
        // window as open.
        Assert.Equal((false, 0), (main.mIsPopup_Window, main.mPopup_Window_Num));

        // The toggle gives the grant and the back key only closes the page. The next QR press then
        // skips both the permission window and the dialog.
        host.Press("Btn_Toggle_CameraPermission()");
        host.Back();
        Assert.False(Shown(host, "AppPermissionSetting_Window"));

        host.Press("Btn_OpenQR()");
        Assert.True(Shown(host, "mQR_Canvas"));
        Assert.Equal(3, main.mPopup_Window_Num);
        // The default of -1 tells a stored 0 from a missing key. The second flag stays at 1 even
        // though the camera is now granted.
        Assert.Equal((0, 1), (host.Game.Prefs.GetInt(First, -1), host.Game.Prefs.GetInt(DontAsk)));
    }

    [Fact]
    public void A_refusal_for_good_is_answered_at_once_until_the_settings_grant_and_withdraw_it()
    {
        using var host = Start();
        // The cast also proves that the registered permission service is the dialog itself.
        var dialog = (SystemPermissionDialog)host.Game.Platform.Get<IRuntimePermissions>()!;
        var answers = new List<string>();
        var callbacks = new PermissionCallbacks
        {
            PermissionGranted = _ => answers.Add("granted"),
            PermissionDenied = _ => answers.Add("denied"),
            PermissionDeniedAndDontAskAgain = _ => answers.Add("for good"),
        };
        dialog.Request([AppPermissions.Camera], callbacks);
        host.Press("Btn_Permission_DontAsk()");
        // The second request adds its answer before returning and never opens the dialog.
        dialog.Request([AppPermissions.Camera], callbacks);
        Assert.False(dialog.IsOpen);
        Assert.Equal(new[] { "for good", "for good" }, answers);

        // Granted in the settings, then withdrawn there: the system asks again.
        var permissions = host.Game.Platform.Get<AppPermissions>()!;
        permissions.SetGranted(AppPermissions.Camera, true);
        // While the grant stands, this request is answered at once as granted. Withdrawing it does
        // not bring the old refusal back, so the last request opens the dialog and the fourth
        // answer comes from the Allow press.
        dialog.Request([AppPermissions.Camera], callbacks);
        permissions.SetGranted(AppPermissions.Camera, false);
        dialog.Request([AppPermissions.Camera], callbacks);
        Assert.True(dialog.IsOpen);
        host.Press("Btn_Permission_Allow()");
        Assert.Equal(new[] { "for good", "for good", "granted", "granted" }, answers);
        Assert.True(permissions.IsGranted(AppPermissions.Camera));
    }

    [Fact]
    public void The_back_key_dismisses_the_dialog_as_a_refusal_and_the_app_does_not_hear_it()
    {
        using var host = Start();
        var main = CLottoManager.instance!;
        host.Press("Btn_OpenQR()");
        host.Press("OnGrantButtonPress()");

        host.Back();
        Assert.False(Shown(host, "SystemPermission_Dialog"));
        Assert.False(Shown(host, "mpPermission_Window"));
        // The refusal has already closed the permission window, so an app that also heard this key
        // press would offer to quit.
        Assert.False(Shown(host, "mpExit_Window"));
        Assert.Equal((false, 0), (main.mIsPopup_Window, main.mPopup_Window_Num));
        Assert.Equal((1, 0), (host.Game.Prefs.GetInt(First), host.Game.Prefs.GetInt(DontAsk)));

        // A plain refusal asks again next time.
        host.Press("Btn_OpenQR()");
        Assert.True(Shown(host, "mpAsk_Permission_Obj"));
        host.Press("OnGrantButtonPress()");
        Assert.True(Shown(host, "SystemPermission_Dialog"));
    }

    [Fact]
    public void Allowing_opens_the_scanner_and_the_grant_is_kept_by_the_system_not_in_the_apps_settings()
    {
        // A fresh name per run keeps stored state from an earlier run out of the first start.
        var root = Path.Combine(Path.GetTempPath(), "lotto645-qrperm-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first host before the second one starts on the same root.
            using (var host = Start(root))
            {
                host.Press("Btn_OpenQR()");
                host.Press("OnGrantButtonPress()");
                host.Press("Btn_Permission_Allow()");
                // The scanner opens half a second after the grant, so 0.6 seconds is just past it.
                host.Run(0.6f);
                Assert.True(Shown(host, "mQR_Canvas"));
                Assert.Equal(3, CLottoManager.instance!.mPopup_Window_Num);
            }
            using (var host = Start(root))
            {
                // The preferences hold no camera key, yet the next press opens the scanner
                // directly, so the grant was kept elsewhere.
                Assert.False(host.Game.Prefs.HasKey(AppPermissions.Camera));
                host.Press("Btn_OpenQR()");
                Assert.True(Shown(host, "mQR_Canvas"));
            }
        }
        finally
        {
            // A folder that cannot be deleted because of an I/O error must not fail the test or
            // hide an earlier failure.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
