using Lotto645.App.Data;
using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;
using Lotto645.Service;
using Lotto645.Service.Hosting;

namespace Lotto645.Desktop.Hosting;

/// <summary>
/// Decides which lotto service this run talks to: the command line's address, else the stored setting, else
/// the service started here in the app's own process on a free loopback port. A service that cannot start
/// leaves the app without one, which it treats like having no network. Disposing stops the hosted service.
/// </summary>
public sealed class EmbeddedLottoService : IDisposable
{
    public const string ServiceFolderName = "service";
    public static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(20);
    public static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(10);

    private readonly PlatformLog _log;
    private LottoServiceHost? _host;

    private EmbeddedLottoService(ServiceEndpoints endpoints, LottoServiceHost? host, PlatformLog log)
    {
        Endpoints = endpoints;
        _host = host;
        _log = log;
    }

    /// <summary>The addresses the app uses this run; the base is empty when no service could be had.</summary>
    public ServiceEndpoints Endpoints { get; }

    /// <summary>The service running in this process, or null when another one is used or it did not start.</summary>
    public LottoServiceHost? Host => _host;

    /// <summary>Where the hosted service keeps its database and switch file.</summary>
    public static string DataFolder(AppFolders folders) => Path.Combine(folders.DataHome, ServiceFolderName);

    /// <summary>Picks the service and, when none is configured, starts one; logs the base address in use.</summary>
    public static EmbeddedLottoService Start(string? commandLineUrl, AppSettings settings, AppFolders folders, PlatformLog log, TimeProvider? time = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLineUrl))
            return External(commandLineUrl, "command line", settings, log);

        string stored = settings.ServiceBaseUrl?.Trim() ?? "";
        if (stored.Length > 0)
        {
            if (AppSettings.IsWebAddress(stored))
                return External(stored, AppSettings.FileName, settings, log);
            log.Warning($"Service address in {AppSettings.FileName} is no http or https address, ignored: {stored}");
        }

        string dataDir = DataFolder(folders);
        LottoServiceHost host;
        try
        {
            host = StartHost(dataDir, time, log);
        }
        catch (Exception e)
        {
            log.Error($"Lotto service could not start in {dataDir}: {e.GetBaseException().Message}");
            log.Info("Lotto service base address: none, the stored records are used");
            return new EmbeddedLottoService(ServiceEndpoints.From("", settings), null, log);
        }

        var endpoints = new ServiceEndpoints(
            host.BaseAddress.ToString(),
            NonEmpty(settings.VersionSheetUrl) ?? host.VersionSheetAddress.ToString(),
            NonEmpty(settings.AdNetworkSheetUrl) ?? host.AdNetworkSheetAddress.ToString(),
            NonEmpty(settings.StatsSheetUrl) ?? host.StatsSheetAddress.ToString());
        log.Info($"Lotto service base address: {endpoints.BaseUrl} (hosted in this process, data in {dataDir})");
        return new EmbeddedLottoService(endpoints, host, log);
    }

    private static EmbeddedLottoService External(string url, string source, AppSettings settings, PlatformLog log)
    {
        var endpoints = ServiceEndpoints.From(url, settings);
        log.Info($"Lotto service base address: {endpoints.BaseUrl} (from the {source})");
        return new EmbeddedLottoService(endpoints, null, log);
    }

    private static LottoServiceHost StartHost(string dataDir, TimeProvider? time, PlatformLog log)
    {
        var starting = LottoServiceHost.StartAsync(dataDir, "http://127.0.0.1:0", time, ServiceLog(log));
        if (starting.Wait(StartLimit)) return starting.GetAwaiter().GetResult();
        // Too slow to wait for: should it come up after all, it is stopped again rather than left running.
        _ = starting.ContinueWith(t => t.Result.DisposeAsync().AsTask(), TaskContinuationOptions.OnlyOnRanToCompletion).Unwrap();
        throw new TimeoutException($"no answer within {StartLimit.TotalSeconds:0} s");
    }

    /// <summary>
    /// The hosted service's warnings and errors (a database or config.json kept aside, a failed request) as
    /// lines of the app's log, so they reach lotto645.log and not only a console no one reads.
    /// </summary>
    internal static OwnerLogProvider ServiceLog(PlatformLog log) => new((level, category, message) =>
    {
        // The service's own lines need no more than that they are the service's; the framework's say whose.
        string source = category.StartsWith("Lotto645.Service", StringComparison.Ordinal) ? "Lotto service" : "Lotto service (" + category + ")";
        log.Write(level >= Microsoft.Extensions.Logging.LogLevel.Error ? LogLevel.Error : LogLevel.Warning, source + ": " + message);
    });

    /// <summary>Stops the hosted service, waiting a little for requests in flight.</summary>
    public void Dispose()
    {
        var host = Interlocked.Exchange(ref _host, null);
        if (host == null) return;
        try
        {
            if (!host.DisposeAsync().AsTask().Wait(StopLimit))
                _log.Warning($"Lotto service did not stop within {StopLimit.TotalSeconds:0} s");
            else
                _log.Info("Lotto service stopped");
        }
        catch (Exception e)
        {
            _log.Error($"Lotto service stop failed: {e.GetBaseException().Message}");
        }
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s.Trim();
}
