using Lotto645.Engine;

namespace Lotto645.App;

/// <summary>
/// The app's window as the plug-in sees it: what the plug-in draws over the app (toasts) and the system
/// page it can open in front of it (the app's permission settings).
/// </summary>
public sealed class PluginActivity
{
    public PluginActivity(Game game, ToastOverlay toasts, AppPermissionSettingWindow settings)
    {
        Game = game;
        Toasts = toasts;
        Settings = settings;
    }

    public Game Game { get; }
    public ToastOverlay Toasts { get; }
    public AppPermissionSettingWindow Settings { get; }

    /// <summary>
    /// A system page is in front of the app, so the app hears no back key; this includes the frame in which
    /// the back key closed that page.
    /// </summary>
    public bool IsPaused => Settings.IsOpen || Settings.ClosedAtFrame == Game.FrameIndex;
}
