/*
 * Enters a lottery ticket through the app's form, once by typing and once by picking on the grid,
 * and checks that it is saved and ranked in the list. The expected ranks are worked out here from
 * the draw data shipped with the app, then compared with the texts on screen. The same ticket is
 * entered a second time to see it refused, and the saved file is read after the app has ended.
 * Clicks take their positions from the latest dump, so each wait has to come before the step that
 * uses it.
 */
using Lotto645.App.Data;

namespace Lotto645.Desktop.Tests;

/// <summary>A ticket typed in by hand in the real window, by real clicks and keys, kept and ranked in the 티켓 list.</summary>
[Collection(RealWindow.Fifth)]
public sealed class HandEntryWindowTests(FifthDisplay display) : IDisposable
{
    /// <summary>
    /// Handed to the app as its data root, so the test knows where the history file lies and
    /// removes it itself in Dispose.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lotto645-entry-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing, still in use or not deletable is left alone, so cleaning up
        // does not turn a passed test into a failed one.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Counts how many of the row's numbers were drawn and names the rank. The arm with the bonus
    /// number must stand before the plain five, or second place would come out as third. For
    /// example, 1, 2, 3, 13, 15, 19 against a draw of 13, 15, 19, 21, 44, 45 has three hits and
    /// gives 5등.
    /// </summary>
    private static string RankByRule(int[] row, CLottoData d)
    {
        int[] drawn = { d.drwtNo1, d.drwtNo2, d.drwtNo3, d.drwtNo4, d.drwtNo5, d.drwtNo6 };
        int hits = row.Count(drawn.Contains);
        return hits switch { 6 => "1등", 5 when row.Contains(d.bnusNo) => "2등", 5 => "3등", 4 => "4등", 3 => "5등", _ => "낙첨" };
    }

    /// <summary>
    /// The rank texts of the ticket rows, in dump order; the path check keeps out nodes named Rank
    /// elsewhere on the screen.
    /// </summary>
    private static string[] Ranks(Dump d) =>
        d.Nodes.Where(n => n.Name == "Rank" && n.Path.Contains("TicketLine[", StringComparison.Ordinal)).Select(n => n.Text ?? "").ToArray();

    /// <summary>Ctrl+A as a hand plays it: Ctrl held across frames around the key.</summary>
    private static void SelectAll(AppProcess app)
    {
        app.Xdotool("keydown", "Control_L");
        app.WaitForFrames();
        app.Xdotool("key", "a");
        app.WaitForFrames();
        app.Xdotool("keyup", "Control_L");
        app.WaitForFrames();
    }

    [WindowFact]
    public void A_ticket_typed_and_picked_by_hand_is_kept_and_ranked_in_the_ticket_list()
    {
        string json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "data", "lotto645-draws.json"));
        var draw = RecordJson.ListFromJson<CLottoData>(json).Single(x => x.drwNo == 1215);
        // The first row holds all six numbers of draw 1215; the second shares only 13, 15 and 19
        // with it.
        int[] typed = { 13, 15, 19, 21, 44, 45 }, picked = { 1, 2, 3, 13, 15, 19 };

        using var app = new AppProcess(display, "--size", "540x960", "--data-root", _root);
        var ready = app.PassStartScreens();
        app.Click(ready, "Btn_TopUI(2)");
        var tab = app.WaitForDump(d => d.Nodes.Any(n => n.OnClick == "Btn_Show_TicketList()"), "the saved numbers tab");
        app.Click(tab, "Btn_Show_TicketList()");
        var list = app.WaitForDump(d => d.Nodes.Any(n => n.OnClick == "Btn_Open_TicketEntry()" && !n.Clipped), "the 티켓 list");
        app.Click(list, "Btn_Open_TicketEntry()");
        var form = app.WaitForDump(d => d.Named("mpTicketEntry_Window") != null && d.Named("mpGame_Input[0]") != null, "the form");

        // The draw typed over the coming one; game A typed; game B picked on the grid; Enter saves.
        app.ClickAt(form, form.Named("mpDraw_Input")!.Centre);
        // The field already holds the coming draw, so its text is selected first and the typing
        // replaces it.
        SelectAll(app);
        app.Xdotool("type", "--delay", "60", "1215");
        app.Xdotool("key", "Tab");
        form = app.WaitForDump(d => d.Named("mpDrawDate_Text")?.Text == "2026.03.14 추첨", "the draw's day");
        app.ClickAt(form, form.Named("mpGame_Input[0]")!.Centre);
        // Commas separate the numbers here and spaces do in the second entry below, so both ways
        // of typing are covered.
        app.Xdotool("type", "--delay", "60", string.Join(",", typed));
        app.Click(form, "Btn_Select_Game(1)");
        foreach (int n in picked) app.Click(form, $"Btn_Pick_Number({n})");
        app.WaitForDump(d => d.Named("mpGame_Input[1]")?.Text == string.Join(' ', picked), "game B from the grid");
        app.Xdotool("key", "Return");

        var kept = app.WaitForDump(d => d.Named("mpTicketEntry_Window") == null && d.Named("TicketObject") != null && Ranks(d).Length == 2, "the kept ticket in the list");
        Assert.Contains(kept.Nodes, n => n.Text == "제 1215회  2026.03.14");
        Assert.Equal(new[] { RankByRule(typed, draw), RankByRule(picked, draw) }, Ranks(kept));
        // The same ranks written out, so that a mistake in RankByRule cannot agree with the same
        // mistake in the app.
        Assert.Equal(new[] { "1등", "5등" }, Ranks(kept));

        // The same ticket again is refused in so many words.
        app.Click(kept, "Btn_Open_TicketEntry()");
        form = app.WaitForDump(d => d.Named("mpTicketEntry_Window") != null, "the form again");
        app.ClickAt(form, form.Named("mpDraw_Input")!.Centre);
        SelectAll(app);
        app.Xdotool("type", "--delay", "60", "1215");
        app.ClickAt(form, form.Named("mpGame_Input[0]")!.Centre);
        app.Xdotool("type", "--delay", "60", string.Join(" ", typed));
        app.Xdotool("key", "Tab");
        app.ClickAt(form, form.Named("mpGame_Input[1]")!.Centre);
        app.Xdotool("type", "--delay", "60", string.Join(" ", picked));
        app.Xdotool("key", "Return");
        app.WaitForDump(d => d.Named("mpEntryMessage_Text")?.Text == "이미 저장된 티켓이에요", "the refusal");
        app.Xdotool("key", "Escape");
        var closed = app.WaitForDump(d => d.Named("mpTicketEntry_Window") == null, "the form to close");
        // The refused ticket must not have been added: the list still holds one.
        Assert.Single(closed.Nodes, n => n.Name == "TicketObject");
        Assert.Equal(0, app.Terminate());

        string history = File.ReadAllText(Path.Combine(_root, "data", "lotto645", "filesHistory.json"));
        // The ticket list must open with draw 1215, which ties the saved file to what the screen
        // showed.
        Assert.Contains("\"SaveDataList_Ticket\":[{\"drwNo\":1215,", history);
    }
}
