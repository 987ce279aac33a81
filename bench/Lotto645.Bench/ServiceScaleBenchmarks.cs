using System.Diagnostics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Lotto645.Service;
using Lotto645.Service.Draws;
using Lotto645.Service.Hosting;

namespace Lotto645.Bench;

/// <summary>
/// The service for many users, side by side in one run: one SQLite process, one instance on
/// PostgreSQL, and three instances on one PostgreSQL with the requests in flight spread over them
/// (as a load balancer would). Each instance is a process of its own on two CPUs of its own, as if
/// each had a small machine; PostgreSQL has CPUs of its own, and this client the rest. So adding an
/// instance adds CPUs the way adding a machine does, and no process's work or garbage is counted
/// as another's. Reports per second are 1 / the mean per report. At the end the sets stored are
/// counted against the ones answered as accepted: a fast answer that lost a report is no result.
/// </summary>
// Ten measured iterations: three leave an error wider than the difference between the stores.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ServiceScaleBenchmarks
{
    const int InFlight = 64;
    // Each of the 64 reporters sends this many one after another per invocation: a barrier every
    // 64 reports would measure the slowest answer of each round, not the throughput.
    const int ReportsPerReporter = 20;
    const int SetsPerReport = 2;

    [Params("SQLite", "PostgreSQL x1", "PostgreSQL x3")]
    public string Store { get; set; } = "";

    readonly List<ServiceProcess> _services = [];
    readonly List<HttpClient> _clients = [];
    string _dir = "";
    ServicePostgres? _pg;
    int _n;
    long _acceptedSets;
    readonly string _run = Guid.NewGuid().ToString("N")[..8];

    [GlobalSetup]
    public void Setup()
    {
        var instances = Store == "PostgreSQL x3" ? 3 : 1;
        var plan = CpuPlan.For(3);
        Console.WriteLine($"// CPUs: {plan}");
        plan.PinThisProcess();
        if (Store != "SQLite")
            _pg = ServicePostgres.Start(plan.Database);
        _dir = Path.Combine(Path.GetTempPath(), "lotto645-bench", Guid.NewGuid().ToString("N"));
        var dirs = Enumerable.Range(0, instances).Select(i => ServiceSamples.WithoutResultsSource(Path.Combine(_dir, $"instance{i}"))).ToList();

        // The draws go in through a service in this process; the instances then serve them.
        var seeding = LottoServiceHost.StartAsync(new ServiceHostOptions(dirs[0], "http://127.0.0.1:0", TimeProvider.System, Quiet: true, KeepBadFilesAside: true,
            Database: _pg?.Connection)).GetAwaiter().GetResult();
        var extra = ServiceSamples.DrawsAfterTheReal(10_000);
        seeding.Store.UpsertDraws(extra, replaceExisting: true);
        seeding.DisposeAsync().AsTask().GetAwaiter().GetResult();

        for (var i = 0; i < instances; i++)
        {
            var args = new List<string> { "--data", dirs[i] };
            if (_pg is not null)
                args.AddRange(["--db", _pg.Connection]);
            var service = ServiceProcess.Start(args, plan.Instances[i]);
            _services.Add(service);
            _clients.Add(new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = InFlight }) { BaseAddress = service.BaseAddress });
        }
        foreach (var c in _clients)
            if (c.GetByteArrayAsync("lotte/?action=list&page=1&limit=10000&order=desc").GetAwaiter().GetResult().Length < 1_000_000)
                throw new InvalidOperationException("the list is shorter than 10,000 draws");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var open = DrawCalendar.OpenDraw(DateTimeOffset.UtcNow);
        var now = JsonDocument.Parse(_clients[0].GetStringAsync("lotte/?action=now").GetAwaiter().GetResult()).RootElement;
        var counted = now.GetProperty("now_log").GetInt64();
        var stored = _pg?.Count($"SELECT COUNT(*) FROM reports WHERE draw_no = {open};") ?? SqliteCount(Path.Combine(_dir, "instance0", "lotto645.db"), open);
        var accepted = Interlocked.Read(ref _acceptedSets);
        Console.WriteLine($"// reports: {accepted} sets accepted, {counted} counted, {stored} stored");
        foreach (var c in _clients)
            c.Dispose();
        foreach (var s in _services)
            s.Dispose();
        _pg?.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        if (counted != accepted || stored != accepted)
            throw new InvalidOperationException($"the service counted {counted} and stored {stored} of {accepted} accepted sets");
    }

    static long SqliteCount(string file, int drawNo)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT COUNT(*) FROM reports WHERE draw_no = {drawNo};";
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    async Task Reporter()
    {
        for (var k = 0; k < ReportsPerReporter; k++)
        {
            var n = Interlocked.Increment(ref _n);
            // Every report is a new one: a re-sent one would be answered without a write.
            using var res = await _clients[n % _clients.Count].GetAsync($"lotte/?action=save&id=bench-{_run}-{n}&num[]=3,7,12,20,33,41&num[]=1,2,3,4,5,{6 + n % 39}");
            res.EnsureSuccessStatusCode();
            Interlocked.Add(ref _acceptedSets, SetsPerReport);
        }
    }

    [Benchmark(Description = "reports, 64 in flight", OperationsPerInvoke = InFlight * ReportsPerReporter)]
    public Task Reports() => Task.WhenAll(Enumerable.Range(0, InFlight).Select(_ => Reporter()));

    [Benchmark(Description = "GET list limit=10000 (cached), 64 in flight", OperationsPerInvoke = InFlight)]
    public Task List10000() => Task.WhenAll(Enumerable.Range(0, InFlight).Select(async i =>
    {
        var body = await _clients[(Interlocked.Increment(ref _n)) % _clients.Count].GetByteArrayAsync("lotte/?action=list&page=1&limit=10000&order=desc");
        return body.Length;
    }));
}
