using System.Text.Json.Serialization;
using System.Text.Json;
using Lotto645.App.Ads;
using Lotto645.Engine.Storage;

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

    /// <summary>Reads the settings file of the folders, writing one with the defaults on first use.</summary>
    public static AppSettings Load(AppFolders folders, Action<string>? logError = null)
    {
        string path = Path.Combine(folders.ConfigPath, FileName);
        if (File.Exists(path))
        {
            try
            {
                return JsonSerializer.Deserialize<AppSettings>(File.ReadAllText(path), Options) ?? new AppSettings();
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                logError?.Invoke($"Settings unreadable, defaults used: {e.Message}");
                return new AppSettings();
            }
        }
        var settings = new AppSettings();
        try { AtomicFile.WriteAllText(path, JsonSerializer.Serialize(settings, Options)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { logError?.Invoke($"Settings not written: {e.Message}"); }
        return settings;
    }

    /// <summary>True for an absolute http or https address, the only kind the app hands to the system.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
