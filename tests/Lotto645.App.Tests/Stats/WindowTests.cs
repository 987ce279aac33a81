/*
 * Checks the statistics window from its texts to its place among the other popups. Tests that use
 * StatsApp start the app on a temporary folder against a scripted service, press buttons by
 * handler name or send the back key, then read node texts and the register, which pairs the popup
 * flag with the number of the popup in front. Number 11 is the statistics window, 8 the side menu,
 * 6 the update notice, and (false, 0) means no popup. Two tests build the host themselves, for
 * another screen size or a start with the notice still open, so they delete their own folder.
 */
using Lotto645.App.Data;
using Lotto645.App.Shell;
using Lotto645.App.Tests.Data;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Stats;

/// <summary>What the window shows, and how it meets the side menu, the update notice and the back key.</summary>
public class WindowTests
{
    /// <summary>
    /// The texts expected from StatsApp's scripted answers, so a changed answer there needs a
    /// changed row here. The round must stay the first row, because the test for zeros skips one
    /// row and checks the round with its suffix separately.
    /// </summary>
    private static readonly (string Node, string Text)[] Figures =
    {
        // The calendar's last draw on Wednesday 2026-12-23, which the last draw's counts are about.
        ("mpTotalResult_Last_Round_Txt", "1255회차"),
        ("mpTotalResult_Last_UserCount_Txt", "1,000,000"),
        ("mpTotalResult_Last_LogCount_Txt", "12,345,678"),
        ("mpTotalResult_Now_UserCount_Txt", "999"),
        ("mpTotalResult_Now_LogCount_Txt", "1,000"),
        ("mpTotalResult_Total_UserCount_Txt", "2,147,483,647"),
        ("mpTotalResult_Total_LogCount_Txt", "0"),
        ("mpTotalResult_Last_Rank1_Txt", "0"),
        ("mpTotalResult_Last_Rank2_Txt", "0"),
        ("mpTotalResult_Last_Rank3_Txt", "7"),
        ("mpTotalResult_Last_Rank4_Txt", "1,234"),
        ("mpTotalResult_Last_Rank5_Txt", "98,765"),
        ("mpTotalResult_Total_Rank1_Txt", "1"),
        ("mpTotalResult_Total_Rank2_Txt", "22"),
        ("mpTotalResult_Total_Rank3_Txt", "333"),
        ("mpTotalResult_Total_Rank4_Txt", "4,444"),
        ("mpTotalResult_Total_Rank5_Txt", "55,555"),
    };

    /// <summary>
    /// The load time uses a twelve-hour clock with the half of the day in front: 0:30 becomes 오전
    /// 12:30 and 12:00:01 becomes 오후 12:00:01, so neither midnight nor noon shows as hour 0.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, "2026-12-23 오전 10:00:00")]
    [InlineData(22, 5, 9, "2026-12-23 오후 10:05:09")]
    [InlineData(0, 30, 0, "2026-12-23 오전 12:30:00")]
    [InlineData(12, 0, 1, "2026-12-23 오후 12:00:01")]
    public void The_window_shows_the_downloaded_figures_and_their_load_time(int hour, int minute, int second, string shown)
    {
        using var app = new StatsApp().Start("1,1", new DateTime(2026, 12, 23, hour, minute, second, DateTimeKind.Local));
        Assert.True(app.WindowShown);
        // Reads the nodes in the order of the table, so a failure points at the first row that
        // differs.
        Assert.Equal(Figures, Figures.Select(f => (f.Node, app.Text(f.Node))));
        Assert.Equal(shown, app.Text("mpTotalResult_UpdateDate_Txt"));
    }

    [Fact]
    public void Failed_downloads_show_the_last_complete_statistics_with_their_own_load_time()
    {
        // The first start, two days earlier, leaves a complete set of statistics in the folder,
        // and the second start reuses that folder.
        using var app = new StatsApp().Start("1,1", StatsApp.Morning.AddDays(-2));
        // One request fails outright and another answers with only one of its fields, so this
        // cycle yields no complete set.
        app.Start(null, StatsApp.Morning, http: StatsApp.Service("1,1").Fail("action=sum", "HTTP/1.1 503 Service Unavailable")
            .On("action=now", "{\"last_user\":5}"));
        Assert.True(app.WindowShown);
        // The partial answer said 5 users; the stored 1,000,000 shows that new fields are not
        // mixed into the old set.
        Assert.Equal("1,000,000", app.Text("mpTotalResult_Last_UserCount_Txt"));
        Assert.Equal("55,555", app.Text("mpTotalResult_Total_Rank5_Txt"));
        // The date is that of the first start, 23 minus 2 days, and not of the failed attempt.
        Assert.Equal("2026-12-21 오전 10:00:00", app.Text("mpTotalResult_UpdateDate_Txt"));
    }

    [Fact]
    public void Never_complete_statistics_show_zeros()
    {
        // Only the switch sheet is scripted and the folder is new, so the window opens with
        // neither downloaded nor stored figures.
        using var app = new StatsApp().Start(null, http: new ScriptedHttp().On(ServiceEndpoints.StatsSheetPath, "1,1"));
        Assert.True(app.WindowShown);
        Assert.All(Figures.Skip(1), f => Assert.Equal("0", app.Text(f.Node)));
        Assert.Equal("0회차", app.Text("mpTotalResult_Last_Round_Txt"));
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1000000, "1,000,000")]
    [InlineData(-1234, "-1,234")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    public void Counts_have_group_separators_whatever_the_desktop_culture(int value, string text)
    {
        // The culture is changed for the running test only and put back in the finally block, so a
        // failed assertion cannot carry it into later code.
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture that groups with dots must not leak into the window.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(text, CLottoManager.Count(value));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The first two sizes are at least as tall as 9:16, so the scale check at the end applies to
    /// them. The two 3:4 sizes fall outside it, as 2048 * 1080 = 2,211,840 is less than 1536 * 1920
    /// = 2,949,120, and only have to fit.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1080, 2400)]
    [InlineData(1536, 2048)]
    [InlineData(768, 1024)]
    public void The_whole_card_with_its_buttons_is_on_screen_from_a_tall_phone_to_a_tablet(int width, int height)
    {
        string root = DataManagerRun.NewRoot();
        try
        {
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes its folder.
            using var host = AppHost.Ready(new HeadlessOptions { Root = root, ScreenWidth = width, ScreenHeight = height, Http = StatsApp.Service("1,1") },
                g => g.Platform.With(new ServiceEndpoints(StatsApp.Base)));
            host.Step();
            Assert.True(host.Node("mpTotal_Result_Window").ActiveInHierarchy);
            var screen = new Engine.Scene.RectF(0, 0, width, height);
            var card = host.Node("mpTotal_Result_Window").Find("Card")!.Rect.ScreenRect;
            // Two opposite corners inside the screen are enough to prove that the whole upright
            // rectangle is inside.
            Assert.True(screen.Contains(card.Min) && screen.Contains(card.Min + card.Size), $"card {card} leaves the screen {width}x{height}");
            foreach (string handler in new[] { "Btn_Total_Result_OK()", "Btn_Total_Result_Check()" })
            {
                var button = host.FindButton(handler).Node!.Rect.ScreenRect;
                Assert.True(card.Contains(button.Min) && card.Contains(button.Min + button.Size), $"{handler} {button} is not on the card {card}");
            }
            // A card that fits is not shrunk.
            if (height * 1080 >= width * 1920) Assert.Equal(1f, host.Node("mpTotal_Result_Window").Find("Card")!.Rect.LocalScale.X);
        }
        finally { DataManagerRun.DeleteRoot(root); }
    }

    [Fact]
    public void The_record_button_opens_the_window_over_the_side_menu_and_closing_returns_to_the_menu()
    {
        // Field 0 opens the feature and field 1 keeps the window from popping up, so the button
        // press below is what shows it.
        using var app = new StatsApp().Start("1,0");
        Assert.False(app.WindowShown);
        app.Host.Press("Btn_Open_SideMenu()");
        Assert.False(app.Host.Node("mpTotalResult_ComingSoon").ActiveInHierarchy);
        app.Host.Press("Btn_Open_Record()");
        Assert.True(app.WindowShown);
        Assert.Equal((true, 11), app.Register);
        Assert.Equal("12,345,678", app.Text("mpTotalResult_Last_LogCount_Txt"));

        // Drawn over the menu, under the update notice and the exit window.
        var order = app.Host.Node("Popups").Children.Select(n => n.Name).ToList();
        // Position among the children of Popups stands for drawing order, with later children on
        // top.
        Assert.True(order.IndexOf("mpSideMenuObject") < order.IndexOf("mpTotal_Result_Window"));
        Assert.True(order.IndexOf("mpTotal_Result_Window") < order.IndexOf("mpUpdate_Notice_Window"));
        Assert.True(order.IndexOf("mpTotal_Result_Window") < order.IndexOf("mpExit_Window"));

        // Closing by button and, below, by back key must both hand the register back to the menu's
        // 8; only a further back key closes the menu itself.
        app.Host.Press("Btn_Total_Result_OK()");
        Assert.False(app.WindowShown);
        Assert.Equal((true, 8), app.Register);
        app.Host.Press("Btn_Open_Record()");
        app.Host.Back();
        Assert.Equal((true, 8), app.Register);
        Assert.True(app.Host.Node("mpSideMenuObject").ActiveInHierarchy);
        app.Host.Back();
        Assert.Equal((false, 0), app.Register);
    }

    [Fact]
    public void The_coming_soon_sign_and_toast_while_the_feature_is_not_open()
    {
        // On a new folder a 0 in field 0 keeps the feature closed, even though field 1 asks for
        // the window.
        using var app = new StatsApp().Start("0,1");
        app.Host.Press("Btn_Open_SideMenu()");
        Assert.True(app.Host.Node("mpTotalResult_ComingSoon").ActiveInHierarchy);
        app.Host.Press("Btn_Open_Record()");
        Assert.False(app.WindowShown);
        // The refused press leaves the menu in charge of the back key.
        Assert.Equal((true, 8), app.Register);
        Assert.Equal(CLottoManager.ComingSoonToast, app.Host.VisibleNodes.Single(n => n.Name == "Toast").Find("Text")!.Label!.Text);
    }

    [Fact]
    public void At_a_first_start_the_update_notice_lies_over_the_window_and_hands_the_back_key_to_it()
    {
        string root = DataManagerRun.NewRoot();
        try
        {
            // Uses Create and runs the frames by hand, because after a StatsApp start with this
            // sheet the register already holds 11, while here the notice must still be open.
            using var host = AppHost.Create(new HeadlessOptions { Root = root, Http = StatsApp.Service("1,1") },
                g => g.Platform.With(new ServiceEndpoints(StatsApp.Base)));
            host.Start();
            host.Run(3.1f);
            var main = CLottoManager.instance!;
            Assert.True(host.Node("mpTotal_Result_Window").ActiveInHierarchy);
            // Both popups are open, but the register holds the number of the upper one, so the
            // back key would reach the notice first.
            Assert.Equal((true, 6), (main.mIsPopup_Window, main.mPopup_Window_Num));

            host.Press("Btn_Update_Notice_OK()");
            // Closing the notice must pass the register to the window below instead of clearing
            // it; otherwise the back key that follows would not close the window.
            Assert.Equal((true, 11), (main.mIsPopup_Window, main.mPopup_Window_Num));
            host.Back();
            Assert.False(host.Node("mpTotal_Result_Window").ActiveInHierarchy);
            Assert.Equal((false, 0), (main.mIsPopup_Window, main.mPopup_Window_Num));
        }
        finally { DataManagerRun.DeleteRoot(root); }
    }
}
