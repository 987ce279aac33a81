using BenchmarkDotNet.Attributes;
using Lotto645.Service;
using Lotto645.Service.Draws;
using Lotto645.Service.Hosting;

namespace Lotto645.Bench;

/// <summary>
/// The service for many users, side by side: one SQLite process, one instance on PostgreSQL, and
/// three instances on one PostgreSQL with the 64 requests in flight spread over them (as a load
/// balancer would). Reports per second are 1 / the mean per report; the full list of 10,000
/// draws is served from each instance's cache.
/// </summary>
[ShortRunJob]
public class ServiceScaleBenchmarks
{
    const int InFlight = 64;

    [Params("SQLite", "PostgreSQL x1", "PostgreSQL x3")]
    public string Store { get; set; } = "";

    readonly List<string> _dirs = [];
    readonly List<LottoServiceHost> _hosts = [];
    readonly List<HttpClient> _clients = [];
    ServicePostgres? _pg;
    int _n;

    [GlobalSetup]
    public void Setup()
    {
        var instances = Store == "PostgreSQL x3" ? 3 : 1;
        if (Store != "SQLite")
            _pg = ServicePostgres.Start();
        for (var i = 0; i < instances; i++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "lotto645-bench", Guid.NewGuid().ToString("N"));
            _dirs.Add(dir);
            var host = LottoServiceHost.StartAsync(new ServiceHostOptions(dir, "http://127.0.0.1:0", TimeProvider.System, Quiet: true, KeepBadFilesAside: true,
                Database: _pg?.Connection)).GetAwaiter().GetResult();
            _hosts.Add(host);
            _clients.Add(new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = InFlight }) { BaseAddress = host.BaseAddress });
        }
        var extra = Enumerable.Range(1216, 10_000 - 1215)
            .Select(n => new DrawRecord(n, [1 + n % 40, 2 + n % 40, 3 + n % 40, 4 + n % 40, 5 + n % 40, 6 + n % 40], DrawCalendar.DrawDay(n).ToString("yyyy-MM-dd"), 2_000_000_000 + n, n % 20, 45))
            .ToList();
        _hosts[0].Store.UpsertDraws(extra, replaceExisting: true);
        foreach (var c in _clients)
            if (c.GetByteArrayAsync("lotte/?action=list&page=1&limit=10000&order=desc").GetAwaiter().GetResult().Length < 1_000_000)
                throw new InvalidOperationException("the list is shorter than 10,000 draws");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var c in _clients)
            c.Dispose();
        foreach (var h in _hosts)
            h.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _pg?.Dispose();
        foreach (var d in _dirs)
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
    }

    async Task SaveOne()
    {
        var n = Interlocked.Increment(ref _n);
        var client = _clients[n % _clients.Count];
        using var res = await client.GetAsync($"lotte/?action=save&id=device-{n % 5000}&num[]=3,7,12,20,33,41&num[]=1,2,3,4,5,{6 + n % 39}");
        res.EnsureSuccessStatusCode();
    }

    [Benchmark(Description = "reports, 64 in flight", OperationsPerInvoke = InFlight)]
    public Task Reports() => Task.WhenAll(Enumerable.Range(0, InFlight).Select(_ => SaveOne()));

    [Benchmark(Description = "GET list limit=10000 (cached), 64 in flight", OperationsPerInvoke = InFlight)]
    public Task List10000() => Task.WhenAll(Enumerable.Range(0, InFlight).Select(async i =>
    {
        var body = await _clients[(Interlocked.Increment(ref _n)) % _clients.Count].GetByteArrayAsync("lotte/?action=list&page=1&limit=10000&order=desc");
        return body.Length;
    }));
}
