using System.Text.Json;
using System.Text.Json.Nodes;
using Lotto645.Engine.Platform;
using Lotto645.Files;

namespace Lotto645.Engine.Storage;

/// <summary>
/// The app's stored settings: int and string values under text keys, with defaults.
/// Changes are kept in memory and written atomically by <see cref="Save"/>, which the engine calls at the
/// end of any frame that changed something and at quit.
/// </summary>
public sealed class Prefs
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly PlatformLogRef _log;
    private readonly ICalendar _calendar;

    public bool IsDirty { get; private set; }
    public string? FilePath => _path;

    /// <param name="calendar">The game's calendar, whose time stamps a file kept aside.</param>
    public Prefs(string? path, ICalendar calendar, PlatformLog? log = null)
    {
        _path = path;
        _calendar = calendar;
        _log = new PlatformLogRef(log);
        if (path != null) Load(path);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    private void Set(string key, object value)
    {
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        IsDirty = true;
    }

    public void Save()
    {
        if (!IsDirty) return;
        IsDirty = false;
        if (_path == null) return;
        var obj = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            obj[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
        try
        {
            AtomicFile.WriteAllText(_path, obj.ToJsonString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsDirty = true;
            _log.Log?.Error($"Prefs save failed: {e.Message}");
        }
    }

    private void Load(string path)
    {
        if (!StoredFile.TryRead(path, out var bytes, out var problem))
        {
            // Settings are conveniences: whatever cannot be read is kept aside and the defaults apply.
            if (problem != null) KeepAside(path, problem);
            return;
        }
        try
        {
            if (JsonNode.Parse(bytes) is not JsonObject node)
            {
                KeepAside(path, "not a JSON object");
                return;
            }
            foreach (var (k, v) in node)
            {
                if (v is not JsonValue jv) continue;
                if (jv.GetValueKind() == JsonValueKind.Number && jv.TryGetValue(out int i)) _values[k] = i;
                else if (jv.GetValueKind() == JsonValueKind.String) _values[k] = jv.GetValue<string>();
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            KeepAside(path, e.Message);
        }
    }

    private void KeepAside(string path, string problem) => StoredFile.KeepAside(path, "Prefs file", problem, _log.Log, _calendar.Now);

    private readonly record struct PlatformLogRef(PlatformLog? Log);
}
