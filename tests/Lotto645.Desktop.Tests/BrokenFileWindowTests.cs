/*
 * Starts the app on a damaged notifications.json and checks that it still reaches its tabs, exits
 * with code 0 and leaves a schedule with a proper channel list. One test uses JSON cut off midway,
 * which must be set aside unchanged; the other uses valid JSON with null lists, which must not be.
 * Both write the file before the app starts.
 */
namespace Lotto645.Desktop.Tests;

/// <summary>The worst stored file there was, in the real window: a schedule of reminders with null lists.</summary>
[Collection(RealWindow.Second)]
public sealed class BrokenFileWindowTests(SecondDisplay display) : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the two tests never share this
    /// folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lotto645-broken-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method has returned, when its using declaration has already ended the
    /// app, so the app no longer writes here.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [WindowFact]
    public void A_cut_schedule_is_kept_aside_and_the_window_opens_to_its_tabs()
    {
        string state = Path.Combine(_root, "state", "lotto645");
        Directory.CreateDirectory(state);
        string path = Path.Combine(state, "notifications.json");
        // The text stops inside a string, so it cannot be parsed as JSON at all.
        const string bad = "{\"Channels\":[{\"Id\":\"default_ch";
        File.WriteAllText(path, bad);

        // AppProcess passes a --data-root of its own first; the checks below rely on this later
        // one taking effect. The files are therefore under _root and not app.Root, which still
        // holds the UI dump.
        using var app = new AppProcess(display, "--size", "540x960", "--data-root", _root);
        Assert.NotNull(app.PassStartScreens().Named("mpTab_2_1"));
        Assert.Contains(path + " kept as", File.ReadAllText(Path.Combine(state, "lotto645.log")), StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(state, "notifications.json.unreadable-*"));
        Assert.Equal(bad, File.ReadAllText(aside));
        Assert.Equal(0, app.Terminate());
        Assert.Contains("\"Channels\":[", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_schedule_with_null_lists_opens_the_window_to_its_tabs_and_is_written_anew()
    {
        string state = Path.Combine(_root, "state", "lotto645");
        Directory.CreateDirectory(state);
        string path = Path.Combine(state, "notifications.json");
        // This parses as JSON; only the values are null where lists belong, so it takes a
        // different path from the cut file.
        const string bad = "{\"Channels\":null,\"Pending\":null}";
        File.WriteAllText(path, bad);

        using var app = new AppProcess(display, "--size", "540x960", "--data-root", _root);
        var tabs = app.PassStartScreens();
        Assert.NotNull(tabs.Named("mpTab_2_1"));
        // Null lists read as empty ones: nothing in the file is lost by writing the schedule anew.
        Assert.DoesNotContain("Notification schedule unreadable", File.ReadAllText(Path.Combine(state, "lotto645.log")), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(state, "notifications.json.unreadable-*"));
        Assert.Equal(0, app.Terminate());
        // The schedule written in its place is a sound one.
        Assert.Contains("\"Channels\":[", File.ReadAllText(path), StringComparison.Ordinal);
    }
}
