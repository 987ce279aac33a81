namespace Lotto645.Desktop.Tests;

/// <summary>
/// The real app in a real window on the display (Xvfb in CI): it renders, writes the dump, answers real mouse
/// and keyboard input and ends cleanly on SIGTERM. The tests of this class run one after another, so only one
/// window is on the screen when the mouse moves.
/// </summary>
[Collection(RealWindow.Second)]
public sealed class WindowTests(SecondDisplay display)
{
    private const string Primary = "#1F4E9E";

    [WindowFact]
    public void The_first_scene_renders_answers_a_real_click_survives_escape_and_ends_cleanly_on_sigterm()
    {
        // The logo leaves after 3 s; the screenshot is taken after that, so it shows the tab bar.
        using var app = new AppProcess(display, "--size", "540x960", "--screenshot", "{root}/shot.png", "--screenshot-after", "4");

        var first = app.WaitForDump(d => d.Nodes.Count > 0, "the first dump");
        Assert.Equal((540, 960), (first.Width, first.Height));
        var tab = first.Nodes.FirstOrDefault(n => n.Text == "추첨기");
        Assert.True(tab != null, "No node shows 추첨기: " + string.Join(", ", first.Nodes.Select(n => n.Text).Where(t => t != null)));
        Assert.False(tab.Clipped);

        // A first start shows the update notice over the dimmed tabs once the logo has gone.
        var ready = app.WaitForDump(d => d.Named("mpLogo") == null && d.Named("mpUpdate_Notice_Window") != null, "the logo to go and the update notice");
        Assert.NotNull(ready.Named("mpTab_2_1"));
        Assert.Null(ready.Named("mpTab_4"));

        string shot = Path.Combine(app.Root, "shot.png");
        app.WaitForFile(shot);
        var picture = Picture.Load(shot);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours > 200, $"only {picture.DistinctColours} colours: a blank window?");
        Assert.True(picture.CommonestShare < 0.9, $"one colour covers {picture.CommonestShare:P0} of the window");
        // The notice's head is the app's blue where the dump puts it, so the window is not drawn upside down;
        // the header behind the notice is dimmed, so the notice is drawn over it.
        var head = ready.Nodes.First(n => n.Name == "Head" && n.Y > 0 && n.Y < 480);
        // Off-centre, clear of the title and icon.
        var (hx, hy) = ((int)(head.X + head.W * 0.1), (int)(head.Y + head.H * 0.5));
        Assert.True(Picture.Near(picture.At(hx, hy), Primary), $"notice head pixel {picture.At(hx, hy)}");
        Assert.False(Picture.Near(picture.At(270, 6), Primary), $"header pixel {picture.At(270, 6)} is not dimmed");

        var ok = ready.Nodes.First(n => n.OnClick == "Btn_Update_Notice_OK()");
        app.ClickAt(ready, ok.Centre);
        app.WaitForDump(d => d.Named("mpUpdate_Notice_Window") == null, "the update notice to close");
        app.CloseStatisticsWindow();

        // A real click on the fourth tab button, held across frames as a finger would be.
        var button = ready.Named("mpTopUI_Btn[3]")!;
        Assert.Equal("Btn_TopUI(3)", button.OnClick);
        app.ClickAt(ready, button.Centre);

        var switched = app.WaitForDump(d => d.Named("mpTab_4") != null, "the fourth tab's panel");
        Assert.Null(switched.Named("mpTab_2_1"));
        Assert.Null(switched.Named("mpTab_2_2"));

        // Escape is the back key here, not a way to close the window.
        app.Xdotool("keydown", "Escape");
        app.WaitForFrames();
        app.Xdotool("keyup", "Escape");
        var after = app.WaitForFrames();
        Assert.False(app.HasExited, "Escape closed the app");
        Assert.NotNull(after.Named("mpTab_4"));

        Assert.Equal(0, app.Terminate());
        Assert.DoesNotContain("ERROR", File.ReadAllText(app.LogPath));
    }

    [WindowFact]
    public void A_tablet_window_fits_the_canvas_and_closing_the_window_ends_the_app_cleanly()
    {
        // A user who has answered the question of the first close: the close asks nothing.
        using var app = new AppProcess(display, root => AppProcess.ChoseBackground(root, yes: false), null, false,
            "--size", "768x1024", "--screenshot", "{root}/logo.png", "--screenshot-after", "1");

        var dump = app.WaitForDump(d => d.Named("mpLogo") != null, "the logo");
        Assert.Equal((768, 1024), (dump.Width, dump.Height));
        var canvas = dump.Named("UI_Canvas")!;
        Assert.Equal((0d, 0d, 768d, 1024d), (canvas.X, canvas.Y, canvas.W, canvas.H));
        // Five tabs share the whole width of the wider window.
        var last = dump.Named("mpTopUI_Btn[4]")!;
        Assert.InRange(last.X + last.W, 760, 768);

        string shot = Path.Combine(app.Root, "logo.png");
        app.WaitForFile(shot);
        app.CloseWindow();
        Assert.Equal(0, app.WaitForExit());
        var picture = Picture.Load(shot);
        Assert.Equal((768, 1024), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours > 200, $"only {picture.DistinctColours} colours");
        Assert.True(Picture.Near(picture.At(384, 40), Primary, 24), $"logo background {picture.At(384, 40)}");
    }

    [WindowFact]
    public void A_fresh_start_hosts_its_own_service_and_ends_up_with_the_whole_history_and_the_statistics()
    {
        using var app = new AppProcess(display, "--size", "540x960");
        string files = Path.Combine(app.Root, "data", "lotto645", "files");
        app.WaitForFile(files + "LottoHistory.json");
        app.WaitForFile(files + "TotalLog.json");

        using (var history = System.Text.Json.JsonDocument.Parse(File.ReadAllText(files + "LottoHistory.json")))
        {
            var draws = history.RootElement.GetProperty("LottoData").EnumerateArray().Select(d => d.GetProperty("drwNo").GetInt32()).ToList();
            Assert.True(draws.Count >= 1215, $"{draws.Count} draws");
            // Newest first, every draw from the newest down to the first one.
            Assert.Equal(Enumerable.Range(1, draws.Count).Reverse(), draws);
        }
        using (var stats = System.Text.Json.JsonDocument.Parse(File.ReadAllText(files + "TotalLog.json")))
            Assert.True(stats.RootElement.GetProperty("LastRoundNumber").GetInt32() >= 1215);
        Assert.True(Directory.Exists(Path.Combine(app.Root, "data", "lotto645", "service")));

        Assert.Equal(0, app.Terminate());
        string log = File.ReadAllText(app.LogPath);
        Assert.Contains("Lotto service base address: http://127.0.0.1:", log);
        Assert.Contains("TotalLogData Save Success", log);
        Assert.Contains("Lotto service stopped", log);
        Assert.DoesNotContain("ERROR", log);
    }

    [WindowFact]
    public void A_real_click_on_start_sets_the_jets_blowing_and_the_balls_fly_up_in_the_drum()
    {
        // Seeded and four times as fast, as the draw tests run.
        using var app = new AppProcess(display, "--size", "540x960", "--seed", "29", "--time-scale", "4");
        var ready = app.PassStartScreens();

        // Before the start the balls lie heaped on the drum's floor.
        static IEnumerable<DumpNode> Balls(Dump d) => d.Nodes.Where(n => n.Name.StartsWith("Ball[", StringComparison.Ordinal));
        Assert.Equal(45, Balls(ready).Count());
        double heapTop = Balls(ready).Min(b => b.Y);

        var start = ready.Nodes.First(n => n.OnClick == "DoStart_Simulation_1()");
        app.ClickAt(ready, start.Centre);

        // Screen y grows downwards: a ball well above the heap's top was lifted by a jet.
        app.WaitForDump(d => d.Named("mpSimulStart_Btn") == null && Balls(d).Min(b => b.Y) < heapTop - 60, "the jets to lift balls");
        Assert.Equal(0, app.Terminate());
        Assert.DoesNotContain("ERROR", File.ReadAllText(app.LogPath));
    }

    [WindowFact]
    public void Real_clicks_pick_six_numbers_on_the_search_tab_and_the_search_lists_their_past_wins()
    {
        using var app = new AppProcess(display, "--size", "540x960");
        var ready = app.PassStartScreens();
        app.ClickAt(ready, ready.Named("mpTopUI_Btn[3]")!.Centre);
        var tab = app.WaitForDump(d => d.Named("mpTab_4") != null, "the search tab");
        Assert.Null(tab.Named("mpSearch_Btn"));

        // 3, 11, 19, 27, 38, 45 won a 4th prize in draw 44 and smaller ones since.
        foreach (int n in new[] { 45, 3, 27, 11, 19, 38 })
            app.ClickAt(tab, tab.Nodes.First(x => x.OnClick == $"Btn_SelectNum({n})").Centre);
        var six = app.WaitForDump(d => d.Named("mpSearch_Btn") != null, "the search button");
        Assert.Equal(6, six.Nodes.Count(x => x.Name.StartsWith("mpSelect_Number_Back_Img[", StringComparison.Ordinal)));

        app.WaitForFile(Path.Combine(app.Root, "data", "lotto645", "files") + "LottoHistory.json");
        app.ClickAt(six, six.Named("mpSearch_Btn")!.Centre);
        var found = app.WaitForDump(d => d.Nodes.Any(x => x.Text == "44회차"), "the row of draw 44");
        Assert.Null(found.Named("mpNoBeforeRankData_Img"));
        Assert.Contains(found.Nodes, x => x.Text == "4등");

        Assert.Equal(0, app.Terminate());
        string files = Path.Combine(app.Root, "data", "lotto645", "files");
        using (var saved = System.Text.Json.JsonDocument.Parse(File.ReadAllText(files + "History.json")))
        {
            var kept = saved.RootElement.GetProperty("SaveDataList_Search")[0].GetProperty("Num_Array");
            Assert.Equal(new[] { 3, 11, 19, 27, 38, 45 }, kept.EnumerateArray().Select(e => e.GetInt32()));
        }
        Assert.DoesNotContain("ERROR", File.ReadAllText(app.LogPath));
    }

    [WindowFact]
    public void A_real_click_on_the_results_tab_shows_the_downloaded_draws_and_the_next_page_button_pages_on()
    {
        using var app = new AppProcess(display, "--size", "540x960");
        app.WaitForFile(Path.Combine(app.Root, "data", "lotto645", "files") + "LottoHistory.json");
        var ready = app.PassStartScreens();
        app.ClickAt(ready, ready.Named("mpTopUI_Btn[4]")!.Centre);

        static string? Text(Dump d, string row) => d.Nodes.FirstOrDefault(n => n.Path.EndsWith(row + "/mpIndex_Text", StringComparison.Ordinal))?.Text;
        var page1 = app.WaitForDump(d => d.Named("mpTab_5") != null && Text(d, "mpLottoHistoryObject_List[0]") != null, "the first page of draws");
        Assert.Equal("1215회", Text(page1, "mpLatestLottoHistoryObject"));
        Assert.Equal("1215회", Text(page1, "mpLottoHistoryObject_List[0]"));
        Assert.Null(page1.Named("mpLeft_Arrow_Btn"));
        // The list is clipped to its viewport: the first rows show, the last ones wait below.
        var first = page1.Nodes.First(n => n.Path.EndsWith("mpLottoHistoryObject_List[0]", StringComparison.Ordinal));
        var last = page1.Nodes.First(n => n.Path.EndsWith("mpLottoHistoryObject_List[19]", StringComparison.Ordinal));
        Assert.False(first.Clipped);
        Assert.True(last.Clipped);

        app.ClickAt(page1, page1.Nodes.First(n => n.OnClick == "Btn_RightArrow()").Centre);
        var page2 = app.WaitForDump(d => Text(d, "mpLottoHistoryObject_List[0]") == "1195회", "the second page");
        Assert.NotNull(page2.Named("mpLeft_Arrow_Btn"));
        Assert.Equal("1215회", Text(page2, "mpLatestLottoHistoryObject"));

        Assert.Equal(0, app.Terminate());
        Assert.DoesNotContain("ERROR", File.ReadAllText(app.LogPath));
    }
}
