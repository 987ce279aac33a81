using System.Text.Json.Serialization;

namespace Lotto645.Service.Config;

/// <summary>config.json of the data folder: the values of the three switch sheets, where new results come from, and the store.</summary>
internal sealed class ServiceConfig
{
    [JsonPropertyName("version")] public VersionSheet Version { get; set; } = new();
    [JsonPropertyName("adNetwork")] public AdNetworkSheet AdNetwork { get; set; } = new();
    [JsonPropertyName("statistics")] public StatisticsSheet Statistics { get; set; } = new();
    [JsonPropertyName("upstream")] public UpstreamSection Upstream { get; set; } = new();

    /// <summary>A PostgreSQL connection string; empty keeps the SQLite database in the data folder.</summary>
    [JsonPropertyName("database")] public string Database { get; set; } = "";

    /// <summary>Where to listen when neither the command line nor the environment says; left out of a new file.</summary>
    [JsonPropertyName("urls"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Urls { get; set; }

    /// <summary>The log's level and form when neither the command line nor the environment says; left out of a new file.</summary>
    [JsonPropertyName("logging"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public LoggingSection? Logging { get; set; }

    internal sealed class LoggingSection
    {
        [JsonPropertyName("level"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Level { get; set; }
        [JsonPropertyName("json"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public bool? Json { get; set; }
    }

    internal sealed class UpstreamSection
    {
        /// <summary>The official per-draw results address, the one a new install asks.</summary>
        public const string OfficialDrawUrl = "https://www.dhlottery.co.kr/common.do?method=getLottoNumber&drwNo={drwNo}";

        /// <summary>Address of one draw's official result, {drwNo} standing for the draw number; empty: no sync.</summary>
        [JsonPropertyName("drawUrl")] public string DrawUrl { get; set; } = OfficialDrawUrl;
    }

    internal sealed class VersionSheet
    {
        /// <summary>Newest published version code; builds with a smaller code show the update window.</summary>
        [JsonPropertyName("newestVersionCode")] public int NewestVersionCode { get; set; } = 1;
        /// <summary>Which update content the window shows: 1 or 2.</summary>
        [JsonPropertyName("updateKind")] public int UpdateKind { get; set; } = 1;
        /// <summary>Screen moves between two interstitial ads.</summary>
        [JsonPropertyName("interstitialEveryMoves")] public int InterstitialEveryMoves { get; set; } = 10;
        /// <summary>Searches between two interstitial ads.</summary>
        [JsonPropertyName("interstitialEverySearches")] public int InterstitialEverySearches { get; set; } = 7;
    }

    internal sealed class AdNetworkSheet
    {
        /// <summary>0 the second ad network, any other value the mobile ads SDK.</summary>
        [JsonPropertyName("adType")] public int AdType { get; set; } = 1;
    }

    internal sealed class StatisticsSheet
    {
        /// <summary>0 keeps the statistics window closed ("coming soon"); anything else opens the feature.</summary>
        [JsonPropertyName("featureOpen")] public int FeatureOpen { get; set; } = 1;
        /// <summary>0 no pop-up at start; anything else pops the window up.</summary>
        [JsonPropertyName("popUpAtStart")] public int PopUpAtStart { get; set; } = 1;
    }
}
