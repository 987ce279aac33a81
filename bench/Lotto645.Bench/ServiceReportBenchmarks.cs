using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Lotto645.Service.Draws;

namespace Lotto645.Bench;

/// <summary>
/// Reports (action=save) over loopback, one at a time and 64 in flight, to the service's own executable in a
/// process of its own (on two CPUs of its own when the machine has enough), on SQLite and on PostgreSQL; each op
/// is one report. At the end the sets the service stored and counted are compared with the ones it answered as
/// accepted: a fast answer that lost a report is no result.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class ServiceReportBenchmarks
{
    const int InFlight = 64;
    // Each of the 64 reporters sends this many one after another per invocation: a barrier every
    // 64 reports would measure the slowest answer of each round, not the throughput.
    const int ReportsPerReporter = 20;
    const int SetsPerReport = 2;

    [Params("SQLite", "PostgreSQL")]
    public string Store { get; set; } = "";

    string _dir = "";
    ServicePostgres? _pg;
    ServiceProcess _service = null!;
    HttpClient _http = null!;
    int _n;
    long _acceptedSets;
    readonly string _run = Guid.NewGuid().ToString("N")[..8];

    [GlobalSetup]
    public void Setup()
    {
        var plan = CpuPlan.For(1);
        Console.WriteLine($"// CPUs: {plan}");
        plan.PinThisProcess();
        if (Store == "PostgreSQL")
            _pg = ServicePostgres.Start(plan.Database);
        _dir = Path.Combine(Path.GetTempPath(), "lotto645-bench", Guid.NewGuid().ToString("N"));
        var args = new List<string> { "--data", ServiceSamples.WithoutResultsSource(_dir) };
        if (_pg is not null)
            args.AddRange(["--db", _pg.Connection]);
        _service = ServiceProcess.Start(args, plan.Instances[0]);
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = InFlight }) { BaseAddress = _service.BaseAddress };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var open = DrawCalendar.OpenDraw(DateTimeOffset.UtcNow);
        var now = JsonDocument.Parse(_http.GetStringAsync("lotte/?action=now").GetAwaiter().GetResult()).RootElement;
        var counted = now.GetProperty("now_log").GetInt64();
        var stored = _pg?.Count($"SELECT COUNT(*) FROM reports WHERE draw_no = {open};") ?? SqliteCount(Path.Combine(_dir, "lotto645.db"), open);
        var accepted = Interlocked.Read(ref _acceptedSets);
        Console.WriteLine($"// reports: {accepted} sets accepted, {counted} counted, {stored} stored");
        _http.Dispose();
        _service.Dispose();
        _pg?.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        if (counted != accepted || stored != accepted)
            throw new InvalidOperationException($"the service counted {counted} and stored {stored} of {accepted} accepted sets");
    }

    internal static long SqliteCount(string file, int drawNo)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT COUNT(*) FROM reports WHERE draw_no = {drawNo};";
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    async Task SaveOne()
    {
        var n = Interlocked.Increment(ref _n);
        // Every report is a new one: a re-sent one would be answered without a write.
        using var res = await _http.GetAsync($"lotte/?action=save&id=bench-{_run}-{n}&num[]=3,7,12,20,33,41&num[]=1,2,3,4,5,{6 + n % 39}");
        res.EnsureSuccessStatusCode();
        Interlocked.Add(ref _acceptedSets, SetsPerReport);
    }

    async Task Reporter()
    {
        for (var k = 0; k < ReportsPerReporter; k++)
            await SaveOne();
    }

    [Benchmark(Description = "one report, sequential")]
    public Task Sequential() => SaveOne();

    [Benchmark(Description = "reports, 64 in flight", OperationsPerInvoke = InFlight * ReportsPerReporter)]
    public Task Parallel() => Task.WhenAll(Enumerable.Range(0, InFlight).Select(_ => Reporter()));
}
