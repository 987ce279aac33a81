using Lotto645.Files;
using Lotto645.Service.Api;
using Lotto645.Service.Config;
using Lotto645.Service.Draws;
using Lotto645.Service.Hosting;
using Lotto645.Service.Sheets;
using Lotto645.Service.Storage;
using Lotto645.Service.Sync;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Hosting.Systemd;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Lotto645.Service;

/// <summary>
/// The lotto web service and its switch sheets on a real Kestrel, over the SQLite database in a
/// data folder. The app hosts it in-process when no service address is set; the command line
/// runs the very same host for a deployment.
/// </summary>
public sealed class LottoServiceHost : IAsyncDisposable
{
    public const string DatabaseFileName = "lotto645.db";

    readonly WebApplication _app;
    readonly HttpClient _syncHttp;
    readonly OperatorHosting? _operator;
    bool _stopped;

    readonly RequestTally _tally;

    LottoServiceHost(WebApplication app, ILottoStore store, DrawListCache cache, SyncLoop sync, HttpClient syncHttp, Uri baseAddress, RequestTally tally, OperatorHosting? op)
    {
        _app = app;
        _tally = tally;
        _operator = op;
        Store = store;
        ListCache = cache;
        Sync = sync;
        _syncHttp = syncHttp;
        BaseAddress = baseAddress;
        VersionSheetAddress = new Uri(baseAddress, SheetPaths.Version.TrimStart('/'));
        AdNetworkSheetAddress = new Uri(baseAddress, SheetPaths.AdNetwork.TrimStart('/'));
        StatsSheetAddress = new Uri(baseAddress, SheetPaths.Statistics.TrimStart('/'));
    }

    /// <summary>The service's base address with a trailing slash; the app appends "lotte/?action=…".</summary>
    public Uri BaseAddress { get; }
    public Uri VersionSheetAddress { get; }
    public Uri AdNetworkSheetAddress { get; }
    public Uri StatsSheetAddress { get; }

    /// <summary>The Prometheus page, when the host was given an address for it.</summary>
    internal Uri? MetricsAddress => _operator?.MetricsAddress;

    internal ILottoStore Store { get; }
    internal DrawListCache ListCache { get; }
    internal SyncLoop Sync { get; }

    /// <summary>
    /// Done when the results round at start has ended: a service started for one question (the reminder
    /// agent's) answers with what that round took, not with what was stored before it.
    /// </summary>
    public Task FirstSyncRound => Sync.FirstRound;

    /// <param name="dataDir">Holds the database and config.json; made when missing.</param>
    /// <param name="urls">Where to listen; "http://127.0.0.1:0" takes a free loopback port.</param>
    /// <param name="time">The clock that decides draws and the fortune's date; the system clock when null.</param>
    /// <param name="ownerLog">The hosting process's log, which takes the service's warnings and errors in place of the console.</param>
    public static Task<LottoServiceHost> StartAsync(string dataDir, string urls = "http://127.0.0.1:0", TimeProvider? time = null,
        OwnerLogProvider? ownerLog = null, CancellationToken ct = default) =>
        StartAsync(new ServiceHostOptions(dataDir, urls, time ?? TimeProvider.System, Quiet: true, KeepBadFilesAside: true, OwnerLog: ownerLog), ct);

    internal static async Task<LottoServiceHost> StartAsync(ServiceHostOptions options, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(options.DataDir);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.Urls);
        var dataDir = Path.GetFullPath(options.DataDir);
        PrivateFiles.CreateFolder(dataDir);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(LottoServiceHost).Assembly.GetName().Name,
            ContentRootPath = dataDir,
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Every request of the app is a short GET; anything larger is refused before it reaches us.
            k.Limits.MaxRequestLineSize = 4096;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestHeaderCount = 50;
            k.Limits.MaxRequestBodySize = 1024;
        });
        if (options.Quiet)
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        else
            // Under systemd (Type=notify): ready once Kestrel listens, stopping on SIGTERM; elsewhere nothing changes.
            // Before the log is set up: its choice of the journal's line form must not undo --json-log.
            builder.Services.AddSystemd();
        // In the app's process its own log takes the service's lines, and shows them on its terminal too.
        if (options.OwnerLog is null)
            ConfigureLogging(builder.Logging, options.Quiet, options.JsonLog, options.LogLevel);
        else
            builder.Logging.AddProvider(options.OwnerLog);
        if (options.LogSink is not null)
        {
            // The sink takes the service's own lines at every level, and the framework's as the console does.
            builder.Logging.AddProvider(options.LogSink);
            var sink = options.LogSink.GetType().FullName;
            builder.Logging.Services.Configure<LoggerFilterOptions>(o =>
            {
                o.Rules.Add(new LoggerFilterRule(sink, null, LogLevel.Trace, null));
                o.Rules.Add(new LoggerFilterRule(sink, "Microsoft", LogLevel.Warning, null));
            });
        }
        builder.Services.AddServiceRouting();
        var op = options.Operator is { } endpoints ? new OperatorHosting(endpoints) : null;
        op?.AddServices(builder.Services);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Lotto645.Service");

        ILottoStore? store = null;
        HttpClient? syncHttp = null;
        // Only a deployment tells its minutes; the app's own service logs warnings alone.
        var tally = new RequestTally(options.MinuteSummary ? options.Time : null, log);
        try
        {
            var config = ServiceConfigStore.Open(dataDir, log, options.KeepBadFilesAside, options.Time.GetUtcNow());
            var watch = new StoreWatch(log);
            store = OpenStore(options, dataDir, config.Current.Database, watch, log);
            var seeded = store.UpsertDraws(SeedDraws.Load(), replaceExisting: false);
            if (seeded.Added > 0)
                log.LogInformation("seeded {Count} draws", seeded.Added);
            var sheets = new SheetSource(config, store.Sheets, log);
            await sheets.StartAsync(ct).ConfigureAwait(false);

            var cache = new DrawListCache(store);
            var apiStore = op?.Measure(app, store, ServiceRoutes.KnownActions) ?? store;
            var lotto = new LottoEndpoints(apiStore, cache, options.Time, log, tally);
            op?.MapEndpoints(app);
            app.MapService(lotto, sheets, store, watch, log, app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Lotto645.Service.Requests"), tally);

            await app.StartAsync(ct).ConfigureAwait(false);
            var address = ListeningAddress(app);
            log.LogInformation("listening on {Address}, data in {DataDir}", address, dataDir);

            syncHttp = DrawSync.CreateClient();
            var sync = new SyncLoop(new DrawSync(store, syncHttp, options.Time, options.Sync ?? SyncOptions.Default),
                store, () => options.DrawUrl ?? config.Current.Upstream.DrawUrl, options.Time, log);
            if (op is not null)
                await op.StartAsync(watch, sync, log, ct).ConfigureAwait(false);
            sync.Start();
            return new LottoServiceHost(app, store, cache, sync, syncHttp, address, tally, op);
        }
        catch
        {
            tally.Dispose();
            if (op is not null)
                await op.DisposeAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            syncHttp?.Dispose();
            store?.Dispose();
            throw;
        }
    }

    /// <summary>
    /// PostgreSQL when a connection string is given (--db first, then config.json's "database"),
    /// otherwise SQLite in the data folder.
    /// </summary>
    static ILottoStore OpenStore(ServiceHostOptions options, string dataDir, string configured, StoreWatch watch, ILogger log)
    {
        var connection = options.Database ?? configured;
        if (!string.IsNullOrWhiteSpace(connection))
        {
            var pg = PostgresStore.Open(connection);
            log.LogInformation("storage: {Store}", pg.Description);
            // Only a database across the network can be away; a file in the data folder is there or the start fails.
            return new WatchedStore(pg, watch);
        }
        var dbPath = Path.Combine(dataDir, DatabaseFileName);
        return options.KeepBadFilesAside
            ? SqliteStore.OpenOrKeepBadAside(dbPath, options.Time.GetUtcNow(), (aside, reason) =>
                log.LogError("{File} could not be used ({Reason}); kept as {Aside}, starting afresh from the built-in results",
                    DatabaseFileName, LogText.Escape(reason), Path.GetFileName(aside)))
            : SqliteStore.Open(dbPath);
    }

    static void ConfigureLogging(ILoggingBuilder logging, bool quiet, bool json, LogLevel level)
    {
        if (json)
            logging.AddJsonConsole(o =>
            {
                o.UseUtcTimestamp = true;
                o.TimestampFormat = JsonConsoleLines.TimestampFormat;
            });
        else if (SystemdHelpers.IsSystemdService())
            // The journal stamps each line itself and takes its priority from the line's prefix.
            logging.AddConsole(o => o.FormatterName = ConsoleFormatterNames.Systemd);
        else
            logging.AddSimpleConsole(o =>
            {
                o.SingleLine = true;
                o.TimestampFormat = "yyyy-MM-dd HH:mm:ss ";
            });
        var least = quiet ? LogLevel.Warning : level;
        logging.SetMinimumLevel(least);
        // Kestrel's and hosting's request lines carry the whole query; keep them out of the log.
        logging.AddFilter("Microsoft.AspNetCore", least > LogLevel.Warning ? least : LogLevel.Warning);
        // The host's one line of its own here is a failed start with the whole stack; the start's caller has the
        // exception and tells its reason in one line (a port in use, say).
        logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
    }

    static Uri ListeningAddress(WebApplication app)
    {
        var first = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var uri = new UriBuilder(first);
        // A wildcard binding is reached through loopback from this machine.
        if (uri.Host is "0.0.0.0" or "[::]" or "::" or "*" or "+")
            uri.Host = "127.0.0.1";
        uri.Path = "/";
        return uri.Uri;
    }

    internal Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async Task StopAsync()
    {
        if (_stopped)
            return;
        _stopped = true;
        await _app.StopAsync().ConfigureAwait(false);
    }

    int _disposed;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        await StopAsync().ConfigureAwait(false);
        await Sync.DisposeAsync().ConfigureAwait(false);
        _tally.Dispose();
        if (_operator is not null)
            await _operator.DisposeAsync().ConfigureAwait(false);
        _syncHttp.Dispose();
        await _app.DisposeAsync().ConfigureAwait(false);
        Store.Dispose();
    }
}
