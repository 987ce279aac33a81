using Lotto645.App.Ads;
using Lotto645.App.Bridge;
using Lotto645.App.Capture;
using Lotto645.App.Daily;
using Lotto645.App.Data;
using Lotto645.App.Qr;
using Lotto645.App.Reminders;
using Lotto645.App.Results;
using Lotto645.App.Saved;
using Lotto645.App.Search;
using Lotto645.App.Shell;
using Lotto645.App.Stats;
using Lotto645.App.Widgets;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Engine;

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
    /// <see cref="ILocalNotifications"/>, <see cref="IRuntimePermissions"/>, <see cref="IBarcodeScannerFactory"/>, the ad networks
    /// or the <see cref="HouseAds"/> that stand in for them)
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
        // Without the platform's runtime permissions, the system's dialog is drawn over the app.
        var runtimePermissions = platform.Get<IRuntimePermissions>();
        if (runtimePermissions == null)
        {
            var d = scene.PermissionDialog;
            var dialog = d.Window.AddBehaviour(new SystemPermissionDialog
            {
                mpWindow = d.Window, mpMessage_Txt = d.Message, mPermissions = permissions,
            });
            Ui.Bind(d.AllowButton, "Btn_Permission_Allow()", dialog.Btn_Permission_Allow);
            Ui.Bind(d.DenyButton, "Btn_Permission_Deny()", dialog.Btn_Permission_Deny);
            Ui.Bind(d.DontAskButton, "Btn_Permission_DontAsk()", dialog.Btn_Permission_DontAsk);
            activity.PermissionDialog = dialog;
            runtimePermissions = dialog;
            platform.With<IRuntimePermissions>(dialog);
        }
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
        var info = Controller(new CGameInfoManager
        {
            mpUser_Event_ID_Text = scene.UpdateWindow.mpUser_Event_ID_Text,
            mpAppVersion_Text = scene.SideMenuVersion,
            mpUpdate_Window = scene.UpdateWindow.mpUpdate_Window,
            mpUpdate_Frame = scene.UpdateWindow.mpUpdate_Frame,
            mpUpdate_Type_Window = scene.UpdateWindow.mpUpdate_Type_Window,
            mSettings = settings,
        });
        // A host without ad networks of its own may bring the house ads, drawn by the app itself.
        var house = platform.Get<HouseAds>();
        if (house != null)
        {
            var adLayer = scene.AdLayer.AddBehaviour(new HouseAdLayer
            {
                mpLargeBannerPlace = scene.ExitBannerPlace,
                // The ball machine keeps its controls clear of the banner by its own layout (on tablets too), and
                // moving its centre would push the machine under the tab bar; the side menu's rows fill its height
                // on a tablet and would run into its footer; the exit window is moved by the ad controller itself.
                // Every other screen and window gives way.
                mpBannerRoom = new[] { scene.Tab1, scene.Tab3, scene.Tab4, scene.Tab5, scene.ResultWindow.mpSimulResult_Window }
                    .Concat(scene.Popups.Children.Where(w => w != scene.SideMenuObject && w != scene.ExitWindow)).ToArray(),
            });
            house.Attach(adLayer);
            platform.With(adLayer);
        }
        var google = Controller(new CGoogleManager
        {
            mMobileAds = platform.Get<IMobileAds>() ?? house?.Mobile,
            mPlacementAds = platform.Get<IPlacementAds>() ?? house?.Placement,
            mpExitPoP_Trans = scene.ExitCard.Rect,
        });
        if (house != null)
        {
            house.Placement.Define(google.mPlacementID_Banner, PlacementKind.Banner);
            house.Placement.Define(google.mPlacementID_Full, PlacementKind.Interstitial);
            house.Placement.Define(google.mPlacementID_Reward, PlacementKind.Rewarded);
        }
        var dailyScene = scene.Daily;
        var daily = Controller(new CDailyTabManager
        {
            mpDaily_Tab = dailyScene.mpDaily_Tab,
            mpDailyNumber_Tab = dailyScene.mpDailyNumber_Tab,
            mpDailyLuck_Tab = dailyScene.mpDailyLuck_Tab,
            mpDaily_TabBtn_Img = dailyScene.mpDaily_TabBtn_Img,
            mpDaily_TabBtn_Spr = dailyScene.mpDaily_TabBtn_Spr,
            mpToday_Ball_0 = dailyScene.mpToday_Ball[0],
            mpToday_Ball_1 = dailyScene.mpToday_Ball[1],
            mpToday_Ball_2 = dailyScene.mpToday_Ball[2],
            mpToday_Ball_3 = dailyScene.mpToday_Ball[3],
            mpToday_Ball_4 = dailyScene.mpToday_Ball[4],
            mpNewImage = dailyScene.mpNewImage,
            mpDaily_Loading_Window = dailyScene.mpDaily_Loading_Window,
            mpDaily_Loading_Img = dailyScene.mpDaily_Loading_Img,
            mpDaily_Loading_Spr = dailyScene.mpDaily_Loading_Spr,
            mpToday_Text = dailyScene.mpToday_Text,
            mpToday_Text_2 = dailyScene.mpToday_Text_2,
        });
        BindLuckForm(daily, dailyScene.LuckForm);
        BindLuckResult(daily, scene.DailyLuck);
        Ui.Bind(dailyScene.LuckTabButton, "Btn_DailyLuck_Tab()", daily.Btn_DailyLuck_Tab);
        Ui.Bind(dailyScene.NumberTabButton, "Btn_DailyNumber_Tab()", daily.Btn_DailyNumber_Tab);
        Ui.Bind(dailyScene.GotoNumberBanner, "Btn_DailyNumber_Tab()", daily.Btn_DailyNumber_Tab);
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
        var notifications = platform.Get<ILocalNotifications>();
        if (notifications == null)
        {
            notifications = new InProcessNotifications(Path.Combine(game.Folders.StatePath, NotificationFileName), game.Log);
            platform.With<ILocalNotifications>(notifications);
        }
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
        var qrScene = scene.Qr;
        var qr = Controller(new QR_Scanner
        {
            TextHeader = qrScene.TextHeader,
            Image = qrScene.Image,
            mQR_Canvas = qrScene.mQR_Canvas,
            mpPermission_Window = qrScene.mpPermission_Window,
            mpAsk_Permission_Obj = qrScene.mpAsk_Permission_Obj,
            mpDenied_Permission_Obj = qrScene.mpDenied_Permission_Obj,
            mScannerFactory = platform.Get<IBarcodeScannerFactory>(),
            mPermissions = runtimePermissions,
        });
        var permissionFlow = Controller(new CAndroidPermissionManager { mpQr_Scanner = qr, mPermissions = runtimePermissions });
        Ui.Bind(scene.QRButton, "Btn_OpenQR()", qr.Btn_OpenQR);
        Ui.Bind(qrScene.BackButton, "Btn_Back()", qr.Btn_Back);
        Ui.Bind(qrScene.CloseButton, "Btn_Back()", qr.Btn_Back);
        Ui.Bind(qrScene.OpenUrlButton, "Btn_OpenURL()", qr.Btn_OpenURL);
        Ui.Bind(qrScene.PermissionCloseButton, "Close_Permission()", qr.Close_Permission);
        Ui.Bind(qrScene.AskCloseButton, "Close_Permission()", qr.Close_Permission);
        Ui.Bind(qrScene.AskGrantButton, "OnGrantButtonPress()", permissionFlow.OnGrantButtonPress);
        Ui.Bind(qrScene.DeniedOkButton, "Btn_Denied_Permission_OK()", qr.Btn_Denied_Permission_OK);
        Ui.Bind(qrScene.DeniedSettingButton, "Btn_GoToPermission_Setting()", qr.Btn_GoToPermission_Setting);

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
            mpTotal_Result_Check_Img = scene.TotalResult.mpTotal_Result_Check_Img,
            mpTotalResult_ComingSoon = scene.TotalResult.mpTotalResult_ComingSoon,
            mpTotalResult_Last_Round_Txt = scene.TotalResult.mpTotalResult_Last_Round_Txt,
            mpTotalResult_Last_UserCount_Txt = scene.TotalResult.mpTotalResult_Last_UserCount_Txt,
            mpTotalResult_Last_LogCount_Txt = scene.TotalResult.mpTotalResult_Last_LogCount_Txt,
            mpTotalResult_Now_UserCount_Txt = scene.TotalResult.mpTotalResult_Now_UserCount_Txt,
            mpTotalResult_Now_LogCount_Txt = scene.TotalResult.mpTotalResult_Now_LogCount_Txt,
            mpTotalResult_Total_UserCount_Txt = scene.TotalResult.mpTotalResult_Total_UserCount_Txt,
            mpTotalResult_Total_LogCount_Txt = scene.TotalResult.mpTotalResult_Total_LogCount_Txt,
            mpTotalResult_Last_Rank_Txt = scene.TotalResult.mpTotalResult_Last_Rank_Txt,
            mpTotalResult_Total_Rank_Txt = scene.TotalResult.mpTotalResult_Total_Rank_Txt,
            mpTotalResult_UpdateDate_Txt = scene.TotalResult.mpTotalResult_UpdateDate_Txt,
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
        Ui.Bind(scene.UpdateWindow.LaterButton, "Btn_CloseLate_Update()", info.Btn_CloseLate_Update);
        Ui.Bind(scene.UpdateWindow.UpdateButton, "Btn_GoUpdate()", info.Btn_GoUpdate);

        Ui.Bind(scene.Machine.StartButton, "DoStart_Simulation_1()", main.DoStart_Simulation_1);
        Ui.Bind(scene.ResultWindow.OkButton, "Btn_Result_Window_OK()", main.Btn_Result_Window_OK);

        Ui.Bind(scene.ExitCancelButton, "Btn_Close_ExitWindow()", main.Btn_Close_ExitWindow);
        Ui.Bind(scene.ExitQuitButton, "Btn_AppExit()", main.Btn_AppExit);
        Ui.Bind(scene.UpdateNoticeCheckButton, "Btn_Update_Notice_Check()", main.Btn_Update_Notice_Check);
        Ui.Bind(scene.TotalResult.CheckButton, "Btn_Total_Result_Check()", main.Btn_Total_Result_Check);
        Ui.Bind(scene.TotalResult.OkButton, "Btn_Total_Result_OK()", main.Btn_Total_Result_OK);
        var shot = scene.Screenshot;
        var sharePanel = shot.ShareWindow.AddBehaviour(new CSharePanel
        {
            mpWindow = shot.ShareWindow, mpSubject_Text = shot.ShareSubject, mpBody_Text = shot.ShareBody,
        });
        if (platform.Get<IShareSheet>() == null) platform.With<IShareSheet>(sharePanel);
        Ui.Bind(shot.ShareCopyButton, "Btn_Copy_Share()", sharePanel.Btn_Copy_Share);
        Ui.Bind(shot.ShareCloseButton, "Btn_Close_Share()", sharePanel.Btn_Close_Share);
        var screenshot = shot.Layer.AddBehaviour(new CScreenshot
        {
            mBlink = shot.Blink, mPanel = shot.Panel, mShareButtons = shot.ShareButtons,
            mGooglePlayUrl = settings.GooglePlayUrl,
        });
        main.mScreenshot = screenshot;
        main.mSharePanel = sharePanel;
        Ui.Bind(scene.Daily.ShareButton, "Btn_Share(1)", () => screenshot.Btn_Share(1));
        Ui.Bind(scene.ResultWindow.ShareButton, "Btn_Share(0)", () => screenshot.Btn_Share(0));
        Ui.Bind(shot.ShareSimulButton, "Btn_Share(0)", () => screenshot.Btn_Share(0));
        Ui.Bind(shot.ShareDailyButton, "Btn_Share(1)", () => screenshot.Btn_Share(1));
        Ui.Bind(shot.CaptureButton, "Capture_Button()", screenshot.Capture_Button);
        Ui.Bind(shot.CloseButton, "Btn_Close_Preview()", screenshot.Btn_Close_Preview);
        Ui.Bind(scene.UpdateNoticeOkButton, "Btn_Update_Notice_OK()", main.Btn_Update_Notice_OK);

        return scene;
    }

    private static void BindLuckForm(CDailyTabManager daily, LuckFormScene form)
    {
        var option = form.Options;
        daily.mpDateChoice_Window_Type1 = option[0].Window;
        daily.mpDateChoice_Window_Type2 = option[1].Window;
        daily.mpSexChoice_Window = option[2].Window;
        daily.mpTimeChoice_Window = form.mpTimeChoice_Window;
        daily.mpDayChoice_Window = form.mpDayChoice_Window;
        daily.mpTime_Hour_Selecter = form.Selecters[0];
        daily.mpTime_Minute_Selecter = form.Selecters[1];
        daily.mpDay_Year_Selecter = form.Selecters[2];
        daily.mpDay_Month_Selecter = form.Selecters[3];
        daily.mpDay_Day_Selecter = form.Selecters[4];
        daily.mpLuckInfoText_NameInput = form.NameInput;
        daily.mpLuckInfoText_Date_1 = form.LineTexts[0];
        daily.mpLuckInfoText_Date_2 = form.LineTexts[1];
        daily.mpLuckInfoText_Date_3 = form.LineTexts[2];
        daily.mpLuckInfoText_Time = form.LineTexts[3];
        daily.mpLuckInfoText_Sex = form.LineTexts[4];
        daily.mpSelecterText_Time_Hour = form.SelecterTexts[0];
        daily.mpSelecterText_Time_Minute = form.SelecterTexts[1];
        daily.mpSelecterText_Date_Year = form.SelecterTexts[2];
        daily.mpSelecterText_Date_Month = form.SelecterTexts[3];
        daily.mpSelecterText_Date_Day = form.SelecterTexts[4];
        (daily.mpLuckInfoDate_1_0_Selected, daily.mpLuckInfoDate_1_0_UnSelected) = (option[0].Selected[0], option[0].UnSelected[0]);
        (daily.mpLuckInfoDate_1_1_Selected, daily.mpLuckInfoDate_1_1_UnSelected) = (option[0].Selected[1], option[0].UnSelected[1]);
        (daily.mpLuckInfoDate_2_0_Selected, daily.mpLuckInfoDate_2_0_UnSelected) = (option[1].Selected[0], option[1].UnSelected[0]);
        (daily.mpLuckInfoDate_2_1_Selected, daily.mpLuckInfoDate_2_1_UnSelected) = (option[1].Selected[1], option[1].UnSelected[1]);
        (daily.mpLuckInfoSex_0_Selected, daily.mpLuckInfoSex_0_UnSelected) = (option[2].Selected[0], option[2].UnSelected[0]);
        (daily.mpLuckInfoSex_1_Selected, daily.mpLuckInfoSex_1_UnSelected) = (option[2].Selected[1], option[2].UnSelected[1]);
        daily.mpTransformSelecter_Time = form.SelecterContents[0];
        daily.mpTransformSelecter_minute = form.SelecterContents[1];
        daily.mpTransformSelecter_Year = form.SelecterContents[2];
        daily.mpTransformSelecter_Day = form.SelecterContents[4];
        (daily.mpSelecterDay_29, daily.mpSelecterDay_30, daily.mpSelecterDay_31) = (form.DayRows29To31[0], form.DayRows29To31[1], form.DayRows29To31[2]);
        daily.mpLuckReward_Btn = form.mpLuckReward_Btn;

        form.NameInput.OnEndEdit = _ => daily.CheckEnterName();
        form.NameInput.Node!.AddBehaviour(new LuckFormScene.FocusWatch { mpField = form.NameInput, mOnFocus = daily.Btn_InputName });
        var opens = new Action[] { daily.Btn_Input_Date_1, daily.Btn_Input_Date_2, daily.Btn_Input_Date_3, daily.Btn_Input_Time, daily.Btn_Input_Sex };
        var openNames = new[] { "Btn_Input_Date_1()", "Btn_Input_Date_2()", "Btn_Input_Date_3()", "Btn_Input_Time()", "Btn_Input_Sex()" };
        for (int i = 0; i < 5; i++) Ui.Bind(form.LineButtons[i], openNames[i], opens[i]);

        var sets = new Action<int>[] { daily.Set_Date_1_Btn, daily.Set_Date_2_Btn, daily.Set_Sex_Btn };
        var setNames = new[] { "Set_Date_1_Btn", "Set_Date_2_Btn", "Set_Sex_Btn" };
        var okTypes = new[] { 0, 1, 4 };
        for (int w = 0; w < 3; w++)
        {
            var set = sets[w];
            for (int o = 0; o < 2; o++)
            {
                int value = o;
                Ui.Bind(option[w].Buttons[o], $"{setNames[w]}({value})", () => set(value));
            }
            int ok = okTypes[w];
            Ui.Bind(option[w].Ok, $"SelectWindow_OK_Btn({ok})", () => daily.SelectWindow_OK_Btn(ok));
        }
        Ui.Bind(form.DateOkButton, "SelectWindow_OK_Btn(2)", () => daily.SelectWindow_OK_Btn(2));
        Ui.Bind(form.TimeOkButton, "SelectWindow_OK_Btn(3)", () => daily.SelectWindow_OK_Btn(3));
        Ui.Bind(form.DontKnowTimeButton, "DontKnowTime_Btn()", daily.DontKnowTime_Btn);

        var selects = new Action<int>[]
        {
            daily.Selecter_Select_TimeHour, daily.Selecter_Select_TimeMinute, daily.Selecter_Select_DateYear,
            daily.Selecter_Select_DateMonth, daily.Selecter_Select_DateDay,
        };
        var selectNames = new[] { "Selecter_Select_TimeHour", "Selecter_Select_TimeMinute", "Selecter_Select_DateYear", "Selecter_Select_DateMonth", "Selecter_Select_DateDay" };
        for (int i = 0; i < 5; i++)
        {
            int list = i;
            Ui.Bind(form.SelecterButtons[i], $"Open_Selecter({list})", () => daily.Open_Selecter(list));
            Ui.Bind(form.Selecters[i], "Selecter_CancleSelect()", daily.Selecter_CancleSelect);
            var select = selects[i];
            foreach (var (row, value) in form.SelecterRows[i])
                Ui.Bind(row, $"{selectNames[i]}({value})", () => select(value));
        }

        Ui.Bind(form.mpLuckReward_Btn, "Btn_LuckReward()", daily.Btn_LuckReward);
    }

    private static void BindLuckResult(CDailyTabManager daily, LuckResultScene luck)
    {
        daily.mpLuckReward_Result_Window_1 = luck.mpLuckReward_Result_Window_1;
        daily.mpLuckReward_Result_Window_2 = luck.mpLuckReward_Result_Window_2;
        daily.mpLuckResult_transform = luck.mpLuckResult_transform;
        daily.mpLuckResultText_Total = luck.mpLuckResultText_Total;
        daily.mpLuckResultText_Money = luck.mpLuckResultText_Money;
        daily.mpLuckResultText_Wish = luck.mpLuckResultText_Wish;
        daily.mpLuckResultText_Love = luck.mpLuckResultText_Love;
        daily.mpLuckResultText_Place = luck.mpLuckResultText_Place;
        daily.mpLuckResultText_Business = luck.mpLuckResultText_Business;
        Ui.Bind(luck.GoToResultButton, "Show_LuckReward_Result()", daily.Show_LuckReward_Result);
        Ui.Bind(luck.CloseButton, "Btn_Close_LuckRewardResultWindow()", daily.Btn_Close_LuckRewardResultWindow);
        Ui.Bind(luck.CloseIconButton, "Btn_Close_LuckRewardResultWindow()", daily.Btn_Close_LuckRewardResultWindow);
        Ui.Bind(luck.GotoNumberButton, "Btn_GotoDailyNumber()", daily.Btn_GotoDailyNumber);
    }
}
