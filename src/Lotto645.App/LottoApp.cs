using Lotto645.App.Data;
using Lotto645.App.Scene;
using Lotto645.Engine;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;

namespace Lotto645.App;

/// <summary>Builds the whole app into a game: the scene and the controllers bound to it.</summary>
public static class LottoApp
{
    public const string WindowTitle = "로또 645";
    /// <summary>The schedule of reminders, in the state folder, when no notification service comes with the platform.</summary>
    public const string NotificationFileName = "notifications.json";

    /// <summary>
    /// Builds the scene and its controllers. Platform layers a host put into the game's services
    /// (<see cref="AppSettings"/>, <see cref="PluginBridge"/>, <see cref="IAnalytics"/>, <see cref="AppPermissions"/>,
    /// <see cref="ILocalNotifications"/>)
    /// are used; the desktop ones stand in for those that are missing.
    /// </summary>
    public static LottoScene Build(Game game)
    {
        var scene = LottoScene.Build(game);
        var platform = game.Platform;
        var settings = platform.Get<AppSettings>() ?? new AppSettings();
        var permissions = platform.Get<AppPermissions>() ?? AppPermissions.Load(game.Folders, game.Log);
        if (platform.Get<AppPermissions>() == null) platform.With(permissions);

        T Controller<T>(T behaviour) where T : Behaviour =>
            new Node(typeof(T).Name, scene.Controllers).AddBehaviour(behaviour);

        // System layer first: the plug-in's toast and settings page, then the bridge that reaches them.
        var toasts = scene.ToastLayer.AddBehaviour(new ToastOverlay());
        var settingsPage = scene.PermissionSettingWindow.AddBehaviour(new AppPermissionSettingWindow
        {
            mpWindow = scene.PermissionSettingWindow,
            mpCamera_Switch = scene.PermissionCameraSwitch,
            mpCamera_Knob = scene.PermissionCameraKnob,
            mpCamera_State_Txt = scene.PermissionCameraState,
            mPermissions = permissions,
        });
        Ui.Bind(scene.PermissionSettingBack, "Btn_Close_PermissionSetting()", settingsPage.Btn_Close_PermissionSetting);
        Ui.Bind(scene.PermissionCameraSwitch, "Btn_Toggle_CameraPermission()", settingsPage.Btn_Toggle_CameraPermission);
        var activity = new PluginActivity(game, toasts, settingsPage);
        platform.With(activity);
        var bridge = platform.Get<PluginBridge>() ?? KelpDesktopPlugin.CreateBridge(activity);

        // The records come first: every screen reads them from its own start.
        Controller(new CDataManager());

        Controller(new CCanvasManager
        {
            mpBG_Canvas = scene.BgCanvas.Canvas,
            mpUI_Canvas = scene.UiCanvas.Canvas,
            mpUpdateNoti_Trans = scene.UpdateNotiTrans.Rect,
            mpSimulObj_Trans = scene.SimulObj.Rect,
            mpTodayUI_Trans = scene.TodayUI.Select(n => (RectTransform?)n.Rect).ToArray(),
            mpSimulUI_Trans = scene.SimulUI.Select(n => (RectTransform?)n.Rect).ToArray(),
            mpQRUI_Trans = scene.QRUI.Select(n => (RectTransform?)n.Rect).ToArray(),
            mpDailyLuckResult_Trans = scene.DailyLuckResultTrans.Rect,
            mpDailyLuckReward_Trans = scene.DailyLuckRewardTrans.Rect,
        });

        Controller(new CAndroidPluginManager { mBridge = bridge });
        Controller(new CAnalyticsStartup { mAnalytics = platform.Get<IAnalytics>() ?? new DesktopAnalytics(game.Log) });
        Controller(new CGameInfoManager());
        Controller(new CGoogleManager());
        Controller(new CDailyTabManager());
        var saved = scene.Saved;
        var history = Controller(new CHistoryTabManager
        {
            mpTopBtn_Img = saved.mpTopBtn_Img,
            mpTopBtn_Spr = saved.mpTopBtn_Spr,
            mpHistoryTab_Simul_Object = saved.KindPanels[0],
            mpHistoryTab_Daily_Object = saved.KindPanels[1],
            mpHistoryTab_Search_Object = saved.KindPanels[2],
            mpBeforeRankObject = saved.BeforeRankRowTemplate,
            mpPop_BeforeWindow = saved.mpPop_BeforeWindow,
            mpScrollView_BeforeRank_Content_Trans = saved.mpScrollView_BeforeRank_Content_Trans,
            mpHistoryBall_Image = saved.mpHistoryBall_Image,
            mpDate_Text = saved.mpDate_Text,
            mpNoBeforeImg = saved.mpNoBeforeImg,
            mpText_1 = saved.mpText_1,
            mpScrollView_Simul_Content_Trans = saved.Contents[0],
            mpScrollView_Daily_Content_Trans = saved.Contents[1],
            mpScrollView_Search_Content_Trans = saved.Contents[2],
            mpHistoryObject = saved.RowTemplate,
        });
        for (int i = 0; i < 3; i++)
        {
            int kind = i;
            Ui.Bind(saved.KindButtons[i], $"Btn_Chage_HistoryType({kind})", () => history.Btn_Chage_HistoryType(kind));
            Ui.Bind(saved.DeleteAllButtons[i], $"Delete_All_History({kind})", () => history.Delete_All_History(kind));
        }
        Ui.Bind(saved.BeforeCloseButton, "Btn_Close_BeforeWindow()", history.Btn_Close_BeforeWindow);
        var ticket = Controller(new CHistoryLottoTicket
        {
            mpTicketNumber_Check_Obj = saved.mpTicketNumber_Check_Obj,
            mpLottoTicket_Window = saved.mpLottoTicket_Window,
        });
        Ui.Bind(saved.TicketCloseButton, "Btn_Close_TicketWindow()", ticket.Btn_Close_TicketWindow);
        var search = Controller(new CSearchTabManager
        {
            mpSearchTab_Window = scene.SearchTab.mpSearchTab_Window,
            mSelectView_Ball_Img = scene.SearchTab.mSelectView_Ball_Img,
            mpSelect_Number_Back_Img = scene.SearchTab.mpSelect_Number_Back_Img,
            mpResetNum_Btn = scene.SearchTab.mpResetNum_Btn,
            mpSearch_Btn = scene.SearchTab.mpSearch_Btn,
            mpSearchRankObject = scene.SearchTab.RowTemplate,
            mpScrollView_SearchRank_Content_Trans = scene.SearchTab.mpScrollView_SearchRank_Content_Trans,
            mpNoBeforeRankData_Img = scene.SearchTab.mpNoBeforeRankData_Img,
            mpSearchGuide_Img = scene.SearchTab.mpSearchGuide_Img,
        });
        for (int n = 1; n <= 45; n++)
        {
            int number = n;
            Ui.Bind(scene.SearchTab.NumberButtons[n - 1], $"Btn_SelectNum({number})", () => search.Btn_SelectNum(number));
        }
        Ui.Bind(scene.SearchTab.mpResetNum_Btn, "Btn_ResetNum()", search.Btn_ResetNum);
        Ui.Bind(scene.SearchTab.mpSearch_Btn, "Btn_Search()", search.Btn_Search);
        var lottoHistory = Controller(new CLottoHistoryManager
        {
            mpLatestLottoHistoryObject = scene.LottoHistory.mpLatestLottoHistoryObject,
            mpLottoHistoryObject_List = scene.LottoHistory.mpLottoHistoryObject_List,
            mpScrollView_LottoHistory_Content_Trans = scene.LottoHistory.mpScrollView_LottoHistory_Content_Trans,
            mpLeft_Arrow_Btn = scene.LottoHistory.mpLeft_Arrow_Btn,
            mpRight_Arrow_Btn = scene.LottoHistory.mpRight_Arrow_Btn,
            mpFirstPage_Btn = scene.LottoHistory.mpFirstPage_Btn,
        });
        Ui.Bind(scene.LottoHistory.mpLeft_Arrow_Btn, "Btn_LeftArrow()", lottoHistory.Btn_LeftArrow);
        Ui.Bind(scene.LottoHistory.mpRight_Arrow_Btn, "Btn_RightArrow()", lottoHistory.Btn_RightArrow);
        Ui.Bind(scene.LottoHistory.mpFirstPage_Btn, "Btn_FirstPage()", lottoHistory.Btn_FirstPage);
        // The scheduler before the settings, so its channel is there when the settings first schedule.
        var notifications = platform.Get<ILocalNotifications>()
            ?? new InProcessNotifications(Path.Combine(game.Folders.StatePath, NotificationFileName), game.Log);
        if (platform.Get<ILocalNotifications>() == null) platform.With<ILocalNotifications>(notifications);
        scene.NotificationLayer.AddBehaviour(new NotificationBanner { mSource = notifications as IDueNotifications });
        Controller(new CNotiManager { mNotifications = notifications });
        var alarmWindow = scene.AlarmWindow;
        var alarm = Controller(new CAlarmManager
        {
            mpLottoResult_Btn = alarmWindow.mpLottoResult_Btn,
            mpLottoBuyTime_Btn = alarmWindow.mpLottoBuyTime_Btn,
            mpDailyLuck_Btn = alarmWindow.mpDailyLuck_Btn,
            mLottoPushOnOff_Sprite = alarmWindow.mLottoPushOnOff_Sprite,
            mpLottoBuy_DotImg_Day = alarmWindow.mpLottoBuy_DotImg_Day,
            mpLottoBuy_DotImg_Time = alarmWindow.mpLottoBuy_DotImg_Time,
            mpAlarmWindow = alarmWindow.mpAlarmWindow,
        });
        Ui.Bind(alarmWindow.ResultRow, "Btn_LottoResult_Push()", alarm.Btn_LottoResult_Push);
        Ui.Bind(alarmWindow.BuyRow, "Btn_LottoBuy_Push()", alarm.Btn_LottoBuy_Push);
        Ui.Bind(alarmWindow.LuckRow, "Btn_DailyLuck_Push()", alarm.Btn_DailyLuck_Push);
        for (int i = 0; i < 6; i++)
        {
            int day = i;
            Ui.Bind(alarmWindow.DayButtons[i], $"Btn_Push_Day({day})", () => alarm.Btn_Push_Day(day));
        }
        for (int i = 0; i < 5; i++)
        {
            int hour = i;
            Ui.Bind(alarmWindow.TimeButtons[i], $"Btn_Push_Time({hour})", () => alarm.Btn_Push_Time(hour));
        }
        Ui.Bind(alarmWindow.OkButton, "Btn_AlarmWindow_OK()", alarm.Btn_AlarmWindow_OK);
        var qr = Controller(new QR_Scanner());

        var main = Controller(new CLottoManager
        {
            mpQR_Scanner = qr,
            mpTopUI_Btn = scene.TopButtons,
            mpTopUI_Btn_On_Spr = scene.TopButtonOnSprites,
            mpTopUI_Btn_Off_Spr = scene.TopButtonOffSprites,
            mpTopUI_Btn_Txt = scene.TopButtonLabels,
            mpTab_1 = scene.Tab1,
            mpTab_2_1 = scene.Tab2_1,
            mpTab_2_2 = scene.Tab2_2,
            mpTab_3 = scene.Tab3,
            mpTab_4 = scene.Tab4,
            mpTab_5 = scene.Tab5,
            mpSideMenuObject = scene.SideMenuObject,
            mpExit_Window = scene.ExitWindow,
            mpUpdate_Notice_Window = scene.UpdateNoticeWindow,
            mpUpdate_Notice_Check_Img = scene.UpdateNoticeCheckImg,
            mpLogo = scene.Logo,
            mBall = scene.Machine.mBall,
            mBall_Sprite = scene.Machine.mBall_Sprite,
            mBigBall_Sprite = scene.Machine.mBigBall_Sprite,
            mpEffector = scene.Machine.Effectors[0],
            mpEffector_2 = scene.Machine.Effectors[1],
            mpEffector_3 = scene.Machine.Effectors[2],
            mpEffector_4 = scene.Machine.Effectors[3],
            mpEffector_5 = scene.Machine.Effectors[4],
            mpStopper_Obj = scene.Machine.mpStopper_Obj,
            mpStopper_BlockEffector = scene.Machine.mpStopper_BlockEffector,
            mpSimulStart_Btn = scene.Machine.mpSimulStart_Btn,
            mBottom_Ball = scene.Machine.mBottom_Ball,
            mpSimulResult_Window = scene.ResultWindow.mpSimulResult_Window,
            mpSimulResult_Window_BallImg = scene.ResultWindow.mpSimulResult_Window_BallImg,
            mResult_Simul_Time_Txt = scene.ResultWindow.mResult_Simul_Time_Txt,
            mpScrollView_BeforeRank_Content_Trans = scene.ResultWindow.mpScrollView_BeforeRank_Content_Trans,
            mpBeforeRankObject = scene.ResultWindow.RowTemplate,
            mpNoBeforeData_Img = scene.ResultWindow.mpNoBeforeData_Img,
            mpTotal_Result_Window = scene.TotalResultWindow,
            mSettings = settings,
        });

        for (int i = 0; i < 5; i++)
        {
            int tab = i;
            Ui.Bind(scene.TopButtons[i], $"Btn_TopUI({tab})", () => main.Btn_TopUI(tab));
        }
        Ui.Bind(scene.MenuButton, "Btn_Open_SideMenu()", main.Btn_Open_SideMenu);
        Ui.Bind(scene.SideMenuDim, "Btn_Close_SideMenu()", main.Btn_Close_SideMenu);
        Ui.Bind(scene.SideMenuCloseButton, "Btn_Close_SideMenu()", main.Btn_Close_SideMenu);
        var entries = new Action[]
        {
            alarm.Btn_OpenPushOption,
            main.Btn_Open_Record,
            main.Btn_Open_Event,
            main.Btn_GoToReview,
            main.Btn_Service,
            main.Btn_Privacy,
        };
        for (int i = 0; i < entries.Length; i++)
            Ui.Bind(scene.SideMenuButtons[i], LottoScene.SideMenuEntries[i].Handler, entries[i]);
        scene.SideMenuVersion.Text = "버전 " + game.Device.AppVersion;

        Ui.Bind(scene.Machine.StartButton, "DoStart_Simulation_1()", main.DoStart_Simulation_1);
        Ui.Bind(scene.ResultWindow.OkButton, "Btn_Result_Window_OK()", main.Btn_Result_Window_OK);

        Ui.Bind(scene.ExitCancelButton, "Btn_Close_ExitWindow()", main.Btn_Close_ExitWindow);
        Ui.Bind(scene.ExitQuitButton, "Btn_AppExit()", main.Btn_AppExit);
        Ui.Bind(scene.UpdateNoticeCheckButton, "Btn_Update_Notice_Check()", main.Btn_Update_Notice_Check);
        Ui.Bind(scene.UpdateNoticeOkButton, "Btn_Update_Notice_OK()", main.Btn_Update_Notice_OK);

        return scene;
    }
}
