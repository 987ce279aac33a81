using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App.Qr;

/// <summary>
/// Asks the system for the camera on behalf of the QR scanner and hands the answer back to it: a grant opens
/// the scanner half a second later, a refusal closes its permission window. Two stored settings remember that
/// the system's dialog was answered and whether the user refused for good.
/// </summary>
public sealed class CAndroidPermissionManager : Behaviour
{
    public const string FirstPermissionKey = "FirstPermission";
    public const string DontAskDeniedKey = "DontAskDenied";

    public static CAndroidPermissionManager? instance => SingleInstance.Of<CAndroidPermissionManager>();

    // ---- set in the scene ----
    public QR_Scanner? mpQr_Scanner;
    public const string STORAGE_PERMISSION = "android.permission.READ_EXTERNAL_STORAGE";
    public const string CAMERA_PERMISSION = "android.permission.CAMERA";
    public Label? mTest_Text;
    /// <summary>The system's permissions (the platform's, or the desktop's dialog standing in for them).</summary>
    public IRuntimePermissions? mPermissions;
    /// <summary>The desktop plays an Android phone; elsewhere the gallery needs no permission.</summary>
    public bool mIsAndroid = true;

    public override void Awake() => SingleInstance.Claim(this);


    public bool IsCheck_CAMERA_Permissions() => mPermissions?.HasPermission(CAMERA_PERMISSION) == true;

    public bool CheckPermissions() => !mIsAndroid || IsCheck_CAMERA_Permissions();

    public void OnGrantButtonPress()
    {
        if (mPermissions == null)
        {
            Log.Warning("No runtime permissions on this platform.");
            return;
        }
        mPermissions.Request([CAMERA_PERMISSION], new PermissionCallbacks
        {
            PermissionGranted = _ =>
            {
                Log.Info("Kelp_Permission_1");
                Prefs.SetInt(FirstPermissionKey, 1);
                StartRoutine(DelayFuntion());
            },
            PermissionDenied = _ =>
            {
                Prefs.SetInt(FirstPermissionKey, 1);
                DeniedPermission();
            },
            PermissionDeniedAndDontAskAgain = _ =>
            {
                Prefs.SetInt(FirstPermissionKey, 1);
                Prefs.SetInt(DontAskDeniedKey, 1);
                DeniedPermission();
            },
        });
    }

    public IEnumerator<object?> DelayFuntion()
    {
        yield return Wait.Seconds(0.5f);
        AgreePermission();
    }

    public void AgreePermission()
    {
        Log.Info("Kelp_Permission_2");
        mpQr_Scanner?.Permission_Agree();
        Log.Info("Kelp_Permission_3");
    }

    public void DeniedPermission() => mpQr_Scanner?.Btn_Denied_Permission_OK();

    public void OnBrowseGalleryButtonPress()
    {
        if (CheckPermissions()) Log.Info("Browsing Gallery...");
        else Log.Warning("Missing permission to browse device gallery, please grant the permission first");
    }
}
