/*
 * Opens the whole headless app at a given window size, brings it to a named state and fails if the
 * layout check reports anything not listed as intended. The tables tie this together by state
 * name: one holds the taps that reach a state, one what must be set before the app starts, and one
 * the nodes that must stay in view. Other tests spoil a good layout on purpose and expect the
 * matching finding, so a check that went blind would fail here too. Each test builds and disposes
 * its own app; the controllers live in static fields, so the class belongs to a collection that
 * does not run in parallel.
 */
namespace Lotto645.Desktop.Tests.Layout;

/// <summary>The layout check over each screen and pop-up a user can open, at each window shape the app opens in.</summary>
[Collection(HeadlessApp.Name)]
public sealed class LayoutCheckTests
{
    /// <summary>
    /// Two 9:16 phones, two 3:4 windows, one taller phone (1080 x 2340) and two wide desktop
    /// windows. Both case lists multiply by this array, so a size added here runs for each state
    /// and each cover.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = { (540, 960), (405, 720), (768, 1024), (600, 800), (1080, 2340), (1366, 768), (1920, 1080) };

    /// <summary>How to get to each state, by the user's taps where that is simple.</summary>
    private static readonly Dictionary<string, Action<Screens>> States = new()
    {
        ["luck date type"] = s => { s.LuckTab(); s.Host.Press("Btn_Input_Date_1()"); },
        ["luck leap month"] = s => { s.LuckTab(); s.Host.Press("Btn_Input_Date_2()"); },
        ["luck sex"] = s => { s.LuckTab(); s.Host.Press("Btn_Input_Sex()"); },
        ["luck time"] = s => { s.LuckTab(); s.Host.Press("Btn_Input_Time()"); },
        ["luck hour list"] = s => { s.LuckTab(); s.Host.Press("Btn_Input_Time()"); s.Host.Press("Open_Selecter(0)"); },
        ["luck minute list"] = s => { s.LuckTab(); s.Host.Press("Btn_Input_Time()"); s.Host.Press("Open_Selecter(1)"); },
        ["luck date picker"] = s => { s.LuckTab(); s.Host.Press("Btn_Input_Date_3()"); },
        ["luck year list"] = s => { s.LuckTab(); s.Host.Press("Btn_Input_Date_3()"); s.Host.Press("Open_Selecter(2)"); },
        ["luck month list"] = s => { s.LuckTab(); s.Host.Press("Btn_Input_Date_3()"); s.Host.Press("Open_Selecter(3)"); },
        ["luck day list"] = s => { s.LuckTab(); s.Host.Press("Btn_Input_Date_3()"); s.Host.Press("Open_Selecter(4)"); },
        ["rewarded ad"] = s => s.RewardedAd(),
        ["luck request"] = s => s.LuckRequest(),
        ["luck result"] = s => s.LuckResult(),
        ["qr permission ask"] = s => s.Host.Press("Btn_OpenQR()"),
        ["qr permission denied"] = s => s.Host.Press("Btn_OpenQR()"),
        ["qr scanner"] = s => s.Scanner(null),
        ["qr scanner with a code"] = s => s.Scanner(LongCode),
        ["capture preview"] = s => s.CapturePreview(),
        ["share panel"] = s => s.DailyShare(),
        ["reminder window"] = s => { s.Host.Press("Btn_Open_SideMenu()"); s.Host.Press("Btn_OpenPushOption()"); },
        ["exit window"] = s => s.ExitWindow(),
        ["statistics window"] = s => s.StatisticsWindow(),
        ["update notice"] = s => s.UpdateNotice(),
        ["update offer"] = s => s.UpdateOffer(),
        ["banner ad"] = s => Assert.NotNull(s.Banner),
        ["interstitial ad"] = s => s.Interstitial(),
        ["number statistics"] = s => s.NumberStats(),
        ["set card"] = s => s.SetCard(),
        ["number card"] = s => s.NumberCard(),
        ["number pairs"] = s => s.NumberPairs(),
        ["daily numbers"] = s => s.Host.Press("Btn_TopUI(0)"),
        ["daily luck"] = s => { s.Host.Press("Btn_TopUI(0)"); s.Host.Press("Btn_DailyLuck_Tab()"); },
        ["daily sets"] = s => s.DailySets(),
        ["ball machine"] = _ => { },
        ["saved"] = s => s.SavedTab(),
        ["search"] = s => s.Host.Press("Btn_TopUI(3)"),
        ["past draws"] = s => s.PastDraws(),
        ["ticket"] = s => s.Ticket(),
        ["ticket list"] = s => { s.SavedTab(); s.Host.Press("Btn_Show_TicketList()"); },
        ["ticket entry"] = s => { s.SavedTab(); s.Host.Press("Btn_Show_TicketList()"); s.Host.Press("Btn_Open_TicketEntry()"); s.Host.Press("Btn_Auto_Game(0)"); },
        ["result window"] = s => s.ResultWindow(),
        ["past ranks"] = s => s.PastRanks(),
        ["search results"] = s => s.SearchResults(),
        ["side menu"] = s => s.Host.Press("Btn_Open_SideMenu()"),
        ["backup window"] = s => s.BackupWindow(null),
        ["backup window after an import with bad rows"] = s => s.BackupWindow(Screens.CsvWithBadRows),
        ["restore question"] = s => { s.BackupWindow(null); s.Host.Press("Btn_Make_Backup()"); s.Host.Press("Btn_Restore_Backup()"); },
    };

    /// <summary>What each screen shows first: it stays whole in view at every size, some of it at full size or the column's width.</summary>
    private static readonly Dictionary<string, Func<Screens, IEnumerable<LayoutCheck.Primary>>> Primaries = new()
    {
        ["ball machine"] = s => new[] { s.Host.Node("Heading").Find("Title")!, s.Host.Node("Heading").Find("Sub")!, s.Scene.Machine.StartButton }
            .Select(n => new LayoutCheck.Primary(n, FullSize: true)),
        ["result window"] = s => new[] { "Title", "mResult_Simul_Time_Txt", "History_Title", "Stats_Btn", "Share_Btn", "OK_Btn" }
            .Select(name => new LayoutCheck.Primary(s.Scene.ResultWindow.mpSimulResult_Window.Find("Card")!.Find(name)!, FullSize: true)),
        ["past ranks"] = s => new[] { "mpText_1[0]", "mpDate_Text", "History_Title", "Stats_Btn", "Close_Btn" }
            .Select(name => new LayoutCheck.Primary(s.Scene.Saved.mpPop_BeforeWindow.Find("Card")!.Find(name)!, FullSize: true)),
        ["past draws"] = s => new[] { s.Host.Node("LatestCard"), s.Scene.LottoHistory.mpLatestLottoHistoryObject.Node, s.Scene.LottoHistory.StatsButton }
            .Select(n => new LayoutCheck.Primary(n, FullSize: true)),
        ["search"] = s => s.Scene.SearchTab.NumberButtons.Append(s.Scene.SearchTab.Picker.Find("SelectView")!).Append(s.Scene.SearchTab.mpResetNum_Btn)
            .Select(n => new LayoutCheck.Primary(n, FullSize: true)),
        ["search results"] = s => new[] { s.Scene.SearchTab.ResultCard, s.Scene.SearchTab.mpSearch_Btn }.Select(n => new LayoutCheck.Primary(n, FullSize: true)),
        ["daily sets"] = s => s.Scene.Daily.NumberParts.Append(s.Scene.Daily.ShareButton).Select(n => new LayoutCheck.Primary(n, WidthShare: 0.75f)),
        ["daily luck"] = s => new[] { s.Host.Node("LuckInfo_Card").Find("Title")!, s.Host.Node("LuckInfo_Line[0]"), s.Scene.Daily.GotoNumberBanner }
            .Select(n => new LayoutCheck.Primary(n, WidthShare: n.Name == "Title" ? 0 : 0.8f)),
    };

    /// <summary>What a state needs set before the app starts.</summary>
    private static readonly Dictionary<string, Screens.Setup> Setups = new()
    {
        ["rewarded ad"] = Screens.Luck,
        ["luck request"] = Screens.Luck,
        ["luck result"] = Screens.Luck,
        ["qr permission denied"] = Screens.DeniedForGood,
        ["qr scanner"] = Screens.Camera,
        ["qr scanner with a code"] = Screens.Camera,
    };

    /// <summary>A web address as long as a QR code can hold in text, 2,000 characters.</summary>
    private static readonly string LongCode = "https://dhlottery.co.kr/qr.do?method=winQr&v=" + new string('7', 2000 - 45);

    /// <summary>Findings that are meant, each with why.</summary>
    private static readonly Dictionary<string, string> Intended = new()
    {
        ["under UI_Canvas/Popups/mpSideMenuObject/"] = "the side menu's drawer lies over its own dim (a tap beside the drawer closes the menu, one on it reaches the drawer)",
    };

    /// <summary>
    /// Rows carry the state's name and not its action, because xunit can serialise strings and ints
    /// and so list each row as a test of its own. The test looks the action up again by that name,
    /// so a new entry in States is picked up at every size with no change here.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var state in States.Keys)
            foreach (var (w, h) in Sizes) data.Add(state, w, h);
        return data;
    }

    /// <summary>
    /// Three faults are planted in one app and one run of the check must name all three, each by
    /// the path of the node at fault.
    /// </summary>
    [Fact]
    public void The_check_sees_a_text_too_long_for_its_box_a_covered_button_and_one_off_the_window()
    {
        using var s = new Screens(768, 1024);
        s.Host.Step();
        // The screen has to be free of unintended findings first. Otherwise a finding below could
        // come from the app itself and not from the planted fault.
        Assert.DoesNotContain(LayoutCheck.Run(s.Host), f => !Intended.Keys.Any(f.Contains));
        var title = s.Scene.Header.Find("Title")!;
        // Four times the name makes one line far wider than the title's box. Only the text
        // changes; the box keeps its size.
        title.Label!.Text = "로또 645 로또 645 로또 645 로또 645";
        var tab = s.Scene.TopButtons[3];
        // The cover joins the top bar's own children, beside the tab it copies. Anchors are
        // relative to the parent, so the copied values only mean the same place while both nodes
        // share one.
        var cover = new Engine.Scene.Node("Cover", s.Scene.TopButtons[2].Parent!);
        cover.Rect.AnchorMin = tab.Rect.AnchorMin;
        cover.Rect.AnchorMax = tab.Rect.AnchorMax;
        cover.Rect.SizeDelta = tab.Rect.SizeDelta;
        cover.Image = new Engine.Scene.Image();
        // The shift is added to the button's own offset, pushing it right until it passes the
        // window's edge.
        s.Scene.QRButton.Rect.AnchoredPosition += new System.Numerics.Vector2(400, 0);
        var found = LayoutCheck.Run(s.Host);
        // A prefix is compared because the finding may carry more text after the path. Renaming or
        // moving one of these nodes in the scene breaks the match.
        Assert.Contains(found, f => f.StartsWith("text overflows: UI_Canvas/Header/Title", StringComparison.Ordinal));
        Assert.Contains(found, f => f.StartsWith("covered: UI_Canvas/TopUI/mpTopUI_Btn[3] under UI_Canvas/TopUI/Cover", StringComparison.Ordinal));
        Assert.Contains(found, f => f.StartsWith("off the window: UI_Canvas/Header/QR_Btn", StringComparison.Ordinal));
    }

    /// <summary>What is laid over the daily sets: a button's face, a plain panel, and a see-through tint that hides nothing.</summary>
    private static readonly Dictionary<string, (Action<Engine.Scene.Node> Make, bool Hides)> Covers = new()
    {
        ["button"] = (n => { n.Image = new Engine.Scene.Image { Sprite = Lotto645.App.Widgets.Theme.PrimaryButton }; n.Button = new Engine.Scene.Button(); }, true),
        ["panel"] = (n => n.Image = new Engine.Scene.Image { Color = Engine.Scene.Color.Hex("#F6F8FC") }, true),
        ["tint"] = (n => n.Image = new Engine.Scene.Image { Color = Engine.Scene.Color.Hex("#3060C040") }, false),
    };

    /// <summary>
    /// Pairs each cover's name with each window size, so three covers at seven sizes give 21 rows.
    /// </summary>
    public static TheoryData<string, int, int> CoverCases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var cover in Covers.Keys)
            foreach (var (w, h) in Sizes) data.Add(cover, w, h);
        return data;
    }

    /// <summary>
    /// Puts one cover over the finished daily sets. An opaque one must be reported over the ball
    /// and the badge text beneath it, while the tint must give no such finding.
    /// </summary>
    [Theory]
    [MemberData(nameof(CoverCases))]
    public void The_check_sees_a_widget_drawn_over_the_daily_sets(string cover, int width, int height)
    {
        using var s = new Screens(width, height);
        s.Host.Press("Btn_TopUI(0)");
        s.Host.Press("Btn_DailyNumber_Tab()");
        // The sets count as made once the loading window is gone. The further run before the check
        // gives the screen time to settle, so the baseline is taken on the finished sets.
        s.Host.RunUntil(() => !s.Host.Node("mpDaily_Loading_Window").ActiveInHierarchy, 5);
        s.Host.Run(0.5f);
        Assert.DoesNotContain(LayoutCheck.Run(s.Host), f => f.StartsWith("covers:", StringComparison.Ordinal));
        // 1000 x 300 across the middle of the five sets, in the same sub-tab: it lies over sets 2 to 4.
        var stray = new Engine.Scene.Node("Stray", s.Scene.Daily.mpDailyNumber_Tab);
        stray.Rect.AnchoredPosition = new System.Numerics.Vector2(0, -40);
        stray.Rect.SizeDelta = new System.Numerics.Vector2(1000, 300);
        var (make, hides) = Covers[cover];
        make(stray);
        // One frame passes with the new node in the tree before the check reads the layout.
        s.Host.Step();
        var found = LayoutCheck.Run(s.Host);
        const string numbers = "UI_Canvas/Content/mpTab_1/mpDaily_Tab/mpDailyNumber_Tab/";
        // A ball and a badge text of the middle set, index 2, stand for what the cover hides. The
        // whole finding is compared, so for button and panel both lines must be present word for
        // word, and for the tint both must be absent.
        foreach (var hidden in new[] { "mpTodayUI_Trans[3]/DailySet[2]/mpToday_Ball_2[0]", "mpTodayUI_Trans[3]/DailySet[2]/Badge/Text" })
            Assert.Equal(hides, found.Contains($"covers: {numbers}Stray over {numbers}{hidden}"));
        // The loop only rules out two nodes for the tint; this rules out a covers finding on any
        // other node.
        if (!hides) Assert.DoesNotContain(found, f => f.StartsWith("covers:", StringComparison.Ordinal));
        // A tap on it reaches it, so none of the other checks has anything to say.
        Assert.DoesNotContain(found, f => !f.StartsWith("covers:", StringComparison.Ordinal) && !Intended.Keys.Any(f.Contains));
    }

    [Fact]
    public void The_check_sees_a_button_that_stays_above_a_dimmed_pop_up_it_is_not_part_of()
    {
        using var s = new Screens(540, 960);
        s.Host.Press("Btn_Open_SideMenu()");
        // Only this kind of finding is looked at, so the side menu's intended one, its drawer over
        // its own dim, does not get in the way.
        Assert.DoesNotContain(LayoutCheck.Run(s.Host), f => f.StartsWith("above a dim", StringComparison.Ordinal));
        // A button of the system layer, drawn over every pop-up, where the capture button used to be.
        var b = Lotto645.App.Widgets.Ui.Box(s.Scene.SystemCanvas, "Stray_Btn", -90, -75, 120, 120, anchor: new System.Numerics.Vector2(1, 1));
        // Having a Button makes the box something to tap, which is what the finding is about.
        b.Button = new Engine.Scene.Button();
        var found = LayoutCheck.Run(s.Host);
        Assert.Contains("above a dim: System_Canvas/Stray_Btn over UI_Canvas/Popups/mpSideMenuObject", found);
    }

    /// <summary>
    /// Runs each state at each size. For "luck hour list" at 540 x 960 it opens the daily tab, its
    /// luck sub-tab, the time window and then selector 0, and checks what is on screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_is_off_the_window_covered_or_overflowing(string state, int width, int height)
    {
        // Setup goes in through the constructor because stored settings, service answers and the
        // camera permission must be there before the app starts. A state without an entry gets
        // null, which means a plain start.
        using var s = new Screens(width, height, Setups.GetValueOrDefault(state));
        States[state](s);
        // Many states end on a bare press, so a frame is run here for all of them before anything
        // is measured.
        s.Host.Step();
        // An intended key excuses any finding that contains it, so keep keys narrow: the trailing
        // slash limits the present one to nodes covered by something inside the side menu. The
        // list is made at once because more findings may be added to it.
        var found = LayoutCheck.Run(s.Host).Where(f => !Intended.Keys.Any(f.Contains)).ToList();
        // The primary nodes are looked up only now, since they are searched for in the state just
        // reached. Their findings join after the filter, so an intended key cannot excuse them. A
        // state with no entry has just the general check.
        if (Primaries.TryGetValue(state, out var primary)) found.AddRange(LayoutCheck.CheckPrimary(s.Host, primary(s)));
        // All findings are joined into the message, one to a line, so a failing case shows every
        // fault at that size in one run.
        Assert.True(found.Count == 0, string.Join("\n", found));
    }
}
