/*
 * Runs the app in its window and follows two user paths: drawing a set and sharing it beside the
 * daily sets, and deleting saved sets with a question and an undo. Each step clicks on the latest
 * dump and waits for the next expected state, because a dump is only a snapshot. The share test
 * compares the screen with the numbers in the app's history file. The delete test writes that file
 * before the start and reads it again after the exit.
 */
using System.Text.Json;

namespace Lotto645.Desktop.Tests;

/// <summary>What a user runs into in the real window: a result left behind a tab, the share buttons, deleting sets.</summary>
[Collection(RealWindow.Fourth)]
public sealed class UserPathWindowTests(FourthDisplay display) : IDisposable
{
    /// <summary>
    /// Only the delete test uses this folder; the share test works in the root that AppProcess
    /// provides.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lotto645-userpath-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // After the share test the folder does not exist; the DirectoryNotFoundException this
        // raises is an IOException and is swallowed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Gives a path prefix, not a folder: callers append "History.json", which makes the file name
    /// filesHistory.json.
    /// </summary>
    private static string Files(string root) => Path.Combine(root, "data", "lotto645", "files");

    private static int[] NewestDrawn(string root)
    {
        using var saved = JsonDocument.Parse(File.ReadAllText(Files(root) + "History.json"));
        // Index 0 is the newest set, as the list is kept newest first. ToArray copies the numbers
        // out before the document is disposed.
        return saved.RootElement.GetProperty("SaveDataList")[0].GetProperty("Num_Array").EnumerateArray().Select(e => e.GetInt32()).ToArray();
    }

    /// <summary>
    /// Follows the share text to the character, with a space after the opening bracket only: 1 to 6
    /// gives "[ 01, 02, 03, 04, 05, 06]".
    /// </summary>
    private static string Line(int[] set) => "[ " + string.Join(", ", set.Select(n => n.ToString("00"))) + "]";

    [WindowFact]
    public void A_drawn_result_closes_with_its_tab_and_each_share_button_sends_its_own_numbers()
    {
        // A seeded draw at four times the speed: the same machine and physics, done in a quarter of the time.
        using var app = new AppProcess(display, "--size", "540x960", "--seed", "29", "--time-scale", "4");
        var ready = app.PassStartScreens();
        app.ClickAt(ready, ready.Nodes.First(n => n.OnClick == "DoStart_Simulation_1()").Centre);
        var result = app.WaitForDump(d => d.Named("mpSimulResult_Window") != null, "the draw's result window");

        // Leaving for the past draws closes the result: the new tab is not covered.
        app.ClickAt(result, result.Named("mpTopUI_Btn[4]")!.Centre);
        // Button indexes count from 0 and tab names from 1, so button 4 opens mpTab_5.
        var past = app.WaitForDump(d => d.Named("mpTab_5") != null, "the past draws tab");
        Assert.Null(past.Named("mpSimulResult_Window"));
        // Read while the app is still running, so the drawn set must already be on disk by now.
        var drawn = NewestDrawn(app.Root);
        // Closing a result shows an interstitial, as the result window's own OK does; close it as a user would.
        if (past.Named("HouseAd_Interstitial") != null)
        {
            app.Click(past, "Btn_Close_HouseAd()", topmost: true);
            past = app.WaitForDump(d => d.Named("HouseAd_Interstitial") == null, "the interstitial to close");
        }

        // Today's daily sets are written last; the drawn set still goes out under its own subject.
        app.ClickAt(past, past.Named("mpTopUI_Btn[0]")!.Centre);
        var daily = app.WaitForDump(d => d.Nodes.Any(n => n.OnClick == "Btn_DailyNumber_Tab()"), "the daily tab");
        app.Click(daily, "Btn_DailyNumber_Tab()", topmost: true);
        // The loading window has to be gone too, or the click could land on it instead of the
        // share button.
        var sets = app.WaitForDump(d => d.Named("mpDailyNumber_Tab") != null && d.Named("mpDaily_Loading_Window") == null
            && d.Nodes.Any(n => n.OnClick == "Btn_Share(1)"), "the day's sets");
        // Argument 1 shares the daily sets and argument 0, further down, the drawn set. Checking
        // both subjects and both bodies shows that neither button sends the other's numbers.
        app.Click(sets, "Btn_Share(1)", topmost: true);
        var dailyShare = app.WaitForDump(d => d.Named("Share_Window") != null, "the daily share panel");
        Assert.Equal("[로또 오늘의 추천번호]", dailyShare.Named("Subject")!.Text);
        Assert.DoesNotContain(Line(drawn), dailyShare.Named("Body")!.Text);
        app.Click(dailyShare, "Btn_Close_Share()", topmost: true);

        var closed = app.WaitForDump(d => d.Named("Share_Window") == null, "the share panel to close");
        app.Click(closed, "Capture_Button()", topmost: true);
        var preview = app.WaitForDump(d => d.Named("mPanel") != null && d.Named("mShareButtons") != null, "the preview");
        app.Click(preview, "Btn_Share(0)", topmost: true);
        var simulShare = app.WaitForDump(d => d.Named("Share_Window") != null, "the drawn set's share panel");
        Assert.Equal("[로또 시뮬레이션 번호]", simulShare.Named("Subject")!.Text);
        // The daily sets were made after the draw, so sharing simply the latest numbers would fail
        // here.
        Assert.Contains(Line(drawn), simulShare.Named("Body")!.Text);

        Assert.Equal(0, app.Terminate());
        // The log is read after the exit, so messages from shutting down count as well.
        Assert.DoesNotContain("ERROR", File.ReadAllText(app.LogPath));
    }

    [WindowFact]
    public void Delete_all_asks_first_and_one_deleted_set_comes_back_with_undo()
    {
        string files = Files(_root);
        // GetDirectoryName drops the "files" prefix and leaves data/lotto645, which must exist
        // before the history can be written.
        Directory.CreateDirectory(Path.GetDirectoryName(files)!);
        // Three sets, newest first, with the time in the Korean 12-hour form the app has to parse.
        File.WriteAllText(files + "History.json",
            "{\"SaveDataList\":[{\"Num_Array\":[1,2,3,4,5,6],\"mTime\":\"2026. 12. 22. 오후 9:05:00\"}," +
            "{\"Num_Array\":[7,8,9,10,11,12],\"mTime\":\"2026. 12. 21. 오전 8:00:00\"}," +
            "{\"Num_Array\":[13,14,15,16,17,18],\"mTime\":\"2026. 12. 20. 오전 8:00:00\"}],\"SaveDataList_Daily\":[],\"SaveDataList_Search\":[]}");
        using var app = new AppProcess(display, "--size", "540x960", "--data-root", _root);
        static int Rows(Dump d) => d.Nodes.Count(n => n.Name == "HistoryObject");

        var ready = app.PassStartScreens();
        app.Click(ready, "Btn_TopUI(2)");
        var list = app.WaitForDump(d => d.Named("mpTab_3") != null && Rows(d) == 3, "the three saved sets");

        app.Click(list, "Btn_DeleteAll(0)", topmost: true);
        var ask = app.WaitForDump(d => d.Named("mpDeleteAll_Window") != null, "the delete-all question");
        // The question names the number of sets, here the three written above.
        Assert.Equal("3개를 모두 삭제할까요?", ask.Named("mpDeleteAll_Text")!.Text);
        app.Click(ask, "Btn_Cancel_DeleteAll()", topmost: true);
        var kept = app.WaitForDump(d => d.Named("mpDeleteAll_Window") == null, "the question to close");
        Assert.Equal(3, Rows(kept));

        app.Click(kept, "Btn_DeleteData()");
        // Waits for the row count and the undo bar together, since the next click needs the bar.
        var two = app.WaitForDump(d => Rows(d) == 2 && d.Named("mpUndo_Bar") != null, "one set deleted, with its undo");
        app.Click(two, "Btn_Undo_Delete()", topmost: true);
        var back = app.WaitForDump(d => Rows(d) == 3 && d.Named("mpUndo_Bar") == null, "the set back");
        // The time has survived the undo: 오후 9:05 is shown on the 24-hour clock as 21시 5분.
        Assert.Contains(back.Nodes, n => n.Text == "2026년 12월 22일       21시 5분 기록");

        app.Click(back, "Btn_DeleteAll(0)", topmost: true);
        var again = app.WaitForDump(d => d.Named("mpDeleteAll_Window") != null, "the question again");
        app.Click(again, "Btn_Confirm_DeleteAll()", topmost: true);
        app.WaitForDump(d => d.Named("mpDeleteAll_Window") == null && Rows(d) == 0, "the list emptied");

        Assert.Equal(0, app.Terminate());
        using var saved = JsonDocument.Parse(File.ReadAllText(files + "History.json"));
        // The emptied list must still be present in the file, because GetProperty throws when the
        // name is missing.
        Assert.Equal(0, saved.RootElement.GetProperty("SaveDataList").GetArrayLength());
    }
}
