using System.Globalization;
using Lotto645.Files;

namespace Lotto645.Engine.Storage;

/// <summary>
/// Where the app keeps its files on a desktop, following the XDG base directories.
/// The persistent data folder has no trailing separator: record files are named by appending to it.
/// </summary>
public sealed class AppFolders
{
    public const string AppName = "lotto645";

    public string PersistentDataPath { get; }
    public string CachePath { get; }
    public string ConfigPath { get; }
    public string StatePath { get; }
    public string PicturesPath { get; }
    /// <summary>The user's documents folder, where files the user keeps outside the app (exports, backups) go.</summary>
    public string DocumentsPath { get; }
    public string DataHome { get; }

    /// <param name="documentsDir">The user's documents folder; when none is given, "Documents" beside the pictures folder.</param>
    public AppFolders(string dataHome, string configHome, string cacheHome, string stateHome, string picturesDir, string? documentsDir = null)
    {
        DataHome = Path.Combine(dataHome, AppName);
        PersistentDataPath = Path.Combine(dataHome, AppName, "files");
        CachePath = Path.Combine(cacheHome, AppName);
        ConfigPath = Path.Combine(configHome, AppName);
        StatePath = Path.Combine(stateHome, AppName);
        PicturesPath = picturesDir;
        DocumentsPath = documentsDir ?? Path.Combine(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(picturesDir)) ?? picturesDir, "Documents");
    }

    /// <summary>Reads the XDG variables through <paramref name="env"/>, with the usual defaults under the home folder.</summary>
    public static AppFolders FromEnvironment(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string home = NonEmpty(env("HOME")) ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Dir(string variable, string fallback) =>
            NonEmpty(env(variable)) is { } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        string config = Dir("XDG_CONFIG_HOME", ".config");
        // The user's pictures folder as xdg-user-dirs names it (~/사진 on a Korean desktop), else ~/Pictures.
        string pictures = NonEmpty(env("XDG_PICTURES_DIR")) is { } set && Path.IsPathRooted(set) ? set
            : UserDirs.Read(config, "XDG_PICTURES_DIR", home) ?? Path.Combine(home, "Pictures");
        // Likewise the documents folder (~/문서), else ~/Documents.
        string documents = NonEmpty(env("XDG_DOCUMENTS_DIR")) is { } doc && Path.IsPathRooted(doc) ? doc
            : UserDirs.Read(config, "XDG_DOCUMENTS_DIR", home) ?? Path.Combine(home, "Documents");
        return new AppFolders(
            Dir("XDG_DATA_HOME", Path.Combine(".local", "share")),
            config,
            Dir("XDG_CACHE_HOME", ".cache"),
            Dir("XDG_STATE_HOME", Path.Combine(".local", "state")),
            pictures,
            documents);
    }

    /// <summary>A self-contained set of folders under one root, for tests and throw-away runs.</summary>
    public static AppFolders UnderRoot(string root) => new(
        Path.Combine(root, "data"), Path.Combine(root, "config"), Path.Combine(root, "cache"),
        Path.Combine(root, "state"), Path.Combine(root, "pictures"), Path.Combine(root, "documents"));

    /// <summary>The app's own folders, where its files and its writer's temporary files lie.</summary>
    public IReadOnlyList<string> OwnFolders => new[] { DataHome, PersistentDataPath, CachePath, ConfigPath, StatePath };

    /// <summary>Makes the folders that the app writes into, the user's alone (0700); throws when one cannot be made.</summary>
    public void EnsureCreated()
    {
        foreach (var dir in OwnFolders) PrivateFiles.CreateFolder(dir, closeExisting: true);
    }

    /// <summary>
    /// At start: makes the app's folders, the user's alone (folders made by an older version are closed too),
    /// and deletes the temporary files a killed save left. Never throws: the folders that could not be made
    /// are logged and returned, and the app runs without them.
    /// </summary>
    /// <param name="now">The time now, against which a live writer's temporary file counts as left over.</param>
    public IReadOnlyList<string> Prepare(Platform.PlatformLog log, DateTime now)
    {
        var missing = new List<string>();
        foreach (var dir in OwnFolders)
        {
            try
            {
                PrivateFiles.CreateFolder(dir, closeExisting: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                missing.Add(dir);
                log.Error($"Folder not made: {dir}: {e.Message}");
                continue;
            }
            SweepStale(dir, log, now);
        }
        return missing;
    }

    /// <summary>
    /// Deletes the temporary files a killed save left in <paramref name="dir"/> (see <see cref="AtomicFile.SweepStale"/>)
    /// and logs what it deleted and what it could not.
    /// </summary>
    private static void SweepStale(string dir, Platform.PlatformLog log, DateTime now)
    {
        var swept = AtomicFile.SweepStale(dir, now);
        foreach (var (file, problem) in swept.NotDeleted)
            log.Warning($"Left-over temporary file not deleted: {file}: {problem}");
        if (swept.Deleted > 0)
            log.Info($"Deleted {swept.Deleted.ToString(CultureInfo.InvariantCulture)} left-over temporary file(s) ({swept.Bytes.ToString(CultureInfo.InvariantCulture)} bytes) in {dir}");
    }

    private static string? NonEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;
}
