namespace Lotto645.Desktop.Tests;

/// <summary>The saved numbers tab in the real window, driven by real clicks and the real back key.</summary>
[Collection(RealWindow.Third)]
public sealed class SavedTabWindowTests(ThirdDisplay display) : IDisposable
{
    // The numbers of draw 1, so once the draws are in the set has at least its rank 1 row.
    private static readonly int[] Set = { 10, 23, 29, 33, 37, 40 };
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lotto645-saved-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public void A_kept_set_opens_on_the_ticket_and_in_the_past_ranks_pop_up_which_holds_the_tabs_until_back()
    {
        string files = Path.Combine(_root, "data", "lotto645", "files");
        Directory.CreateDirectory(Path.GetDirectoryName(files)!);
        File.WriteAllText(files + "History.json",
            "{\"SaveDataList\":[{\"Num_Array\":[" + string.Join(",", Set) + "],\"mTime\":\"2026. 12. 22. 오후 9:05:00\"}," +
            "{\"Num_Array\":[1,2,3,4,5,6],\"mTime\":\"2026. 12. 21. 오전 8:00:00\"}],\"SaveDataList_Daily\":[],\"SaveDataList_Search\":[]}");
        // The later --data-root wins, so the app starts on the prepared folder.
        using var app = new AppProcess(display, "--size", "540x960", "--data-root", _root);

        var ready = app.PassStartScreens();
        app.Click(ready, "Btn_TopUI(2)");

        var list = app.WaitForDump(d => d.Named("mpTab_3") != null, "the saved numbers tab");
        Assert.Equal(2, list.Nodes.Count(n => n.Name == "HistoryObject"));
        Assert.Contains(list.Nodes, n => n.Text == "2026년 12월 22일       21시 5분 기록");

        app.Click(list, "Btn_OpenTicket()");
        var ticket = app.WaitForDump(d => d.Named("mpLottoTicket_Window") != null, "the ticket");
        var marks = ticket.Nodes.Where(n => n.Name.StartsWith("mpTicketNumber_Check_Obj[", StringComparison.Ordinal))
            .Select(n => int.Parse(n.Name[25..^1]) + 1).Order();
        Assert.Equal(Set, marks);
        app.Click(ticket, "Btn_Close_TicketWindow()");

        // The draws come from the service at start; rank them only once they are stored.
        app.WaitForFile(files + "LottoHistory.json");
        var closed = app.WaitForDump(d => d.Named("mpLottoTicket_Window") == null, "the ticket to close");
        app.Click(closed, "Btn_BeforeData()");
        var popup = app.WaitForDump(d => d.Named("mpPop_BeforeWindow") != null, "the past-ranks pop-up");
        Assert.Contains(popup.Nodes, n => n.Text == "1회차");
        Assert.Contains(popup.Nodes, n => n.Text == "1등");

        // A tap on another tab lands on the pop-up's dimmed layer, not on the tab.
        var tab0 = popup.Nodes.First(n => n.OnClick == "Btn_TopUI(0)");
        app.ClickAt(popup, tab0.Centre);
        var still = app.WaitForFrames();
        Assert.NotNull(still.Named("mpPop_BeforeWindow"));
        Assert.NotNull(still.Named("mpTab_3"));

        app.Xdotool("keydown", "Escape");
        app.WaitForFrames();
        app.Xdotool("keyup", "Escape");
        var back = app.WaitForDump(d => d.Named("mpPop_BeforeWindow") == null, "the back key to close the pop-up");
        Assert.NotNull(back.Named("mpTab_3"));
        Assert.Null(back.Named("mpExit_Window"));
        Assert.Equal(0, app.Terminate());
    }
}
