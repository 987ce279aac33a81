using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Reminders;

/// <summary>
/// The reminder settings window: switches for the draw result, buying and fortune reminders, the buying
/// reminder's weekdays (Monday to Saturday, any of them) and its hour (one of 12, 14, 16, 18, 20 o'clock).
/// Every change is stored at once; the reminders are scheduled anew at start and when the window closes.
/// A fourth switch says whether reminders keep coming once the app is closed; until the user has chosen, the
/// first close with a reminder on asks it (<see cref="PopupNum.BackgroundAsk"/>) and the close waits for the answer.
/// </summary>
public sealed class CAlarmManager : Behaviour
{
    public const string ResultKey = "ResultPush_OP";
    public const string BuyTimeKey = "BuyTimePush_OP";
    public const string DailyLuckKey = "DailyLuckPush_OP";
    public const string DayKeyPrefix = "BuyTimePush_Day_";
    public const string TimeKeyPrefix = "BuyTimePush_Time_";
    /// <summary>Reminders after the app is closed: 1 yes, 0 no, absent not asked yet (and so no).</summary>
    public const string BackgroundKey = "BackgroundPush_OP";

    /// <summary>A new user's weekdays: Monday, Wednesday, Friday and Saturday.</summary>
    public static readonly int[] DefaultDays = { 1, 0, 1, 0, 1, 1 };
    /// <summary>A new user's hour: 18:00.</summary>
    public static readonly int[] DefaultTimes = { 0, 0, 0, 1, 0 };

    public static CAlarmManager? instance => SingleInstance.Of<CAlarmManager>();

    public bool mIsOnLottoResult_Push;
    public bool mIsOnLootoBuyTime_Push;
    public bool mIsOnDailyLuck_Push;
    /// <summary>Index 0 Monday … 5 Saturday.</summary>
    public bool[] mIsOnLottoDay_Push = new bool[6];
    /// <summary>Index 0 12:00, 1 14:00, 2 16:00, 3 18:00, 4 20:00.</summary>
    public bool[] mIsOnLottoTime_Push = new bool[5];
    public bool mIsOnBackground_Push;
    /// <summary>Whether the user has answered the question or flipped the switch.</summary>
    public bool mIsChosen_Background;

    // ---- set in the scene ----
    public Image? mpLottoResult_Btn, mpLottoBuyTime_Btn, mpDailyLuck_Btn, mpBackground_Btn;
    /// <summary>The question at the first close: reminders after the app is closed or not.</summary>
    public Node? mpBackgroundAsk_Window;
    /// <summary>[0] switch off, [1] switch on.</summary>
    public Sprite?[] mLottoPushOnOff_Sprite = new Sprite?[2];
    public Node?[] mpLottoBuy_DotImg_Day = new Node?[6];
    public Node?[] mpLottoBuy_DotImg_Time = new Node?[5];
    /// <summary>The weekday and hour buttons themselves, greyed and idle while the buying reminder is off.</summary>
    public Node?[] mpLottoBuy_Btn_Day = new Node?[6];
    public Node?[] mpLottoBuy_Btn_Time = new Node?[5];
    /// <summary>How much of its colour a day or hour button keeps while its reminder is off; its caption keeps more, to stay readable.</summary>
    public const byte OffAlpha = 110, OffTextAlpha = 200;
    public Node? mpAlarmWindow;

    public override void Awake() => SingleInstance.Claim(this);

    public override void Start()
    {
        Load_Option();
        Schedule();
        Game.MayClose = MayClose;
    }

    public override void OnDestroy()
    {
        if (Game.MayClose == MayClose) Game.MayClose = null;
    }

    public void Load_Option()
    {
        mIsOnLottoResult_Push = Prefs.GetInt(ResultKey, 1) != 0;
        mIsOnLootoBuyTime_Push = Prefs.GetInt(BuyTimeKey, 1) != 0;
        mIsOnDailyLuck_Push = Prefs.GetInt(DailyLuckKey, 1) != 0;
        for (int i = 0; i < 6; i++) mIsOnLottoDay_Push[i] = Prefs.GetInt(DayKeyPrefix + i, DefaultDays[i]) != 0;
        for (int i = 0; i < 5; i++) mIsOnLottoTime_Push[i] = Prefs.GetInt(TimeKeyPrefix + i, DefaultTimes[i]) != 0;
        int background = Prefs.GetInt(BackgroundKey, -1);
        mIsChosen_Background = background >= 0;
        mIsOnBackground_Push = background == 1;
    }

    private bool AnyReminderOn => mIsOnLottoResult_Push || mIsOnLootoBuyTime_Push || mIsOnDailyLuck_Push;

    /// <summary>The window is being closed: asks once, while a reminder is on and the user has not chosen yet.</summary>
    private bool MayClose()
    {
        if (mIsChosen_Background || !AnyReminderOn) return true;
        if (mpBackgroundAsk_Window is not { } ask) return true;
        if (!ask.ActiveSelf)
        {
            CLottoManager.instance?.OpenPopup(PopupNum.BackgroundAsk);
            ask.SetActive(true);
            ask.SetAsLastSibling(); // over whatever window is open
        }
        return false;
    }

    /// <summary>받기: reminders keep coming after the close, which goes on.</summary>
    public void Btn_Background_Yes() => AnswerBackground(true);

    /// <summary>받지 않기, and the back key while the question is open: nothing stays behind, the close goes on.</summary>
    public void Btn_Background_No() => AnswerBackground(false);

    private void AnswerBackground(bool yes)
    {
        SetBackground(yes);
        CLottoManager.instance?.ClosePopup(PopupNum.BackgroundAsk);
        mpBackgroundAsk_Window?.SetActive(false);
        Game.Device.Quit();
    }

    public void Btn_Background_Push()
    {
        SetBackground(!mIsOnBackground_Push);
        SetSwitch(mpBackground_Btn, mIsOnBackground_Push);
    }

    private void SetBackground(bool on)
    {
        mIsOnBackground_Push = on;
        mIsChosen_Background = true;
        Prefs.SetInt(BackgroundKey, on ? 1 : 0);
        TellPlatform();
    }

    // The helper process and its login entry follow the choice and the schedule at once.
    private void TellPlatform() => Game.Platform.Get<IBackgroundReminders>()?.Allow(mIsOnBackground_Push);

    public void Btn_OpenPushOption()
    {
        CLottoManager.instance?.OpenPopup(PopupNum.AlarmWindow);
        OpenSetting();
        mpAlarmWindow?.SetActive(true);
    }

    public void OpenSetting()
    {
        SetSwitch(mpLottoResult_Btn, mIsOnLottoResult_Push);
        SetSwitch(mpLottoBuyTime_Btn, mIsOnLootoBuyTime_Push);
        SetSwitch(mpDailyLuck_Btn, mIsOnDailyLuck_Push);
        SetSwitch(mpBackground_Btn, mIsOnBackground_Push);
        for (int i = 0; i < 6; i++) mpLottoBuy_DotImg_Day[i]?.SetActive(mIsOnLottoDay_Push[i]);
        for (int i = 0; i < 5; i++) mpLottoBuy_DotImg_Time[i]?.SetActive(mIsOnLottoTime_Push[i]);
        SetBuyTimeLook();
    }

    // The days and hour mean nothing while the buying reminder is off: they look it, and keep their choice.
    private void SetBuyTimeLook()
    {
        bool on = mIsOnLootoBuyTime_Push;
        byte alpha = on ? (byte)255 : OffAlpha, textAlpha = on ? (byte)255 : OffTextAlpha;
        foreach (var button in mpLottoBuy_Btn_Day.Concat(mpLottoBuy_Btn_Time))
        {
            if (button == null) continue;
            if (button.Button != null) button.Button.Interactable = on;
            foreach (var n in button.DescendantsAndSelf())
            {
                if (n.Image != null) n.Image.Color = n.Image.Color.WithAlpha(alpha);
                if (n.Label != null) n.Label.Color = n.Label.Color.WithAlpha(textAlpha);
            }
        }
    }

    public void Btn_LottoResult_Push()
    {
        mIsOnLottoResult_Push = !mIsOnLottoResult_Push;
        SetSwitch(mpLottoResult_Btn, mIsOnLottoResult_Push);
        Prefs.SetInt(ResultKey, mIsOnLottoResult_Push ? 1 : 0);
    }

    public void Btn_LottoBuy_Push()
    {
        // The days and the hour stay as they are, ready for when the reminder is turned on again.
        mIsOnLootoBuyTime_Push = !mIsOnLootoBuyTime_Push;
        SetSwitch(mpLottoBuyTime_Btn, mIsOnLootoBuyTime_Push);
        Prefs.SetInt(BuyTimeKey, mIsOnLootoBuyTime_Push ? 1 : 0);
        SetBuyTimeLook();
    }

    public void Btn_DailyLuck_Push()
    {
        mIsOnDailyLuck_Push = !mIsOnDailyLuck_Push;
        SetSwitch(mpDailyLuck_Btn, mIsOnDailyLuck_Push);
        Prefs.SetInt(DailyLuckKey, mIsOnDailyLuck_Push ? 1 : 0);
    }

    public void Btn_Push_Day(int tDay_Type)
    {
        if (tDay_Type < 0 || tDay_Type > 5) return;
        bool on = !mIsOnLottoDay_Push[tDay_Type];
        mIsOnLottoDay_Push[tDay_Type] = on;
        mpLottoBuy_DotImg_Day[tDay_Type]?.SetActive(on);
        Set_Push_Day(on, tDay_Type);
    }

    public void Set_Push_Day(bool mIsOn, int tDay_Type)
    {
        if (tDay_Type < 0 || tDay_Type > 5) return;
        Prefs.SetInt(DayKeyPrefix + tDay_Type, mIsOn ? 1 : 0);
    }

    public void Btn_Push_Time(int tTime_Type)
    {
        if (tTime_Type < 0 || tTime_Type > 4) return;
        // A chosen hour stays chosen: pressing it again does not leave the reminder without an hour.
        if (mIsOnLottoTime_Push[tTime_Type]) return;
        for (int i = 0; i < 5; i++)
        {
            mIsOnLottoTime_Push[i] = i == tTime_Type;
            mpLottoBuy_DotImg_Time[i]?.SetActive(i == tTime_Type);
        }
        Set_Push_Time(tTime_Type);
    }

    public void Set_Push_Time(int tDay_Type)
    {
        if (tDay_Type < 0 || tDay_Type > 4) return;
        for (int i = 0; i < 5; i++) Prefs.SetInt(TimeKeyPrefix + i, i == tDay_Type ? 1 : 0);
    }

    /// <summary>The OK button, and the back key while this window is open.</summary>
    public void Btn_AlarmWindow_OK()
    {
        Schedule();
        // Back to the side menu when the window was opened over it.
        CLottoManager.instance?.ClosePopup(PopupNum.AlarmWindow);
        mpAlarmWindow?.SetActive(false);
    }

    private void Schedule()
    {
        CNotiManager.instance?.SetNoti(mIsOnLottoResult_Push, mIsOnLootoBuyTime_Push, mIsOnDailyLuck_Push, mIsOnLottoDay_Push, mIsOnLottoTime_Push);
        TellPlatform();
    }

    private void SetSwitch(Image? image, bool on)
    {
        if (image != null) image.Sprite = mLottoPushOnOff_Sprite[on ? 1 : 0];
    }
}
