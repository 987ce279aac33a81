using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;

namespace Lotto645.Service.Config;

/// <summary>
/// What a deployment sets at start, bound from the configuration keys below. Every value is kept as
/// the text it was given so that a bad one is told by <see cref="ServiceOptionsValidator"/> with its
/// key, rather than by the binder with a stack trace; the typed values are read through the members.
/// </summary>
internal sealed class ServiceOptions
{
    /// <summary>Where Kestrel listens, its own form with ';' between several.</summary>
    public string Urls { get; set; } = Hosting.ServiceCommandLine.DefaultUrls;

    /// <summary>The data folder; empty takes the XDG default.</summary>
    public string Data { get; set; } = "";

    /// <summary>A PostgreSQL connection string; empty keeps SQLite in the data folder.</summary>
    public string Database { get; set; } = "";

    public UpstreamOptions Upstream { get; set; } = new();

    public LoggingOptions Logging { get; set; } = new();

    internal sealed class UpstreamOptions
    {
        public string DrawUrl { get; set; } = ServiceConfig.UpstreamSection.OfficialDrawUrl;
    }

    internal sealed class LoggingOptions
    {
        public string Level { get; set; } = nameof(LogLevel.Information);
        public string Json { get; set; } = "false";
    }

    public LogLevel MinimumLevel => ServiceOptionsValidator.ParseLevel(Logging.Level) ?? LogLevel.Information;

    public bool JsonLog => bool.TryParse(Logging.Json, out var json) && json;
}

/// <summary>The check of every key at start; the first fault names its key.</summary>
internal sealed class ServiceOptionsValidator : IValidateOptions<ServiceOptions>
{
    public const string UrlsKey = "Urls";
    public const string DataKey = "Data";
    public const string DatabaseKey = "Database";
    public const string DrawUrlKey = "Upstream:DrawUrl";
    public const string LevelKey = "Logging:Level";
    public const string JsonKey = "Logging:Json";

    static readonly string[] Levels = [.. Enum.GetNames<LogLevel>()];

    /// <summary>A key with the ways it is given besides config.json, so the operator finds the one that is wrong.</summary>
    public static string Named(string key) => key switch
    {
        UrlsKey => "Urls (--urls, LOTTO645_URLS, ASPNETCORE_URLS)",
        DataKey => "Data (--data, LOTTO645_DATA)",
        DatabaseKey => "Database (--db, LOTTO645_DATABASE)",
        DrawUrlKey => "Upstream:DrawUrl (LOTTO645_UPSTREAM__DRAWURL)",
        LevelKey => "Logging:Level (--log-level, LOTTO645_LOGGING__LEVEL)",
        JsonKey => "Logging:Json (--json-log, LOTTO645_LOGGING__JSON)",
        _ => key,
    };

    public ValidateOptionsResult Validate(string? name, ServiceOptions o)
    {
        var faults = new List<string>();
        if (UrlsFault(o.Urls) is { } urls)
            faults.Add($"{Named(UrlsKey)}: {urls}");
        if (o.Data.Contains('\0'))
            faults.Add($"{Named(DataKey)}: a folder's name has no NUL character");
        if (o.Database.Length > 0 && !IsConnectionString(o.Database))
            // The value may hold a password: it is never repeated.
            faults.Add($"{Named(DatabaseKey)}: not a PostgreSQL connection string (Host=…;Username=…;Database=…)");
        if (o.Upstream.DrawUrl.Trim() is { Length: > 0 } drawUrl && !Sync.DrawUrlTemplate.IsValid(drawUrl, out var template))
            faults.Add($"{Named(DrawUrlKey)}: {template.Replace("upstream.drawUrl", "the address", StringComparison.Ordinal)}");
        if (ParseLevel(o.Logging.Level) is null)
            faults.Add($"{Named(LevelKey)}: \"{o.Logging.Level}\" is not one of {string.Join(", ", Levels)}");
        if (!bool.TryParse(o.Logging.Json, out _))
            faults.Add($"{Named(JsonKey)}: \"{o.Logging.Json}\" is not true or false");
        return faults.Count == 0 ? ValidateOptionsResult.Success : ValidateOptionsResult.Fail(faults);
    }

    /// <summary>A level by its name only: a number would pass Enum.TryParse and mean nothing to a reader.</summary>
    public static LogLevel? ParseLevel(string text) =>
        Array.Find(Levels, l => string.Equals(l, text.Trim(), StringComparison.OrdinalIgnoreCase)) is { } found ? Enum.Parse<LogLevel>(found) : null;

    static string? UrlsFault(string urls)
    {
        var parts = urls.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return "no address to listen on";
        foreach (var part in parts)
        {
            BindingAddress address;
            try
            {
                address = BindingAddress.Parse(part);
            }
            catch (FormatException)
            {
                return $"\"{part}\" is not an address to listen on (http://HOST:PORT)";
            }
            if (address.Scheme is not ("http" or "https"))
                return $"\"{part}\" is not an http or https address";
            if (!address.IsUnixPipe && address.Port is < 0 or > 65535)
                return $"\"{part}\" has no port from 0 to 65535";
        }
        return null;
    }

    static bool IsConnectionString(string text)
    {
        try
        {
            _ = new Npgsql.NpgsqlConnectionStringBuilder(text);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            return false;
        }
    }
}
