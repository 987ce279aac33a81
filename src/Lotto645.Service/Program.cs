/*
 * Turns the command line into one action and returns the process exit code: 0 when it went well, 1
 * for a fault while working, 2 for arguments that cannot be parsed. RunAsync picks the action:
 * usage or version text, an import of a draw file, one round of the results sync, or the running
 * service. The two one-off commands skip the full settings load and open the store themselves
 * through OpenStore, disposing it before they return. The service goes through ServeAsync, which
 * may swap the process-wide Console.Out, and then HostAsync, which waits until shutdown. Expected
 * faults become one line on the error writer; other exceptions pass through to the caller.
 */
using System.Reflection;
using Lotto645.Files;
using Lotto645.Service.Config;
using Lotto645.Service.Draws;
using Lotto645.Service.Hosting;
using Lotto645.Service.Storage;
using Lotto645.Service.Sync;
using Microsoft.Extensions.Options;

namespace Lotto645.Service;

public static class Program
{
    public static Task<int> Main(string[] args) => RunAsync(args, Console.Out, Console.Error);

    /// <summary>The command line with its own output and error writers; tests pass theirs.</summary>
    internal static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error)
    {
        ServiceCommandLine cmd;
        try
        {
            cmd = ServiceCommandLine.Parse(args, Environment.GetEnvironmentVariable);
        }
        catch (ArgumentException e)
        {
            await error.WriteLineAsync($"{e.Message}\n{ServiceCommandLine.Usage}");
            return 2;
        }
        // Help and version are answered before any setting is read, so both work even when
        // config.json cannot be used. Help wins when both are given.
        if (cmd.Help)
        {
            output.WriteLine(ServiceCommandLine.Usage);
            return 0;
        }
        if (cmd.Version)
        {
            // The informational version is preferred; the plain assembly version is printed only
            // when that attribute or its text is missing.
            output.WriteLine(typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                             ?? typeof(Program).Assembly.GetName().Version?.ToString());
            return 0;
        }
        if (cmd.ImportFile is not null || cmd.Sync)
        {
            // The one-off commands take the data folder, the store and the results address from the same
            // sources; each tells its own faults, config.json's included.
            var above = ServiceSettings.AboveFile(cmd.Settings());
            var dataDir = ServiceSettings.DataDirFrom(above);
            // An empty value becomes null, which OpenStore takes as "not given", so config.json's
            // database is looked at next.
            var database = above[ServiceOptionsValidator.DatabaseKey] is { Length: > 0 } db ? db : null;
            // The import is tested first, so with both commands set only the import runs.
            return cmd.ImportFile is { } file
                ? Import(file, dataDir, output, error, database)
                : await SyncAsync(dataDir, above[ServiceOptionsValidator.DrawUrlKey], output, error, TimeProvider.System, SyncOptions.Default, database);
        }
        ServiceSettings settings;
        try
        {
            settings = ServiceSettings.Load(cmd.Settings());
        }
        catch (OptionsValidationException e)
        {
            // Validation can collect several failures; only the first is printed, to keep the
            // message to one line.
            await error.WriteLineAsync($"the service cannot start: {e.Failures.First()}");
            return 1;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            await error.WriteLineAsync($"the service cannot start: {e.Message}");
            return 1;
        }
        return await ServeAsync(settings, cmd.MetricsUrls, output, error);
    }

    static async Task<int> ServeAsync(ServiceSettings settings, string? metricsUrls, TextWriter output, TextWriter error)
    {
        if (!settings.Options.JsonLog)
            return await HostAsync(settings, metricsUrls, output, error);
        // A log collector reads standard output as one JSON object a line: the console log, these start-up
        // lines and whatever else is written there. The log's writer is taken as the host starts, so this goes first.
        var before = Console.Out;
        var lines = new JsonConsoleLines(output, TimeProvider.System);
        // Console.Out belongs to the whole process, so from here until the finally block
        // everything written to the console passes through this writer, not only the lines of
        // HostAsync.
        Console.SetOut(lines);
        try
        {
            return await HostAsync(settings, metricsUrls, lines, error);
        }
        finally
        {
            // The old writer goes back before the JSON writer is completed, so later console
            // output does not reach a completed writer. This also runs when the host fails to
            // start.
            Console.SetOut(before);
            lines.Complete();
        }
    }

    static async Task<int> HostAsync(ServiceSettings settings, string? metricsUrls, TextWriter output, TextWriter error)
    {
        // Declared outside the try so that only the start is covered by the catch; a fault while
        // the host is running is not reported as a failed start.
        LottoServiceHost started;
        var o = settings.Options;
        try
        {
            started = await LottoServiceHost.StartAsync(new ServiceHostOptions(settings.DataDir, o.Urls, TimeProvider.System, Quiet: false,
                Database: settings.DatabaseOverride, JsonLog: o.JsonLog, DrawUrl: settings.DrawUrlOverride, LogLevel: o.MinimumLevel, MinuteSummary: true,
                Operator: new OperatorEndpoints(ApiDocument: true, metricsUrls)));
        }
        catch (Exception e) when (IsStartFault(e))
        {
            await error.WriteLineAsync($"the service cannot start: {e.Message}");
            return 1;
        }
        await using var host = started;
        output.WriteLine($"lotto service  {host.BaseAddress}lotte/?action=list");
        output.WriteLine($"version sheet  {host.VersionSheetAddress}");
        output.WriteLine($"ad sheet       {host.AdNetworkSheetAddress}");
        output.WriteLine($"stats sheet    {host.StatsSheetAddress}");
        // The base address is joined without a separator, as in the first line above, so the
        // leading slash of the path is cut to avoid a double one.
        output.WriteLine($"api document   {host.BaseAddress}{ApiDocument.Path.TrimStart('/')}");
        if (host.MetricsAddress is { } metrics)
            output.WriteLine($"metrics        {metrics}");
        await host.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>
    /// One round of the results sync from the command line: the newest stored draw again and every
    /// later one the calendar says is out. 0 when every answer was good (or the newest draw is not
    /// published yet), 1 with the reason otherwise; what was added before a fault stays added.
    /// </summary>
    /// <summary>Faults of the setting or of what is on disk or at the database: told in one line, no stack trace.</summary>
    static bool IsStartFault(Exception e) => e is IOException or InvalidDataException or InvalidOperationException or UnauthorizedAccessException
        or ArgumentException or Microsoft.Data.Sqlite.SqliteException or Npgsql.NpgsqlException or System.Net.Sockets.SocketException;

    /// <summary>The store the commands work on: --db, else config.json's "database", else SQLite in the data folder.</summary>
    static ILottoStore OpenStore(string dataDir, string? database)
    {
        // config.json is read only when no database was given, so a given one works even beside an
        // unreadable config.json. Faults of that read surface here and are caught by the callers
        // through IsStartFault.
        var connection = !string.IsNullOrWhiteSpace(database) ? database : ReadConfig(dataDir).Database;
        if (!string.IsNullOrWhiteSpace(connection))
            return PostgresStore.Open(connection);
        // The folder must exist before SQLite can create its file in it. The PostgreSQL branch
        // returns earlier and creates no folder.
        PrivateFiles.CreateFolder(dataDir);
        return SqliteStore.Open(Path.Combine(dataDir, LottoServiceHost.DatabaseFileName));
    }

    internal static async Task<int> SyncAsync(string dataDir, string? upstream, TextWriter output, TextWriter error, TimeProvider time, SyncOptions options, string? database = null)
    {
        string template;
        // Only null falls back to config.json. A given but blank address still counts as given: "
        // " is trimmed to length 0 and ends in the "no results source" message below.
        if (upstream is not null)
            template = upstream.Trim();
        else
        {
            try
            {
                template = ReadConfig(dataDir).Upstream.DrawUrl.Trim();
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                error.WriteLine($"cannot read {ServiceConfigStore.FileName}: {e.Message}");
                return 1;
            }
        }
        if (template.Length == 0)
        {
            error.WriteLine($"no results source: set upstream.drawUrl in {ServiceConfigStore.FileName} or give --upstream");
            return 1;
        }
        // Checked before the store is opened, so an invalid address leaves the store untouched.
        if (!DrawUrlTemplate.IsValid(template, out var invalid))
        {
            error.WriteLine(invalid);
            return 1;
        }

        ILottoStore store;
        try
        {
            store = OpenStore(dataDir, database);
        }
        catch (Exception e) when (IsStartFault(e))
        {
            error.WriteLine($"cannot open the store: {e.Message}");
            return 1;
        }
        using var _ = store;
        // Puts the bundled draws in first, so a new store has draws before the round starts; with
        // replaceExisting false, draws already stored keep their values.
        store.UpsertDraws(SeedDraws.Load(), replaceExisting: false);
        using var http = DrawSync.CreateClient();
        var round = await new DrawSync(store, http, time, options).RunOnceAsync(template, CancellationToken.None);
        // Tested before the other results because no round ran here; leaving the work to the other
        // instance counts as success.
        if (round.OtherRunner)
        {
            output.WriteLine("another instance is syncing now; nothing was asked");
            return 0;
        }

        output.WriteLine(round.Added.Count == 0
            ? $"no new draws; the newest is {round.Newest}"
            : $"{round.Added.Count} draws added ({round.Added[0]} to {round.Added[^1]}); the newest is {round.Newest}");
        foreach (var n in round.Corrected)
            output.WriteLine($"draw {n} corrected");
        // A failed re-check is reported on the error writer but does not change the exit code,
        // which depends on Fault alone.
        foreach (var (n, fault) in round.RecheckFaults)
            error.WriteLine($"draw {n}: the re-check failed: {fault}; the stored draw stays");
        if (round.NotPublishedYet)
            output.WriteLine($"draw {round.FaultDraw} is not published yet");
        if (round.Fault is null)
            return 0;
        error.WriteLine($"draw {round.FaultDraw}: {round.Fault}; nothing was stored for it");
        return 1;
    }

    static ServiceConfig ReadConfig(string dataDir)
    {
        var path = Path.Combine(dataDir, ServiceConfigStore.FileName);
        // Defaults apply only when nothing stands at the path. A folder of that name also goes to
        // Read instead of passing for a missing file.
        return File.Exists(path) || Directory.Exists(path) ? ServiceConfigStore.Read(path) : new ServiceConfig();
    }

    /// <summary>Takes the draws of <paramref name="file"/> into the database, all of them or, on any fault, none.</summary>
    internal static int Import(string file, string dataDir, TextWriter output, TextWriter error, string? database = null)
    {
        List<DrawRecord> draws;
        try
        {
            // The whole file is read and parsed before the store is opened, so an unreadable or
            // malformed one changes nothing there.
            draws = DrawJson.ReadArray(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cannot read {file}: {e.Message}");
            return 1;
        }
        catch (DrawFileException e)
        {
            error.WriteLine($"{file}: {e.Message}; nothing was imported");
            return 1;
        }

        ILottoStore store;
        try
        {
            store = OpenStore(dataDir, database);
        }
        catch (Exception e) when (IsStartFault(e))
        {
            error.WriteLine($"cannot open the store: {e.Message}; nothing was imported");
            return 1;
        }
        using var _ = store;
        // Unlike the seeding in SyncAsync, the file wins here: a stored draw that differs is
        // overwritten and counted as corrected.
        var s = store.UpsertDraws(draws, replaceExisting: true);
        output.WriteLine($"{draws.Count} draws read: {s.Added} added, {s.Corrected} corrected, {s.Unchanged} unchanged; rank counts redone for {s.RecountedDraws} draws");
        return 0;
    }
}
