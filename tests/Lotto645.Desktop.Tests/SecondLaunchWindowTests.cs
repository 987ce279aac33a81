/*
 * Starts real app processes against data folders to check how launches share them. The first test
 * prepares two saved sets, opens a window on them, snapshots the data files, then launches again
 * on the same root and checks the exit code, the first window's log, its socket and the unchanged
 * files. The second test runs two apps on separate roots and expects both to stay up.
 */
namespace Lotto645.Desktop.Tests;

/// <summary>
/// One window per data folder: a second launch on the same data brings the open window forward, ends at once and
/// touches nothing.
/// </summary>
[Collection(RealWindow.Second)]
public sealed class SecondLaunchWindowTests(SecondDisplay display) : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lotto645-second-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The second test never creates this folder; the resulting DirectoryNotFoundException is an
    /// IOException and is swallowed here.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private const string TwoSets =
        "{\"SaveDataList\":[{\"Num_Array\":[10,23,29,33,37,40],\"mTime\":\"2026. 12. 22. 오후 9:05:00\"}," +
        "{\"Num_Array\":[1,2,3,4,5,6],\"mTime\":\"2026. 12. 21. 오전 8:00:00\"}],\"SaveDataList_Daily\":[],\"SaveDataList_Search\":[]}";

    /// <summary>
    /// Lists files and folders under data and config with their write times, sorted by path so that
    /// two snapshots compare item by item. The state folder is left out, since the log there grows
    /// during the test.
    /// </summary>
    private static IEnumerable<(string Path, DateTime Written)> DataFiles(string root) =>
        new[] { "data", "config" }.Select(d => Path.Combine(root, d)).Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFileSystemEntries(d, "*", SearchOption.AllDirectories))
            .Select(f => (f, File.GetLastWriteTimeUtc(f))).OrderBy(f => f.f);

    [WindowFact]
    public void A_second_launch_on_the_same_data_brings_the_first_window_forward_and_leaves_its_saved_sets()
    {
        string history = Path.Combine(_root, "data", "lotto645", "filesHistory.json");
        Directory.CreateDirectory(Path.GetDirectoryName(history)!);
        File.WriteAllText(history, TwoSets);

        using var first = new AppProcess(display, "--size", "540x960", "--data-root", _root);
        var ready = first.PassStartScreens();
        first.Click(ready, "Btn_TopUI(2)");
        first.WaitForDump(d => d.Nodes.Count(n => n.Name == "HistoryObject") == 2, "the two saved sets");
        // Taken only once both sets are on screen, so that writes made while starting up are not
        // blamed on the second launch.
        var before = DataFiles(_root).ToList();

        using var second = new AppProcess(display, "--size", "540x960", "--data-root", _root);
        int code = second.WaitForExit();

        Assert.Equal(0, code);
        Assert.Contains("already running on this data: its window is brought to the front", second.Output, StringComparison.Ordinal);
        // The first window heard it and raised itself (a bare X server has no window manager to show more).
        string log = Path.Combine(_root, "state", "lotto645", "lotto645.log");
        // The second process may end before the first has logged the request, so the log is polled
        // until a time limit.
        var limit = DateTime.UtcNow + AppProcess.Patience;
        while (!File.ReadAllText(log).Contains("A second launch asked for the window: brought to the front.", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < limit, "the first window never heard the second launch");
            Thread.Sleep(50);
        }
        string socket = Path.Combine(_root, "state", "lotto645", "window.sock");
        // Only the owning user may read or write the socket, mode 0600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(socket));
        Assert.Equal(before, DataFiles(_root).ToList());
        Assert.False(File.Exists(second.DumpPath), "the second launch opened a window");

        // The first window goes on, and quitting keeps its sets.
        Assert.Equal(2, first.WaitForFrames().Nodes.Count(n => n.Name == "HistoryObject"));
        Assert.Equal(0, first.Terminate());
        // Read after the process has ended, so it includes whatever was saved on quitting.
        string saved = File.ReadAllText(history);
        Assert.Contains("[10,23,29,33,37,40]", saved, StringComparison.Ordinal);
        Assert.Contains("[1,2,3,4,5,6]", saved, StringComparison.Ordinal);
        Assert.False(File.Exists(socket), "the socket outlived its window");
    }

    [WindowFact]
    public void Launches_on_other_data_roots_run_side_by_side()
    {
        using var a = new AppProcess(display, "--size", "540x960");
        using var b = new AppProcess(display, "--size", "540x960");
        // Both must have drawn frames before the exit check, which then shows them running at the
        // same time.
        a.WaitForFrames();
        b.WaitForFrames();
        Assert.False(a.HasExited || b.HasExited);
        Assert.Equal(0, a.Terminate());
        Assert.Equal(0, b.Terminate());
    }
}
