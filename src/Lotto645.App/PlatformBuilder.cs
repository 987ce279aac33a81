using Lotto645.App.Ads;
using Lotto645.App.Bridge;
using Lotto645.App.Platform;
using Lotto645.App.Capture;
using Lotto645.App.Data;
using Lotto645.App.Qr;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;

namespace Lotto645.App;

/// <summary>
/// The platform layers the app runs on, put together in one place for every host. A host brings what is its
/// own — clock, HTTP, the device (its window), and any layer it replaces (a camera, the screen capture, a
/// test's recorder) — and <see cref="Complete"/> adds the standard layer of a desktop for each one it did not
/// bring. The layers a desktop lacks and the app draws itself (the system's permission dialog, the share
/// sheet, the in-house plug-in) are put in here too, and the app draws the ones that are its own.
/// </summary>
public static class PlatformBuilder
{
    /// <summary>The schedule of reminders, in the state folder.</summary>
    public const string NotificationFileName = "notifications.json";

    /// <param name="houseAds">How the house ads answer, or null for a platform with no ad network at all.</param>
    public static PlatformServices Complete(PlatformServices platform, AppFolders folders, PlatformLog log, AdFill? houseAds = null)
    {
        Add(platform, () => AppSettings.Load(folders, log, platform.Calendar.Now));
        // The calendar is the local wall clock; draw times are Korea's, so the zone turns one into the other.
        Add(platform, () => TimeZoneInfo.Local);
        var permissions = Add(platform, () => AppPermissions.Load(folders, log, platform.Calendar.Now));
        Add<IAnalytics>(platform, () => new DesktopAnalytics(log));
        Add<ILocalNotifications>(platform, () => new InProcessNotifications(Path.Combine(folders.StatePath, NotificationFileName), log, keepBadFileAside: platform.Calendar));
        Add<IRuntimePermissions>(platform, () => new SystemPermissionDialog { mPermissions = permissions });
        Add<IShareSheet>(platform, () => new CSharePanel());
        // The plug-in reaches the app's window through the activity the app puts in when it draws it.
        Add(platform, () => KelpDesktopPlugin.CreateBridge(platform.Require<PluginActivity>, log));
        // No ad network reaches a desktop: the app's own promotions stand in for both, unless the host brings networks.
        var house = platform.Get<HouseAds>();
        if (house == null && houseAds is { } fill && platform.Get<IMobileAds>() == null && platform.Get<IPlacementAds>() == null)
            house = Add(platform, () => new HouseAds(fill));
        if (house != null)
        {
            Add<IMobileAds>(platform, () => house.Mobile);
            Add<IPlacementAds>(platform, () => house.Placement);
        }
        return platform;
    }

    private static T Add<T>(PlatformServices platform, Func<T> make) where T : class
    {
        if (platform.Get<T>() is { } brought) return brought;
        var made = make();
        platform.With(made);
        return made;
    }
}
