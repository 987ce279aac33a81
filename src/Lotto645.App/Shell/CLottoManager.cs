using Lotto645.App.NumberStats;
using Lotto645.App.Ads;
using Lotto645.App.Backup;
using Lotto645.App.Bridge;
using Lotto645.App.Capture;
using Lotto645.App.Daily;
using Lotto645.App.Data;
using Lotto645.App.Filters;
using Lotto645.App.Qr;
using Lotto645.App.Reminders;
using Lotto645.App.Results;
using Lotto645.App.Saved;
using Lotto645.App.Search;
using Lotto645.App.Stats;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App.Shell;

/// <summary>
/// The main controller: start-up (ball machine, logo, update notice), the five tabs, the one register of
/// open pop-ups and the back key that answers it, the side menu, the exit window, the outside pages, and
/// the pacing of interstitial ads. The ball machine, its result window and the statistics window add
/// their own fields and operations to this controller in files of their own.
/// </summary>
public partial class CLottoManager : Behaviour
{
    public const string VersionCodeKey = "VersionCode";
    public const string ComingSoonToast = "곧 업데이트 될 예정입니다.";

    public static CLottoManager? instance => SingleInstance.Of<CLottoManager>();

    // ---- set in the scene ----
    public QR_Scanner? mpQR_Scanner;
    public Node[] mpTopUI_Btn = new Node[5];
    public Sprite?[] mpTopUI_Btn_On_Spr = new Sprite?[5];
    public Sprite?[] mpTopUI_Btn_Off_Spr = new Sprite?[5];
    /// <summary>The captions of the tab buttons, coloured to match the button's look.</summary>
    public Label?[] mpTopUI_Btn_Txt = new Label?[5];
    public Node? mpTab_1, mpTab_2_1, mpTab_2_2, mpTab_3, mpTab_4, mpTab_5;
    public Node? mpSideMenuObject;
    public Node? mpExit_Window;
    public Node? mpUpdate_Notice_Window, mpUpdate_Notice_Check_Img;
    public Node? mpLogo;
    /// <summary>The outside addresses (store, terms, privacy).</summary>
    public AppSettings mSettings = new();

    // ---- state ----
    public bool[] mIsSelect_TopUI = new bool[5];
    public int mNowTab_Num = 1;
    public bool mIsSideMenu_Open;
    /// <summary>Some pop-up is open; read from the register, which only this controller changes.</summary>
    public bool mIsPopup_Window => mPopups.IsOpen;
    /// <summary>The number of the pop-up on top (<see cref="PopupNum"/>), the one the back key answers.</summary>
    public int mPopup_Window_Num => mPopups.Top;
    public int mAD_Count = 10;
    public int mAD_MoveCount;
    public int mSearch_AD_Count = 7;
    public int mDoSearch_AD_Count;
    public string mVersionCode = "";
    public bool mIsUpdateNotice_Check;
    public int mShareType;
    public string mShareNumber = "";
    /// <summary>The capture preview and the share panel lie over every window; the back key closes them first.</summary>
    public CScreenshot? mScreenshot;
    public CSharePanel? mSharePanel;

    public static readonly Color TabOnText = Color.White;
    public static readonly Color TabOffText = Color.Hex("#9AA3B2");

    private readonly PopupStack mPopups = new();

    public override void Awake()
    {
        if (!SingleInstance.Claim(this)) return;
        mVersionCode = Game.Device.AppVersion;
        RanList();
        SetBall_Numbers();
        StartRoutine(LogoStep());
    }


    private IEnumerator<object?> LogoStep()
    {
        // Real time: the logo stays its 3 seconds even while the game clock is paused or scaled.
        yield return Wait.Realtime(3);
        mpLogo?.SetActive(false);
    }

    public override void Start()
    {
        ReSet_Simulation_1();
        if (Prefs.GetString(VersionCodeKey, "0") == mVersionCode)
        {
            CGoogleManager.instance?.StartGameAD();
        }
        else
        {
            OpenPopup(PopupNum.UpdateNotice);
            mpUpdate_Notice_Window?.SetActive(true);
        }
    }

    public override void Update()
    {
        if (!Game.Input.BackKeyDown) return;
        // While a page of the system (the app's settings) is in front, the key belongs to that page.
        if (Game.Platform.Get<PluginActivity>()?.IsPaused == true) return;
        // So is a full-screen ad's, as the phone's ad page in front of the app.
        if (Game.Platform.Get<HouseAdLayer>()?.HoldsBackKey == true) return;
        if (mSharePanel is { IsOpen: true }) { mSharePanel.Btn_Close_Share(); return; }
        if (mScreenshot is { IsPreviewOpen: true }) { mScreenshot.Btn_Close_Preview(); return; }
        // The update window lies over every window but the exit window; the key answers it as its own
        // close does, except that an update the user must take only leads to the exit window.
        bool exitOpen = mIsPopup_Window && mPopup_Window_Num == PopupNum.ExitWindow;
        if (!exitOpen && CGameInfoManager.instance is { IsUpdateWindowShown: true } info)
        {
            if (info.IsUpdateRequired) Open_ExitPop();
            else info.Btn_CloseLate_Update();
            return;
        }
        BackKey();
    }

    // ---- back key ----

    private void BackKey()
    {
        if (!mIsPopup_Window)
        {
            if (IsSimulResultShown) Btn_Result_Window_OK();
            // The luck form's choice windows keep out of the register; the key still closes the one on top.
            else if (CDailyTabManager.instance?.CloseChoiceWindow() == true) { }
            else Open_ExitPop();
            return;
        }

        switch (mPopup_Window_Num)
        {
            case PopupNum.ExitWindow:
                Close_ExitPop();
                break;
            // Each window's close gives the key back to the window under it (the ticket view, the side menu).
            case PopupNum.QrPermission:
                mpQR_Scanner?.Close_Permission();
                break;
            case PopupNum.QrScanner:
                mpQR_Scanner?.Btn_Back();
                break;
            case PopupNum.QrTicket:
                // Only the card: the scanner under it stays open for the next code.
                mpQR_Scanner?.mTicketCard?.Btn_CloseTicket();
                break;
            case PopupNum.AlarmWindow:
                CAlarmManager.instance?.Btn_AlarmWindow_OK();
                break;
            case PopupNum.BackgroundAsk:
                CAlarmManager.instance?.Btn_Background_No();
                break;
            case PopupNum.Ticket:
                CHistoryLottoTicket.instance?.Btn_Close_TicketWindow();
                break;
            case PopupNum.UpdateNotice:
                Btn_Update_Notice_OK();
                break;
            case PopupNum.BeforeRank:
                CHistoryTabManager.instance?.Btn_Close_BeforeWindow();
                break;
            case PopupNum.SideMenu:
                Btn_Close_SideMenu();
                break;
            case PopupNum.LuckRequest:
                CDailyTabManager.instance?.Show_LuckReward_Result();
                break;
            case PopupNum.LuckResult:
                CDailyTabManager.instance?.Btn_Close_LuckRewardResultWindow();
                break;
            case PopupNum.TotalResult:
                Btn_Total_Result_OK();
                break;
            case PopupNum.SetMenu:
                CSetMenu.instance?.Btn_Close_SetMenu();
                break;
            case PopupNum.Claim:
                Claim.CClaimManager.instance?.Btn_Close_Claim();
                break;
            case PopupNum.Spending:
                Spending.CSpendingManager.instance?.Btn_Close_Spending();
                break;
            case PopupNum.DeleteAll:
                CHistoryTabManager.instance?.Btn_Cancel_DeleteAll();
                break;
            case PopupNum.NumberCard:
                CNumberCardManager.instance?.Btn_Close_NumberCard();
                break;
            case PopupNum.TicketEntry:
                CTicketEntry.instance?.Btn_Close_TicketEntry();
                break;
            case PopupNum.Backup:
                CBackupManager.instance?.Btn_Close_Backup();
                break;
            case PopupNum.RestoreAsk:
                CBackupManager.instance?.Btn_Restore_Cancel();
                break;
            case PopupNum.NumberStats:
            case PopupNum.SetStats:
                // Neither in front after all: as number 0.
                if (CNumberStatsManager.instance?.Back() != true) BackOnNoWindow();
                break;
            case PopupNum.FilterSet:
                if (CFilterSetManager.instance?.Back() != true) BackOnNoWindow();
                break;
            default:
                BackOnNoWindow();
                break;
        }
    }

    /// <summary>
    /// Number 0 (and anything unknown): only the simulation result window may be open. An entry that names no
    /// window on screen is dropped, so that it does not keep the key from the window under it.
    /// </summary>
    private void BackOnNoWindow()
    {
        if (mPopup_Window_Num != PopupNum.SimulResult || !IsSimulResultShown) mPopups.Remove(mPopup_Window_Num);
        if (IsSimulResultShown) Btn_Result_Window_OK();
    }

    // ---- the pop-up register: the one way in and out for every screen ----

    /// <summary>Opens <paramref name="num"/> over whatever is open; the back key now answers it.</summary>
    public void OpenPopup(int num) => mPopups.Push(num);

    /// <summary>
    /// A window that comes up by itself (the draw's result, the statistics window at start-up): it opens under the
    /// window the user has in front, which keeps the back key, or on top when nothing is open.
    /// </summary>
    public void OpenPopupUnder(int num) => mPopups.PushUnderTop(num);

    /// <summary>Closes <paramref name="num"/>; what was under it holds the back key again. Nothing when it is not open.</summary>
    public void ClosePopup(int num) => mPopups.Remove(num);

    /// <summary><paramref name="from"/> turns into <paramref name="to"/>, over the same window below.</summary>
    public void ReplacePopup(int from, int to) => mPopups.Replace(from, to);

    /// <summary>Forgets every open pop-up (the windows themselves are their screens' to hide).</summary>
    public void ClearPopups() => mPopups.Clear();

    /// <summary>The open pop-ups' numbers, the bottom one first.</summary>
    public IReadOnlyList<int> OpenPopups => mPopups.Open;

    // ---- tabs ----

    public void Btn_TopUI(int tType)
    {
        if (tType < 0 || tType > 4) return;
        if (mIsSelect_TopUI[tType] || mNowTab_Num == tType) return;

        for (int i = 0; i < 5; i++)
        {
            bool on = i == tType;
            mIsSelect_TopUI[i] = on;
            if (mpTopUI_Btn[i]?.Image is { } image) image.Sprite = on ? mpTopUI_Btn_On_Spr[i] : mpTopUI_Btn_Off_Spr[i];
            if (mpTopUI_Btn_Txt[i] is { } text) text.Color = on ? TabOnText : TabOffText;
        }

        ChangeDisplay(tType);
        mNowTab_Num = tType;
    }

    public void ChangeDisplay(int tType)
    {
        mAD_MoveCount++;
        MoveTab_Count();

        var daily = CDailyTabManager.instance;
        var history = CHistoryTabManager.instance;
        var search = CSearchTabManager.instance;
        switch (tType)
        {
            case 0:
                history?.Close_HistoryTab();
                search?.Btn_ResetNum();
                CloseSimulTab();
                daily?.Open_DailyTab();
                break;
            case 1:
                daily?.Close_DailyTab();
                history?.Close_HistoryTab();
                search?.Btn_ResetNum();
                Open_LottoSimulTab();
                break;
            case 2:
                daily?.Close_DailyTab();
                search?.Btn_ResetNum();
                history?.Open_HistoryTab();
                CloseSimulTab();
                break;
            case 3:
                daily?.Close_DailyTab();
                history?.Close_HistoryTab();
                CloseSimulTab();
                search?.Btn_ResetNum();
                break;
            case 4:
                daily?.Close_DailyTab();
                history?.Close_HistoryTab();
                CloseSimulTab();
                search?.Btn_ResetNum();
                CLottoHistoryManager.instance?.Open_LottoHistoryTab();
                break;
        }

        mpTab_1?.SetActive(tType == 0);
        mpTab_2_1?.SetActive(tType == 1);
        mpTab_2_2?.SetActive(tType == 1);
        mpTab_3?.SetActive(tType == 2);
        mpTab_4?.SetActive(tType == 3);
        mpTab_5?.SetActive(tType == 4);
    }

    public void Open_LottoSimulTab()
    {
        // A result still on screen stays; otherwise the machine starts fresh.
        if (!IsSimulResultShown) ReSet_Simulation_1();
    }

    /// <summary>
    /// Leaving the machine closes its result, shown or still on its way, whatever the pop-up flag says: other
    /// windows clear that flag on their way out, and a result left behind would cover the next tab.
    /// </summary>
    public void CloseSimulTab()
    {
        if (IsSimulResultShown || IsSimulResultPending) Btn_Result_Window_OK();
    }

    // ---- interstitial pacing ----

    public void MoveTab_Count()
    {
        // Zero or less is off: a limit below zero would otherwise show an ad on every move.
        if (mAD_Count <= 0)
        {
            mAD_MoveCount = 0;
            return;
        }
        if (mAD_MoveCount >= mAD_Count)
        {
            mAD_MoveCount = 0;
            CGoogleManager.instance?.ShowInterstitialAd();
        }
    }

    public void Search_AD_Count()
    {
        if (mSearch_AD_Count <= 0)
        {
            mDoSearch_AD_Count = 0;
            return;
        }
        if (mDoSearch_AD_Count >= mSearch_AD_Count)
        {
            mDoSearch_AD_Count = 0;
            CGoogleManager.instance?.ShowInterstitialAd();
        }
    }

    // ---- side menu ----

    public void Btn_Open_SideMenu()
    {
        OpenPopup(PopupNum.SideMenu);
        mIsSideMenu_Open = true;
        mpSideMenuObject?.SetActive(true);
    }

    public void Btn_Close_SideMenu()
    {
        // Back to the ticket view when the menu was opened over it.
        ClosePopup(PopupNum.SideMenu);
        mIsSideMenu_Open = false;
        mpSideMenuObject?.SetActive(false);
    }

    /// <summary>
    /// A house ad's action: the promoted tab, from the exit window or the side menu too (both close). Any other
    /// window stays where it is and the tap only closed the ad: moving under it would leave it over the wrong tab.
    /// </summary>
    public void Open_PromotedTab(int tTab, bool tDailyNumbers)
    {
        if (mIsPopup_Window && mPopup_Window_Num == PopupNum.ExitWindow) Close_ExitPop();
        if (mIsSideMenu_Open) Btn_Close_SideMenu();
        if (mIsPopup_Window) return;
        Btn_TopUI(tTab);
        if (tTab == 0 && tDailyNumbers) CDailyTabManager.instance?.Btn_DailyNumber_Tab();
    }

    // ---- exit window ----

    public void Open_ExitPop()
    {
        OpenPopup(PopupNum.ExitWindow);
        CGoogleManager.instance?.CloseBannerAd();
        CGoogleManager.instance?.ShowHalfBannerAd();
        mpExit_Window?.SetActive(true);
    }

    /// <summary>The back key on the exit window: back to the window under it (the side menu, say).</summary>
    public void Close_ExitPop()
    {
        CGoogleManager.instance?.CloseHalfBannerAd();
        CGoogleManager.instance?.ShowBannerAd();
        ClosePopup(PopupNum.ExitWindow);
        mpExit_Window?.SetActive(false);
    }

    /// <summary>The exit window's cancel button: nothing is left open in the register, whatever lies under the window.</summary>
    public void Btn_Close_ExitWindow()
    {
        CGoogleManager.instance?.CloseHalfBannerAd();
        CGoogleManager.instance?.ShowBannerAd();
        ClearPopups();
        mpExit_Window?.SetActive(false);
    }

    /// <summary>
    /// Quits through the device, so the app's quit path runs and the records are saved; like closing the window,
    /// it may first ask whether reminders come after the close (the answer quits).
    /// </summary>
    public void Btn_AppExit()
    {
        if (Game.CloseRequested()) Game.Device.Quit();
    }

    // ---- update notice ----

    public void Btn_Update_Notice_Check()
    {
        mIsUpdateNotice_Check = !mIsUpdateNotice_Check;
        mpUpdate_Notice_Check_Img?.SetActive(mIsUpdateNotice_Check);
    }

    public void Btn_Update_Notice_OK()
    {
        // The statistics window, when it came up under the notice, holds the key again.
        ClosePopup(PopupNum.UpdateNotice);
        if (mIsUpdateNotice_Check) Prefs.SetString(VersionCodeKey, mVersionCode);
        mpUpdate_Notice_Window?.SetActive(false);
        CGoogleManager.instance?.StartGameAD();
    }

    // ---- other entries ----

    public void Btn_Open_Event()
    {
        Log.Info("Open_Event");
        CAndroidPluginManager.instance?.ToastMessage(ComingSoonToast);
    }

    public void Btn_Open_Record()
    {
        if (mIsCanOpen_TotalResult)
        {
            OpenPopup(PopupNum.TotalResult);
            mpTotal_Result_Window?.SetActive(true);
            // Figures no older than ten minutes: older ones are asked again and fill the open window when they come.
            CDataManager.instance?.RefreshStatisticsIfOld();
        }
        else
        {
            Log.Info("Open_Record");
            CAndroidPluginManager.instance?.ToastMessage(ComingSoonToast);
        }
    }

    public void Btn_GoToReview()
    {
        bool google = CGameInfoManager.instance?.mIsGoogleStore ?? true;
        OpenPage(google ? mSettings.GooglePlayUrl : mSettings.OneStoreUrl);
    }

    public void Btn_Service() => OpenPage(mSettings.TermsUrl);

    public void Btn_Privacy() => OpenPage(mSettings.PrivacyUrl);

    private void OpenPage(string url) => WebPages.Open(Game, url);
}
