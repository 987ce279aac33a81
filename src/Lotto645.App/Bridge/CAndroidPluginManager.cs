using Lotto645.Engine.Scene;

namespace Lotto645.App.Bridge;

/// <summary>
/// The app's only way to the in-house plug-in: hands it the app's activity once at start, then forwards
/// toasts and the request to open the app's settings page by method name.
/// </summary>
public sealed class CAndroidPluginManager : Behaviour
{
    public const string PluginClass = "com.kelp.kelpandroidplugin.MainActivity";

    public static CAndroidPluginManager? instance => SingleInstance.Of<CAndroidPluginManager>();

    private PluginRef? javaObj;

    /// <summary>The bridge to the plug-in's side (set in the scene).</summary>
    public PluginBridge? mBridge;

    public override void Awake()
    {
        if (!SingleInstance.Claim(this)) return;
        SetActivity();
    }


    public void ToastMessage(string tMsg)
    {
        if (GetJavaObject() is { } obj) mBridge!.Call(obj, "ToastMessage", tMsg);
    }

    public void GoAppPermissionSetting()
    {
        if (GetJavaObject() is { } obj) mBridge!.Call(obj, "OpenAppPermissionSetting");
    }

    /// <summary>The first call into the plug-in; the activity is never passed again.</summary>
    private void SetActivity()
    {
        if (mBridge == null) return;
        PluginRef? player = null, activity = null;
        try
        {
            player = mBridge.FindClass(PluginBridge.PlayerClass);
            if (player == null) return;
            activity = mBridge.GetStatic(player, PluginBridge.CurrentActivityField);
            if (activity == null) return;
            if (GetJavaObject() is { } obj) mBridge.Call(obj, "SetUnityActivity", activity.Target);
        }
        finally
        {
            activity?.Dispose();
            player?.Dispose();
        }
    }

    /// <summary>The plug-in object, made on first use; a failed construction leaves it empty for the next try.</summary>
    private PluginRef? GetJavaObject()
    {
        if (mBridge == null) return null;
        return javaObj ??= mBridge.New(PluginClass);
    }
}
