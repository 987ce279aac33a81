using Lotto645.Engine;

namespace Lotto645.App.Data;

/// <summary>
/// Where the lotto web service and the switch sheets are for this run. The host decides it once at start
/// (command line, stored settings, or the service it hosts itself) and puts it into the platform services;
/// the controllers read it from there, so a test can point the app at any service it likes.
/// </summary>
public sealed class ServiceEndpoints
{
    public const string VersionSheetPath = "sheets/version.csv";
    public const string AdNetworkSheetPath = "sheets/adnetwork.csv";
    public const string StatsSheetPath = "sheets/stats.csv";

    /// <param name="baseUrl">The service's base address; requests go under its "/lotte/". Empty when there is no service.</param>
    /// <param name="versionSheetUrl">Empty takes the sheet the service itself serves; the same for the other two.</param>
    public ServiceEndpoints(string? baseUrl, string? versionSheetUrl = null, string? adNetworkSheetUrl = null, string? statsSheetUrl = null)
    {
        BaseUrl = (baseUrl ?? "").Trim();
        VersionSheetUrl = OrServiceSheet(versionSheetUrl, VersionSheetPath);
        AdNetworkSheetUrl = OrServiceSheet(adNetworkSheetUrl, AdNetworkSheetPath);
        StatsSheetUrl = OrServiceSheet(statsSheetUrl, StatsSheetPath);
    }

    /// <summary>No service known: every request fails at once, as with no network.</summary>
    public static readonly ServiceEndpoints None = new("");

    public string BaseUrl { get; }
    public string VersionSheetUrl { get; }
    public string AdNetworkSheetUrl { get; }
    public string StatsSheetUrl { get; }

    /// <summary>A service address with the sheet addresses of the stored settings (each empty one the service's own).</summary>
    public static ServiceEndpoints From(string? baseUrl, AppSettings settings) =>
        new(baseUrl, settings.VersionSheetUrl, settings.AdNetworkSheetUrl, settings.StatsSheetUrl);

    /// <summary>
    /// The endpoints of a running game: the ones its host registered, else those of the stored settings
    /// the host registered, else none.
    /// </summary>
    public static ServiceEndpoints Of(Game game)
    {
        if (game.Platform.Get<ServiceEndpoints>() is { } endpoints) return endpoints;
        if (game.Platform.Get<AppSettings>() is { } settings) return From(settings.ServiceBaseUrl, settings);
        return None;
    }

    /// <summary>The address of one lotto service request: the base, "/lotte/", then the query.</summary>
    public string Lotte(string query) => Under("lotte/") + "?" + query;

    private string OrServiceSheet(string? url, string path) =>
        string.IsNullOrWhiteSpace(url) ? (BaseUrl.Length == 0 ? "" : Under(path)) : url.Trim();

    // The base may be given with or without its closing slash, and may itself carry a path.
    private string Under(string relative) => BaseUrl.TrimEnd('/') + "/" + relative;
}
