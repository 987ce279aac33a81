/*
 * Checks the saved settings, the start-up sweep of the app's folders and the rules that place
 * those folders. The tests share a frozen calendar, and each gets its own temporary folder, since
 * xUnit builds a new instance per test. The settings and sweep tests work on real files there,
 * while the folder rules are checked on path strings alone.
 */
using Lotto645.Engine.Storage;
using Lotto645.Testing;

namespace Lotto645.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// Frozen so that names made from the time can be compared exactly: 21:05:09 on this day gives
    /// the ending 20261226-210509.
    /// </summary>
    private static readonly ManualCalendar Calendar = new(new DateTime(2026, 12, 26, 21, 5, 9));

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lotto645-storage-" + Guid.NewGuid().ToString("N"));

    public StorageTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Prefs_round_trip_ints_and_strings_and_give_defaults_for_missing_keys()
    {
        string path = Path.Combine(_dir, "prefs.json");
        var prefs = new Prefs(path, Calendar);
        Assert.False(prefs.HasKey("VersionCode"));
        Assert.Equal("0", prefs.GetString("VersionCode", "0"));
        Assert.Equal(7, prefs.GetInt("ResultPush_OP", 7));
        prefs.SetString("VersionCode", "1.0.3");
        prefs.SetInt("ResultPush_OP", 1);
        prefs.SetString("LuckInfo_Name", "홍길동");
        prefs.Save();

        // A second instance on the same path knows only what Save put on disk, so these reads
        // prove the file and not the first object's memory.
        var again = new Prefs(path, Calendar);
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
        // The text breaks off inside a string value, so it does not parse as JSON, and even the
        // key that can be made out must read as missing.
        File.WriteAllText(path, "{\"VersionCode\": \"1.0");
        var log = new Platform.PlatformLog();
        var prefs = new Prefs(path, Calendar, log);
        Assert.Equal("0", prefs.GetString("VersionCode", "0"));
        // Stamped with the game's calendar, not the computer's clock.
        Assert.Equal(new[] { path + ".unreadable-20261226-210509" }, Directory.GetFiles(_dir, "prefs.json.unreadable-*"));
        Assert.Contains(log.Entries, e => e.Level == Platform.LogLevel.Error);
    }

    [Fact]
    public void A_start_sweeps_every_folder_of_the_app_and_says_what_it_deleted()
    {
        var folders = AppFolders.UnderRoot(_dir);
        folders.EnsureCreated();
        // One left-over goes into each folder, so each folder's message must count exactly one;
        // "half a save" is 11 ASCII characters, hence the 11 bytes.
        var left = folders.OwnFolders.Select(d => Path.Combine(d, $".History.json.{int.MaxValue - 7}.{Guid.NewGuid():N}.tmp")).ToList();
        foreach (var f in left) File.WriteAllText(f, "half a save");
        var log = new Platform.PlatformLog();

        // Deletions are reported through the log; the returned collection stays empty even though
        // files were removed.
        Assert.Empty(folders.Prepare(log, new DateTime(2026, 12, 26, 21, 0, 0)));

        Assert.All(left, f => Assert.False(File.Exists(f), f));
        Assert.All(folders.OwnFolders, d => Assert.Contains($"Deleted 1 left-over temporary file(s) (11 bytes) in {d}", log.Messages));
    }

    [Theory]
    [InlineData(null, null, "/home/u/.local/share/lotto645/files", "/home/u/.config/lotto645", "/home/u/.cache/lotto645")]
    [InlineData("/x/data", "/x/conf", "/x/data/lotto645/files", "/x/conf/lotto645", "/home/u/.cache/lotto645")]
    [InlineData("relative/ignored", "", "/home/u/.local/share/lotto645/files", "/home/u/.config/lotto645", "/home/u/.cache/lotto645")]
    public void Folders_follow_the_xdg_variables_with_the_usual_defaults(string? dataHome, string? configHome, string data, string config, string cache)
    {
        // The lookup is handed in as a function over this dictionary, so the process's real
        // environment plays no part. XDG_CACHE_HOME is in no row, which is why the cache path is
        // the default throughout. An empty or relative value counts as not set: "relative/ignored"
        // ends up under /home/u/.local/share.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_DATA_HOME"] = dataHome, ["XDG_CONFIG_HOME"] = configHome };
        var folders = AppFolders.FromEnvironment(k => env.GetValueOrDefault(k));
        Assert.Equal(data, folders.PersistentDataPath);
        Assert.Equal(config, folders.ConfigPath);
        Assert.Equal(cache, folders.CachePath);
        // Record files are appended to the data folder's path: they land beside it, in the app's own folder.
        Assert.Equal(Path.Combine(Path.GetDirectoryName(data)!, "filesHistory.json"), folders.PersistentDataPath + "History.json");
    }
}
