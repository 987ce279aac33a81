/*
 * Starts the app as a process of its own and drives it by clicks from the top bar to the number
 * sub-tab, following the screen through dumps it waits for. Once the sets are on screen, the check
 * moves to the saved history file, which is polled until it holds five sets. The steps depend on
 * their order, since each click aims at a node found in an earlier dump.
 */
using System.Text.Json;

namespace Lotto645.Desktop.Tests;

/// <summary>The daily tab in the real window, driven by real clicks.</summary>
[Collection(RealWindow.First)]
public sealed class DailyTabWindowTests(FirstDisplay display)
{
    [WindowFact]
    public void The_numbers_sub_tab_makes_the_days_five_sets_behind_the_loading_card_and_keeps_them()
    {
        using var app = new AppProcess(display, "--size", "540x960");

        var ready = app.PassStartScreens();
        app.Click(ready, "Btn_TopUI(0)");

        var luck = app.WaitForDump(d => d.Named("mpDailyLuck_Tab") != null, "the luck sub-tab");
        Assert.NotNull(luck.Named("mpNewImage[0]"));
        Assert.Contains(luck.Nodes, n => n.Text == "2019년 11월 11일");
        app.Click(luck, "Btn_DailyNumber_Tab()");

        app.WaitForDump(d => d.Named("mpDaily_Loading_Window") != null, "the loading card");
        var shown = app.WaitForDump(d => d.Named("mpDaily_Loading_Window") == null && d.Named("mpDailyNumber_Tab") != null, "the sets");
        Assert.Null(shown.Named("mpNewImage[0]"));
        Assert.Null(shown.Named("mpDailyLuck_Tab"));

        // Kept on disk as the head of the daily list, five sets of six different numbers.
        // The data manager joins its folder and the file name as they are.
        string file = Path.Combine(app.Root, "data", "lotto645", "files") + "History.json";
        app.WaitForFile(file);
        int[][] sets = Array.Empty<int[]>();
        var deadline = DateTime.UtcNow + AppProcess.Patience;
        while (DateTime.UtcNow < deadline)
        {
            // The app may still be writing while this reads, so JSON that does not parse or an I/O
            // error means another try after 100 ms, until the deadline.
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                sets = doc.RootElement.GetProperty("SaveDataList_Daily").EnumerateArray()
                    .Select(s => s.GetProperty("Num_Array").EnumerateArray().Select(n => n.GetInt32()).ToArray()).ToArray();
                if (sets.Length == 5) break;
            }
            catch (Exception e) when (e is JsonException or IOException) { }
            Thread.Sleep(100);
        }
        Assert.Equal(5, sets.Length);
        // One comparison covers order and repeats: 7,3 would become 3,7 and 3,3,7 would become
        // 3,7, and neither equals the set it came from.
        Assert.All(sets, s => Assert.Equal(s.Distinct().Order(), s));
        Assert.All(sets, s => Assert.All(s, n => Assert.InRange(n, 1, 45)));
        Assert.All(sets, s => Assert.Equal(6, s.Length));
        Assert.Equal(0, app.Terminate());
    }
}
