/*
 * Drives the running app from its start screens through the side menu to the set generator, one
 * step after another in a single test. Each step acts on the app with a click or key, then waits
 * for a dump of the scene that shows the result, and that dump gives the next click its positions.
 * The outcome is checked twice: in the texts on screen, and in the history file the app writes
 * under its own root. The steps build on each other, so their order matters.
 */
using System.Text.Json;

namespace Lotto645.Desktop.Tests;

/// <summary>The filtered-set generator in the real window, driven by real clicks and keys.</summary>
[Collection(RealWindow.Fifth)]
public sealed class FilterSetWindowTests(FifthDisplay display)
{
    [WindowFact]
    public void From_the_side_menu_clicks_set_the_conditions_Enter_makes_five_sets_a_kept_one_meets_them_and_Escape_closes()
    {
        using var app = new AppProcess(display, "--size", "540x960");
        var ready = app.PassStartScreens();
        app.Click(ready, "Btn_Open_SideMenu()");
        var menu = app.WaitForDump(d => d.Nodes.Any(n => n.OnClick == "Btn_Open_FilterSet()" && !n.Clipped), "the side menu");
        app.Click(menu, "Btn_Open_FilterSet()");

        var screen = app.WaitForDump(d => d.Named("mpFilterSet_Window") != null, "the generator");
        // With no condition set the count is 45 choose 6, which is 8,145,060.
        Assert.Equal("8,145,060개", screen.Named("mpCount_Txt")?.Text);
        // 7 included, 1 excluded (two clicks), 8 included then excluded then back to none (three); each click is
        // seen before the next.
        foreach (var (handler, included, excluded) in new[]
                 {
                     ("Btn_FilterNumber(7)", 1, 0), ("Btn_FilterNumber(1)", 2, 0), ("Btn_FilterNumber(1)", 1, 1),
                     ("Btn_FilterNumber(8)", 2, 1), ("Btn_FilterNumber(8)", 1, 2), ("Btn_FilterNumber(8)", 1, 1),
                 })
        {
            app.Click(screen, handler);
            screen = app.WaitForDump(d => d.Named("mpInclude_Count_Txt")?.Text == $"포함 {included}개" &&
                d.Named("mpExclude_Count_Txt")?.Text == $"제외 {excluded}개", $"{included} in and {excluded} out after {handler}");
        }
        // With 7 in and 1 out, five of the other 43 numbers: 43 choose 5.
        app.WaitForDump(d => d.Named("mpCount_Txt")?.Text == "962,598개", "the count of the conditions");

        app.Xdotool("key", "Return");
        var made = app.WaitForDump(d => d.Nodes.Count(n => n.Name.StartsWith("Set_Row[", StringComparison.Ordinal)) == 5, "five sets");
        app.Click(made, "Btn_FilterSave(0)");

        // The folder path ends in "files" and the name is appended without a separator, so the
        // file read is lotto645/filesHistory.json, not a file inside a folder named files.
        string file = Path.Combine(app.Root, "data", "lotto645", "files") + "History.json";
        int[]? kept = null;
        var deadline = DateTime.UtcNow + AppProcess.Patience;
        while (kept == null && DateTime.UtcNow < deadline)
        {
            // The app writes this file in its own time, so a read can meet no file, half-written
            // JSON or a missing property. Those count as "not yet" and are tried again; an empty
            // list gives null and loops too. Another kind of exception fails the test at once.
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file));
                kept = doc.RootElement.GetProperty("SaveDataList_Search").EnumerateArray()
                    .Select(s => s.GetProperty("Num_Array").EnumerateArray().Select(n => n.GetInt32()).ToArray()).FirstOrDefault();
            }
            catch (Exception e) when (e is JsonException or IOException or KeyNotFoundException) { }
            if (kept == null) Thread.Sleep(100);
        }
        Assert.NotNull(kept);
        // Six distinct values within 1 to 45 also rule out a repeated number, which a plain length
        // check would let through.
        Assert.Equal(6, kept.Distinct().Count(n => n is >= 1 and <= 45));
        Assert.Contains(7, kept);
        Assert.DoesNotContain(1, kept);

        app.Xdotool("key", "Escape");
        app.WaitForDump(d => d.Named("mpFilterSet_Window") == null && d.Nodes.Any(n => n.OnClick == "Btn_Open_FilterSet()"), "the side menu again");
        Assert.Equal(0, app.Terminate());
    }
}
