using System.Globalization;
using System.Text;
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.App.Daily;

/// <summary>
/// The daily screen: its luck and numbers sub-tabs, and the five recommended sets of the day. The sets are
/// made on the first visit of the numbers sub-tab on a calendar day, behind a short loading animation;
/// every later visit that day shows them again from the stored settings. New sets are kept in the daily
/// list of the saved sets, reported to the service in one request and written as the share text.
/// </summary>
public sealed partial class CDailyTabManager : Behaviour
{
    public const string UsedDailyTimeKey = "Used_Daily_Time";
    public const string CheckUsedDailyKey = "Check_UsedDaily";
    public const string DailyNumberKeyPrefix = "DailyNumber_";
    /// <summary>The list kind of the daily sets in the saved history.</summary>
    public const int DailyListKind = 1;
    public const int LoadingFrames = 10;
    public const float LoadingFrameSeconds = 0.2f;
    public const float LoadingAfterSeconds = 0.1f;

    public static CDailyTabManager? instance => SingleInstance.Of<CDailyTabManager>();

    // ---- set in the scene ----
    public Node? mpDaily_Tab;
    public Node? mpDailyNumber_Tab;
    public Node? mpDailyLuck_Tab;
    public Image? mpDaily_TabBtn_Img;
    /// <summary>[0]: luck sub-tab selected; [1]: numbers sub-tab selected.</summary>
    public Sprite?[] mpDaily_TabBtn_Spr = new Sprite?[2];
    public Image?[] mpToday_Ball_0 = new Image?[6];
    public Image?[] mpToday_Ball_1 = new Image?[6];
    public Image?[] mpToday_Ball_2 = new Image?[6];
    public Image?[] mpToday_Ball_3 = new Image?[6];
    public Image?[] mpToday_Ball_4 = new Image?[6];
    /// <summary>The marks that invite a look while the day's sets are not made yet.</summary>
    public Node?[] mpNewImage = new Node?[3];

    // ---- state ----
    public int[] mLotto_DailyNumber_0 = new int[6];
    public int[] mLotto_DailyNumber_1 = new int[6];
    public int[] mLotto_DailyNumber_2 = new int[6];
    public int[] mLotto_DailyNumber_3 = new int[6];
    public int[] mLotto_DailyNumber_4 = new int[6];
    public bool mIsNewDay;
    public bool mUsedDaily;

    // ---- set in the scene ----
    public Node? mpDaily_Loading_Window;
    public Image? mpDaily_Loading_Img;
    public Sprite?[] mpDaily_Loading_Spr = new Sprite?[4];
    public Label? mpToday_Text, mpToday_Text_2;

    // ---- the fortune button and windows, which the tab switching also sets ----
    /// <summary>The fortune button; usable exactly when a name is given.</summary>
    public Node? mpLuckReward_Btn;
    public Node? mpLuckReward_Result_Window_1, mpLuckReward_Result_Window_2;

    // The generator of the last seed, so that draws in the same millisecond go on along one sequence
    // instead of starting it again and meeting the same number for ever.
    private int mLastSeed = int.MinValue;
    private IRandom? mLastRandom;

    public override void Awake()
    {
        if (!SingleInstance.Claim(this)) return;
        Set_FirstHideBall();
    }


    public override void Start()
    {
        Check_New_Day();
        SetToday_Text();
        mShownDay = Now.Date;
    }

    // The calendar day the date texts and marks were last set for.
    private DateTime mShownDay;

    public override void Update()
    {
        if (Now.Date == mShownDay) return;
        // Left open past midnight: the date texts and the marks follow the new day, and sets on screen give way
        // to the new day's (the loading card, when it runs, already ends in them).
        mShownDay = Now.Date;
        SetToday_Text();
        if (mpDailyNumber_Tab?.ActiveInHierarchy == true && mpDaily_Loading_Window?.ActiveSelf != true) Btn_DailyNumber_Tab();
        else Check_New_Day();
    }

    private DateTime Now => Game.Calendar.Now;

    /// <summary>The five sets, set 0 first.</summary>
    public int[][] DailyNumbers => new[] { mLotto_DailyNumber_0, mLotto_DailyNumber_1, mLotto_DailyNumber_2, mLotto_DailyNumber_3, mLotto_DailyNumber_4 };

    private Image?[][] Balls => new[] { mpToday_Ball_0, mpToday_Ball_1, mpToday_Ball_2, mpToday_Ball_3, mpToday_Ball_4 };

    // ---- tabs ----

    public void Open_DailyTab()
    {
        mpDaily_Tab?.SetActive(true);
        ShowLuckSubTab();
        CLottoManager.instance?.ClearPopups();
        mpLuckReward_Result_Window_1?.SetActive(false);
        mpLuckReward_Result_Window_2?.SetActive(false);
    }

    public void Close_DailyTab()
    {
        // A choice window left open would wait over the form on the next visit.
        CloseChoiceWindows();
        // Back to the luck sub-tab first, so the next opening starts there.
        mpDailyLuck_Tab?.SetActive(true);
        mpDailyNumber_Tab?.SetActive(false);
        mpDaily_Tab?.SetActive(false);
    }

    public void Btn_DailyLuck_Tab() => ShowLuckSubTab();

    public void Btn_DailyNumber_Tab()
    {
        Check_Used_Daily();
        mpDailyLuck_Tab?.SetActive(false);
        mpDailyNumber_Tab?.SetActive(true);
        SetMarks(false);
        if (mpDaily_TabBtn_Img != null) mpDaily_TabBtn_Img.Sprite = mpDaily_TabBtn_Spr[1];
    }

    private void ShowLuckSubTab()
    {
        mpDailyLuck_Tab?.SetActive(true);
        mpDailyNumber_Tab?.SetActive(false);
        Set_Luck_Info_Text();
        mLuckInfo_Name = ShownName;
        SetFortuneButton();
        if (mpDaily_TabBtn_Img != null) mpDaily_TabBtn_Img.Sprite = mpDaily_TabBtn_Spr[0];
    }

    // ---- the day's sets ----

    public void Check_New_Day()
    {
        var shown = ReadUsedDailyTime();
        // Counted from midnight of the stored day, so this is exactly "today's date is later than its date".
        if (Now - shown.Date >= TimeSpan.FromDays(1))
        {
            mIsNewDay = true;
            mUsedDaily = false;
            Prefs.SetInt(CheckUsedDailyKey, 0);
            SetMarks(true);
            return;
        }

        mIsNewDay = false;
        mUsedDaily = Prefs.GetInt(CheckUsedDailyKey, 0) != 0;
        SetMarks(!mUsedDaily);
    }

    /// <summary>The time the sets were last shown; a text that is no time counts as never.</summary>
    private DateTime ReadUsedDailyTime() =>
        KoreanTime.ParseOr(Prefs.GetString(UsedDailyTimeKey, KoreanTime.Earliest), DateTime.MinValue);

    public void Check_Used_Daily()
    {
        Check_New_Day();
        if (mUsedDaily) Check_Used_Daily_Phase2();
        else StartRoutine(Daily_Loading(Check_Used_Daily_Phase2));
    }

    public void Check_Used_Daily_Phase2()
    {
        bool make = !mUsedDaily || mIsNewDay;
        if (!make)
        {
            var stored = new int[5][];
            for (int k = 0; k < 5; k++) stored[k] = Load_BeforeDailyNumber(k);
            // Sets that do not read back as six numbers from 1 to 45 cannot be shown: the day gets new ones.
            if (stored.All(IsValidSet))
            {
                (mLotto_DailyNumber_0, mLotto_DailyNumber_1, mLotto_DailyNumber_2, mLotto_DailyNumber_3, mLotto_DailyNumber_4) =
                    (stored[0], stored[1], stored[2], stored[3], stored[4]);
                if (CLottoManager.instance is { } main) main.mShareNumber = ShareText(DailyNumbers);
            }
            else
            {
                Log.Warning("Stored daily numbers are unreadable; making new ones");
                make = true;
            }
        }
        if (make)
        {
            mLotto_DailyNumber_0 = new int[6];
            mLotto_DailyNumber_1 = new int[6];
            mLotto_DailyNumber_2 = new int[6];
            mLotto_DailyNumber_3 = new int[6];
            mLotto_DailyNumber_4 = new int[6];
            DoSelect_DailyNumber();
        }

        Setting_Ball_Img();
        foreach (var set in Balls)
            foreach (var ball in set)
                if (ball != null) ball.Enabled = true;

        mUsedDaily = true;
        Prefs.SetInt(CheckUsedDailyKey, 1);
        Prefs.SetString(UsedDailyTimeKey, KoreanTime.Format(Now));
    }

    public void DoSelect_DailyNumber()
    {
        mLotto_DailyNumber_0 = GetRandomInt(6, 1, 46);
        mLotto_DailyNumber_1 = GetRandomInt(6, 1, 46);
        mLotto_DailyNumber_2 = GetRandomInt(6, 1, 46);
        mLotto_DailyNumber_3 = GetRandomInt(6, 1, 46);
        mLotto_DailyNumber_4 = GetRandomInt(6, 1, 46);
        var sets = DailyNumbers;

        var texts = sets.Select(SetText).ToArray();
        for (int k = 0; k < 5; k++) Prefs.SetString(DailyNumberKeyPrefix + k.ToString(CultureInfo.InvariantCulture), texts[k]);

        CDataManager.instance?.Send_NumberData(texts[0], texts[1], texts[2], texts[3], texts[4]);

        var stamp = Now;
        if (CLottoManager.instance is { } main) main.mShareNumber = ShareText(sets);

        // Each set goes to the head of the list, so adding the last first leaves set 0 on top.
        for (int k = 4; k >= 0; k--) CDataManager.instance?.Add_Data(DailyListKind, sets[k], stamp);
    }

    /// <summary>The share text of today's five sets, or null when today's have not been made (or do not read back).</summary>
    public string? TodaysShareText()
    {
        if (Prefs.GetInt(CheckUsedDailyKey, 0) == 0 || ReadUsedDailyTime().Date != Now.Date) return null;
        var stored = Enumerable.Range(0, 5).Select(Load_BeforeDailyNumber).ToArray();
        return stored.All(IsValidSet) ? ShareText(stored) : null;
    }

    public int[] Load_BeforeDailyNumber(int tIndex)
    {
        var numbers = new int[6];
        if (tIndex < 0 || tIndex > 4) return numbers;
        string[] parts = Prefs.GetString(DailyNumberKeyPrefix + tIndex.ToString(CultureInfo.InvariantCulture), "").Split(',');
        for (int i = 0; i < 6 && i < parts.Length; i++)
            numbers[i] = int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0;
        return numbers;
    }

    /// <summary>
    /// <paramref name="tLength"/> different numbers from <paramref name="tMin"/> to <paramref name="tMax"/> - 1,
    /// ascending. Every draw seeds the generator from the millisecond of the local time.
    /// </summary>
    public int[] GetRandomInt(int tLength, int tMin, int tMax)
    {
        if (tLength < 0 || tMax - tMin < tLength)
            throw new ArgumentOutOfRangeException(nameof(tLength), "Not enough different numbers in the range.");

        var numbers = new int[tLength];
        for (int i = 0; i < tLength; i++)
        {
            int n;
            do n = SeededByNow().Next(tMin, tMax);
            while (Array.IndexOf(numbers, n, 0, i) >= 0);
            numbers[i] = n;
        }
        Array.Sort(numbers);
        return numbers;
    }

    /// <summary>The seed of a draw: the millisecond times 137.3 in single precision, cut toward zero.</summary>
    public static int SeedOf(DateTime time) => (int)(time.Millisecond * 137.3f);

    private IRandom SeededByNow()
    {
        int seed = SeedOf(Now);
        if (seed != mLastSeed || mLastRandom == null)
        {
            mLastSeed = seed;
            mLastRandom = Game.Random.Create(seed);
        }
        return mLastRandom;
    }

    private IEnumerator<object?> Daily_Loading(Action tAction)
    {
        mpDaily_Loading_Window?.SetActive(true);
        for (int frame = 0; frame < LoadingFrames; frame++)
        {
            if (mpDaily_Loading_Img != null) mpDaily_Loading_Img.Sprite = mpDaily_Loading_Spr[frame % mpDaily_Loading_Spr.Length];
            yield return Wait.Seconds(LoadingFrameSeconds);
        }
        mpDaily_Loading_Window?.SetActive(false);
        yield return Wait.Seconds(LoadingAfterSeconds);
        tAction();
    }

    public void Setting_Ball_Img()
    {
        var sprites = CLottoManager.instance?.mBigBall_Sprite;
        var sets = DailyNumbers;
        var balls = Balls;
        for (int k = 0; k < 5; k++)
            for (int i = 0; i < 6; i++)
            {
                if (balls[k][i] is not { } ball) continue;
                int n = sets[k][i];
                ball.Sprite = sprites != null && n >= 1 && n <= sprites.Length ? sprites[n - 1] : null;
            }
    }

    public void Set_FirstHideBall()
    {
        foreach (var set in Balls)
            foreach (var ball in set)
                if (ball != null) ball.Enabled = false;
    }

    public void SetToday_Text()
    {
        string text = DateText(Now);
        if (mpToday_Text != null) mpToday_Text.Text = text;
        if (mpToday_Text_2 != null) mpToday_Text_2.Text = text;
    }

    public void TestLog(int tNum) => Log.Info("Click_" + tNum.ToString(CultureInfo.InvariantCulture));

    private void SetMarks(bool shown)
    {
        foreach (var mark in mpNewImage) mark?.SetActive(shown);
    }

    // ---- text forms ----

    /// <summary>For example 3,12,19,25,33,41.</summary>
    public static string SetText(int[] tSet) => string.Join(",", tSet.Select(n => n.ToString(CultureInfo.InvariantCulture)));

    /// <summary>A line break, then "[ 03, 12, 19, 25, 33, 41]" and a line break for each set.</summary>
    public static string ShareText(IEnumerable<int[]> tSets)
    {
        var sb = new StringBuilder("\n");
        foreach (var set in tSets)
            sb.Append("[ ").Append(string.Join(", ", set.Select(n => n.ToString("00", CultureInfo.InvariantCulture)))).Append("]\n");
        return sb.ToString();
    }

    /// <summary>For example 2019년 3월 5일.</summary>
    public static string DateText(DateTime tDate) =>
        string.Format(CultureInfo.InvariantCulture, "{0}년 {1}월 {2}일", tDate.Year, tDate.Month, tDate.Day);

    public static bool IsValidSet(int[] tSet) =>
        tSet.Length == 6 && tSet.All(n => n >= 1 && n <= 45) && tSet.Distinct().Count() == 6;
}
