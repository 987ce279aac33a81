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

    /// <summary>
    /// Reads the settings file of the folders, writing one with the defaults on first use. A file that is no
    /// settings object (cut, garbled, a value that is no text, a folder in its place) is kept aside and a fresh
    /// one with the defaults takes its place.
    /// </summary>
    /// <param name="now">The caller's calendar time, which stamps a file kept aside.</param>
    public static AppSettings Load(AppFolders folders, PlatformLog? log, DateTime now)
    {
        string path = Path.Combine(folders.ConfigPath, FileName);
        string? problem;
        if (StoredFile.TryRead(path, out var bytes, out problem))
        {
            try
            {
                if (JsonSerializer.Deserialize<AppSettings>(bytes, Options) is { } read && read.HasEveryValue())
                    return read;
                problem = "not a settings object (null or a value that is no text)";
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
            {
                problem = e.Message;
            }
        }
        if (problem != null)
        {
            // Left where it is, a bad file that could not be moved is not written over.
            if (StoredFile.KeepAside(path, "Settings", problem, log, now) == null) return new AppSettings();
        }
        var settings = new AppSettings();
        try { AtomicFile.WriteAllText(path, JsonSerializer.Serialize(settings, Options)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Error($"Settings not written: {e.Message}"); }
        return settings;
    }

    private bool HasEveryValue() =>
        ServiceBaseUrl != null && VersionSheetUrl != null && AdNetworkSheetUrl != null && StatsSheetUrl != null && GooglePlayUrl != null
        && OneStoreUrl != null && TermsUrl != null && PrivacyUrl != null && AdFill != null;

    /// <summary>True for an absolute http or https address, the only kind the app hands to the system.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
