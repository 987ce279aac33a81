/*
 * Checks the luck profile form on the daily tab: the name field, the option windows for calendar,
 * leap month and sex, and the date and time windows with their scrolling lists. The tests press
 * buttons by their handler names, or call the controller directly where no button can send the
 * value or the form is covered. They then compare three places that must agree: the controller's
 * fields, the texts on the form and the stored settings. Lists and their buttons are numbered hour
 * 0, minute 1, year 2, month 3, day 4. Choices are stored as they are made, and the tests of a
 * restart read them back in a second app.
 */
using Lotto645.App.Daily;
using Lotto645.App.Tests.Daily;
using Lotto645.Engine;

namespace Lotto645.App.Tests.Daily;

public class LuckFormTests
{
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The form's five lines in a fixed order: calendar kind, leap month, birth date, birth time,
    /// sex. The tests compare them as one array.
    /// </summary>
    private static string[] Lines(CDailyTabManager d) => new[]
    {
        d.mpLuckInfoText_Date_1!.Text, d.mpLuckInfoText_Date_2!.Text, d.mpLuckInfoText_Date_3!.Text,
        d.mpLuckInfoText_Time!.Text, d.mpLuckInfoText_Sex!.Text,
    };

    private static bool FortuneUsable(DailyApp app) => app.Daily.mpLuckReward_Btn!.Button!.Interactable;

    [Fact]
    public void A_new_user_sees_the_default_profile_and_cannot_ask_for_a_fortune()
    {
        using var app = new DailyApp(Noon);
        Assert.Equal("", app.Daily.mpLuckInfoText_NameInput!.Text);
        // The defaults read: solar calendar, ordinary month, 11 November 2019, birth time unknown,
        // male.
        Assert.Equal(new[] { "양력", "평달", "2019년 11월 11일", "태어난 시간 모름", "남성" }, Lines(app.Daily));
        // The time lists already hold 11:11 although the time counts as unknown; the form line
        // hides that until a time is chosen.
        Assert.Equal(new[] { "11시", "11분", "2019년", "11월", "11일" }, app.Scene.Daily.LuckForm.SelecterTexts.Select(t => t.Text));
        // The name is the one part of the profile without a default, and without it the fortune
        // button stays off.
        Assert.False(FortuneUsable(app));
    }

    [Fact]
    public void Typing_a_name_stores_it_and_makes_the_fortune_button_usable_and_clearing_it_takes_that_back()
    {
        using var app = new DailyApp(Noon);
        app.Host.Type("mpLuckInfoText_NameInput", "홍길동");
        Assert.Equal("홍길동", app.Daily.mLuckInfo_Name);
        Assert.Equal("홍길동", app.Host.Game.Prefs.GetString("LuckInfo_Name"));
        Assert.True(FortuneUsable(app));

        app.Host.Type("mpLuckInfoText_NameInput", "");
        // The fallback "?" tells an empty name that was stored from a key that is missing.
        Assert.Equal("", app.Host.Game.Prefs.GetString("LuckInfo_Name", "?"));
        Assert.False(FortuneUsable(app));
    }

    [Fact]
    public void The_name_field_takes_no_control_characters_and_at_most_twenty_letters_that_fit_its_box()
    {
        using var app = new DailyApp(Noon);
        var field = app.Daily.mpLuckInfoText_NameInput!;

        // Narrow letters: twenty fit the box, and twenty is the most a name has.
        app.Host.Type("mpLuckInfoText_NameInput", "K\ni\tm" + new string('a', 30));
        // The line break and the tab are dropped and do not count: the 3 letters of Kim and 17 of
        // the 30 that follow make twenty.
        Assert.Equal("Kim" + new string('a', 17), app.Host.Game.Prefs.GetString("LuckInfo_Name"));

        // Wide letters stop where the box ends, before twenty: what is kept fits, one more letter would not.
        app.Host.Type("mpLuckInfoText_NameInput", "김\n철\t수" + new string('가', 30));
        string name = app.Host.Game.Prefs.GetString("LuckInfo_Name");
        Assert.StartsWith("김철수", name);
        // At least one wide letter after the first three, yet fewer than the limit, so it was the
        // width of the box that stopped the input and not the count.
        Assert.InRange(name.Length, 4, LuckFormScene.NameLimit - 1);
        Assert.True(field.Fits(name));
        // Together with the line above this pins the cut exactly: the kept name fits and one more
        // letter would not.
        Assert.False(field.Fits(name + "가"));
    }

    [Fact]
    public void A_long_name_pasted_into_the_name_field_keeps_to_its_box()
    {
        var clipboard = new Lotto645.Testing.FakeClipboard { Text = new string('홍', 30) };
        using var app = new DailyApp(Noon, stored: g => g.Platform.With<Lotto645.Engine.Platform.IClipboard>(clipboard));
        var field = app.Daily.mpLuckInfoText_NameInput!;
        app.Host.Tap(field.Node!);
        // The paste goes to the focused field, so the test makes sure the tap has reached it.
        Assert.Same(field, app.Host.Game.Input.Focused);

        app.Host.Key(Lotto645.Engine.Input.InputKey.V, Lotto645.Engine.Input.KeyModifiers.Ctrl);
        // Enter ends the editing; the name is then read from the settings, not from the field.
        app.Host.Key(Lotto645.Engine.Input.InputKey.Enter);

        string name = app.Host.Game.Prefs.GetString("LuckInfo_Name");
        // At least one letter, and nothing but the pasted one, so the paste was shortened and not
        // refused.
        Assert.Matches("^홍+$", name);
        Assert.True(field.Fits(name));
        Assert.False(field.Fits(name + "홍"));
    }

    [Fact]
    public void Choices_are_stored_at_once_and_read_back_in_the_next_run()
    {
        string root = Path.Combine(Path.GetTempPath(), "lotto645-luck-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first app is disposed at the end of this block, before the second opens the same
            // folder.
            using (var app = new DailyApp(Noon, root: root))
            {
                var h = app.Host;
                h.Type("mpLuckInfoText_NameInput", "이영희");
                // The lunar calendar has to come first, because the leap month window on the next
                // line does not open for a solar date.
                h.Press("Btn_Input_Date_1()"); h.Press("Set_Date_1_Btn(1)"); h.Press("SelectWindow_OK_Btn(0)");
                h.Press("Btn_Input_Date_2()"); h.Press("Set_Date_2_Btn(1)"); h.Press("SelectWindow_OK_Btn(1)");
                h.Press("Btn_Input_Sex()"); h.Press("Set_Sex_Btn(1)"); h.Press("SelectWindow_OK_Btn(4)");
                h.Press("Btn_Input_Date_3()");
                h.Press("Open_Selecter(2)"); h.Press("Selecter_Select_DateYear(1985)");
                h.Press("Open_Selecter(3)"); h.Press("Selecter_Select_DateMonth(3)");
                h.Press("Open_Selecter(4)"); h.Press("Selecter_Select_DateDay(7)");
                // The number given to the OK button names the window it closes: 0 calendar, 1 leap
                // month, 2 date, 3 time, 4 sex.
                h.Press("SelectWindow_OK_Btn(2)");
                h.Press("Btn_Input_Time()");
                h.Press("Open_Selecter(0)"); h.Press("Selecter_Select_TimeHour(7)");
                h.Press("Open_Selecter(1)"); h.Press("Selecter_Select_TimeMinute(5)");
                h.Press("SelectWindow_OK_Btn(3)");
                // Month, day, hour and minute are padded to two digits: minute 5 shows as 05.
                Assert.Equal(new[] { "음력", "윤달", "1985년 03월 07일", "07시 05분", "여성" }, Lines(app.Daily));
                Assert.All(new[] { app.Daily.mpDayChoice_Window, app.Daily.mpTimeChoice_Window, app.Daily.mpSexChoice_Window },
                    w => Assert.False(w!.ActiveSelf));
            }

            using var again = new DailyApp(Noon.AddHours(1), root: root);
            var d = again.Daily;
            var p = again.Host.Game.Prefs;
            // The order is name, calendar, leap month, year, month, day, hour, minute, time flag,
            // sex. The time flag 0 means that the birth time is known.
            Assert.Equal(
                new object[] { "이영희", 1, 1, 1985, 3, 7, 7, 5, 0, 1 },
                new object[]
                {
                    p.GetString("LuckInfo_Name"), p.GetInt("LuckInfo_Date_1"), p.GetInt("LuckInfo_Date_2"), p.GetInt("LuckInfo_Date_3_Year"),
                    p.GetInt("LuckInfo_Date_3_Mon"), p.GetInt("LuckInfo_Date_3_Day"), p.GetInt("LuckInfo_Time_Hour"),
                    p.GetInt("LuckInfo_Time_Min"), p.GetInt("LuckInfo_Time_Know"), p.GetInt("LuckInfo_Sex"),
                });
            Assert.Equal("이영희", d.mpLuckInfoText_NameInput!.Text);
            Assert.Equal(new[] { "음력", "윤달", "1985년 03월 07일", "07시 05분", "여성" }, Lines(d));
            // The name read back from the settings is enough to make the button usable, without
            // any typing in this run.
            Assert.True(FortuneUsable(again));
            // The option windows open on the stored choices.
            Assert.False(d.mpLuckInfoSex_0_Selected!.ActiveSelf);
            Assert.True(d.mpLuckInfoSex_1_Selected!.ActiveSelf);
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_option_button_chooses_one_for_anything_but_zero(int tType)
    {
        using var app = new DailyApp(Noon);
        var d = app.Daily;
        // Called directly, since values such as 7 and -1 are not what the form's two buttons send.
        // Anything but zero becomes 1.
        d.Set_Sex_Btn(tType);
        int expected = tType == 0 ? 0 : 1;
        Assert.Equal(expected, d.mLuckInfo_Sex);
        // The fallback -9 is no valid choice, so a value that was not stored would show up even in
        // the case that expects 0.
        Assert.Equal(expected, app.Host.Game.Prefs.GetInt("LuckInfo_Sex", -9));
        Assert.Equal(expected == 1 ? "여성" : "남성", d.mpLuckInfoText_Sex!.Text);
        // Every option has a chosen and an unchosen picture, and exactly one of the two may be
        // visible.
        Assert.Equal(expected == 0, d.mpLuckInfoSex_0_Selected!.ActiveSelf);
        Assert.Equal(expected != 0, d.mpLuckInfoSex_0_UnSelected!.ActiveSelf);
        Assert.Equal(expected == 1, d.mpLuckInfoSex_1_Selected!.ActiveSelf);
        Assert.Equal(expected != 1, d.mpLuckInfoSex_1_UnSelected!.ActiveSelf);
    }

    // Each case: list, the value it holds, the content offset on opening.
    [Theory]
    [InlineData(0, 0, 0)] [InlineData(0, 1, 0)] [InlineData(0, 2, 0)] [InlineData(0, 12, 700)]
    [InlineData(0, 21, 1330)] [InlineData(0, 22, 1330)] [InlineData(0, 23, 1330)]
    [InlineData(1, 0, 0)] [InlineData(1, 30, 1960)] [InlineData(1, 57, 3850)] [InlineData(1, 59, 3850)]
    [InlineData(2, 1900, 0)] [InlineData(2, 1901, 0)] [InlineData(2, 1902, 0)] [InlineData(2, 1985, 5810)]
    [InlineData(2, 2018, 8120)] [InlineData(2, 2019, 8120)]
    public void Opening_a_list_puts_its_value_in_the_middle_where_the_list_allows(int list, int value, float offset)
    {
        using var app = new DailyApp(Noon);
        var d = app.Daily;
        var content = app.Scene.Daily.LuckForm.SelecterContents[list];
        // A position that is plainly off: the vertical part must be replaced on opening, while the
        // horizontal 3 must survive.
        content.Rect.AnchoredPosition = new System.Numerics.Vector2(3, 999);
        // Sets the field without going through a selection, so that opening the list is the only
        // thing that can move it.
        if (list == 0) d.mLuckInfo_Time_Hour = value;
        else if (list == 1) d.mLuckInfo_Time_Min = value;
        else d.mLuckInfo_Date_3_Year = value;
        app.Host.Press("Btn_Input_" + (list == 2 ? "Date_3()" : "Time()"));

        app.Host.Press($"Open_Selecter({list})");

        // Rows are 70 high and two rows stay above the value. 1985 is row 85 counted from 1900, so
        // (85 - 2) * 70 = 5810. Near the ends the offset is held: hour 1 would give a negative
        // value and gets 0, and hour 23 gets (24 - 5) * 70 = 1330.
        Assert.Equal(offset, content.Rect.AnchoredPosition.Y);
        Assert.Equal(3, content.Rect.AnchoredPosition.X);
        // The offset of a value's row stays within the list, so its five rows show.
        var view = content.Parent!.Scroll!;
        Assert.InRange(offset, 0, view.MaxOffset);
        var shown = app.Scene.Daily.LuckForm.Selecters.Select(s => s.ActiveSelf).ToArray();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == list), shown);
    }

    [Fact]
    public void A_list_that_is_no_list_opens_nothing()
    {
        using var app = new DailyApp(Noon);
        app.Host.Press("Btn_Input_Date_3()");
        app.Host.Press("Open_Selecter(2)");
        // The last list is number 4, so 5 matches none. The call must also leave the year list
        // open, which shows that it returns before closing anything.
        app.Daily.Open_Selecter(5);
        Assert.True(app.Daily.mpDay_Year_Selecter!.ActiveSelf);
    }

    // Each case: year, month and day chosen in this order, then the day, its button and the rows 29 to 31.
    public static TheoryData<string, int, int, int, int, string, bool[]> Months => new()
    {
        { "day 31, then April", 2019, 4, 31, 30, "30일", new[] { true, true, false } },
        { "day 29 in February of 2000", 2000, 2, 29, 29, "29일", new[] { true, false, false } },
        { "day 29 in February of 2019", 2019, 2, 29, 28, "28일", new[] { false, false, false } },
        { "day 29 in February of 1900, no leap year", 1900, 2, 29, 28, "28일", new[] { false, false, false } },
        { "day 31 in December", 2019, 12, 31, 31, "31일", new[] { true, true, true } },
    };

    [Theory]
    [MemberData(nameof(Months))]
    public void The_day_list_fits_the_month_and_a_day_past_its_end_becomes_the_last(string name, int year, int month, int day,
        int expectedDay, string button, bool[] rows)
    {
        _ = name;
        using var app = new DailyApp(Noon);
        var d = app.Daily;
        var h = app.Host;
        h.Press("Btn_Input_Date_3()");
        // December first, so that every day has its row, as a user would pick it.
        h.Press("Open_Selecter(3)"); h.Press("Selecter_Select_DateMonth(12)");
        // The day is picked while December is set and then survives the change of year, so any
        // shortening comes from the month chosen last.
        h.Press("Open_Selecter(4)"); h.Press($"Selecter_Select_DateDay({day})");
        h.Press("Open_Selecter(2)"); h.Press($"Selecter_Select_DateYear({year})");
        h.Press("Open_Selecter(3)"); h.Press($"Selecter_Select_DateMonth({month})");

        Assert.Equal(expectedDay, d.mLuckInfo_Date_3_Day);
        Assert.Equal(button, d.mpSelecterText_Date_Day!.Text);
        // Rows 1 to 28 exist in every month, so the last three are the ones switched on and off.
        Assert.Equal(rows, new[] { d.mpSelecterDay_29!.ActiveSelf, d.mpSelecterDay_30!.ActiveSelf, d.mpSelecterDay_31!.ActiveSelf });
        // The content is as high as its visible rows, 70 each: 30 days in April make 2100. Left
        // longer, the list could scroll into empty space.
        Assert.Equal(CDailyTabManager.DaysInMonth(year, month) * 70f, d.mpTransformSelecter_Day!.Rect.SizeDelta.Y);
        // After shortening, the list stands at its end with the new last day as the lowest of five
        // rows: April gives (30 - 5) * 70 = 1750.
        if (expectedDay < day) Assert.Equal((expectedDay - 5) * 70f, d.mpTransformSelecter_Day.Rect.AnchoredPosition.Y);
        Assert.Equal($"{year}년 {month:00}월 {expectedDay:00}일", d.mpLuckInfoText_Date_3!.Text);
    }

    [Fact]
    public void A_shortened_day_is_stored_by_the_date_windows_OK_button()
    {
        using var app = new DailyApp(Noon);
        var h = app.Host;
        h.Press("Btn_Input_Date_3()");
        h.Press("Open_Selecter(3)"); h.Press("Selecter_Select_DateMonth(12)");
        h.Press("Open_Selecter(4)"); h.Press("Selecter_Select_DateDay(31)");
        h.Press("Open_Selecter(3)"); h.Press("Selecter_Select_DateMonth(6)");
        // Changing the month shortens the day in the form but does not write it, so the settings
        // still hold 31 until the window is confirmed.
        Assert.Equal(31, h.Game.Prefs.GetInt("LuckInfo_Date_3_Day"));
        h.Press("SelectWindow_OK_Btn(2)");
        Assert.Equal(30, h.Game.Prefs.GetInt("LuckInfo_Date_3_Day"));
        Assert.False(app.Daily.mpDayChoice_Window!.ActiveSelf);
    }

    [Fact]
    public void Not_knowing_the_time_keeps_hour_and_minute_and_choosing_an_hour_gives_the_time_again()
    {
        using var app = new DailyApp(Noon);
        var d = app.Daily;
        var h = app.Host;
        h.Press("Btn_Input_Time()");
        h.Press("Open_Selecter(1)"); h.Press("Selecter_Select_TimeMinute(5)");
        // Choosing a minute is enough to make the time known; the hour comes from the default 11.
        Assert.Equal("11시 05분", d.mpLuckInfoText_Time!.Text);
        h.Press("DontKnowTime_Btn()");
        Assert.Equal("태어난 시간 모름", d.mpLuckInfoText_Time.Text);
        Assert.Equal(1, h.Game.Prefs.GetInt("LuckInfo_Time_Know"));
        Assert.False(d.mpTimeChoice_Window!.ActiveSelf);
        // The minute outlives the choice of not knowing the time, so a later hour can be joined
        // with it.
        Assert.Equal(5, d.mLuckInfo_Time_Min);

        // The sex window's dim lies over the form, so the time window is opened by the controller's call.
        d.Btn_Input_Time();
        // Lets the window that has just opened become active before its buttons are pressed.
        h.Step();
        h.Press("Open_Selecter(0)"); h.Press("Selecter_Select_TimeHour(7)");
        // The new hour 7 is shown with the minute 5 kept from before, and the time counts as known
        // again.
        Assert.Equal("07시 05분", d.mpLuckInfoText_Time.Text);
        Assert.Equal(d.mLuckInfo_Time, d.mpLuckInfoText_Time.Text);
        // The fallback is 1, so a zero can come only from a stored value.
        Assert.Equal(0, h.Game.Prefs.GetInt("LuckInfo_Time_Know", 1));
    }

    // Each case: the select operation and a value no row of its list passes.
    [Theory]
    [InlineData("hour", 24)] [InlineData("hour", -1)] [InlineData("minute", 60)]
    [InlineData("year", 1899)] [InlineData("year", 2021)] [InlineData("month", 0)] [InlineData("month", 13)]
    [InlineData("day", 0)] [InlineData("day", 32)]
    public void A_value_off_its_list_changes_nothing(string list, int value)
    {
        using var app = new DailyApp(Noon);
        var d = app.Daily;
        string before = string.Join("|", Lines(d));
        // Picks the handler that a list row would call, so that values just past either end of a
        // list can be passed without a row. The year list runs from 1900 to 2020.
        Action<int> select = list switch
        {
            "hour" => d.Selecter_Select_TimeHour,
            "minute" => d.Selecter_Select_TimeMinute,
            "year" => d.Selecter_Select_DateYear,
            "month" => d.Selecter_Select_DateMonth,
            _ => d.Selecter_Select_DateDay,
        };
        select(value);
        Assert.Equal(before, string.Join("|", Lines(d)));
        // A refused value must not reach the settings either. A new user's profile has none of
        // these keys, so finding one would mean that a write had happened.
        Assert.False(app.Host.Game.Prefs.HasKey("LuckInfo_Time_Hour") || app.Host.Game.Prefs.HasKey("LuckInfo_Date_3_Year")
            || app.Host.Game.Prefs.HasKey("LuckInfo_Date_3_Mon") || app.Host.Game.Prefs.HasKey("LuckInfo_Date_3_Day")
            || app.Host.Game.Prefs.HasKey("LuckInfo_Time_Min"));
    }

    [Fact]
    public void Opening_a_window_closes_the_others_and_the_lists_and_the_name_field_closes_them_all()
    {
        using var app = new DailyApp(Noon);
        var d = app.Daily;
        var h = app.Host;
        h.Press("Btn_Input_Date_3()");
        h.Press("Open_Selecter(2)");
        // A direct call, made while the date window and its year list are still open.
        d.Btn_Input_Sex();
        Assert.True(d.mpSexChoice_Window!.ActiveSelf);
        Assert.False(d.mpDayChoice_Window!.ActiveSelf);
        // The list goes with its window; left open, it would reappear when the date window is next
        // shown.
        Assert.False(d.mpDay_Year_Selecter!.ActiveSelf);

        // The sex window's dim lies over the form, so the time window is opened by the controller's call.
        d.Btn_Input_Time();
        h.Step();
        h.Press("Open_Selecter(0)");
        // Cancelling closes the list alone and leaves the window behind it open.
        h.Press("Selecter_CancleSelect()");
        Assert.False(d.mpTime_Hour_Selecter!.ActiveSelf);
        Assert.True(d.mpTimeChoice_Window!.ActiveSelf);

        // Giving the name field the focus is the trigger here, with no tap, since the open window
        // covers the form.
        h.Game.Input.Focus(d.mpLuckInfoText_NameInput);
        h.Step();
        Assert.False(d.mpTimeChoice_Window.ActiveSelf);
        Assert.All(new[] { d.mpDateChoice_Window_Type1, d.mpDateChoice_Window_Type2, d.mpSexChoice_Window, d.mpDayChoice_Window },
            w => Assert.False(w!.ActiveSelf));
        // No choice window is a pop-up of the main controller.
        Assert.False(app.Main.mIsPopup_Window);
    }

    [Fact]
    public void Stored_values_outside_the_lists_are_shown_as_they_are()
    {
        using var app = new DailyApp(Noon, (Game game) =>
        {
            // 1850 lies before the first row of the year list. It is neither corrected nor
            // replaced by the default, in contrast to a selection, which refuses such a value.
            game.Prefs.SetInt("LuckInfo_Date_3_Year", 1850);
            game.Prefs.SetInt("LuckInfo_Time_Know", 0);
            game.Prefs.SetInt("LuckInfo_Time_Hour", 7);
        });
        Assert.Equal("1850년 11월 11일", app.Daily.mpLuckInfoText_Date_3!.Text);
        // The hour is the stored 7 and the minute, which was not stored, is the default 11.
        Assert.Equal("07시 11분", app.Daily.mpLuckInfoText_Time!.Text);
    }

    // Each case: stored calendar kind, leap month and sex; the options each window shows chosen after a restart.
    [Theory]
    [InlineData(1, 1, 1, 1, 1, 1)]
    [InlineData(1, 0, 0, 1, 0, 0)]
    [InlineData(0, 0, 1, 0, 0, 1)]
    [InlineData(0, 1, 0, 0, 0, 0)]
    public void After_a_restart_each_choice_window_shows_the_stored_option_chosen(int calendar, int leap, int sex,
        int shownCalendar, int shownLeap, int shownSex)
    {
        using var app = new DailyApp(Noon, game =>
        {
            game.Prefs.SetInt("LuckInfo_Date_1", calendar);
            game.Prefs.SetInt("LuckInfo_Date_2", leap);
            game.Prefs.SetInt("LuckInfo_Sex", sex);
        });
        var h = app.Host;
        var options = app.Scene.Daily.LuckForm.Options;
        // Gives the index of the one option shown as chosen. It fails if the window is hidden, or
        // if none or both options have the chosen picture visible and the unchosen one hidden.
        int Chosen(int w)
        {
            var o = options[w];
            Assert.True(o.Window.ActiveInHierarchy);
            int[] on = Enumerable.Range(0, 2).Where(i => o.Selected[i].ActiveInHierarchy && !o.UnSelected[i].ActiveInHierarchy).ToArray();
            return Assert.Single(on);
        }

        h.Press("Btn_Input_Date_1()");
        Assert.Equal(shownCalendar, Chosen(0));
        h.Press("SelectWindow_OK_Btn(0)");
        // With a solar date the leap month window does not open, so its options can be looked at
        // only in the lunar cases.
        if (calendar == 1)
        {
            h.Press("Btn_Input_Date_2()");
            Assert.Equal(shownLeap, Chosen(1));
            h.Press("SelectWindow_OK_Btn(1)");
        }
        h.Press("Btn_Input_Sex()");
        Assert.Equal(shownSex, Chosen(2));
        // Checked in every case. With calendar 0 and a stored leap month of 1, the leap month is
        // dropped on loading and the ordinary month is shown.
        Assert.Equal(shownLeap == 1 ? "윤달" : "평달", app.Daily.mpLuckInfoText_Date_2!.Text);
        Assert.Equal(shownLeap, app.Daily.mLuckInfo_Date_2);
    }

    [Fact]
    public void A_leap_month_is_chosen_only_with_a_lunar_date_and_a_solar_date_takes_it_back()
    {
        using var app = new DailyApp(Noon);
        var d = app.Daily;
        var h = app.Host;
        var p = h.Game.Prefs;

        // Solar: the leap month line catches its tap and opens nothing.
        h.Press("Btn_Input_Date_2()");
        Assert.False(d.mpDateChoice_Window_Type2!.ActiveSelf);
        // Even a direct call is refused while the date is solar, so the rule does not rest on the
        // window staying closed.
        d.Set_Date_2_Btn(1);
        Assert.Equal(0, d.mLuckInfo_Date_2);

        h.Press("Btn_Input_Date_1()"); h.Press("Set_Date_1_Btn(1)"); h.Press("SelectWindow_OK_Btn(0)");
        h.Press("Btn_Input_Date_2()");
        Assert.True(d.mpDateChoice_Window_Type2.ActiveSelf);
        h.Press("Set_Date_2_Btn(1)"); h.Press("SelectWindow_OK_Btn(1)");
        // Text and stored value are compared as a pair, so the two cannot drift apart unnoticed.
        Assert.Equal(("윤달", 1), (d.mpLuckInfoText_Date_2!.Text, p.GetInt("LuckInfo_Date_2")));

        h.Press("Btn_Input_Date_1()"); h.Press("Set_Date_1_Btn(0)"); h.Press("SelectWindow_OK_Btn(0)");
        // The fallback -1 shows that the zero was really written. Going back to solar resets the
        // text, the setting and the field together.
        Assert.Equal(("평달", 0, 0), (d.mpLuckInfoText_Date_2.Text, p.GetInt("LuckInfo_Date_2", -1), d.mLuckInfo_Date_2));
        Assert.True(d.mpLuckInfoDate_2_0_Selected!.ActiveSelf);
        Assert.False(d.mpLuckInfoDate_2_1_Selected!.ActiveSelf);
        // With the solar date back, the line is locked again as it was at the start.
        h.Press("Btn_Input_Date_2()");
        Assert.False(d.mpDateChoice_Window_Type2.ActiveSelf);
    }

    // Each case: the window's opening button, the list opened first and the one tapped next.
    [Theory]
    [InlineData("Btn_Input_Date_3()", 2, 3)] [InlineData("Btn_Input_Date_3()", 2, 4)] [InlineData("Btn_Input_Date_3()", 4, 2)]
    [InlineData("Btn_Input_Date_3()", 3, 4)] [InlineData("Btn_Input_Time()", 0, 1)] [InlineData("Btn_Input_Time()", 1, 0)]
    public void With_one_list_open_a_tap_on_another_lists_button_opens_that_one(string window, int first, int next)
    {
        using var app = new DailyApp(Noon);
        var h = app.Host;
        var form = app.Scene.Daily.LuckForm;
        h.Press(window);
        h.Press($"Open_Selecter({first})");
        Assert.True(form.Selecters[first].ActiveSelf);

        // A real tap at the button's place and not a press by name, so whatever the open list lays
        // over the window takes part in the test.
        h.Tap(form.SelecterButtons[next]);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == next), form.Selecters.Select(s => s.ActiveSelf));

        // A tap beside the lists still closes the open one without a choice.
        var box = form.SelecterButtons[next].Parent!.Rect.ScreenRect;
        // A point 20 units inside the left edge of the box around the button, at half its height,
        // where the test expects neither a list nor a button.
        h.Tap(new System.Numerics.Vector2(box.X + 20, box.Y + box.Height / 2));
        Assert.All(form.Selecters, s => Assert.False(s.ActiveSelf));
    }
}
