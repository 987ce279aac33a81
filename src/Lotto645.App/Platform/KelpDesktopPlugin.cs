using Lotto645.App.Bridge;

namespace Lotto645.App.Platform;

/// <summary>
/// The desktop's in-house plug-in, served under the plug-in's class name: toasts over the app and the
/// app's own permission settings page. It needs the activity before it can show anything.
/// </summary>
public sealed class KelpDesktopPlugin : IPluginObject
{
    private PluginActivity? _activity;

    /// <summary>A bridge that serves this plug-in and the engine's player class with <paramref name="activity"/>.</summary>
    public static PluginBridge CreateBridge(PluginActivity activity) => CreateBridge(() => activity, activity.Game.Log);

    /// <summary>A bridge whose activity is looked up when the plug-in first asks for it.</summary>
    public static PluginBridge CreateBridge(Func<PluginActivity> activity, Lotto645.Engine.Platform.PlatformLog log)
    {
        var bridge = new PluginBridge(log);
        bridge.RegisterStatic(PluginBridge.PlayerClass, PluginBridge.CurrentActivityField, () => activity());
        bridge.RegisterClass(CAndroidPluginManager.PluginClass, () => new KelpDesktopPlugin());
        return bridge;
    }

    public bool Invoke(string method, object?[] args)
    {
        switch (method)
        {
            case "SetUnityActivity" when args.Length == 1:
                _activity = args[0] as PluginActivity ?? throw new ArgumentException("not an activity");
                return true;
            case "ToastMessage" when args.Length == 1:
                Activity.Toasts.Show(args[0] as string ?? "");
                return true;
            case "OpenAppPermissionSetting" when args.Length == 0:
                Activity.Settings.Open();
                return true;
            default:
                return false;
        }
    }

    private PluginActivity Activity => _activity ?? throw new InvalidOperationException("no activity set");
}
