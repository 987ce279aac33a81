/*
 * Runs a throwaway PostgreSQL server for the length of a benchmark. Start creates a cluster in a
 * new temporary folder, launches the server on a free port, adds the "bench" database and returns
 * an object holding its connection string. Count queries that database, and Dispose stops the
 * server and deletes the folder. The command-line tools go through RunAsOwner, which changes user
 * when needed, and then Run, which turns a non-zero exit code into an exception.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Lotto645.Bench;

/// <summary>
/// A private PostgreSQL from Debian's package for the service benchmarks: initdb in a temporary
/// folder, pg_ctl on a free loopback port, as "nobody" when run as root. Commits are not waited
/// on (synchronous_commit=off), which matches the SQLite store's synchronous=NORMAL: a crash of
/// the service loses nothing committed, a power cut may lose the last moments.
/// </summary>
internal sealed class ServicePostgres : IDisposable
{
    readonly string _dir, _bin;

    ServicePostgres(string dir, string bin, string connection) => (_dir, _bin, Connection) = (dir, bin, connection);

    public string Connection { get; }

    /// <summary>
    /// Looks for version folders that contain initdb and takes the last by ordinal name, for
    /// example 16 over 15; null when there is none.
    /// </summary>
    public static string? BinDir =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderBy(d => d, StringComparer.Ordinal).LastOrDefault()
            : null;

    /// <param name="cpus">CPUs for the server and its backends (a taskset list such as "9-14"); null for any.</param>
    public static ServicePostgres Start(string? cpus = null)
    {
        var bin = BinDir ?? throw new InvalidOperationException("the PostgreSQL benchmarks need Debian's postgresql package");
        var dir = Path.Combine(Path.GetTempPath(), "lotto645-bench-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        // initdb and the server refuse to run as root, so the unprivileged user must own the
        // folder before initdb writes into it.
        if (IsRoot)
            Run("chown", "nobody:", dir);
        int port;
        using (var l = new TcpListener(IPAddress.Loopback, 0))
        {
            // Port 0 makes the system choose a free port; the listener is closed at the end of the
            // block so that the server can bind to it.
            l.Start();
            port = ((IPEndPoint)l.LocalEndpoint).Port;
        }
        RunAsOwner(Path.Combine(bin, "initdb"), "-D", Path.Combine(dir, "data"), "-U", "lotto645", "--auth=trust", "-E", "UTF8", "--no-locale", "--no-sync");
        // The server and its backends inherit the CPU affinity that taskset gives pg_ctl.
        string[] pinned = cpus is null ? [] : ["taskset", "-c", cpus];
        // With -w the call returns only once the server is ready, or fails after 60 seconds, so
        // the connection below needs no retry. The socket goes in the private folder, which the
        // server's user can write to.
        RunAsOwner([.. pinned, Path.Combine(bin, "pg_ctl")], "-D", Path.Combine(dir, "data"), "-l", Path.Combine(dir, "log"), "-w", "-t", "60",
            "-o", $"-c listen_addresses=127.0.0.1 -p {port} -k {dir} -c synchronous_commit=off -c max_connections=400 -c shared_buffers=256MB", "start");
        // "bench" does not exist yet, so this connects to the built-in "postgres" database,
        // unpooled so that no idle connection stays behind.
        var admin = $"Host=127.0.0.1;Port={port};Username=lotto645;Database=postgres;Pooling=false";
        using (var c = new NpgsqlConnection(admin))
        {
            c.Open();
            using var cmd = new NpgsqlCommand("CREATE DATABASE bench;", c);
            cmd.ExecuteNonQuery();
        }
        return new ServicePostgres(dir, bin, $"Host=127.0.0.1;Port={port};Username=lotto645;Database=bench;Maximum Pool Size=100");
    }

    public long Count(string sql)
    {
        using var c = new NpgsqlConnection(Connection);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    static bool IsRoot => Environment.UserName == "root";

    static void RunAsOwner(string program, params string[] args) => RunAsOwner([program], args);

    static void RunAsOwner(string[] command, params string[] args)
    {
        // The "--" ends runuser's own options, so that flags such as -D reach the program being
        // run.
        if (IsRoot)
            Run("runuser", ["-u", "nobody", "--", .. command, .. args]);
        else
            Run(command[0], [.. command[1..], .. args]);
    }

    static void Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = "/" };
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the program runs; if one filled up, the program would block
        // and WaitForExit would not return.
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{program} exited {p.ExitCode}: {err.Result}");
    }

    public void Dispose()
    {
        // An immediate stop skips the shutdown checkpoint, which is fine for data about to be
        // deleted. A failed stop is ignored so that the folder is still removed.
        try { RunAsOwner(Path.Combine(_bin, "pg_ctl"), "-D", Path.Combine(_dir, "data"), "-m", "immediate", "-w", "stop"); } catch (InvalidOperationException) { }
        // Retries while files are still in use or being written, 20 times at 100 ms, so for about
        // two seconds.
        for (var tries = 0; tries < 20 && Directory.Exists(_dir); tries++)
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { Thread.Sleep(100); }
    }
}
