/*
 * Drives the reminder window by its buttons and checks three things against each other: what the
 * window shows, what is stored in the preferences, and which notifications are pending. Open
 * starts a host, with preferences seeded beforehand if a test asks, and brings the window up;
 * Shown and Stored read the first two as short 0/1 strings, and NotiScheduleTests.Describe lists
 * the third. A press changes the picture and the stored value at once, while the schedule follows
 * when the window closes, so tests close it before they look at the reminders. The expected days
 * count from the test host's clock, which stands on a Wednesday morning.
 */
using System.Text.Json.Nodes;
using Lotto645.App.Reminders;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Reminders;
using Lotto645.Engine;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Reminders;

public class AlarmSettingsTests
{
    /// <summary>
    /// In the order in which Shown returns the switches: draw result, buying, daily fortune. The
    /// indices of the switch test rely on it.
    /// </summary>
    private static readonly string[] Switches = { "Btn_LottoResult_Push()", "Btn_LottoBuy_Push()", "Btn_DailyLuck_Push()" };

    /// <summary>
    /// The action runs on the game before the host is ready, so seeded preferences are seen by the
    /// scheduling at start as well as by the window. The caller owns the returned host and has to
    /// dispose it.
    /// </summary>
    private static HeadlessHost Open(Action<Game>? before = null, bool fromSideMenu = true, HeadlessOptions? options = null)
    {
        var host = AppHost.Ready(options, before);
        try
        {
            // The side menu's entry is the window's only button; without the menu the controller is called directly.
            if (fromSideMenu)
            {
                host.Press("Btn_Open_SideMenu()");
                host.Press("Btn_OpenPushOption()");
            }
            else
            {
                CAlarmManager.instance!.Btn_OpenPushOption();
                host.Step();
            }
            return host;
        }
        catch
        {
            // When opening fails, the caller never receives the host and could not dispose it, so
            // it is done here.
            host.Dispose();
            throw;
        }
    }

    /// <summary>What the window shows: switches on or off, then the shown day dots and hour dots as 0/1 strings.</summary>
    private static (bool[] Switches, string Days, string Times) Shown(HeadlessHost host)
    {
        // Days run from Monday to Saturday, so "101011" means Monday, Wednesday, Friday and
        // Saturday. The dots count as shown only if their parents are shown too, so this has a
        // meaning only while the window is open.
        var alarm = CAlarmManager.instance!;
        // Compared by reference with the two pictures, 1 for on and 0 for off; a third picture or
        // none throws and is not taken for off.
        bool On(Lotto645.Engine.Scene.Image? i) =>
            ReferenceEquals(i!.Sprite, alarm.mLottoPushOnOff_Sprite[1]) ? true
            : ReferenceEquals(i.Sprite, alarm.mLottoPushOnOff_Sprite[0]) ? false
            : throw new InvalidOperationException("a switch without either picture");
        string Dots(IEnumerable<Lotto645.Engine.Scene.Node?> dots) => string.Concat(dots.Select(d => d!.ActiveInHierarchy ? '1' : '0'));
        return (new[] { On(alarm.mpLottoResult_Btn), On(alarm.mpLottoBuyTime_Btn), On(alarm.mpDailyLuck_Btn) },
            Dots(alarm.mpLottoBuy_DotImg_Day), Dots(alarm.mpLottoBuy_DotImg_Time));
    }

    /// <summary>
    /// A key that was never written gives -9, which spoils the string, so a match proves that all
    /// the keys are stored and not merely defaulted.
    /// </summary>
    private static string Stored(HeadlessHost host, string prefix, int count) =>
        string.Concat(Enumerable.Range(0, count).Select(i => host.Game.Prefs.GetInt(prefix + i, -9).ToString()));

    [Fact]
    public void A_first_run_opens_with_all_reminders_on_Monday_Wednesday_Friday_Saturday_and_18_00()
    {
        using var host = Open();
        var main = CLottoManager.instance!;
        Assert.True(host.Node("mpAlarmWindow").ActiveInHierarchy);
        // The main manager's popup register holds 4 while this window is open; the back key test
        // shows what it returns to.
        Assert.Equal((true, 4), (main.mIsPopup_Window, main.mPopup_Window_Num));
        var (switches, days, times) = Shown(host);
        Assert.Equal(new[] { true, true, true }, switches);
        Assert.Equal("101011", days);
        Assert.Equal("00010", times);
        // Its captions, and every control of the window bound as the scene says.
        Assert.Equal(new[] { "월", "화", "수", "목", "금", "토" }, AlarmWindowScene.DayCaptions);
        // Finds each control by the handler text bound to it, so a renamed or unbound handler
        // fails with its name.
        foreach (var h in Switches.Concat(Enumerable.Range(0, 6).Select(i => $"Btn_Push_Day({i})"))
                     .Concat(Enumerable.Range(0, 5).Select(i => $"Btn_Push_Time({i})")).Append("Btn_AlarmWindow_OK()"))
            Assert.True(host.FindButton(h).IsShown, h);
    }

    [Theory]
    [InlineData(0, "ResultPush_OP")]
    [InlineData(1, "BuyTimePush_OP")]
    [InlineData(2, "DailyLuckPush_OP")]
    public void A_switch_flips_its_picture_and_stores_its_state_at_once(int index, string key)
    {
        using var host = Open();
        host.Press(Switches[index]);
        Assert.False(Shown(host).Switches[index]);
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, host.Game.Prefs.GetInt(key, -1));
        // The other two switches must have stayed on.
        Assert.Equal(2, Shown(host).Switches.Count(s => s));

        host.Press(Switches[index]);
        Assert.True(Shown(host).Switches[index]);
        Assert.Equal(1, host.Game.Prefs.GetInt(key, -1));
    }

    [Theory]
    [InlineData(1, 1, "111011")] // Tuesday on
    [InlineData(1, 2, "101011")] // and off again: key 0, dot hidden
    [InlineData(0, 1, "001011")]
    [InlineData(5, 1, "101010")]
    public void A_weekday_button_flips_that_day_only(int day, int presses, string expected)
    {
        // Starts from the default "101011": one press on day 1 gives "111011", a second one
        // restores it. The stored number is then compared with that day's digit in the expected
        // string.
        using var host = Open();
        for (int i = 0; i < presses; i++) host.Press($"Btn_Push_Day({day})");
        Assert.Equal(expected, Shown(host).Days);
        // Only the pressed day is stored; the others keep reading their defaults.
        Assert.Equal(expected[day] - '0', host.Game.Prefs.GetInt("BuyTimePush_Day_" + day, -1));
        Assert.Equal(5, Enumerable.Range(0, 6).Count(i => !host.Game.Prefs.HasKey("BuyTimePush_Day_" + i)));
    }

    [Fact]
    public void An_hour_button_makes_that_hour_the_only_one_and_pressing_it_again_changes_nothing()
    {
        using var host = Open();
        host.Press("Btn_Push_Time(1)");
        Assert.Equal("01000", Shown(host).Times);
        // Unlike a weekday, an hour press writes all five keys, so the hour that was on before is
        // stored as 0.
        Assert.Equal("01000", Stored(host, "BuyTimePush_Time_", 5));

        host.Press("Btn_Push_Time(1)");
        Assert.Equal("01000", Shown(host).Times);
        Assert.Equal("01000", Stored(host, "BuyTimePush_Time_", 5));
        Assert.Equal(new[] { false, true, false, false, false }, CAlarmManager.instance!.mIsOnLottoTime_Push);

        // Indices outside the buttons do nothing.
        var alarm = CAlarmManager.instance!;
        // Called on the manager directly, because no button carries these indices.
        alarm.Btn_Push_Time(5);
        alarm.Btn_Push_Time(-1);
        alarm.Btn_Push_Day(6);
        alarm.Btn_Push_Day(-1);
        Assert.Equal(("101011", "01000"), (Shown(host).Days, Shown(host).Times));
        Assert.False(host.Game.Prefs.HasKey("BuyTimePush_Day_6") || host.Game.Prefs.HasKey("BuyTimePush_Time_5"));
    }

    [Fact]
    public void Changes_reach_the_schedule_only_when_the_window_closes()
    {
        using var host = Open();
        // The start has already made its calls, so the count is compared with this one and not
        // with zero.
        int calls = host.Notifications.Calls.Count;
        host.Press("Btn_LottoResult_Push()");
        host.Press("Btn_Push_Day(1)");
        host.Press("Btn_Push_Time(0)");
        Assert.Equal(calls, host.Notifications.Calls.Count);

        host.Press("Btn_AlarmWindow_OK()");
        Assert.False(host.Node("mpAlarmWindow").ActiveInHierarchy);
        // Wednesday morning: Monday, Tuesday, Wednesday, Friday, Saturday at 12:00, and the fortunes; no draw result.
        var reminders = NotiScheduleTests.Describe(host.Notifications);
        // Listed in weekday order and not by date: Monday and Tuesday have passed this week and so
        // fall in the next one, after the other three. Hour 0 is 12:00. No line starting with R is
        // left, since the result reminder was switched off.
        Assert.Equal(new[] { "B 2026-12-28 12:00", "B 2026-12-29 12:00", "B 2026-12-23 12:00", "B 2026-12-25 12:00", "B 2026-12-26 12:00" },
            reminders.Where(r => r[0] != 'L'));
        Assert.Equal(7, reminders.Count(r => r[0] == 'L'));
    }

    [Fact]
    public void While_the_buying_reminder_is_off_its_days_and_hours_look_off_and_taps_on_them_change_nothing()
    {
        // Stored before the start, so the window has to come up already dimmed with no press made
        // in it.
        using var host = Open(g => g.Prefs.SetInt("BuyTimePush_OP", 0));
        var alarm = CAlarmManager.instance!;
        var buttons = alarm.mpLottoBuy_Btn_Day.Concat(alarm.mpLottoBuy_Btn_Time).Select(b => b!).ToArray();
        // Goes through the six day and five hour buttons with all their child nodes. Pictures and
        // captions have different dimmed alphas, and a node with neither passes.
        bool AllLook(byte alpha, byte text) => buttons.SelectMany(b => b.DescendantsAndSelf())
            .All(n => (n.Image == null || n.Image.Color.A == alpha) && (n.Label == null || n.Label.Color.A == text));
        Assert.True(AllLook(CAlarmManager.OffAlpha, CAlarmManager.OffTextAlpha));
        Assert.All(buttons, b => Assert.False(b.Button!.Interactable));

        // The handlers run into the switch being off: neither the dots nor the stored keys may
        // change.
        host.Press("Btn_Push_Day(1)");
        host.Press("Btn_Push_Time(0)");
        Assert.Equal(("101011", "00010"), (Shown(host).Days, Shown(host).Times));
        Assert.False(host.Game.Prefs.HasKey("BuyTimePush_Day_1") || host.Game.Prefs.HasKey("BuyTimePush_Time_0"));

        host.Press("Btn_LottoBuy_Push()");
        // Full alpha for pictures and captions alike, and the same two presses now take effect.
        Assert.True(AllLook(255, 255));
        host.Press("Btn_Push_Day(1)");
        host.Press("Btn_Push_Time(0)");
        Assert.Equal(("111011", "10000"), (Shown(host).Days, Shown(host).Times));
    }

    [Fact]
    public void Turning_the_buying_reminder_off_keeps_its_days_and_hour_for_when_it_is_on_again()
    {
        using var host = Open();
        host.Press("Btn_LottoBuy_Push()");
        host.Press("Btn_AlarmWindow_OK()");
        // Days and hour are still chosen at this point, so the switch alone keeps the buying
        // reminders out.
        Assert.DoesNotContain(NotiScheduleTests.Describe(host.Notifications), r => r[0] == 'B');
        Assert.Equal(0, host.Game.Prefs.GetInt("BuyTimePush_OP", -1));

        // The window was opened over the side menu, which shows again after closing, so its entry
        // can be pressed without opening the menu first.
        host.Press("Btn_OpenPushOption()");
        Assert.Equal(("101011", "00010"), (Shown(host).Days, Shown(host).Times));
        host.Press("Btn_LottoBuy_Push()");
        host.Press("Btn_AlarmWindow_OK()");
        // Four default days at the default hour make four reminders.
        Assert.Equal(4, NotiScheduleTests.Describe(host.Notifications).Count(r => r.StartsWith("B ", StringComparison.Ordinal) && r.EndsWith("18:00", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_closes_the_window_and_schedules_exactly_as_OK_does(bool fromSideMenu)
    {
        // Plays the same changes on a host of its own and returns the schedule, so the two ways of
        // closing can be compared as lists.
        string[] Close(bool byBack)
        {
            using var host = Open(fromSideMenu: fromSideMenu);
            host.Press("Btn_DailyLuck_Push()");
            host.Press("Btn_Push_Day(3)");
            host.Press("Btn_Push_Time(4)");
            if (byBack) host.Back(); else host.Press("Btn_AlarmWindow_OK()");
            var main = CLottoManager.instance!;
            Assert.False(host.Node("mpAlarmWindow").ActiveInHierarchy);
            // Over the side menu the register returns to it; otherwise nothing is open.
            Assert.Equal(fromSideMenu ? (true, 8) : (false, 0), (main.mIsPopup_Window, main.mPopup_Window_Num));
            Assert.Equal(fromSideMenu, host.Node("mpSideMenuObject").ActiveInHierarchy);
            Assert.False(host.Node("mpExit_Window").ActiveInHierarchy);
            return NotiScheduleTests.Describe(host.Notifications);
        }

        var byOk = Close(byBack: false);
        // Thursday was added to the four default days and hour 4 is 20:00. The fortunes were
        // switched off, so no L lines follow.
        Assert.Equal(new[] { "R 2026-12-26 21:00", "B 2026-12-28 20:00", "B 2026-12-23 20:00", "B 2026-12-24 20:00", "B 2026-12-25 20:00", "B 2026-12-26 20:00" }, byOk);
        Assert.Equal(byOk, Close(byBack: true));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-1, true)]
    public void Any_stored_value_other_than_0_reads_as_on(int stored, bool on)
    {
        // Seeds the three switches, the six days and one hour, leaving the other hour keys
        // unwritten so that they read their defaults.
        using var host = Open(before: g =>
        {
            foreach (var key in new[] { "ResultPush_OP", "BuyTimePush_OP", "DailyLuckPush_OP" }) g.Prefs.SetInt(key, stored);
            for (int i = 0; i < 6; i++) g.Prefs.SetInt("BuyTimePush_Day_" + i, stored);
            g.Prefs.SetInt("BuyTimePush_Time_2", stored);
        });
        var (switches, days, times) = Shown(host);
        Assert.Equal(new[] { on, on, on }, switches);
        Assert.Equal(on ? "111111" : "000000", days);
        Assert.Equal(on ? "00110" : "00010", times); // 18:00 keeps its default of 1
        // One draw result, six days at two hours each (16:00 and 18:00) and seven fortunes make
        // 20. With 0 stored the three switches are off and nothing is pending, though 18:00 still
        // shows.
        Assert.Equal(on ? 1 + 12 + 7 : 0, host.Notifications.Pending.Count);
    }

    [Fact]
    public void Stored_hour_keys_with_no_1_show_no_hour_and_schedule_no_buying_until_an_hour_is_pressed()
    {
        // 18:00 is the one hour that is on by default, so storing 0 for it leaves none. The buying
        // switch and its days stay on, yet there is no hour to remind at.
        using var host = Open(before: g => g.Prefs.SetInt("BuyTimePush_Time_3", 0));
        Assert.Equal("00000", Shown(host).Times);
        Assert.DoesNotContain(NotiScheduleTests.Describe(host.Notifications), r => r[0] == 'B');

        host.Press("Btn_Push_Time(2)");
        // The press alone would only store the hour; closing the window is what schedules it.
        host.Press("Btn_AlarmWindow_OK()");
        Assert.Equal(new[] { "B 2026-12-28 16:00", "B 2026-12-23 16:00", "B 2026-12-25 16:00", "B 2026-12-26 16:00" },
            NotiScheduleTests.Describe(host.Notifications).Where(r => r[0] == 'B'));
    }

    [Fact]
    public void The_settings_are_stored_under_their_keys_and_read_back_at_the_next_start()
    {
        // A fresh folder for each run, so that no settings of another run are read.
        string root = Path.Combine(Path.GetTempPath(), "lotto645-alarm-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is disposed at the end of this block, before its file is read and a
            // second host starts on the same folder.
            using (var host = Open(options: new HeadlessOptions { Root = root }))
            {
                host.Press("Btn_LottoResult_Push()");
                host.Press("Btn_Push_Day(0)");
                host.Press("Btn_Push_Day(1)");
                host.Press("Btn_Push_Time(0)");
                host.Press("Btn_AlarmWindow_OK()");
            }

            var file = JsonNode.Parse(File.ReadAllText(Path.Combine(root, "config", "lotto645", "prefs.json")))!.AsObject();
            // Days are stored one by one, so just the two pressed ones are expected, while the
            // hour press wrote all five.
            var expected = new Dictionary<string, int>
            {
                ["ResultPush_OP"] = 0,
                ["BuyTimePush_Day_0"] = 0, ["BuyTimePush_Day_1"] = 1,
                ["BuyTimePush_Time_0"] = 1, ["BuyTimePush_Time_1"] = 0, ["BuyTimePush_Time_2"] = 0, ["BuyTimePush_Time_3"] = 0, ["BuyTimePush_Time_4"] = 0,
            };
            foreach (var (key, value) in expected) Assert.Equal(value, (int)file[key]!);

            using var again = Open(options: new HeadlessOptions { Root = root });
            var (switches, days, times) = Shown(again);
            Assert.Equal(new[] { false, true, true }, switches);
            // Monday went off and Tuesday on, turning "101011" into "011011"; the hour moved from
            // 18:00 to 12:00.
            Assert.Equal(("011011", "10000"), (days, times));
            // The start scheduled from them already, before the window was opened.
            Assert.Equal(new[] { "B 2026-12-29 12:00", "B 2026-12-23 12:00", "B 2026-12-25 12:00", "B 2026-12-26 12:00" },
                NotiScheduleTests.Describe(again.Notifications).Where(r => r[0] != 'L'));
        }
        finally
        {
            // The second host is disposed before this runs, as its scope ends with the try block.
            // A folder that can't be deleted must not fail the test.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1536, 2048)] // a 3:4 tablet, where the canvas is less tall than the card
    [InlineData(720, 1600)]
    public void Every_control_of_the_window_lies_on_screen(int width, int height)
    {
        using var host = Open(options: new HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        host.Step();
        var card = host.Node("mpAlarmWindow").Find("Card")!.Rect.ScreenRect;
        // The card is checked against the screen and the buttons against the card, which together
        // puts the buttons on screen.
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= width && card.Y + card.Height <= height, $"card {card}");
        var buttons = host.VisibleNodes.Where(n => n.Button != null && n.Path.Contains("mpAlarmWindow", StringComparison.Ordinal)).ToList();
        // The exact count also keeps the loop below from passing on an empty or partial list.
        Assert.Equal(4 + 6 + 5 + 1, buttons.Count); // four switches, the days, the hours, OK
        foreach (var b in buttons)
        {
            var r = b.Rect.ScreenRect;
            // The half pixel allows for rounding where position and size are added up; the left
            // and top edges get no such allowance.
            Assert.True(r.X >= card.X && r.Y >= card.Y && r.X + r.Width <= card.X + card.Width + 0.5f && r.Y + r.Height <= card.Y + card.Height + 0.5f,
                $"{b.Name} {r} outside {card}");
        }
    }
}
