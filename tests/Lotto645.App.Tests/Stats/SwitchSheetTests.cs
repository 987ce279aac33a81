using Lotto645.App.Shell;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Stats;

/// <summary>The statistics switch sheet and what the device remembers of it decide whether the feature is open and the window pops up.</summary>
public class SwitchSheetTests
{
    private const string Open = CLottoManager.TotalLogIsOpenKey;
    private const string StartOpen = CLottoManager.TotalLogStartOpenKey;

    // Stored switches before the start (null: never stored), the sheet's answer (null: unreachable), then what
    // the start shows and stores.
    public static TheoryData<int?, int?, string?, bool, bool, int?, int?> Cases() => new()
    {
        // First run: the sheet alone decides; a closed feature stores nothing.
        { null, null, "0,1", false, false, null, null },
        { null, null, "1,1", true, true, 1, null },
        { null, null, "1,0", false, true, 1, null },
        { null, null, "7,-3", true, true, 1, null },
        // Opened once, open for good: field 0 is no longer read, field 1 is remembered.
        { 1, 1, "0,0", false, true, 1, 0 },
        { 1, 0, "0,1", true, true, 1, 1 },
        // Unreachable sheet: the remembered decision.
        { 1, 1, null, true, true, 1, 1 },
        { 1, 0, null, false, true, 1, 0 },
        { null, null, null, false, false, null, null },
        // Sheets that do not hold two integers count as unreachable.
        { 1, 1, "<html>busy</html>", true, true, 1, 1 },
        { 1, 0, "1", false, true, 1, 0 },
        { 1, 1, "", true, true, 1, 1 },
        { null, null, "yes,no", false, false, null, null },
        { null, null, "1.0,1", false, false, null, null },
        // White space and the line break of a sheet export are allowed around the integers.
        { null, null, " 1 ,\t1\r\n", true, true, 1, null },
        { 1, 1, "+0,0\n", false, true, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_sheet_and_the_remembered_switches_decide_the_start(int? isOpen, int? startOpen, string? sheet,
        bool window, bool canOpen, int? storedOpen, int? storedStartOpen)
    {
        using var app = new StatsApp().Start(sheet, before: g =>
        {
            if (isOpen is { } o) g.Prefs.SetInt(Open, o);
            if (startOpen is { } s) g.Prefs.SetInt(StartOpen, s);
        });

        Assert.Equal(window, app.WindowShown);
        Assert.Equal(window ? (true, 11) : (false, 0), app.Register);
        Assert.Equal(canOpen, app.Main.mIsCanOpen_TotalResult);
        Assert.Equal(!canOpen, app.SignShown);
        Assert.Equal((storedOpen, storedStartOpen), (app.Stored(Open), app.Stored(StartOpen)));
        Assert.Contains(StatsApp.SheetUrl, app.Http.Requests);

        bool answered = sheet != null && sheet.Split(',') is [var a, var b, ..] && int.TryParse(a, out _) && int.TryParse(b, out _);
        if (sheet != null) Assert.Equal(1, app.Host.CountLog("GoogleSheet : " + Lotto645.Files.LogText.Escape(sheet)));
        Assert.Equal(answered ? 0 : 1, app.Host.Log.Entries.Count(e => e.Level == Engine.Platform.LogLevel.Error && e.Message.StartsWith("Fail Whale!\n", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(29.0, true)]
    [InlineData(31.0, false)]
    public void A_sheet_counts_only_within_30_seconds_of_frame_time(double delay, bool used)
    {
        using var app = new StatsApp().Start(null, http: StatsApp.Service("1,1", delay));
        // The window waits for the switch's answer, shut; a late answer leaves it so.
        Assert.False(app.WindowShown);
        Assert.False(app.Main.mIsCanOpen_TotalResult);
        app.Host.Run(33);
        Assert.Equal(used, app.WindowShown);
        Assert.Equal(used, app.Main.mIsCanOpen_TotalResult);
        Assert.Equal(used ? 1 : null, app.Stored(Open));
        if (!used) Assert.Contains(app.Host.Log.Messages, m => m.StartsWith("Fail Whale!\nRequest timed out after 30", StringComparison.Ordinal));
    }

    // Each case: the sheet's answer after two seconds, and whether the window then opens.
    [Theory]
    [InlineData("1,1", true)]
    [InlineData("1,0", false)]
    [InlineData("0,1", false)]
    public void The_window_opens_only_once_the_sheet_has_answered_and_then_with_its_figures(string sheet, bool opens)
    {
        using var app = new StatsApp().Start(null, http: StatsApp.Service(sheet, 2));
        int framesShown = 0;
        while (app.Host.Game.Clock.RealtimeSinceStartup < 4)
        {
            app.Host.Step();
            if (!app.WindowShown) continue;
            framesShown++;
            // Never the zeros of a window not yet filled.
            Assert.Equal("1,000,000", app.Text("mpTotalResult_Last_UserCount_Txt"));
        }
        Assert.Equal(opens, app.WindowShown);
        if (!opens) Assert.Equal(0, framesShown);
        Assert.Equal(opens ? (true, PopupNum.TotalResult) : (false, PopupNum.None), app.Register);
    }

    [Fact]
    public void The_feature_opens_once_and_stays_open_when_the_sheet_closes_it_again()
    {
        using var app = new StatsApp().Start("0,1");
        Assert.False(app.Main.mIsCanOpen_TotalResult);
        app.Host.Press("Btn_Open_SideMenu()");
        app.Host.Press("Btn_Open_Record()");
        Assert.False(app.WindowShown);
        Assert.Equal(1, app.Host.CountLog("Open_Record"));

        app.Start("1,0");
        Assert.False(app.WindowShown);
        Assert.False(app.SignShown);

        app.Start("0,0");
        Assert.True(app.Main.mIsCanOpen_TotalResult);
        app.Host.Press("Btn_Open_SideMenu()");
        app.Host.Press("Btn_Open_Record()");
        Assert.True(app.WindowShown);
        Assert.Equal(0, app.Host.CountLog("Open_Record"));
        Assert.Equal("1,000,000", app.Text("mpTotalResult_Last_UserCount_Txt"));
    }

    [Fact]
    public void A_window_the_switch_hides_again_gives_the_back_key_back()
    {
        // The daily rule shows the window and takes number 11; the sheet then says no pop-up.
        using var app = new StatsApp().Start("1,0", before: g => g.Prefs.SetInt(Open, 1));
        Assert.False(app.WindowShown);
        Assert.Equal((false, 0), app.Register);
        app.Host.Back();
        Assert.True(app.Host.Node("mpExit_Window").ActiveInHierarchy);
    }

    [Fact]
    public void The_start_decision_waits_for_the_statistics_cycle()
    {
        // The totals answer comes late: until the cycle is over the sheet is not even asked.
        var http = StatsApp.Service("1,1").On("action=now", StatsApp.NowAnswer, 10);
        using var app = new StatsApp().Start(null, http: http);
        Assert.DoesNotContain(StatsApp.SheetUrl, http.Requests);
        Assert.False(app.WindowShown);
        app.Host.Run(8);
        Assert.True(app.WindowShown);
        Assert.Single(http.Requests, StatsApp.SheetUrl);
    }
}
