using Lotto645.App.Ads;
using Lotto645.App.Backup;
using Lotto645.App.Bridge;
using Lotto645.App.Capture;
using Lotto645.App.Claim;
using Lotto645.App.Daily;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Filters;
using Lotto645.App.NumberStats;
using Lotto645.App.Qr;
using Lotto645.App.Reminders;
using Lotto645.App.Results;
using Lotto645.App.Saved;
using Lotto645.App.Search;
using Lotto645.App.Shell;
using Lotto645.App.Spending;
using Lotto645.App.Stats;
using Lotto645.App.Widgets;
using Lotto645.Engine;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;

namespace Lotto645.App;

/// <summary>Builds the whole app into a game: the scene, and each feature's controllers bound to its part of it.</summary>
public static class LottoApp
{
    public const string WindowTitle = "로또 645";
    public const string NotificationFileName = PlatformBuilder.NotificationFileName;

    /// <summary>
    /// Builds the scene and its controllers on a platform that <see cref="PlatformBuilder.Complete"/> has
    /// put together. The order matters where one controller's start reads another's state.
    /// </summary>
    public static LottoScene Build(Game game)
    {
        var scene = LottoScene.Build(game);
        var platform = game.Platform;
        var settings = platform.Require<AppSettings>();

        T Controller<T>(T behaviour) where T : Behaviour =>
            new Node(typeof(T).Name, scene.Controllers).AddBehaviour(behaviour);

        // System layer first: the plug-in's toast and settings page, and the system's permission dialog when the app draws it.
        var toasts = scene.ToastLayer.AddBehaviour(new ToastOverlay());
        var permissions = platform.Require<AppPermissions>();
        var settingsPage = scene.PermissionSettingWindow.AddBehaviour(
            scene.PermissionSetting.Bind(new AppPermissionSettingWindow { mPermissions = permissions }));
        var activity = new PluginActivity(game, toasts, settingsPage);
        platform.With(activity);
        var runtimePermissions = platform.Require<IRuntimePermissions>();
        if (runtimePermissions is SystemPermissionDialog dialog)
            activity.PermissionDialog = scene.PermissionDialog.Window.AddBehaviour(scene.PermissionDialog.Bind(dialog));

        // The records come first: every screen reads them from its own start.
        Controller(new CDataManager { mToasts = toasts });
        Controller(new ResultsWatch());
        Controller(scene.Bind(new CCanvasManager()));
        Controller(new CAndroidPluginManager { mBridge = platform.Require<PluginBridge>() });
        var analytics = platform.Require<IAnalytics>();
        Controller(new CAnalyticsStartup { mAnalytics = analytics });
        Controller(scene.UpdateWindow.Bind(new CGameInfoManager { mpAppVersion_Text = scene.SideMenuVersion, mSettings = settings }));
        var google = Controller(new CGoogleManager
        {
            mMobileAds = platform.Get<IMobileAds>(),
            mPlacementAds = platform.Get<IPlacementAds>(),
            mpExitPoP_Trans = scene.ExitCard.Rect,
            mAnalytics = analytics,
        });
        if (platform.Get<HouseAds>() is { } house) DrawHouseAds(scene, platform, house, google);

        var daily = Controller(scene.Daily.Bind(new CDailyTabManager()));
        scene.DailyLuck.Bind(daily);
        Controller(scene.Saved.Bind(new CHistoryTabManager()));
        Controller(scene.Saved.Bind(new CHistoryLottoTicket()));
        // On its own window, so the keys typed while it is open reach it.
        scene.TicketEntry.mpTicketEntry_Window.AddBehaviour(scene.TicketEntry.Bind(new CTicketEntry()));
        Controller(scene.ClaimGuide.Bind(new CClaimManager()));
        Controller(scene.SpendingChart.Bind(new CSpendingManager()));
        Controller(scene.SearchTab.Bind(new CSearchTabManager()));
        Controller(scene.LottoHistory.Bind(new CLottoHistoryManager()));
        var stats = Controller(scene.NumberStats.Bind(scene.SetStats.Bind(new CNumberStatsManager())));
        Ui.Bind(scene.SideMenuButton(Ui.HandlerName(nameof(CNumberStatsManager.Btn_Open_NumberStats))), stats.Btn_Open_NumberStats);
        Ui.Bind(scene.LottoHistory.StatsButton, stats.Btn_Open_NumberStats);
        Ui.Bind(scene.ResultWindow.StatsButton, stats.Btn_SetStats, CNumberStatsManager.FromResultWindow);
        Ui.Bind(scene.SearchTab.StatsButton, stats.Btn_SetStats, CNumberStatsManager.FromSearch);
        Ui.Bind(scene.Saved.BeforeStatsButton, stats.Btn_SetStats, CNumberStatsManager.FromSaved);
        Controller(scene.NumberCard.Bind(new CNumberCardManager(), scene.NumberStats));
        var backup = Controller(scene.Backup.Bind(new CBackupManager { mFileDrop = platform.Get<IRecordFileDrop>() }));
        Ui.Bind(scene.SideMenuButton(Ui.HandlerName(nameof(CBackupManager.Btn_Open_Backup))), backup.Btn_Open_Backup);
        var filterSet = Controller(scene.FilterSet.Bind(new CFilterSetManager()));
        Ui.Bind(scene.SideMenuButton(Ui.HandlerName(nameof(CFilterSetManager.Btn_Open_FilterSet))), filterSet.Btn_Open_FilterSet);
        scene.FilterSet.mpFilterSet_Window.AddBehaviour(new CFilterSetKeys { mpGenerate_Btn = scene.FilterSet.GenerateButton });

        // The scheduler before the settings, so its channel is there when the settings first schedule.
        var notifications = platform.Require<ILocalNotifications>();
        scene.NotificationLayer.AddBehaviour(new NotificationBanner { mSource = notifications as IDueNotifications });
        Controller(new CNotiManager { mNotifications = notifications });
        var alarm = Controller(scene.AlarmWindow.Bind(new CAlarmManager()));

        var qr = Controller(scene.Qr.Bind(new QR_Scanner
        {
            mScannerFactory = platform.Get<IBarcodeScannerFactory>(), mPermissions = runtimePermissions,
            mTicketCard = Controller(scene.Qr.Bind(new QrTicketCard())), mPictureDrop = platform.Get<IPictureDrop>(),
        }));
        Controller(scene.Qr.Bind(new CAndroidPermissionManager { mpQr_Scanner = qr, mPermissions = runtimePermissions }));
        Ui.Bind(scene.QRButton, qr.Btn_OpenQR).Tooltip = "QR 코드 스캔";

        var main = Controller(scene.Bind(new CLottoManager { mpQR_Scanner = qr, mSettings = settings }, alarm));

        var shot = scene.Screenshot;
        var share = platform.Require<IShareSheet>();
        if (share is CSharePanel panel) main.mSharePanel = shot.ShareWindow.AddBehaviour(shot.Bind(panel));
        var screenshot = shot.Layer.AddBehaviour(shot.Bind(new CScreenshot { mGooglePlayUrl = settings.GooglePlayUrl }));
        main.mScreenshot = screenshot;
        Ui.Bind(scene.Daily.ShareButton, screenshot.Btn_Share, CScreenshot.ShareDaily);
        Ui.Bind(scene.ResultWindow.ShareButton, screenshot.Btn_Share, CScreenshot.ShareSimul);

        // The keyboard and the right button: the shortcuts, a set's menu, and each screen's own keys.
        Controller(new CShortcutKeys());
        scene.SetMenu.mpSetMenu_Window.AddBehaviour(scene.SetMenu.Bind(new CSetMenu()));
        scene.SearchTab.mpSearchTab_Window.AddBehaviour(scene.SearchTab.Bind(new CSearchKeys()));
        scene.Tab2_2.AddBehaviour(scene.Machine.Bind(new CMachineKeys()));
        scene.SimulResultWindow.AddBehaviour(scene.ResultWindow.Bind(new CResultWindowKeys()));
        scene.Tab3.AddBehaviour(scene.Saved.Bind(new CSavedKeys()));
        scene.Daily.mpDaily_Tab.AddBehaviour(scene.Daily.Bind(new CDailyKeys()));

        return scene;
    }

    /// <summary>The house ads stand in for both ad networks: drawn over the scene, with the app's three placements.</summary>
    private static void DrawHouseAds(LottoScene scene, PlatformServices platform, HouseAds house, CGoogleManager google)
    {
        var layer = scene.AdLayer.AddBehaviour(new HouseAdLayer
        {
            mpLargeBannerPlace = scene.ExitBannerPlace,
            // The ball machine keeps its controls clear of the banner by its own layout (on tablets too), and
            // moving its centre would push the machine under the tab bar; the side menu's rows fill its height
            // on a tablet, so only its footer room gives way (its rows shrink to stay above it); the exit window
            // is moved by the ad controller itself. Every other screen and window gives way.
            mpBannerRoom = new[] { scene.Tab1, scene.Tab3, scene.Tab4, scene.Tab5, scene.ResultWindow.mpSimulResult_Window, scene.SideMenuFooterRoom }
                .Concat(scene.Popups.Children.Where(w => w != scene.SideMenuObject && w != scene.ExitWindow)).ToArray(),
        });
        layer.mOpenPromoted = ad => CLottoManager.instance?.Open_PromotedTab(ad.Tab, ad.DailyNumbers);
        house.Attach(layer);
        platform.With(layer);
        house.Placement.Define(google.mPlacementID_Banner, PlacementKind.Banner);
        house.Placement.Define(google.mPlacementID_Full, PlacementKind.Interstitial);
        house.Placement.Define(google.mPlacementID_Reward, PlacementKind.Rewarded);
    }
}
