using Lotto645.App.Qr;
using Lotto645.Engine;

namespace Lotto645.App.Bridge;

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
    /// <summary>The system's permission dialog, when the desktop draws it.</summary>
    public SystemPermissionDialog? PermissionDialog { get; set; }

    /// <summary>
    /// A system page or dialog is in front of the app, so the app hears no back key; this includes the frame in
    /// which the back key closed it.
    /// </summary>
    public bool IsPaused => Settings.IsOpen || Settings.ClosedAtFrame == Game.FrameIndex
                            || PermissionDialog is { } d && (d.IsOpen || d.ClosedAtFrame == Game.FrameIndex);
}
