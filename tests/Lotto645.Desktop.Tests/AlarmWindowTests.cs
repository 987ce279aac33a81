/*
 * Drives the reminder settings of a running app with xdotool clicks and keys, then checks the
 * outcome in two files under the app's root: the pending schedule and the stored preferences. Each
 * step waits for a UI dump that shows the expected state and hands that dump to the next click, so
 * the steps depend on their order. Pending reads the schedule, WaitFor polls a value until it
 * meets a condition, and Back presses Escape.
 */
using System.Text.Json.Nodes;

namespace Lotto645.Desktop.Tests;

/// <summary>The reminder settings in the real window: opened from the side menu, changed and closed by real input.</summary>
[Collection(RealWindow.Third)]
public sealed class AlarmWindowTests(ThirdDisplay display)
{
    [WindowFact]
    public void Settings_changed_by_real_clicks_are_stored_and_the_back_key_schedules_them_and_returns_to_the_side_menu()
    {
        using var app = new AppProcess(display, "--size", "540x960");
        string prefs = Path.Combine(app.Root, "config", "lotto645", "prefs.json");
        string schedule = Path.Combine(app.Root, "state", "lotto645", "notifications.json");

        var notice = app.WaitForDump(d => d.Named("mpLogo") == null && d.Named("mpUpdate_Notice_Window") != null, "the update notice");
        // The start already scheduled the defaults: the draw result, four buying days and seven mornings.
        app.WaitForFile(schedule);
        Assert.Equal(12, Pending(schedule).Count);

        app.Click(notice, "Btn_Update_Notice_OK()", topmost: true);
        app.WaitForDump(d => d.Named("mpUpdate_Notice_Window") == null, "the notice to close");
        app.Click(app.CloseStatisticsWindow(), "Btn_Open_SideMenu()", topmost: true);
        app.Click(app.WaitForDump(d => d.Named("mpSideMenuObject") != null, "the side menu"), "Btn_OpenPushOption()", topmost: true);

        var window = app.WaitForDump(d => d.Named("mpAlarmWindow") != null, "the settings window");
        // Tuesday's dot must be absent first: its appearance after the click on day 1 then proves
        // that this click turned the day on.
        Assert.Null(window.Named("mpLottoBuy_DotImg_Day[1]"));
        Assert.NotNull(window.Named("mpLottoBuy_DotImg_Time[3]"));
        app.Click(window, "Btn_Push_Day(1)", topmost: true);
        var tuesday = app.WaitForDump(d => d.Named("mpLottoBuy_DotImg_Day[1]") != null, "Tuesday chosen");
        app.Click(tuesday, "Btn_DailyLuck_Push()", topmost: true);
        app.WaitForFrames();
        // Nothing is scheduled anew while the window is open.
        Assert.Equal(12, Pending(schedule).Count);

        Back(app);
        var menu = app.WaitForDump(d => d.Named("mpAlarmWindow") == null, "the back key to close the window");
        Assert.NotNull(menu.Named("mpSideMenuObject"));

        // Polled, because the dump that shows the window gone and the schedule file are written
        // separately. Tuesday adds one buying day and the seven mornings drop out: 12 + 1 - 7 = 6.
        var titles = WaitFor(() => Pending(schedule).Select(p => (string)p!["Title"]!).ToList(), t => t.Count == 6);
        Assert.Equal(5, titles.Count(t => t == "로또 구매 예약 알림!"));
        Assert.Equal(1, titles.Count(t => t == "금주 로또 추첨 완료!"));
        var stored = WaitFor(() => JsonNode.Parse(File.ReadAllText(prefs))!.AsObject(), o => o.ContainsKey("DailyLuckPush_OP"));
        Assert.Equal((1, 0), ((int)stored["BuyTimePush_Day_1"]!, (int)stored["DailyLuckPush_OP"]!));

        Back(app);
        var closed = app.WaitForDump(d => d.Named("mpSideMenuObject") == null, "the back key to close the side menu");
        // The key press must close the side menu alone and not also bring up the exit window.
        Assert.Null(closed.Named("mpExit_Window"));
        Assert.Equal(0, app.Terminate());
    }

    // Held long enough for a frame to see it, short of the key's auto-repeat.
    private static void Back(AppProcess app)
    {
        app.Xdotool("keydown", "Escape");
        Thread.Sleep(120);
        app.Xdotool("keyup", "Escape");
        app.WaitForFrames();
    }

    /// <summary>
    /// The app may be writing the file at the same moment, so an IOException is retried up to 50
    /// times, 20 ms apart, about a second in all; the next one goes to the caller. Text that
    /// doesn't parse is not retried.
    /// </summary>
    private static JsonArray Pending(string path)
    {
        for (int i = 0; ; i++)
        {
            try { return JsonNode.Parse(File.ReadAllText(path))!["Pending"]!.AsArray(); }
            catch (IOException) when (i < 50) { Thread.Sleep(20); }
        }
    }

    /// <summary>
    /// Reads once before looking at the clock, then every 50 ms until the condition holds or
    /// Patience runs out. The last value read decides the assertion, and an exception thrown by the
    /// read ends the wait at once.
    /// </summary>
    private static T WaitFor<T>(Func<T> read, Func<T, bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        T value = read();
        while (!done(value) && clock.Elapsed < AppProcess.Patience)
        {
            Thread.Sleep(50);
            value = read();
        }
        Assert.True(done(value), "gave up waiting");
        return value;
    }
}
