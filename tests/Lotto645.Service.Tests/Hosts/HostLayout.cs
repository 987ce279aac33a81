using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Npgsql;

namespace Lotto645.Service.Tests.Hosts;

/// <summary>
/// Which CPUs each host gets: the load generator, the balancer, each instance and the database each their
/// own, from the CPUs this process may use. With too few, nothing is pinned.
/// </summary>
internal sealed record HostCpus(string? Generator, string? Balancer, string? Database, string?[] Instances)
{
    /// <summary>
    /// The share of its CPU each instance host may use (1: all of it). Below 1 the instances are small hosts
    /// beside a load generator and a balancer that share one machine and would otherwise be the limit.
    /// </summary>
    public double InstanceShare { get; init; } = 1;

    public static HostCpus For(int instances, int perInstance, int generator = 3, int balancer = 2, int databaseAtLeast = 2)
    {
        var cpus = Allowed();
        if (cpus.Count < generator + balancer + instances * perInstance + databaseAtLeast)
            return new HostCpus(null, null, null, new string?[instances]);
        var next = 0;
        string Take(int count)
        {
            var taken = cpus.Skip(next).Take(count);
            next += count;
            return string.Join(',', taken);
        }
        var g = Take(generator);
        var b = Take(balancer);
        var each = Enumerable.Range(0, instances).Select(_ => (string?)Take(perInstance)).ToArray();
        return new HostCpus(g, b, Take(cpus.Count - next), each);
    }

    static List<int> Allowed()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal));
        var list = new List<int>();
        foreach (var part in (line?["Cpus_allowed_list:".Length..] ?? "").Trim().Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            var first = int.Parse(ends[0], CultureInfo.InvariantCulture);
            var last = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : first;
            for (var c = first; c <= last; c++)
                list.Add(c);
        }
        return list;
    }

    public override string ToString() => Generator is null
        ? "too few CPUs to give each host its own; nothing pinned"
        : $"load generator {Generator}; balancer {Balancer}; instances {string.Join(" | ", Instances)}" +
          (InstanceShare < 1 ? $" ({InstanceShare:P0} of each)" : "") + $"; PostgreSQL {Database}";
}

/// <summary>
/// PostgreSQL, each service instance, HAProxy and the load generator each on a host of its own: a network
/// namespace this run makes, all joined by a bridge in a namespace of its own, addresses of 10.64.0.0/24,
/// each host's processes pinned to its CPUs. Nothing of it is in the machine's own namespace, so nothing
/// touches the machine's network; every namespace goes (and with it its links and nftables rules) when the
/// layout is disposed, and a layout left by a run that was killed is cleared when the next one starts.
/// </summary>
internal sealed class HostLayout : IDisposable
{
    const string Prefix = "l645-";
    public const string Subnet = "10.64.0.";
    public const string DatabaseAddress = Subnet + "10", BalancerAddress = Subnet + "2", GeneratorAddress = Subnet + "3";
    public const int ServicePort = 5645, BalancerPort = 8080, DatabasePort = 5432;
    static int _runs;

    readonly string _run;
    readonly string _dir;
    readonly List<string> _namespaces = [];
    readonly Process?[] _instances;
    readonly ConcurrentQueue<string>[] _instanceOutput;
    Process? _balancer;
    NetnsThread? _generator;
    string _pgBin = "";

    public HostCpus Cpus { get; }
    public int InstanceCount => _instances.Length;
    public Stopwatch Clock { get; } = Stopwatch.StartNew();
    public string DatabaseConnection => $"Host={DatabaseAddress};Port={DatabasePort};Username=lotto645;Database=lotto645;Maximum Pool Size=100";
    public static string InstanceAddress(int i) => Subnet + (20 + i).ToString(CultureInfo.InvariantCulture);
    public static Uri BalancerUri => new($"http://{BalancerAddress}:{BalancerPort}/");
    public static Uri InstanceUri(int i) => new($"http://{InstanceAddress(i)}:{ServicePort}/");

    HostLayout(int instances, HostCpus cpus)
    {
        _run = $"{Prefix}{Environment.ProcessId}-{Interlocked.Increment(ref _runs)}";
        _dir = Path.Combine(Path.GetTempPath(), _run);
        Cpus = cpus;
        _instances = new Process?[instances];
        _instanceOutput = Enumerable.Range(0, instances).Select(_ => new ConcurrentQueue<string>()).ToArray();
    }

    /// <summary>Why the layout cannot be made here, or null.</summary>
    public static string? SkipReason()
    {
        if (Environment.UserName != "root")
            return "the hosts are network namespaces, which need root";
        foreach (var (program, package) in new[] { ("ip", "iproute2"), ("haproxy", "haproxy"), ("nft", "nftables"), ("taskset", "util-linux") })
            if (!Shell.Has(program))
                return $"no {program} (Debian's {package} package)";
        if (PgBinDir is null)
            return "no PostgreSQL (Debian's postgresql package: /usr/lib/postgresql/*/bin/initdb)";
        return null;
    }

    static string? PgBinDir =>
        Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin"))
                .Where(d => File.Exists(Path.Combine(d, "initdb"))).OrderBy(d => d, StringComparer.Ordinal).LastOrDefault()
            : null;

    string Ns(string role) => $"{_run}-{role}";
    string InstanceNs(int i) => Ns("i" + i.ToString(CultureInfo.InvariantCulture));

    /// <summary>Makes the hosts, starts PostgreSQL and the instances (they seed the database together).</summary>
    /// <param name="durable">false for tests: no fsync, as the tests' own servers.</param>
    public static HostLayout Start(int instances, HostCpus cpus, bool durable)
    {
        ClearLeftovers();
        var layout = new HostLayout(instances, cpus);
        try
        {
            layout.MakeNetwork();
            layout.StartDatabase(durable);
            Parallel.For(0, instances, i => layout.StartInstance(i));
            return layout;
        }
        catch
        {
            layout.Dispose();
            throw;
        }
    }

    // A run that was killed leaves its namespaces, the processes in them and its folder; the process that
    // made them (its id is in their names) is gone, so they go now.
    static void ClearLeftovers()
    {
        var names = Shell.Run("ip", "netns", "list").Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[0]);
        foreach (var name in names)
        {
            var m = Regex.Match(name, "^" + Prefix + @"(\d+)-");
            if (!m.Success || Directory.Exists("/proc/" + m.Groups[1].Value))
                continue;
            KillAllIn(name);
            Shell.TryRun("ip", "netns", "del", name);
        }
        foreach (var d in Directory.GetDirectories(Path.GetTempPath(), Prefix + "*"))
        {
            var m = Regex.Match(Path.GetFileName(d), "^" + Prefix + @"(\d+)-");
            if (m.Success && !Directory.Exists("/proc/" + m.Groups[1].Value))
                try { Directory.Delete(d, recursive: true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        CpuShare.ClearLeftovers(Prefix);
    }

    static void KillAllIn(string netns)
    {
        string pids;
        try { pids = Shell.Run(TimeSpan.FromSeconds(10), "ip", "netns", "pids", netns); }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException) { return; }
        foreach (var pid in pids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Shell.TryRun("kill", "-KILL", pid);
    }

    void MakeNetwork()
    {
        var sw = Ns("sw");
        AddNamespace(sw);
        Shell.Run("ip", "-n", sw, "link", "add", "br0", "type", "bridge");
        Shell.Run("ip", "-n", sw, "link", "set", "br0", "up");
        var hosts = new List<(string Role, string Address)> { ("db", DatabaseAddress), ("lb", BalancerAddress), ("lg", GeneratorAddress) };
        hosts.AddRange(Enumerable.Range(0, InstanceCount).Select(i => ("i" + i.ToString(CultureInfo.InvariantCulture), InstanceAddress(i))));
        foreach (var (role, address) in hosts)
        {
            var ns = Ns(role);
            AddNamespace(ns);
            // The pair is made inside the two namespaces: no link ever shows in the machine's own.
            Shell.Run("ip", "link", "add", "eth0", "netns", ns, "type", "veth", "peer", "name", "p-" + role, "netns", sw);
            Shell.Run("ip", "-n", sw, "link", "set", "p-" + role, "master", "br0", "up");
            Shell.Run("ip", "-n", ns, "addr", "add", address + "/24", "dev", "eth0");
            Shell.Run("ip", "-n", ns, "link", "set", "eth0", "up");
            Shell.Run("ip", "-n", ns, "link", "set", "lo", "up");
        }
        _generator = new NetnsThread(Ns("lg"));
        Directory.CreateDirectory(_dir);
    }

    void AddNamespace(string name)
    {
        Shell.Run("ip", "netns", "add", name);
        _namespaces.Add(name);
    }

    // ---- PostgreSQL ----

    string PgData => Path.Combine(_dir, "pg", "data");

    void StartDatabase(bool durable)
    {
        _pgBin = PgBinDir!;
        var pg = Path.Combine(_dir, "pg");
        Directory.CreateDirectory(pg);
        Shell.Run("chown", "nobody:", pg);
        Shell.Run("runuser", "-u", "nobody", "--", Path.Combine(_pgBin, "initdb"), "-D", PgData, "-U", "lotto645", "--auth=trust", "-E", "UTF8", "--no-locale", "--no-sync");
        File.AppendAllText(Path.Combine(PgData, "pg_hba.conf"), $"host all all {Subnet}0/24 trust\n");
        var options = $"-c listen_addresses={DatabaseAddress} -p {DatabasePort} -k {pg} -c max_connections=500 -c shared_buffers=256MB -c synchronous_commit=off"
            + (durable ? "" : " -c fsync=off -c full_page_writes=off");
        File.WriteAllText(Path.Combine(pg, "options"), options);
        StartDatabaseServer();
        Sql<int>("CREATE DATABASE lotto645; SELECT 0;", database: "postgres");
    }

    void StartDatabaseServer() => Shell.Run("ip", ["netns", "exec", Ns("db"), .. Pinned(Cpus.Database), "runuser", "-u", "nobody", "--",
        Path.Combine(_pgBin, "pg_ctl"), "-D", PgData, "-l", Path.Combine(_dir, "pg", "log"), "-w", "-t", "60",
        "-o", File.ReadAllText(Path.Combine(_dir, "pg", "options")), "start"]);

    void StopDatabaseServer(string mode) =>
        Shell.Run("runuser", "-u", "nobody", "--", Path.Combine(_pgBin, "pg_ctl"), "-D", PgData, "-m", mode, "-w", "-t", "60", "stop");

    /// <summary>Stops the database (fast: open connections are cut) and starts it again.</summary>
    public void RestartDatabase()
    {
        StopDatabaseServer("fast");
        StartDatabaseServer();
    }

    /// <summary>One query on the database, from the load generator's host (a connection of its own, not pooled).</summary>
    public T Sql<T>(string sql, string database = "lotto645") => _generator!.Run(() =>
    {
        using var c = new NpgsqlConnection($"Host={DatabaseAddress};Port={DatabasePort};Username=lotto645;Database={database};Pooling=false;Timeout=10");
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c) { CommandTimeout = 60 };
        return (T)Convert.ChangeType(cmd.ExecuteScalar()!, typeof(T), CultureInfo.InvariantCulture);
    });

    /// <summary>Rows of two columns, text and count.</summary>
    public Dictionary<string, long> Counts(string sql) => _generator!.Run(() =>
    {
        using var c = new NpgsqlConnection($"Host={DatabaseAddress};Port={DatabasePort};Username=lotto645;Database=lotto645;Pooling=false;Timeout=10");
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c) { CommandTimeout = 60 };
        using var r = cmd.ExecuteReader();
        var rows = new Dictionary<string, long>(StringComparer.Ordinal);
        while (r.Read())
            rows[r.GetString(0)] = r.GetInt64(1);
        return rows;
    });

    // ---- the service instances ----

    static string[] Pinned(string? cpus) => cpus is null ? [] : ["taskset", "-c", cpus];

    /// <summary>Starts instance <paramref name="i"/> (again, after a kill: same folder, same address) and waits for its health check.</summary>
    public void StartInstance(int i)
    {
        var data = Path.Combine(_dir, "i" + i.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(data);
        // No results source: the instances take no draws from anywhere in this run.
        File.WriteAllText(Path.Combine(data, "config.json"), """{"upstream":{"drawUrl":""}}""");
        var dll = Path.Combine(Path.GetDirectoryName(typeof(LottoServiceHost).Assembly.Location)!, "Lotto645.Service.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo("ip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["netns", "exec", InstanceNs(i), .. Pinned(Cpus.Instances[i]), dotnet, dll,
            "--urls", $"http://{InstanceAddress(i)}:{ServicePort}", "--data", data, "--db", DatabaseConnection])
            psi.ArgumentList.Add(a);
        psi.Environment["LOTTO645_NETWORK"] = "loopback";
        var output = _instanceOutput[i];
        var p = Process.Start(psi) ?? throw new InvalidOperationException("the service did not start");
        if (Cpus.InstanceShare < 1) CpuShare.Limit($"{_run}-i{i}", p.Id, Cpus.InstanceShare);
        p.OutputDataReceived += (_, e) => { if (e.Data is { } l) Keep(output, l); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { } l) Keep(output, l); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        _instances[i] = p;
        using var http = Client(2);
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited)
        {
            try
            {
                using var res = http.GetAsync(new Uri(InstanceUri(i), "healthz")).GetAwaiter().GetResult();
                if (res.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException($"instance {i} did not answer its health check: {string.Join('\n', output)}");
    }

    static void Keep(ConcurrentQueue<string> lines, string line)
    {
        // Warnings and errors are what a failure needs; the request lines would be millions.
        if (line.StartsWith("Information: GET ", StringComparison.Ordinal))
            return;
        lines.Enqueue(line);
        while (lines.Count > 200 && lines.TryDequeue(out _)) { }
    }

    public IReadOnlyCollection<string> InstanceLog(int i) => _instanceOutput[i];

    /// <summary>SIGKILL: the instance is gone at once, as when its machine fails.</summary>
    public void KillInstance(int i)
    {
        var p = _instances[i]!;
        p.Kill(entireProcessTree: true);
        p.WaitForExit(10_000);
        p.Dispose();
        _instances[i] = null;
    }

    /// <summary>Drops (no answer, no refusal: a cable pulled) everything the instance's host sends to the database, or lets it through again.</summary>
    public void CutFromDatabase(int i, bool cut)
    {
        var ns = InstanceNs(i);
        if (cut)
        {
            Shell.Run("ip", "netns", "exec", ns, "nft", "add", "table", "inet", "l645cut");
            Shell.Run("ip", "netns", "exec", ns, "nft", "add", "chain", "inet", "l645cut", "out", "{ type filter hook output priority 0 ; }");
            Shell.Run("ip", "netns", "exec", ns, "nft", "add", "rule", "inet", "l645cut", "out", "ip", "daddr", DatabaseAddress, "drop");
        }
        else
            Shell.Run("ip", "netns", "exec", ns, "nft", "delete", "table", "inet", "l645cut");
    }

    // ---- the balancer ----

    /// <summary>HAProxy over the first <paramref name="servers"/> instances: round robin, each checked at /healthz twice a second.</summary>
    public void StartBalancer(int servers)
    {
        StopBalancer();
        var threads = Cpus.Balancer?.Split(',').Length ?? 2;
        var config = Path.Combine(_dir, "haproxy.cfg");
        File.WriteAllText(config, $"""
            global
                maxconn 8000
                nbthread {threads}
                stats socket {Path.Combine(_dir, "haproxy.sock")} mode 600 level admin
            defaults
                mode http
                option http-keep-alive
                timeout connect 2s
                timeout client 60s
                timeout server 60s
                timeout http-request 10s
                # A request whose connection to an instance could not be made goes to another; one that was sent is never sent again.
                retries 3
                option redispatch 1
            frontend lotto645
                bind {BalancerAddress}:{BalancerPort}
                maxconn 8000
                default_backend instances
            backend instances
                balance roundrobin
                http-reuse always
                option httpchk GET /healthz
                default-server check inter 500ms fall 2 rise 2 maxconn 256
            {string.Join("\n", Enumerable.Range(0, servers).Select(i => $"    server i{i} {InstanceAddress(i)}:{ServicePort}"))}

            """);
        var psi = new ProcessStartInfo("ip") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["netns", "exec", Ns("lb"), .. Pinned(Cpus.Balancer), "haproxy", "-db", "-f", config])
            psi.ArgumentList.Add(a);
        var said = new ConcurrentQueue<string>();
        _balancer = Process.Start(psi) ?? throw new InvalidOperationException("haproxy did not start");
        _balancer.OutputDataReceived += (_, e) => { if (e.Data is { } l) said.Enqueue(l); };
        _balancer.ErrorDataReceived += (_, e) => { if (e.Data is { } l) said.Enqueue(l); };
        _balancer.BeginOutputReadLine();
        _balancer.BeginErrorReadLine();
        using var http = Client(2);
        var waited = Stopwatch.StartNew();
        while (waited.Elapsed < TimeSpan.FromSeconds(30) && !_balancer.HasExited)
        {
            try
            {
                using var res = http.GetAsync(new Uri(BalancerUri, "healthz")).GetAwaiter().GetResult();
                if (res.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            Thread.Sleep(100);
        }
        throw new InvalidOperationException("haproxy did not answer: " + string.Join('\n', said));
    }

    /// <summary>What the balancer thinks of instance <paramref name="i"/> (UP, DOWN, ...), from its stats socket.</summary>
    public string BalancerServerState(int i)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint(Path.Combine(_dir, "haproxy.sock")));
        socket.Send(System.Text.Encoding.ASCII.GetBytes("show stat\n"));
        using var stream = new NetworkStream(socket);
        using var reader = new StreamReader(stream);
        var lines = reader.ReadToEnd().Split('\n');
        var header = lines[0].TrimStart('#', ' ').Split(',');
        var status = Array.IndexOf(header, "status");
        var row = lines.Select(l => l.Split(',')).FirstOrDefault(f => f.Length > status && f[0] == "instances" && f[1] == "i" + i.ToString(CultureInfo.InvariantCulture));
        return row?[status] ?? "";
    }

    void StopBalancer()
    {
        if (_balancer is null)
            return;
        if (!_balancer.HasExited)
            _balancer.Kill(entireProcessTree: true);
        _balancer.WaitForExit(10_000);
        _balancer.Dispose();
        _balancer = null;
    }

    // ---- the load generator's connections ----

    /// <summary>
    /// An HTTP client whose every connection is opened from the load generator's host, to an address of this
    /// layout only (anything else is refused before a socket is made). It is the test's own client: the network
    /// guard keeps the app's and the service's connections to loopback, and these are neither. Bytes received
    /// on its connections are added to <paramref name="received"/> when given.
    /// </summary>
    public HttpClient Client(int maxConnections, StrongBox<long>? received = null, TimeSpan? timeout = null)
    {
        var generator = _generator!;
        var handler = new SocketsHttpHandler
        {
            UseProxy = false,
            MaxConnectionsPerServer = maxConnections,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = TimeSpan.FromSeconds(5),
            ConnectCallback = async (context, token) =>
            {
                var host = context.DnsEndPoint.Host;
                if (!host.StartsWith(Subnet, StringComparison.Ordinal) || !IPAddress.TryParse(host, out var address))
                    throw new HttpRequestException($"{host} is not a host of this layout");
                var socket = generator.NewTcpSocket();
                try
                {
                    await socket.ConnectAsync(new IPEndPoint(address, context.DnsEndPoint.Port), token).ConfigureAwait(false);
                    var stream = new NetworkStream(socket, ownsSocket: true);
                    return received is null ? stream : new CountingStream(stream, received);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler) { Timeout = timeout ?? TimeSpan.FromSeconds(60) };
    }

    public void Dispose()
    {
        StopBalancer();
        for (var i = 0; i < _instances.Length; i++)
            if (_instances[i] is { } p)
            {
                try { p.Kill(entireProcessTree: true); p.WaitForExit(10_000); } catch (InvalidOperationException) { }
                p.Dispose();
            }
        if (_pgBin.Length > 0 && File.Exists(Path.Combine(PgData, "postmaster.pid")))
            Shell.TryRun("runuser", "-u", "nobody", "--", Path.Combine(_pgBin, "pg_ctl"), "-D", PgData, "-m", "immediate", "-w", "stop");
        _generator?.Dispose();
        // Whatever still runs in a namespace of this run goes with it; deleting a namespace takes its links and rules.
        foreach (var ns in _namespaces.AsEnumerable().Reverse())
        {
            KillAllIn(ns);
            Shell.TryRun("ip", "netns", "del", ns);
        }
        for (var tries = 0; tries < 20 && Directory.Exists(_dir); tries++)
            try { Directory.Delete(_dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Thread.Sleep(100); }
        CpuShare.Clear(_run);
    }
}

/// <summary>
/// A CPU quota for a host's processes: a control group of the cpu controller (cgroup v1's cpu hierarchy, or
/// v2's cpu.max) with the process in it, its children following. Named after the run, removed with it.
/// </summary>
internal static class CpuShare
{
    const int Period = 100_000;

    static string? Root =>
        Directory.Exists("/sys/fs/cgroup/cpu") && File.Exists("/sys/fs/cgroup/cpu/cgroup.procs") ? "/sys/fs/cgroup/cpu"
        : File.Exists("/sys/fs/cgroup/cgroup.controllers") && File.ReadAllText("/sys/fs/cgroup/cgroup.controllers").Split(' ', '\n').Contains("cpu") ? "/sys/fs/cgroup"
        : null;

    public static void Limit(string name, int pid, double share)
    {
        var root = Root ?? throw new InvalidOperationException("no cpu control group to limit a host's CPU with");
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        var quota = ((int)(share * Period)).ToString(CultureInfo.InvariantCulture);
        if (File.Exists(Path.Combine(dir, "cpu.max")))
            File.WriteAllText(Path.Combine(dir, "cpu.max"), $"{quota} {Period}");
        else
        {
            File.WriteAllText(Path.Combine(dir, "cpu.cfs_period_us"), Period.ToString(CultureInfo.InvariantCulture));
            File.WriteAllText(Path.Combine(dir, "cpu.cfs_quota_us"), quota);
        }
        File.WriteAllText(Path.Combine(dir, "cgroup.procs"), pid.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The groups of runs whose process is gone.</summary>
    public static void ClearLeftovers(string prefix)
    {
        if (Root is not { } root)
            return;
        foreach (var dir in Directory.GetDirectories(root, prefix + "*"))
        {
            var m = Regex.Match(Path.GetFileName(dir), "^" + prefix + @"(\d+)-");
            if (m.Success && !Directory.Exists("/proc/" + m.Groups[1].Value))
                try { Directory.Delete(dir); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Removes the run's groups (their processes are gone by now; a group with one left is kept).</summary>
    public static void Clear(string run)
    {
        if (Root is not { } root)
            return;
        foreach (var dir in Directory.GetDirectories(root, run + "-*"))
            try { Directory.Delete(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>Counts the bytes read from a connection.</summary>
internal sealed class CountingStream(Stream inner, StrongBox<long> count) : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() => inner.Flush();
    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    public override int Read(byte[] buffer, int offset, int count) => Counted(inner.Read(buffer, offset, count));
    public override int Read(Span<byte> buffer) => Counted(inner.Read(buffer));
    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Counted(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);
    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => inner.WriteAsync(buffer, cancellationToken);
    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => inner.WriteAsync(buffer, offset, count, cancellationToken);

    int Counted(int n)
    {
        Interlocked.Add(ref count.Value, n);
        return n;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }
}
