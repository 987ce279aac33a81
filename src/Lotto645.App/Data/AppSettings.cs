using System.Text.Json.Serialization;
using System.Text.Json;
using Lotto645.App.Ads;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;
using Lotto645.Files;

namespace Lotto645.App.Data;

/// <summary>
/// The addresses the app talks to. Empty service and sheet addresses mean "use the service this app hosts
/// itself". Kept in settings.json beside the stored settings, so a deployment can point elsewhere.
/// </summary>
public sealed class AppSettings
{
    public const string FileName = "settings.json";

    /// <summary>Base address of the lotto web service (requests go under its "/lotte/"); empty hosts it in-process.</summary>
    public string ServiceBaseUrl { get; set; } = "";
    public string VersionSheetUrl { get; set; } = "";
    public string AdNetworkSheetUrl { get; set; } = "";
    public string StatsSheetUrl { get; set; } = "";
    public string GooglePlayUrl { get; set; } = "https://play.google.com/store/apps/details?id=com.kelp.lotto645";
    public string OneStoreUrl { get; set; } = "https://onesto.re/0000000000";
    public string TermsUrl { get; set; } = "https://lotto645.kelp.kr/terms";
    public string PrivacyUrl { get; set; } = "https://lotto645.kelp.kr/privacy";
    /// <summary>How a desktop's house ads answer loads: "fill", "nofill" or "fail".</summary>
    public string AdFill { get; set; } = "fill";

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // The keys as the file spells them, each with where its text goes.
    private static readonly (string Key, Action<AppSettings, string> Set)[] Keys =
    {
        (nameof(ServiceBaseUrl), (s, v) => s.ServiceBaseUrl = v),
        (nameof(VersionSheetUrl), (s, v) => s.VersionSheetUrl = v),
        (nameof(AdNetworkSheetUrl), (s, v) => s.AdNetworkSheetUrl = v),
        (nameof(StatsSheetUrl), (s, v) => s.StatsSheetUrl = v),
        (nameof(GooglePlayUrl), (s, v) => s.GooglePlayUrl = v),
        (nameof(OneStoreUrl), (s, v) => s.OneStoreUrl = v),
        (nameof(TermsUrl), (s, v) => s.TermsUrl = v),
        (nameof(PrivacyUrl), (s, v) => s.PrivacyUrl = v),
        (nameof(AdFill), (s, v) => s.AdFill = v),
    };

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Reads the settings file of the folders, writing one with the defaults on first use. A file that is no
    /// settings object (cut, garbled, not an object, a folder in its place) is kept aside and a fresh one with
    /// the defaults takes its place. A value that is no text (a number, null, a list) leaves its key at the
    /// default, named in the log, and the other values stand; the file as it was is copied aside and the
    /// settings read are written back, so the next start is quiet.
    /// </summary>
    /// <param name="now">The caller's calendar time, which stamps a file kept aside.</param>
    public static AppSettings Load(AppFolders folders, PlatformLog? log, DateTime now)
    {
        string path = Path.Combine(folders.ConfigPath, FileName);
        string? problem;
        if (StoredFile.TryRead(path, out var bytes, out problem))
        {
            if (TryRead(bytes, log, out var read, out var wrong, out problem))
            {
                if (wrong.Count == 0) return read;
                try
                {
                    string aside = BadFile.CopyAside(path, now);
                    log?.Error($"Settings with values that are no text, {path} kept as {aside}; defaults used for {string.Join(", ", wrong)}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Without a copy, writing over it would destroy the only one.
                    log?.Error($"Settings with values that are no text, {path} could not be copied aside ({LogText.Escape(e.Message)}); defaults used for {string.Join(", ", wrong)}");
                    return read;
                }
                Write(path, read, log);
                return read;
            }
        }
        if (problem != null)
        {
            // Left where it is, a bad file that could not be moved is not written over.
            if (StoredFile.KeepAside(path, "Settings", problem, log, now) == null) return new AppSettings();
        }
        var settings = new AppSettings();
        Write(path, settings, log);
        return settings;
    }

    /// <summary>Reads a settings object key by key; false with the problem for a text that is no JSON object.</summary>
    private static bool TryRead(byte[] bytes, PlatformLog? log, out AppSettings settings, out List<string> wrong, out string? problem)
    {
        settings = new AppSettings();
        wrong = new List<string>();
        problem = null;
        var utf8 = bytes.AsMemory();
        if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        try
        {
            using var doc = JsonDocument.Parse(utf8, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "not a settings object";
                return false;
            }
            foreach (var (key, set) in Keys)
            {
                // The last of a key given twice stands, as a reader of JSON takes it.
                JsonElement? value = null;
                foreach (var p in doc.RootElement.EnumerateObject())
                    if (p.NameEquals(key)) value = p.Value;
                if (value is not { } v) continue;
                if (v.ValueKind == JsonValueKind.String)
                {
                    set(settings, v.GetString()!);
                    continue;
                }
                wrong.Add(key);
                log?.Warning($"Settings value {key} is {KindOf(v.ValueKind)}, not text; its default is used");
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    private static string KindOf(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    private static void Write(string path, AppSettings settings, PlatformLog? log)
    {
        try { AtomicFile.WriteAllText(path, JsonSerializer.Serialize(settings, Options)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Error($"Settings not written: {path}: {SaveFailure.Describe(e)}"); }
    }

    /// <summary>True for an absolute http or https address, the only kind the app hands to the system.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
