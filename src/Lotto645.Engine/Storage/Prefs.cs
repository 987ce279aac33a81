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

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is int i) return i;
        WrongKind(key, "text", "a whole number");
        return defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is string s) return s;
        WrongKind(key, "a whole number", "text");
        return defaultValue;
    }

    // Said once a key: a value kept under the other kind is read every time its setting is looked at.
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    private void WrongKind(string key, string stored, string wanted)
    {
        if (_warned.Add(key)) _log.Log?.Warning($"Prefs value {LogText.Escape(key)} is {stored} where {wanted} is kept; its default is used");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) IsDirty = true;
    }

    private void Set(string key, object value)
    {
        // Equals compares boxed values, so storing 5 over 5 causes no write, while "5" over 5
        // replaces it.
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
            _log.Log?.Error($"Prefs save failed: {_path}: {SaveFailure.Describe(e)}");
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
                var kind = v?.GetValueKind() ?? JsonValueKind.Null;
                if (kind == JsonValueKind.Number && v!.AsValue().TryGetValue(out int i)) _values[k] = i;
                else if (kind == JsonValueKind.String) _values[k] = v!.GetValue<string>();
                // Only whole numbers and texts are ever written: anything else leaves the key at its default,
                // the other values standing, and the first save writes the file without it.
                else
                {
                    _log.Log?.Warning($"Prefs value {LogText.Escape(k)} is {Kind(kind, v)}, not a whole number or text; its default is used");
                    IsDirty = true;
                }
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            KeepAside(path, e.Message);
        }
    }

    private static string Kind(JsonValueKind kind, JsonNode? v) => kind switch
    {
        JsonValueKind.Number => "the number " + LogText.Escape(v!.ToJsonString()),
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    private void KeepAside(string path, string problem) => StoredFile.KeepAside(path, "Prefs file", problem, _log.Log, _calendar.Now);

    private readonly record struct PlatformLogRef(PlatformLog? Log);
}
