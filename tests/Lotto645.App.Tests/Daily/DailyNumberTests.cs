/*
 * Checks the daily number sub-tab: when five new sets are drawn, when the stored ones are shown
 * again, and what is saved, listed and reported. Most tests start a DailyApp at a fixed clock
 * time, often with settings seeded before start-up, visit the sub-tab and compare the controller's
 * sets with the balls on screen, the stored settings, the daily list and the reports. A draw
 * counts as finished only after the loading card and a short wait, so the tests run the host for
 * over two seconds before reading new sets. The remaining tests call the draw, seed and text
 * helpers directly.
 */
using Lotto645.App.Daily;
using Lotto645.App.Data;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Daily;

public class DailyNumberTests
{
    private static readonly DateTime Noon = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The rule for a drawn set: six different numbers from 1 to 45 in ascending order. The sets of
    /// zeros that stand in before a draw fail it at the range check.
    /// </summary>
    private static void AssertValidSet(int[] set)
    {
        Assert.Equal(6, set.Length);
        Assert.All(set, n => Assert.InRange(n, 1, 45));
        Assert.Equal(6, set.Distinct().Count());
        Assert.Equal(set.OrderBy(n => n), set);
    }

    [Fact]
    public void First_visit_of_a_day_makes_five_sets_behind_the_loading_card_then_keeps_saves_and_reports_them()
    {
        using var app = new DailyApp(Noon);
        var d = app.Daily;
        Assert.True(d.mIsNewDay);
        Assert.Equal(new[] { true, true, true }, app.MarksShown);
        // Until the first draw the controller holds five sets of zeros, and the screen shows the
        // same.
        Assert.All(d.DailyNumbers, s => Assert.Equal(new int[6], s));
        // Taken before the draw so that the later check measures the five added entries and not
        // the total.
        int before = app.DailyList.Count;

        app.Host.Press("Btn_DailyNumber_Tab()");
        // The card stays its ten frames of 0.2 s; the sets come 0.1 s after it closes.
        Assert.True(app.LoadingShown);
        Assert.True(d.mpDailyNumber_Tab!.ActiveSelf);
        Assert.Equal(new[] { false, false, false }, app.MarksShown);
        // 1.9 s is just inside the card's 2.0 s, so the card must still be up and the balls still
        // empty.
        app.Host.Run(1.9f);
        Assert.True(app.LoadingShown);
        Assert.All(app.ShownSets, s => Assert.Equal(new int[6], s));
        // Now at 2.05 s: the card has closed, but the sets are due at 2.1 s, so no report may
        // exist yet.
        app.Host.Run(0.15f);
        Assert.False(app.LoadingShown);
        Assert.Empty(app.Reports);
        // Reaches 2.15 s, past the moment at which the sets are drawn, stored and reported.
        app.Host.Run(0.1f);

        var sets = d.DailyNumbers;
        Assert.All(sets, AssertValidSet);
        Assert.Equal(sets, app.ShownSets);

        // Stored as set texts, the day marked as used at this visit.
        var texts = sets.Select(CDailyTabManager.SetText).ToArray();
        for (int k = 0; k < 5; k++) Assert.Equal(texts[k], app.Host.Game.Prefs.GetString("DailyNumber_" + k));
        Assert.Equal(1, app.Host.Game.Prefs.GetInt("Check_UsedDaily"));
        Assert.True(KoreanTime.TryParse(app.Host.Game.Prefs.GetString("Used_Daily_Time"), out var used));
        // Compares the date alone, because the clock has moved on from noon while the app ran.
        Assert.Equal(Noon.Date, used.Date);

        // Kept in the daily list with set 0 on top and one stamp, and on disk.
        Assert.Equal(before + 5, app.DailyList.Count);
        Assert.Equal(sets, app.DailyList.Take(5).Select(s => s.Num_Array));
        // One distinct stamp over the top five entries shows that they were saved as one batch.
        Assert.Single(app.DailyList.Take(5).Select(s => s.mTime).Distinct());
        Assert.Equal(sets, app.OnDisk.SaveDataList_Daily.Take(5).Select(s => s.Num_Array));

        // One report with the five sets in order.
        Assert.Equal(new[] { texts }, app.Reports);
        Assert.Equal(CDailyTabManager.ShareText(sets), app.Main.mShareNumber);
    }

    [Fact]
    public void Later_visits_of_the_same_day_show_the_same_sets_at_once_also_after_a_restart()
    {
        // A folder of its own per run, so that two app instances can share stored data without
        // meeting that of another test.
        string root = Path.Combine(Path.GetTempPath(), "lotto645-daily-" + Guid.NewGuid().ToString("N"));
        try
        {
            int[][] first;
            // The block disposes the first app before the second one opens the same folder, which
            // is what makes this a restart.
            using (var app = new DailyApp(Noon, root: root))
            {
                app.VisitNumbers();
                first = app.Daily.DailyNumbers;
                // Leaving for the luck sub-tab and coming back must show the sets without the
                // card, and without a second report or more list entries.
                app.Host.Press("Btn_DailyLuck_Tab()");
                app.Host.Press("Btn_DailyNumber_Tab()");
                Assert.False(app.LoadingShown);
                Assert.Equal(first, app.ShownSets);
                Assert.Single(app.Reports);
                Assert.Equal(5, app.DailyList.Count);
            }

            // 23:59 on the same date: almost twelve hours later, yet still the same day, because
            // the calendar date decides and not the time elapsed.
            using (var again = new DailyApp(Noon.AddHours(11).AddMinutes(59), root: root))
            {
                Assert.False(again.Daily.mIsNewDay);
                Assert.True(again.Daily.mUsedDaily);
                Assert.Equal(new[] { false, false, false }, again.MarksShown);
                // Hidden until the first visit of this run.
                Assert.All(again.ShownSets, s => Assert.Equal(new int[6], s));

                again.Host.Press("Btn_DailyNumber_Tab()");
                Assert.False(again.LoadingShown);
                Assert.Equal(first, again.ShownSets);
                Assert.Equal(first, again.Daily.DailyNumbers);
                // The report list belongs to this run, so empty means that showing stored sets
                // sends nothing.
                Assert.Empty(again.Reports);
                Assert.Equal(5, again.DailyList.Count);
                Assert.Equal(CDailyTabManager.ShareText(first), again.Main.mShareNumber);
            }
        }
        finally
        {
            // A file still held open must not turn a passed test into a failed one, nor hide the
            // failure of the test body.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    // Each case: when the sets were last shown, when the tab is visited, whether that is a new day.
    public static TheoryData<string, DateTime, DateTime, bool> Days => new()
    {
        { "a minute before midnight, then midnight", new(2026, 12, 22, 23, 59, 0), new(2026, 12, 23, 0, 0, 0), true },
        { "midnight, then ten seconds before the next", new(2026, 12, 23, 0, 0, 0), new(2026, 12, 23, 23, 59, 50), false },
        { "the same minute", Noon, Noon, false },
        { "the clock set back a day", new(2026, 12, 24, 9, 0, 0), Noon, false },
        { "the clock set back a year", new(2027, 3, 1, 9, 0, 0), Noon, false },
        { "a new year", new(2026, 12, 31, 22, 0, 0), new(2027, 1, 1, 8, 0, 0), true },
        { "a week later", new(2026, 12, 16, 12, 0, 0), Noon, true },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void A_new_calendar_day_makes_new_sets_and_the_same_day_shows_the_stored_ones(string name, DateTime shown, DateTime now, bool newDay)
    {
        // The name only labels the case in the test results; the discard marks it as deliberately
        // unused.
        _ = name;
        // Seeds the settings as if the stored sets had been shown at the earlier time, then starts
        // the app at the later one.
        using var app = new DailyApp(now, DailyApp.ShownAt(shown, DailyApp.StoredSets));
        Assert.Equal(newDay, app.Daily.mIsNewDay);
        Assert.Equal(new[] { newDay, newDay, newDay }, app.MarksShown);

        app.VisitNumbers();

        // The seeded texts as number arrays, to tell sets that were read back from sets that were
        // drawn.
        var stored = DailyApp.Parse(DailyApp.StoredSets);
        if (newDay)
        {
            Assert.NotEqual(stored, app.Daily.DailyNumbers);
            Assert.All(app.Daily.DailyNumbers, s => Assert.Equal(6, s.Distinct().Count()));
            Assert.Single(app.Reports);
            // The daily list starts empty here, so a draw leaves exactly its five entries.
            Assert.Equal(5, app.DailyList.Count);
        }
        else
        {
            Assert.Equal(stored, app.ShownSets);
            Assert.Empty(app.Reports);
            // Sets that are merely shown again are not added to the list, which the seeding left
            // empty.
            Assert.Empty(app.DailyList);
        }
        // Either way the visit is the new time of the last showing.
        Assert.Equal(KoreanTime.Format(app.Host.Calendar.Now).Split(' ')[..3], app.Host.Game.Prefs.GetString("Used_Daily_Time").Split(' ')[..3]);
    }

    [Fact]
    public void Midnight_during_a_run_brings_new_sets_on_the_next_visit()
    {
        using var app = new DailyApp(new DateTime(2026, 12, 23, 23, 59, 50));
        app.VisitNumbers();
        var evening = app.Daily.DailyNumbers;
        app.Host.Press("Btn_DailyLuck_Tab()");
        app.Host.Run(5);
        // Guards the setup: the first visit and the five seconds must have carried the clock over
        // midnight, or the rest would test an ordinary second visit.
        Assert.Equal(new DateTime(2026, 12, 24), app.Host.Calendar.Now.Date);

        app.Host.Press("Btn_DailyNumber_Tab()");
        // The new day is noticed when the sub-tab is opened, without a restart.
        Assert.True(app.Daily.mIsNewDay);
        Assert.True(app.LoadingShown);
        app.Host.Run(2.3f);

        Assert.NotEqual(evening, app.Daily.DailyNumbers);
        Assert.Equal(app.Daily.DailyNumbers, app.ShownSets);
        Assert.Equal(2, app.Reports.Count);
        Assert.Equal(10, app.DailyList.Count);
        Assert.Equal(app.Daily.DailyNumbers, app.DailyList.Take(5).Select(s => s.Num_Array));
        // The evening's sets stay in the list, pushed down by the new five, so the list runs from
        // newest to oldest.
        Assert.Equal(evening, app.DailyList.Skip(5).Select(s => s.Num_Array));
    }

    [Fact]
    public void Left_open_past_midnight_the_date_and_the_marks_follow_the_new_day()
    {
        using var app = new DailyApp(new DateTime(2026, 12, 23, 23, 59, 50));
        app.VisitNumbers();
        app.Host.Press("Btn_DailyLuck_Tab()");
        Assert.Equal(new[] { false, false, false }, app.MarksShown);
        Assert.Equal("2026년 12월 23일", app.Daily.mpToday_Text_2!.Text);

        // Fifteen seconds from 23:59:50 or later is sure to pass midnight, while the luck sub-tab
        // stays open.
        app.Host.Run(15);
        // Both date labels change without any tap, so the tab follows the calendar while it is
        // open.
        Assert.Equal(new[] { "2026년 12월 24일", "2026년 12월 24일" }, new[] { app.Daily.mpToday_Text!.Text, app.Daily.mpToday_Text_2.Text });
        Assert.Equal(new[] { true, true, true }, app.MarksShown);
        // The marks stay only until the new day's sets are seen; the banner's mark is tapped through to them.
        app.Host.Tap(app.Scene.Daily.GotoNumberBanner);
        app.Host.Run(2.3f);
        Assert.Equal(new[] { false, false, false }, app.MarksShown);
        Assert.Equal(2, app.Reports.Count);
    }

    [Fact]
    public void Watching_the_sets_over_midnight_brings_the_new_days_sets_under_the_new_date()
    {
        using var app = new DailyApp(new DateTime(2026, 12, 23, 23, 59, 50));
        app.VisitNumbers();
        var evening = app.Daily.DailyNumbers;

        // Stops as soon as the date turns, so that the loading card can be caught while it is
        // still up. The 15 s are the longest wait allowed.
        Assert.True(app.Host.RunUntil(() => app.Host.Calendar.Now.Date.Day == 24, 15));
        // One more step lets the tab react to the date that has just changed.
        app.Host.Step();
        Assert.Equal("2026년 12월 24일", app.Daily.mpToday_Text!.Text);
        // Here the card opens by itself, since the number sub-tab is already in view and nothing
        // is pressed.
        Assert.True(app.LoadingShown);
        app.Host.Run(2.3f);
        Assert.NotEqual(evening, app.Daily.DailyNumbers);
        Assert.Equal(app.Daily.DailyNumbers, app.ShownSets);
        Assert.Equal(10, app.DailyList.Count);
        Assert.Equal(new[] { false, false, false }, app.MarksShown);
    }

    [Fact]
    public void A_day_entered_but_not_used_still_makes_new_sets()
    {
        using var app = new DailyApp(Noon, game =>
        {
            DailyApp.ShownAt(Noon.AddHours(-2), DailyApp.StoredSets)(game);
            // Set after ShownAt, which stores the day as used; in the other order the flag would
            // be overwritten and the case lost.
            game.Prefs.SetInt("Check_UsedDaily", 0);
        });
        // The day is not new, but its sets were not used either. The used flag alone is enough to
        // bring the marks and a fresh draw.
        Assert.False(app.Daily.mIsNewDay);
        Assert.False(app.Daily.mUsedDaily);
        Assert.Equal(new[] { true, true, true }, app.MarksShown);

        app.Host.Press("Btn_DailyNumber_Tab()");
        Assert.True(app.LoadingShown);
        app.Host.Run(2.3f);
        Assert.NotEqual(DailyApp.Parse(DailyApp.StoredSets), app.Daily.DailyNumbers);
        Assert.Single(app.Reports);
    }

    [Theory]
    [InlineData("no time at all", null)]
    [InlineData("a time that is no time", "어제쯤")]
    public void A_missing_or_unreadable_time_counts_as_a_new_day(string name, string? stored)
    {
        _ = name;
        using var app = new DailyApp(Noon, game =>
        {
            // Seeded first as a day already used, so that the broken time is the one thing that
            // can make it a new day.
            DailyApp.ShownAt(Noon, DailyApp.StoredSets)(game);
            if (stored == null) game.Prefs.DeleteKey("Used_Daily_Time");
            else game.Prefs.SetString("Used_Daily_Time", stored);
        });
        Assert.True(app.Daily.mIsNewDay);
        // The seeding had marked the day as used, so zero shows that start-up took the mark back.
        Assert.Equal(0, app.Host.Game.Prefs.GetInt("Check_UsedDaily"));
    }

    /// <summary>
    /// Each case spoils one set in a different way: five numbers instead of six, 46 above the
    /// board, a zero below it, a repeated number, and words in place of digits.
    /// </summary>
    [Theory]
    [InlineData("one set short", "1,2,3,4,5")]
    [InlineData("a number off the board", "1,2,3,4,5,46")]
    [InlineData("a zero", "0,2,3,4,5,6")]
    [InlineData("a number twice", "1,2,3,4,5,5")]
    [InlineData("words", "일,이,삼,사,오,육")]
    public void Stored_sets_that_do_not_read_back_are_made_again_rather_than_shown(string name, string broken)
    {
        _ = name;
        // A copy, because StoredSets is shared by the tests and changing it in place would spoil
        // the others.
        var sets = (string[])DailyApp.StoredSets.Clone();
        sets[3] = broken;
        using var app = new DailyApp(Noon, DailyApp.ShownAt(Noon.AddHours(-1), sets));
        // The spoiled text does not touch the used flag. The fault comes to light when the sets
        // are read for showing, and the visit then draws and reports like a first one.
        Assert.True(app.Daily.mUsedDaily);

        app.VisitNumbers();

        Assert.All(app.Daily.DailyNumbers, AssertValidSet);
        Assert.Equal(app.Daily.DailyNumbers, app.ShownSets);
        Assert.Single(app.Reports);
    }

    [Fact]
    public void Load_reads_a_stored_set_and_gives_zeros_for_an_index_off_the_five()
    {
        using var app = new DailyApp(Noon, DailyApp.ShownAt(Noon, DailyApp.StoredSets));
        // The index counts from zero, so 1 gives the second stored set.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 45 }, app.Daily.Load_BeforeDailyNumber(1));
        Assert.Equal(new[] { 6, 16, 26, 36, 41, 42 }, app.Daily.Load_BeforeDailyNumber(4));
        // 5 is the first index past the end and -1 the last before the start; both give six zeros
        // and no exception.
        Assert.Equal(new int[6], app.Daily.Load_BeforeDailyNumber(5));
        Assert.Equal(new int[6], app.Daily.Load_BeforeDailyNumber(-1));
    }

    [Fact]
    public void Draws_in_one_frozen_millisecond_still_end_and_give_five_different_sets()
    {
        // The calendar does not move between these calls: a repeat must not wait for the clock.
        using var app = new DailyApp(Noon);
        // The arguments are the count, the lowest number and an upper bound that is itself left
        // out, so 1 and 46 give 1 to 45.
        var sets = Enumerable.Range(0, 5).Select(_ => app.Daily.GetRandomInt(6, 1, 46)).ToArray();
        Assert.All(sets, AssertValidSet);
        Assert.Equal(5, sets.Select(CDailyTabManager.SetText).Distinct().Count());

        // Drawing 45 out of 45 is the tightest request that can be met. It has to use every number
        // once, and the result comes back sorted.
        var all = app.Daily.GetRandomInt(45, 1, 46);
        Assert.Equal(Enumerable.Range(1, 45), all);
        // The range 1 to 6 has six numbers, so seven different ones cannot exist; the call must
        // throw and not search for ever.
        Assert.Throws<ArgumentOutOfRangeException>(() => app.Daily.GetRandomInt(7, 1, 7));
    }

    [Fact]
    public void The_sets_follow_the_millisecond_of_the_clock()
    {
        int[][] At(int ms)
        {
            using var app = new DailyApp(Noon.AddMilliseconds(ms), openTab: false);
            // Set again right before the draws, because starting the app has moved the clock and
            // the draws depend on its millisecond.
            app.Host.Calendar.Now = Noon.AddMilliseconds(ms);
            return Enumerable.Range(0, 5).Select(_ => app.Daily.GetRandomInt(6, 1, 46)).ToArray();
        }

        // Two separate apps at the same millisecond give the same five sets, so the draw takes
        // nothing else that varies between runs.
        Assert.Equal(At(250), At(250));
        Assert.NotEqual(At(250), At(251));
        // Both pinned values agree with the millisecond times 137.3 with the fraction dropped: 250
        // gives 34325, and 999 gives 137162.7, so 137162.
        Assert.Equal(34325, CDailyTabManager.SeedOf(Noon.AddMilliseconds(250)));
        Assert.Equal(137162, CDailyTabManager.SeedOf(Noon.AddMilliseconds(999)));
    }

    [Fact]
    public void Closing_and_opening_the_tab_starts_again_on_the_luck_sub_tab_with_no_pop_up()
    {
        using var app = new DailyApp(Noon);
        app.VisitNumbers();
        // Sprite 1 marks the number sub-tab as chosen and sprite 0 the luck sub-tab.
        Assert.Same(app.Daily.mpDaily_TabBtn_Spr[1], app.Daily.mpDaily_TabBtn_Img!.Sprite);

        app.Host.Press("Btn_TopUI(2)");
        Assert.False(app.Daily.mpDaily_Tab!.ActiveInHierarchy);
        // Opened while another tab is in front, to show that coming back to the daily tab closes a
        // pop-up left open.
        app.Main.OpenPopup(CDailyTabManager.LuckRequestPopupNum);
        app.Host.Press("Btn_TopUI(0)");

        Assert.True(app.Daily.mpDailyLuck_Tab!.ActiveInHierarchy);
        Assert.False(app.Daily.mpDailyNumber_Tab!.ActiveInHierarchy);
        Assert.Same(app.Daily.mpDaily_TabBtn_Spr[0], app.Daily.mpDaily_TabBtn_Img.Sprite);
        Assert.False(app.Main.mIsPopup_Window);
        Assert.Equal(0, app.Main.mPopup_Window_Num);
        // The balls stay shown for the rest of the run.
        Assert.Equal(app.Daily.DailyNumbers, app.ShownSets);
    }

    /// <summary>
    /// The cases mix one-digit and two-digit months and days: the date is written without leading
    /// zeros, unlike the birth date in the luck form.
    /// </summary>
    [Theory]
    [InlineData(2019, 3, 5, "2019년 3월 5일")]
    [InlineData(2026, 12, 31, "2026년 12월 31일")]
    [InlineData(2030, 10, 1, "2030년 10월 1일")]
    public void Today_reads_in_plain_numbers_in_both_places(int y, int m, int d, string text)
    {
        using var app = new DailyApp(new DateTime(y, m, d, 8, 30, 0));
        Assert.Equal(text, app.Daily.mpToday_Text!.Text);
        Assert.Equal(text, app.Daily.mpToday_Text_2!.Text);
    }

    [Fact]
    public void Set_and_share_texts()
    {
        var sets = DailyApp.Parse(DailyApp.StoredSets);
        // The stored form has no padding and no spaces; the share text pads to two digits, gives
        // each set its own line and begins and ends with a line break.
        Assert.Equal("1,2,3,4,5,45", CDailyTabManager.SetText(sets[1]));
        Assert.Equal(
            "\n[ 03, 12, 19, 25, 33, 41]\n[ 01, 02, 03, 04, 05, 45]\n[ 07, 08, 09, 10, 11, 12]\n[ 20, 21, 30, 31, 40, 44]\n[ 06, 16, 26, 36, 41, 42]\n",
            CDailyTabManager.ShareText(sets));
    }

    [Fact]
    public void The_log_aid_writes_its_number()
    {
        using var app = new DailyApp(Noon, openTab: false);
        app.Daily.TestLog(7);
        Assert.Equal(1, app.Host.CountLog("Click_7"));
    }
}
