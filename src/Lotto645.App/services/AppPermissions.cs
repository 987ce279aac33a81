using System.Text.Json;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;

namespace Lotto645.App;

/// <summary>
/// What the system has granted this app, kept apart from the app's own stored settings (in the state
/// folder), as a phone keeps it in its settings rather than in the app.
/// </summary>
public sealed class AppPermissions
{
    public const string Camera = "android.permission.CAMERA";
    public const string FileName = "permissions.json";

    private readonly Dictionary<string, bool> _granted = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly PlatformLog? _log;

    /// <summary>Permissions kept in memory only.</summary>
    public AppPermissions() { }

    private AppPermissions(string path, PlatformLog? log)
    {
        _path = path;
        _log = log;
    }

    public static AppPermissions Load(AppFolders folders, PlatformLog? log = null)
    {
        var p = new AppPermissions(Path.Combine(folders.StatePath, FileName), log);
        if (!File.Exists(p._path)) return p;
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, bool>>(File.ReadAllText(p._path!));
            if (values != null) foreach (var (k, v) in values) p._granted[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Nothing granted is the safe reading of a broken file; the user can grant again.
            log?.Error($"Permissions unreadable, none granted: {e.Message}");
        }
        return p;
    }

    /// <summary>Raised with the permission and its new state whenever the state changes.</summary>
    public event Action<string, bool>? Changed;

    public bool IsGranted(string permission) => _granted.TryGetValue(permission, out var g) && g;

    public void SetGranted(string permission, bool granted)
    {
        if (IsGranted(permission) == granted && _granted.ContainsKey(permission)) return;
        _granted[permission] = granted;
        Save();
        Changed?.Invoke(permission, granted);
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
            _log?.Error($"Permissions not saved: {e.Message}");
        }
    }
}
