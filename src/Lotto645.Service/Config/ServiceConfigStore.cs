using System.Text.Json;
using Lotto645.Files;
using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Config;

/// <summary>
/// config.json of the data folder: written with defaults on first run, read again whenever the
/// file changes so an operator can flip a switch without a restart. A bad edit while running keeps
/// the last good values and says so in the log. A file that cannot be read at start stops a
/// deployment's start; the service hosted inside the app, whose data is rebuildable, keeps the bad
/// file aside instead and starts with the defaults.
/// </summary>
internal sealed class ServiceConfigStore
{
    public const string FileName = "config.json";

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    readonly string _path;
    readonly ILogger _log;
    readonly object _lock = new();
    ServiceConfig _config;
    (DateTime Written, long Length) _stamp;

    ServiceConfigStore(string path, ILogger log, ServiceConfig config, (DateTime, long) stamp)
    {
        _path = path;
        _log = log;
        _config = config;
        _stamp = stamp;
    }

    public string Path => _path;

    /// <param name="keepBadAside">Move a config.json that cannot be read aside and start with the defaults, instead of failing.</param>
    public static ServiceConfigStore Open(string dataDir, ILogger log, bool keepBadAside, DateTimeOffset now)
    {
        var path = System.IO.Path.Combine(dataDir, FileName);
        WriteDefaultsIfMissing(path);
        try
        {
            return OpenExisting(path, log);
        }
        catch (Exception e) when (keepBadAside && e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            var aside = BadFile.KeepAside(path, now.UtcDateTime).Path;
            log.LogError("{File} could not be read ({Reason}); kept as {Aside}, the sheets start with the defaults",
                FileName, LogText.Escape(e.Message), System.IO.Path.GetFileName(aside));
            WriteDefaultsIfMissing(path);
            return OpenExisting(path, log);
        }
    }

    static ServiceConfigStore OpenExisting(string path, ILogger log)
    {
        var stamp = Stamp(path);
        var config = Read(path);
        return new ServiceConfigStore(path, log, config, stamp);
    }

    static void WriteDefaultsIfMissing(string path)
    {
        if (File.Exists(path) || Directory.Exists(path))
            return;
        // Two starts at once: whichever renames first wins, the other reads that file.
        AtomicFile.WriteNewText(path, JsonSerializer.Serialize(new ServiceConfig(), Json) + "\n");
    }

    long _version;
    bool _unreadable;

    /// <summary>Counts up each time a changed file has been read well.</summary>
    public long Version => Interlocked.Read(ref _version);

    public ServiceConfig Current
    {
        get
        {
            lock (_lock)
            {
                var stamp = Stamp(_path);
                if (stamp != _stamp)
                {
                    _stamp = stamp;
                    try
                    {
                        _config = Read(_path);
                        Interlocked.Increment(ref _version);
                        _unreadable = false;
                    }
                    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                    {
                        // Once until it reads well again: a file being written is seen empty, then whole.
                        if (!_unreadable)
                            _log.LogWarning("{File} could not be read ({Reason}); the sheets keep their previous values", FileName, LogText.Escape(e.Message));
                        _unreadable = true;
                    }
                }
                return _config;
            }
        }
    }

    static (DateTime, long) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
    }

    /// <summary>The three sheet sections alone, as the database keeps them for every instance.</summary>
    public static string SheetsText(ServiceConfig c) =>
        JsonSerializer.Serialize(new ServiceConfig { Version = c.Version, AdNetwork = c.AdNetwork, Statistics = c.Statistics }, Json);

    public static ServiceConfig Parse(string text) =>
        JsonSerializer.Deserialize<ServiceConfig>(text, Json) ?? throw new InvalidDataException("the stored sheets hold null");

    internal static ServiceConfig Read(string path)
    {
        if (Directory.Exists(path))
            throw new InvalidDataException($"{FileName} is a folder");
        ServiceConfig? config;
        try
        {
            config = JsonSerializer.Deserialize<ServiceConfig>(File.ReadAllText(path), Json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{FileName} is not valid: {e.Message}");
        }
        if (config is null)
            throw new InvalidDataException($"{FileName} holds null");
        // A section given as null would fail every sheet request later; it is refused like any bad value.
        if (config.Version is null || config.AdNetwork is null || config.Statistics is null || config.Upstream is null || config.Upstream.DrawUrl is null || config.Database is null)
            throw new InvalidDataException($"{FileName} has a section that is null");
        return config;
    }
}
