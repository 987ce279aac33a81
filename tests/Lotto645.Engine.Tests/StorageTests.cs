/*
 * Tests what is kept on disk: the preferences store, the atomic file writer and the choice of the
 * app's folders. The preference and writer tests use real files in a folder made for each test and
 * removed after it, and reopen or list those files to see what was really written. The folder test
 * touches no disk and passes in a made-up environment.
 */
using Lotto645.Engine.Storage;

namespace Lotto645.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, so the file listings below cannot pick up another
    /// test's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-storage-" + Guid.NewGuid().ToString("N"));

    public StorageTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Prefs_round_trip_ints_and_strings_and_give_defaults_for_missing_keys()
    {
        string path = Path.Combine(_dir, "prefs.json");
        var prefs = new Prefs(path);
        Assert.False(prefs.HasKey("VersionCode"));
        Assert.Equal("0", prefs.GetString("VersionCode", "0"));
        // A missing key yields the caller's default, here 7, and does not fail.
        Assert.Equal(7, prefs.GetInt("ResultPush_OP", 7));
        prefs.SetString("VersionCode", "1.0.3");
        prefs.SetInt("ResultPush_OP", 1);
        prefs.SetString("LuckInfo_Name", "홍길동");
        prefs.Save();

        // A second store on the same path has to read the file, so these values show that Save
        // wrote them.
        var again = new Prefs(path);
        Assert.Equal("1.0.3", again.GetString("VersionCode", "0"));
        Assert.Equal(1, again.GetInt("ResultPush_OP"));
        Assert.Equal("홍길동", again.GetString("LuckInfo_Name"));
        // A key of the other kind reads as missing rather than being converted.
        Assert.Equal(5, again.GetInt("VersionCode", 5));
        Assert.Equal("d", again.GetString("ResultPush_OP", "d"));
    }

    [Fact]
    public void An_unreadable_prefs_file_is_kept_aside_and_defaults_apply()
    {
        string path = Path.Combine(_dir, "prefs.json");
        // The text breaks off inside a string value and so is not valid JSON, much like a file cut
        // short.
        File.WriteAllText(path, "{\"VersionCode\": \"1.0");
        var log = new Platform.PlatformLog();
        var prefs = new Prefs(path, log);
        Assert.Equal("0", prefs.GetString("VersionCode", "0"));
        // The bad file must survive under a new name, so its content is not lost when defaults
        // take over.
        Assert.Single(Directory.GetFiles(_dir, "prefs.json.unreadable-*"));
        Assert.Contains(log.Entries, e => e.Level == Platform.LogLevel.Error);
    }

    [Fact]
    public async Task The_atomic_writer_never_shows_a_partial_file_under_the_final_name()
    {
        string path = Path.Combine(_dir, "History.json");
        // Two large, different contents; any torn read would mix or truncate them.
        string a = "{\"v\":\"" + new string('a', 400_000) + "\"}";
        string b = "{\"v\":\"" + new string('b', 400_000) + "\"}";
        AtomicFile.WriteAllText(path, a);

        using var stop = new CancellationTokenSource();
        int reads = 0;
        var bad = new List<int>();
        // Reads without pause while the writer replaces the file. A read that fails with an
        // IOException is retried and not counted, since only the content of completed reads is
        // under test.
        var reader = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                string s;
                try { s = File.ReadAllText(path); }
                catch (IOException) { continue; }
                reads++;
                // Only the length is kept, which is enough to tell a truncated read and avoids
                // holding 400,000 characters for each one.
                if (s != a && s != b) lock (bad) bad.Add(s.Length);
            }
        });
        // Even passes write b and odd ones a. The last pass is 149, so the file must end up
        // holding a.
        for (int i = 0; i < 150; i++) AtomicFile.WriteAllText(path, i % 2 == 0 ? b : a);
        stop.Cancel();
        // Waiting for the reader makes its results final before they are checked and passes on an
        // unexpected exception; the limit keeps a stuck reader from hanging the run.
        await reader.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Empty(bad);
        // Without at least one completed read, the empty list of bad reads would prove nothing.
        Assert.True(reads > 0);
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        Assert.Equal(a, File.ReadAllText(path));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_no_temporary_file()
    {
        string path = Path.Combine(_dir, "keep.json");
        AtomicFile.WriteAllText(path, "old");
        // The target is now a folder, so the rename must fail.
        string blocked = Path.Combine(_dir, "blocked");
        // The subfolder x keeps the target from being an empty folder, so it cannot simply be
        // replaced by a file.
        Directory.CreateDirectory(Path.Combine(blocked, "x"));
        Assert.ThrowsAny<Exception>(() => AtomicFile.WriteAllText(blocked, "new"));
        Assert.Equal("old", File.ReadAllText(path));
        // Searches subfolders too, since a leftover could lie beside the target or inside it.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// An unset, empty or relative variable falls back to the default under HOME; only an absolute
    /// path such as /x/data is used, with the app's own folder added to it.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/home/u/.local/share/lotto645/files", "/home/u/.config/lotto645", "/home/u/.cache/lotto645")]
    [InlineData("/x/data", "/x/conf", "/x/data/lotto645/files", "/x/conf/lotto645", "/home/u/.cache/lotto645")]
    [InlineData("relative/ignored", "", "/home/u/.local/share/lotto645/files", "/home/u/.config/lotto645", "/home/u/.cache/lotto645")]
    public void Folders_follow_the_xdg_variables_with_the_usual_defaults(string? dataHome, string? configHome, string data, string config, string cache)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_DATA_HOME"] = dataHome, ["XDG_CONFIG_HOME"] = configHome };
        // The variables come from a lookup function, so the real environment is neither read nor
        // changed. Names absent from the dictionary give null; no cache variable is supplied,
        // which is why each row expects the same cache folder.
        var folders = AppFolders.FromEnvironment(k => env.GetValueOrDefault(k));
        Assert.Equal(data, folders.PersistentDataPath);
        Assert.Equal(config, folders.ConfigPath);
        Assert.Equal(cache, folders.CachePath);
        // Record files are appended to the data folder's path: they land beside it, in the app's own folder.
        Assert.Equal(Path.Combine(Path.GetDirectoryName(data)!, "filesHistory.json"), folders.PersistentDataPath + "History.json");
    }
}
