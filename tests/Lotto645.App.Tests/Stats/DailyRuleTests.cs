using Lotto645.App.Data;
using Lotto645.App.Shell;


namespace Lotto645.App.Tests.Stats;

/// <summary>The not-again-today box: ticked and closed, the window stays away for the rest of that calendar day.</summary>
public class DailyRuleTests
{
    private static readonly DateTime Day = StatsApp.Morning;

    // When the window was closed with the tick, when the next start is, and whether the window pops up then.
    public static TheoryData<DateTime, DateTime, bool> Restarts() => new()
    {
        { Day, Day.AddHours(5), false },
        { Day, Day.Date.AddDays(1).AddSeconds(-1), false },
        { Day, Day.Date.AddDays(1), true },
        { Day.Date.AddDays(1).AddMinutes(-1), Day.Date.AddDays(1).AddMinutes(1), true },
        { Day, Day.AddDays(3), true },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void Ticked_away_until_the_next_calendar_day(DateTime closedAt, DateTime next, bool popsUp)
    {
        using var app = new StatsApp().Start("1,1", closedAt);
        Assert.True(app.WindowShown);
        Assert.False(app.TickShown);
        app.Host.Press("Btn_Total_Result_Check()");
        Assert.True(app.TickShown);
        app.Host.Press("Btn_Total_Result_OK()");
        Assert.False(app.WindowShown);
        Assert.Equal((false, 0), app.Register);
        Assert.Equal(1, app.Stored(CLottoManager.TotalResultCheckKey));

        app.Start("1,1", next);
        Assert.Equal(popsUp, app.WindowShown);
        Assert.Equal(popsUp ? (true, 11) : (false, 0), app.Register);
        // The tick shows as it stands: kept on the same day, cleared on a later one.
        Assert.Equal(!popsUp, app.TickShown);
        Assert.Equal(!popsUp, app.Main.mIsTotalResult_Check);
        var rearmed = KoreanTime.ParseOr(app.Host.Game.Prefs.GetString(CLottoManager.TotalResultTimeKey), DateTime.MinValue);
        Assert.Equal(popsUp ? next : closedAt, rearmed, TimeSpan.FromSeconds(5));

        // The record button still opens it (once the window that popped up is closed: it covers the header).
        if (popsUp) app.Host.Press("Btn_Total_Result_OK()");
        app.Host.Press("Btn_Open_SideMenu()");
        app.Host.Press("Btn_Open_Record()");
        Assert.True(app.WindowShown);
    }

    [Fact]
    public void Closed_without_the_tick_it_pops_up_again_at_the_next_start_of_the_day()
    {
        using var app = new StatsApp().Start("1,1");
        app.Host.Press("Btn_Total_Result_Check()");
        app.Host.Press("Btn_Total_Result_Check()");
        app.Host.Press("Btn_Total_Result_OK()");
        Assert.Equal(0, app.Stored(CLottoManager.TotalResultCheckKey));

        app.Start("1,1", Day.AddMinutes(10));
        Assert.True(app.WindowShown);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a time")]
    [InlineData("9999-99-99")]
    public void An_unreadable_stored_time_rearms_the_rule(string stored)
    {
        using var app = new StatsApp().Start("1,1", before: g =>
        {
            g.Prefs.SetString(CLottoManager.TotalResultTimeKey, stored);
            g.Prefs.SetInt(CLottoManager.TotalResultCheckKey, 1);
        });
        Assert.True(app.WindowShown);
        Assert.False(app.TickShown);
        Assert.Equal(Day, KoreanTime.ParseOr(app.Host.Game.Prefs.GetString(CLottoManager.TotalResultTimeKey), DateTime.MinValue), TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void Back_key_closes_the_window_as_its_button_does_and_keeps_the_tick()
    {
        using var app = new StatsApp().Start("1,1");
        app.Host.Press("Btn_Total_Result_Check()");
        app.Host.Back();
        Assert.False(app.WindowShown);
        Assert.Equal((false, 0), app.Register);
        Assert.Equal(1, app.Stored(CLottoManager.TotalResultCheckKey));
        app.Host.Back();
        Assert.True(app.Host.Node("mpExit_Window").ActiveInHierarchy);
    }
}
