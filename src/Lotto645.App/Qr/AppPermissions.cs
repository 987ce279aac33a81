using System.Text.Json;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;
using Lotto645.Files;

namespace Lotto645.App.Qr;

/// <summary>
/// What the system has granted this app, kept apart from the app's own stored settings (in the state
/// folder), as a phone keeps it in its settings rather than in the app.
/// </summary>
public sealed class AppPermissions
{
    public const string Camera = "android.permission.CAMERA";
    public const string FileName = "permissions.json";
    /// <summary>The permissions the user told the system never to ask for again.</summary>
    public const string DontAskFileName = "permissions-dont-ask.json";

    private readonly Dictionary<string, bool> _granted = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _dontAsk = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly string? _dontAskPath;
    private readonly PlatformLog? _log;

    /// <summary>Permissions kept in memory only.</summary>
    public AppPermissions() { }

    private AppPermissions(string path, PlatformLog? log)
    {
        _path = path;
        _dontAskPath = Path.Combine(Path.GetDirectoryName(path)!, DontAskFileName);
        _log = log;
    }

    /// <param name="now">The caller's calendar time, which stamps a file kept aside.</param>
    public static AppPermissions Load(AppFolders folders, PlatformLog? log, DateTime now)
    {
        var p = new AppPermissions(Path.Combine(folders.StatePath, FileName), log);
        // Nothing granted is the safe reading of a broken file; the user can grant again.
        if (ReadStored<Dictionary<string, bool>>(p._path!, "Permissions", log, now) is { } values)
            foreach (var (k, v) in values) p._granted[k] = v;
        // Asking again is the harmless reading of a broken file.
        if (ReadStored<string[]>(p._dontAskPath!, "Permission requests", log, now) is { } names)
        {
            if (names.Any(n => n == null)) StoredFile.KeepAside(p._dontAskPath!, "Permission requests", "a name is null", log, now);
            else foreach (var n in names) p._dontAsk.Add(n);
        }
        return p;
    }

    /// <summary>The file's value, or null when there is none; a file that is not one is kept aside.</summary>
    private static T? ReadStored<T>(string path, string what, PlatformLog? log, DateTime now) where T : class
    {
        if (!StoredFile.TryRead(path, out var bytes, out var problem))
        {
            if (problem != null) StoredFile.KeepAside(path, what, problem, log, now);
            return null;
        }
        try
        {
            if (JsonSerializer.Deserialize<T>(bytes) is { } value) return value;
            problem = "null";
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            problem = e.Message;
        }
        StoredFile.KeepAside(path, what, problem, log, now);
        return null;
    }

    /// <summary>Raised with the permission and its new state whenever the state changes.</summary>
    public event Action<string, bool>? Changed;

    public bool IsGranted(string permission) => _granted.TryGetValue(permission, out var g) && g;

    public void SetGranted(string permission, bool granted)
    {
        if (IsGranted(permission) == granted && _granted.ContainsKey(permission)) return;
        _granted[permission] = granted;
        Save();
        // A grant in the settings lifts a refusal for good, so a later withdrawal lets the app ask again.
        if (granted && _dontAsk.Remove(permission)) SaveDontAsk();
        Changed?.Invoke(permission, granted);
    }

    /// <summary>Whether the user refused <paramref name="permission"/> and told the system not to ask again.</summary>
    public bool IsDontAsk(string permission) => _dontAsk.Contains(permission);

    public void SetDontAsk(string permission)
    {
        if (_dontAsk.Add(permission)) SaveDontAsk();
    }

    private void SaveDontAsk()
    {
        if (_dontAskPath == null) return;
        try
        {
            AtomicFile.WriteAllText(_dontAskPath, JsonSerializer.Serialize(_dontAsk));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Permission requests not saved: {SaveFailure.Describe(e)}");
        }
    }

    private void Save()
    {
        if (_path == null) return;
        try
        {
            AtomicFile.WriteAllText(_path, JsonSerializer.Serialize(_granted));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"Permissions not saved: {SaveFailure.Describe(e)}");
        }
    }
}
