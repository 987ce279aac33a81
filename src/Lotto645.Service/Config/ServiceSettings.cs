using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Lotto645.Service.Config;

/// <summary>
/// The deployment's settings from their sources, highest first: the command line, the environment
/// (LOTTO645_ keys, "__" for ':', and ASPNETCORE_URLS below LOTTO645_URLS), config.json of the data
/// folder, the defaults. The data folder itself comes from the first two only: config.json lives in it.
/// </summary>
internal sealed class ServiceSettings
{
    public const string EnvironmentPrefix = "LOTTO645_";

    ServiceSettings(ServiceOptions options, IConfiguration aboveFile, string dataDir)
    {
        Options = options;
        _aboveFile = aboveFile;
        DataDir = dataDir;
    }

    readonly IConfiguration _aboveFile;

    public ServiceOptions Options { get; }

    public string DataDir { get; }

    /// <summary>
    /// The results address when the command line or the environment set it; null leaves config.json's,
    /// which is read again whenever the file changes.
    /// </summary>
    public string? DrawUrlOverride => _aboveFile[ServiceOptionsValidator.DrawUrlKey];

    /// <summary>The connection string when the command line or the environment set it (empty for SQLite).</summary>
    public string? DatabaseOverride => _aboveFile[ServiceOptionsValidator.DatabaseKey];

    /// <summary>The sources above config.json alone: what finds the data folder, and what the one-off commands take.</summary>
    public static IConfigurationRoot AboveFile(IEnumerable<KeyValuePair<string, string?>> commandLine) =>
        new ConfigurationBuilder()
            .AddEnvironmentVariables("ASPNETCORE_")
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddInMemoryCollection(commandLine)
            .Build();

    public static string DataDirFrom(IConfiguration aboveFile) =>
        aboveFile[ServiceOptionsValidator.DataKey] is { Length: > 0 } data ? data : Hosting.ServiceCommandLine.DefaultDataDir(Environment.GetEnvironmentVariable);

    /// <summary>Every source bound and checked.</summary>
    /// <exception cref="OptionsValidationException">A value that cannot be used; its first failure names the key.</exception>
    /// <exception cref="InvalidDataException">config.json cannot be read.</exception>
    public static ServiceSettings Load(IEnumerable<KeyValuePair<string, string?>> commandLine)
    {
        var above = AboveFile(commandLine);
        var dataDir = DataDirFrom(above);
        if (dataDir.Contains('\0'))
            throw new OptionsValidationException(nameof(ServiceOptions), typeof(ServiceOptions), [$"{ServiceOptionsValidator.Named(ServiceOptionsValidator.DataKey)}: a folder's name has no NUL character"]);
        var file = Path.Combine(Path.GetFullPath(dataDir), ServiceConfigStore.FileName);
        // Its own reader first: it refuses what the service would refuse later (an unknown key, a null
        // section) and tells it the way the service does.
        if (File.Exists(file) || Directory.Exists(file))
            ServiceConfigStore.Read(file);

        var all = new ConfigurationBuilder()
            .AddJsonFile(file, optional: true, reloadOnChange: false)
            .AddConfiguration(above)
            .Build();

        var services = new ServiceCollection();
        services.AddOptions<ServiceOptions>().Bind(all).ValidateOnStart();
        services.AddSingleton<IValidateOptions<ServiceOptions>, ServiceOptionsValidator>();
        using var provider = services.BuildServiceProvider();
        provider.GetRequiredService<IStartupValidator>().Validate();
        return new ServiceSettings(provider.GetRequiredService<IOptions<ServiceOptions>>().Value, above, dataDir);
    }
}
