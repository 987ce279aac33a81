/*
 * Keeps the sheet settings in memory and refreshes them from the data folder's config file when
 * they are asked for, without a watcher or timer. Open writes a default file if there is none,
 * reads it and builds the store; from then on each use of Current compares the file's write time
 * and length with the last stamp seen and reads again only on a difference. Read turns JSON errors
 * into InvalidDataException, which fails Open but which Current catches and logs.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Sheets;

/// <summary>
/// config.json of the data folder: written with defaults on first run, read again whenever the
/// file changes so an operator can flip a switch without a restart. A file that cannot be read
/// stops the start; a bad edit while running keeps the last good values and says so in the log.
/// </summary>
internal sealed class SheetConfigStore
{
    public const string FileName = "config.json";

    /// <summary>
    /// Comments and trailing commas are accepted for hand editing, but an unknown key is an error,
    /// so a misspelled switch is reported instead of silently ignored.
    /// </summary>
    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    readonly string _path;
    readonly ILogger _log;
    /// <summary>
    /// Guards the config and its stamp together, so of several requests arriving after an edit one
    /// reloads and the rest see the result.
    /// </summary>
    readonly object _lock = new();
    SheetConfig _config;
    (DateTime Written, long Length) _stamp;

    SheetConfigStore(string path, ILogger log, SheetConfig config, (DateTime, long) stamp)
    {
        _path = path;
        _log = log;
        _config = config;
        _stamp = stamp;
    }

    public string Path => _path;

    public static SheetConfigStore Open(string dataDir, ILogger log)
    {
        var path = System.IO.Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
        {
            // Written under another name and then moved, so a half-written file never stands at
            // the real path.
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(new SheetConfig(), Json) + "\n");
            File.Move(tmp, path, overwrite: false);
        }
        // Taken before the read: an edit landing between the two leaves an older stamp, and
        // Current then reads again.
        var stamp = Stamp(path);
        var config = Read(path);
        return new SheetConfigStore(path, log, config, stamp);
    }

    public SheetConfig Current
    {
        get
        {
            lock (_lock)
            {
                var stamp = Stamp(_path);
                if (stamp != _stamp)
                {
                    // Stored before the read, so a bad edit is tried and logged once, not on every
                    // request, until the file changes again.
                    _stamp = stamp;
                    try
                    {
                        _config = Read(_path);
                    }
                    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                    {
                        _log.LogWarning("{File} could not be read ({Reason}); the sheets keep their previous values", FileName, e.Message);
                    }
                }
                return _config;
            }
        }
    }

    static (DateTime, long) Stamp(string path)
    {
        var info = new FileInfo(path);
        // A missing file gets length -1, which no real file has, so deleting or restoring it
        // counts as a change.
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
    }

    static SheetConfig Read(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<SheetConfig>(File.ReadAllText(path), Json)
                ?? throw new InvalidDataException($"{FileName} holds null");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{FileName} is not valid: {e.Message}");
        }
    }
}
