using System.Globalization;
using System.Numerics;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;

namespace Lotto645.App.Daily;

/// <summary>
/// The luck profile form of the daily screen: name, calendar kind, leap month, birth date, birth time and
/// gender. Each choice is stored the moment it is made, so the next run shows the same profile; apart from
/// the typed name every value is picked in a small choice window, dates and times from scrolling lists.
/// </summary>
public sealed partial class CDailyTabManager
{
    public const string LuckNameKey = "LuckInfo_Name";
    public const string LuckDate1Key = "LuckInfo_Date_1";
    public const string LuckDate2Key = "LuckInfo_Date_2";
    public const string LuckYearKey = "LuckInfo_Date_3_Year";
    public const string LuckMonthKey = "LuckInfo_Date_3_Mon";
    public const string LuckDayKey = "LuckInfo_Date_3_Day";
    public const string LuckHourKey = "LuckInfo_Time_Hour";
    public const string LuckMinuteKey = "LuckInfo_Time_Min";
    public const string LuckTimeKnowKey = "LuckInfo_Time_Know";
    public const string LuckSexKey = "LuckInfo_Sex";
    public const string UnknownTimeText = "태어난 시간 모름";
    /// <summary>Height of one row of the choice lists; a list shows five.</summary>
    public const float SelecterRowHeight = 70;
    public const int FirstYear = 1900, LastYear = 2020;

    // ---- the profile ----
    public string mLuckInfo_Name = "";
    public int mLuckInfo_Date_1;
    public int mLuckInfo_Date_2;
    public string mLuckInfo_Date_3 = "2019년 12월 31일";
    public int mLuckInfo_Date_3_Year;
    public int mLuckInfo_Date_3_Mon;
    public int mLuckInfo_Date_3_Day;
    public string mLuckInfo_Time = UnknownTimeText;
    public int mLuckInfo_Time_Hour;
    public int mLuckInfo_Time_Min;
    public int mLuckInfo_Time_Know;
    public int mLuckInfo_Sex;
    private int mLuckReSet_IsFirst;

    // ---- set in the scene ----
    public Node? mpDateChoice_Window_Type1, mpDateChoice_Window_Type2, mpSexChoice_Window, mpTimeChoice_Window, mpDayChoice_Window;
    public Node? mpTime_Hour_Selecter, mpTime_Minute_Selecter, mpDay_Year_Selecter, mpDay_Month_Selecter, mpDay_Day_Selecter;
    /// <summary>The name field; what it shows is the name.</summary>
    public InputField? mpLuckInfoText_NameInput;
    public Label? mpLuckInfoText_Date_1, mpLuckInfoText_Date_2, mpLuckInfoText_Date_3, mpLuckInfoText_Time, mpLuckInfoText_Sex;
    public Label? mpSelecterText_Time_Hour, mpSelecterText_Time_Minute, mpSelecterText_Date_Year, mpSelecterText_Date_Month, mpSelecterText_Date_Day;
    public Node? mpLuckInfoDate_1_0_Selected, mpLuckInfoDate_1_0_UnSelected, mpLuckInfoDate_1_1_Selected, mpLuckInfoDate_1_1_UnSelected;
    public Node? mpLuckInfoDate_2_0_Selected, mpLuckInfoDate_2_0_UnSelected, mpLuckInfoDate_2_1_Selected, mpLuckInfoDate_2_1_UnSelected;
    public Node? mpLuckInfoSex_0_Selected, mpLuckInfoSex_0_UnSelected, mpLuckInfoSex_1_Selected, mpLuckInfoSex_1_UnSelected;
    public Node? mpTransformSelecter_Year, mpTransformSelecter_Day, mpTransformSelecter_Time, mpTransformSelecter_minute;
    public Node? mpSelecterDay_29, mpSelecterDay_30, mpSelecterDay_31;
    /// <summary>The form's leap month line; it opens its window only for a lunar date.</summary>
    public Node? mpLuckInfoLine_Date_2;

    private Node?[] Selecters => new[] { mpTime_Hour_Selecter, mpTime_Minute_Selecter, mpDay_Year_Selecter, mpDay_Month_Selecter, mpDay_Day_Selecter };
    private Node?[] ChoiceWindows => new[] { mpDateChoice_Window_Type1, mpDateChoice_Window_Type2, mpDayChoice_Window, mpTimeChoice_Window, mpSexChoice_Window };

    /// <summary>Loads the stored profile into the fields and the form, once a run.</summary>
    public void Set_Luck_Info_Text()
    {
        if (mLuckReSet_IsFirst != 0) return;

        mLuckInfo_Name = Prefs.GetString(LuckNameKey, "");
        mLuckInfo_Date_1 = Prefs.GetInt(LuckDate1Key, 0);
        mLuckInfo_Date_2 = Prefs.GetInt(LuckDate2Key, 0);
        mLuckInfo_Date_3_Year = Prefs.GetInt(LuckYearKey, 2019);
        mLuckInfo_Date_3_Mon = Prefs.GetInt(LuckMonthKey, 11);
        mLuckInfo_Date_3_Day = Prefs.GetInt(LuckDayKey, 11);
        mLuckInfo_Time_Hour = Prefs.GetInt(LuckHourKey, 11);
        mLuckInfo_Time_Min = Prefs.GetInt(LuckMinuteKey, 11);
        mLuckInfo_Time_Know = Prefs.GetInt(LuckTimeKnowKey, 1);
        mLuckInfo_Sex = Prefs.GetInt(LuckSexKey, 0);
        // A leap month belongs to the lunar calendar; a solar date with one stored reads as a plain month.
        if (mLuckInfo_Date_1 == 0) mLuckInfo_Date_2 = 0;

        if (mpLuckInfoText_NameInput != null) mpLuckInfoText_NameInput.Text = mLuckInfo_Name;
        SetText(mpLuckInfoText_Date_1, CalendarText(mLuckInfo_Date_1));
        SetText(mpLuckInfoText_Date_2, LeapText(mLuckInfo_Date_2));
        SetText(mpSelecterText_Date_Year, YearText(mLuckInfo_Date_3_Year));
        SetText(mpSelecterText_Date_Month, TwoDigits(mLuckInfo_Date_3_Mon, "월"));
        SetText(mpSelecterText_Date_Day, TwoDigits(mLuckInfo_Date_3_Day, "일"));
        WriteDateLine();
        SetText(mpSelecterText_Time_Hour, TwoDigits(mLuckInfo_Time_Hour, "시"));
        SetText(mpSelecterText_Time_Minute, TwoDigits(mLuckInfo_Time_Min, "분"));
        WriteTimeLine();
        SetText(mpLuckInfoText_Sex, SexText(mLuckInfo_Sex));
        Setting_MaxDay();
        // The choice windows open on the stored choices, not on the scene's first option.
        ShowOption(mLuckInfo_Date_1, mpLuckInfoDate_1_0_Selected, mpLuckInfoDate_1_0_UnSelected, mpLuckInfoDate_1_1_Selected, mpLuckInfoDate_1_1_UnSelected);
        ShowOption(mLuckInfo_Date_2, mpLuckInfoDate_2_0_Selected, mpLuckInfoDate_2_0_UnSelected, mpLuckInfoDate_2_1_Selected, mpLuckInfoDate_2_1_UnSelected);
        ShowOption(mLuckInfo_Sex, mpLuckInfoSex_0_Selected, mpLuckInfoSex_0_UnSelected, mpLuckInfoSex_1_Selected, mpLuckInfoSex_1_UnSelected);
        SetLeapLine();

        mLuckReSet_IsFirst = 1;
    }

    /// <summary>The name field's edit has ended.</summary>
    public void CheckEnterName()
    {
        mLuckInfo_Name = ShownName;
        SetFortuneButton();
        Prefs.SetString(LuckNameKey, mLuckInfo_Name);
    }

    /// <summary>
    /// The name field's text changed while typing: the name is taken as typed, so the fortune button is live
    /// before the edit ends and the tap that ends it reaches the button. It is stored when the edit ends.
    /// </summary>
    public void NameTyped()
    {
        mLuckInfo_Name = ShownName;
        SetFortuneButton();
    }

    private string ShownName => mpLuckInfoText_NameInput?.Text ?? mLuckInfo_Name;

    private void SetFortuneButton()
    {
        if (mpLuckReward_Btn?.Button is { } fortune) fortune.Interactable = mLuckInfo_Name.Length > 0;
    }

    public void Btn_InputName()
    {
        CloseAllSelecter();
        foreach (var w in ChoiceWindows) w?.SetActive(false);
    }

    public void Btn_Input_Date_1() => OpenChoiceWindow(mpDateChoice_Window_Type1);
    public void Btn_Input_Date_2() => OpenChoiceWindow(mpDateChoice_Window_Type2);
    public void Btn_Input_Date_3() => OpenChoiceWindow(mpDayChoice_Window);
    public void Btn_Input_Time() => OpenChoiceWindow(mpTimeChoice_Window);
    public void Btn_Input_Sex() => OpenChoiceWindow(mpSexChoice_Window);

    private void OpenChoiceWindow(Node? window)
    {
        CloseAllSelecter();
        foreach (var w in ChoiceWindows) w?.SetActive(w == window);
    }

    public void Set_Date_1_Btn(int tType)
    {
        mLuckInfo_Date_1 = tType != 0 ? 1 : 0;
        Prefs.SetInt(LuckDate1Key, mLuckInfo_Date_1);
        SetText(mpLuckInfoText_Date_1, CalendarText(mLuckInfo_Date_1));
        ShowOption(mLuckInfo_Date_1, mpLuckInfoDate_1_0_Selected, mpLuckInfoDate_1_0_UnSelected, mpLuckInfoDate_1_1_Selected, mpLuckInfoDate_1_1_UnSelected);
        if (mLuckInfo_Date_1 == 0 && mLuckInfo_Date_2 != 0) Set_Date_2_Btn(0);
        SetLeapLine();
    }

    public void Set_Date_2_Btn(int tType)
    {
        // A solar date has no leap month.
        mLuckInfo_Date_2 = tType != 0 && mLuckInfo_Date_1 != 0 ? 1 : 0;
        Prefs.SetInt(LuckDate2Key, mLuckInfo_Date_2);
        SetText(mpLuckInfoText_Date_2, LeapText(mLuckInfo_Date_2));
        ShowOption(mLuckInfo_Date_2, mpLuckInfoDate_2_0_Selected, mpLuckInfoDate_2_0_UnSelected, mpLuckInfoDate_2_1_Selected, mpLuckInfoDate_2_1_UnSelected);
    }

    public void Set_Sex_Btn(int tType)
    {
        mLuckInfo_Sex = tType != 0 ? 1 : 0;
        Prefs.SetInt(LuckSexKey, mLuckInfo_Sex);
        SetText(mpLuckInfoText_Sex, SexText(mLuckInfo_Sex));
        ShowOption(mLuckInfo_Sex, mpLuckInfoSex_0_Selected, mpLuckInfoSex_0_UnSelected, mpLuckInfoSex_1_Selected, mpLuckInfoSex_1_UnSelected);
    }

    private void SetLeapLine()
    {
        bool lunar = mLuckInfo_Date_1 != 0;
        if (mpLuckInfoLine_Date_2?.Button is { } line) line.Interactable = lunar;
        if (mpLuckInfoText_Date_2 != null) mpLuckInfoText_Date_2.Color = lunar ? LineTextColor : LineOffColor;
    }

    // The look of the form's values, and of the leap month's while a solar date leaves it off.
    private static readonly Color LineTextColor = Theme.Text, LineOffColor = Theme.TabOff;

    private static void ShowOption(int value, Node? on0, Node? off0, Node? on1, Node? off1)
    {
        on0?.SetActive(value == 0);
        off0?.SetActive(value != 0);
        on1?.SetActive(value == 1);
        off1?.SetActive(value != 1);
    }

    /// <summary>Opens a list (0 hour, 1 minute, 2 year, 3 month, 4 day) with the current value in its middle row where it can be.</summary>
    public void Open_Selecter(int tType)
    {
        switch (tType)
        {
            case 0:
                SetOffset(mpTransformSelecter_Time, mLuckInfo_Time_Hour <= 1 ? 0 : mLuckInfo_Time_Hour > 21 ? 1330 : mLuckInfo_Time_Hour * 70 - 140);
                break;
            case 1:
                SetOffset(mpTransformSelecter_minute, mLuckInfo_Time_Min <= 1 ? 0 : mLuckInfo_Time_Min > 57 ? 3850 : mLuckInfo_Time_Min * 70 - 140);
                break;
            case 2:
                SetOffset(mpTransformSelecter_Year, mLuckInfo_Date_3_Year <= 1901 ? 0 : mLuckInfo_Date_3_Year > 2018 ? 8120 : mLuckInfo_Date_3_Year * 70 - 133140);
                break;
            case 3:
            case 4:
                break;
            default:
                return;
        }
        var lists = Selecters;
        for (int i = 0; i < lists.Length; i++) lists[i]?.SetActive(i == tType);
    }

    private static void SetOffset(Node? content, float y)
    {
        if (content == null) return;
        content.Rect.AnchoredPosition = new Vector2(content.Rect.AnchoredPosition.X, y);
    }

    // The rows pass only values of their lists; anything else is no row and changes nothing.

    public void Selecter_Select_TimeHour(int tSelectNum)
    {
        if (tSelectNum < 0 || tSelectNum > 23) return;
        mpTime_Hour_Selecter?.SetActive(false);
        SetText(mpSelecterText_Time_Hour, TwoDigits(tSelectNum, "시"));
        mLuckInfo_Time_Hour = tSelectNum;
        Prefs.SetInt(LuckHourKey, tSelectNum);
        TimeGiven();
    }

    public void Selecter_Select_TimeMinute(int tSelectNum)
    {
        if (tSelectNum < 0 || tSelectNum > 59) return;
        mpTime_Minute_Selecter?.SetActive(false);
        SetText(mpSelecterText_Time_Minute, TwoDigits(tSelectNum, "분"));
        mLuckInfo_Time_Min = tSelectNum;
        Prefs.SetInt(LuckMinuteKey, tSelectNum);
        TimeGiven();
    }

    private void TimeGiven()
    {
        mLuckInfo_Time_Know = 0;
        WriteTimeLine();
        Prefs.SetInt(LuckTimeKnowKey, 0);
    }

    public void Selecter_Select_DateYear(int tSelectNum)
    {
        if (tSelectNum < FirstYear || tSelectNum > LastYear) return;
        mpDay_Year_Selecter?.SetActive(false);
        SetText(mpSelecterText_Date_Year, YearText(tSelectNum));
        mLuckInfo_Date_3_Year = tSelectNum;
        Prefs.SetInt(LuckYearKey, tSelectNum);
        Setting_MaxDay();
        WriteDateLine();
    }

    public void Selecter_Select_DateMonth(int tSelectNum)
    {
        if (tSelectNum < 1 || tSelectNum > 12) return;
        mpDay_Month_Selecter?.SetActive(false);
        SetText(mpSelecterText_Date_Month, TwoDigits(tSelectNum, "월"));
        mLuckInfo_Date_3_Mon = tSelectNum;
        Prefs.SetInt(LuckMonthKey, tSelectNum);
        Setting_MaxDay();
        WriteDateLine();
    }

    public void Selecter_Select_DateDay(int tSelectNum)
    {
        if (tSelectNum < 1 || tSelectNum > DaysInMonth(mLuckInfo_Date_3_Year, mLuckInfo_Date_3_Mon)) return;
        mpDay_Day_Selecter?.SetActive(false);
        SetText(mpSelecterText_Date_Day, TwoDigits(tSelectNum, "일"));
        mLuckInfo_Date_3_Day = tSelectNum;
        Prefs.SetInt(LuckDayKey, tSelectNum);
        Setting_MaxDay();
        WriteDateLine();
    }

    public void Selecter_CancleSelect() => CloseAllSelecter();

    public void DontKnowTime_Btn()
    {
        mLuckInfo_Time_Know = 1;
        Prefs.SetInt(LuckTimeKnowKey, 1);
        WriteTimeLine();
        mpTime_Hour_Selecter?.SetActive(false);
        mpTime_Minute_Selecter?.SetActive(false);
        mpTimeChoice_Window?.SetActive(false);
    }

    /// <summary>The OK button of a choice window: 0 calendar kind, 1 leap month, 2 birth date, 3 birth time, other gender.</summary>
    public void SelectWindow_OK_Btn(int tType)
    {
        CloseAllSelecter();
        switch (tType)
        {
            case 2:
                Prefs.SetInt(LuckYearKey, mLuckInfo_Date_3_Year);
                Prefs.SetInt(LuckMonthKey, mLuckInfo_Date_3_Mon);
                Prefs.SetInt(LuckDayKey, mLuckInfo_Date_3_Day);
                WriteDateLine();
                mpDayChoice_Window?.SetActive(false);
                break;
            case 1:
                Prefs.SetInt(LuckDate2Key, mLuckInfo_Date_2);
                SetText(mpLuckInfoText_Date_2, LeapText(mLuckInfo_Date_2));
                mpDateChoice_Window_Type2?.SetActive(false);
                break;
            case 0:
                Prefs.SetInt(LuckDate1Key, mLuckInfo_Date_1);
                SetText(mpLuckInfoText_Date_1, CalendarText(mLuckInfo_Date_1));
                mpDateChoice_Window_Type1?.SetActive(false);
                break;
            case 3:
                Prefs.SetInt(LuckHourKey, mLuckInfo_Time_Hour);
                Prefs.SetInt(LuckMinuteKey, mLuckInfo_Time_Min);
                mLuckInfo_Time_Know = 0;
                Prefs.SetInt(LuckTimeKnowKey, 0);
                WriteTimeLine();
                mpTimeChoice_Window?.SetActive(false);
                break;
            default:
                Prefs.SetInt(LuckSexKey, mLuckInfo_Sex);
                SetText(mpLuckInfoText_Sex, SexText(mLuckInfo_Sex));
                mpSexChoice_Window?.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// The back key over the form: closes an open list, else the open choice window, as its cancel would;
    /// false when neither is open.
    /// </summary>
    public bool CloseChoiceWindow()
    {
        if (mpDaily_Tab?.ActiveInHierarchy != true) return false;
        if (Selecters.Any(n => n?.ActiveInHierarchy == true))
        {
            CloseAllSelecter();
            return true;
        }
        if (!ChoiceWindows.Any(n => n?.ActiveInHierarchy == true)) return false;
        CloseChoiceWindows();
        return true;
    }

    /// <summary>Every list and choice window closed, values kept as chosen.</summary>
    public void CloseChoiceWindows()
    {
        CloseAllSelecter();
        foreach (var w in ChoiceWindows) w?.SetActive(false);
    }

    public void CloseAllSelecter()
    {
        foreach (var s in Selecters) s?.SetActive(false);
    }

    /// <summary>Fits the day list to the chosen month; a day past the month's end becomes its last day.</summary>
    public void Setting_MaxDay()
    {
        int last = DaysInMonth(mLuckInfo_Date_3_Year, mLuckInfo_Date_3_Mon);
        mpSelecterDay_29?.SetActive(last >= 29);
        mpSelecterDay_30?.SetActive(last >= 30);
        mpSelecterDay_31?.SetActive(last >= 31);
        if (mpTransformSelecter_Day is { } content)
            content.Rect.SizeDelta = new Vector2(content.Rect.SizeDelta.X, last * SelecterRowHeight);

        if (mLuckInfo_Date_3_Day > last)
        {
            // Stored only by the birth date window's OK button.
            mLuckInfo_Date_3_Day = last;
            SetText(mpSelecterText_Date_Day, TwoDigits(last, "일"));
            SetOffset(mpTransformSelecter_Day, (last - 5) * SelecterRowHeight);
        }
    }

    /// <summary>
    /// Days of a month of the solar calendar. February has 29 days in the leap years of the Gregorian
    /// calendar, so 1900, at the top of the year list, has 28.
    /// </summary>
    public static int DaysInMonth(int tYear, int tMonth) => tMonth switch
    {
        4 or 6 or 9 or 11 => 30,
        2 => tYear >= 1 && tYear <= 9999 && DateTime.IsLeapYear(tYear) ? 29 : 28,
        _ => 31,
    };

    private void WriteDateLine()
    {
        mLuckInfo_Date_3 = YearText(mLuckInfo_Date_3_Year) + " " + TwoDigits(mLuckInfo_Date_3_Mon, "월") + " " + TwoDigits(mLuckInfo_Date_3_Day, "일");
        SetText(mpLuckInfoText_Date_3, mLuckInfo_Date_3);
    }

    private void WriteTimeLine()
    {
        mLuckInfo_Time = mLuckInfo_Time_Know == 1
            ? UnknownTimeText
            : TwoDigits(mLuckInfo_Time_Hour, "시") + " " + TwoDigits(mLuckInfo_Time_Min, "분");
        SetText(mpLuckInfoText_Time, mLuckInfo_Time);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    public static string CalendarText(int tValue) => tValue == 1 ? "음력" : "양력";
    public static string LeapText(int tValue) => tValue == 1 ? "윤달" : "평달";
    public static string SexText(int tValue) => tValue == 1 ? "여성" : "남성";
    public static string YearText(int tYear) => tYear.ToString(CultureInfo.InvariantCulture) + "년";
    /// <summary>For example 03월, 07일, 00시, 05분.</summary>
    public static string TwoDigits(int tValue, string tUnit) => tValue.ToString("00", CultureInfo.InvariantCulture) + tUnit;
}
