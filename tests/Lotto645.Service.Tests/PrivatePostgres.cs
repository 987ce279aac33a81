using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Lotto645.Service.Tests;

/// <summary>
/// PostgreSQL from Debian's package for the tests: the server test.sh started (LOTTO645_TEST_PG),
/// or one of the test's own (initdb in a temporary folder, pg_ctl on a free loopback port, as
/// "nobody" when the tests run as root). Each service under test gets a database of its own.
/// </summary>
public sealed class PrivatePostgres : IDisposable
{
    public const string EnvVar = "LOTTO645_TEST_PG";

    static readonly Lazy<PrivatePostgres?> SharedServer = new(() =>
    {
        var fromScript = Environment.GetEnvironmentVariable(EnvVar);
        if (!string.IsNullOrWhiteSpace(fromScript))
            return new PrivatePostgres(fromScript, null, null, null);
        var started = BinDir is null ? null : Start();
        if (started is not null)
            AppDomain.CurrentDomain.ProcessExit += (_, _) => started.Dispose();
        return started;
    });

    readonly string? _dir, _port;
    readonly string? _binDir;
    int _databases;

    PrivatePostgres(string adminConnection, string? dir, string? binDir, string? port)
    {
        AdminConnection = adminConnection;
        _dir = dir;
        _binDir = binDir;
        _port = port;
    }

    /// <summary>A connection string to the server's maintenance database.</summary>
    public string AdminConnection { get; }

    /// <summary>The shared server of this test run, or null without PostgreSQL binaries (the tests are skipped then).</summary>
    public static PrivatePostgres? Shared => SharedServer.Value;

    public static string SkipReason => $"no PostgreSQL: neither {EnvVar} nor /usr/lib/postgresql/*/bin/initdb";

    /// <summary>The newest installed server's programs.</summary>
    public static string? BinDir =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderBy(d => d, StringComparer.Ordinal).LastOrDefault()
            : null;

    /// <summary>A server of the caller's own, for tests that stop and start it.</summary>
    public static PrivatePostgres Start()
    {
        var bin = BinDir ?? throw new InvalidOperationException(SkipReason);
        SweepStale();
        var dir = Path.Combine(Path.GetTempPath(), "lotto645-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        var port = FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (IsRoot)
            Run("chown", "nobody:", dir);
        RunAsOwner(Path.Combine(bin, "initdb"), "-D", Path.Combine(dir, "data"), "-U", "lotto645", "--auth=trust", "-E", "UTF8", "--no-locale", "--no-sync");
        var pg = new PrivatePostgres($"Host=127.0.0.1;Port={port};Username=lotto645;Database=postgres;Pooling=false", dir, bin, port);
        pg.StartServer();
        return pg;
    }

    // Test servers keep nothing across a crash: no fsync, which keeps the tests fast.
    public void StartServer() => RunAsOwner(Path.Combine(_binDir!, "pg_ctl"), "-D", Path.Combine(_dir!, "data"), "-l", Path.Combine(_dir!, "log"), "-w", "-t", "60",
        "-o", $"-c listen_addresses=127.0.0.1 -p {_port} -k {_dir} -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=400", "start");

    public void StopServer() => RunAsOwner(Path.Combine(_binDir!, "pg_ctl"), "-D", Path.Combine(_dir!, "data"), "-m", "fast", "-w", "stop");

    /// <summary>A fresh, empty database; the connection string to it.</summary>
    public string NewDatabase()
    {
        var name = $"t{Environment.ProcessId}_{Interlocked.Increment(ref _databases)}_{Guid.NewGuid().ToString("N")[..8]}";
        using (var c = new NpgsqlConnection(AdminConnection))
        {
            c.Open();
            using var cmd = new NpgsqlCommand($"CREATE DATABASE {name} TEMPLATE template0;", c);
            cmd.ExecuteNonQuery();
        }
        return new NpgsqlConnectionStringBuilder(AdminConnection) { Database = name, Pooling = true }.ConnectionString;
    }

    static bool IsRoot => Environment.UserName == "root";

    // A test run that was cut off leaves its server's folder; one whose server no longer runs goes.
    static void SweepStale()
    {
        foreach (var d in Directory.GetDirectories(Path.GetTempPath(), "lotto645-pg-*"))
            if (!File.Exists(Path.Combine(d, "data", "postmaster.pid")) && Directory.GetLastWriteTimeUtc(d) < DateTime.UtcNow.AddMinutes(-1))
                try { Directory.Delete(d, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    static void RunAsOwner(string program, params string[] args)
    {
        if (IsRoot)
            Run("runuser", ["-u", "nobody", "--", program, .. args]);
        else
            Run(program, args);
    }

    static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited {p.ExitCode}: {err.Result} {output.Result}");
    }

    public void Dispose()
    {
        if (_dir is null)
            return;
        try { RunAsOwner(Path.Combine(_binDir!, "pg_ctl"), "-D", Path.Combine(_dir, "data"), "-m", "immediate", "-w", "stop"); } catch (Exception) { }
        // The server's last files may still be going away for a moment.
        for (var tries = 0; tries < 20 && Directory.Exists(_dir); tries++)
        {
            try { Directory.Delete(_dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Thread.Sleep(100); }
        }
    }
}
