using BenchmarkDotNet.Attributes;
using Lotto645.Service;

namespace Lotto645.Bench;

/// <summary>
/// Reports (action=save) over loopback, one at a time and 64 in flight; each op is one request. At the end the
/// sets the service stored are counted against the ones it answered as accepted: a fast answer that lost a
/// report is no result.
/// </summary>
[ShortRunJob]
public class ServiceReportBenchmarks
{
    const int InFlight = 64;
    string _dir = null!;
    LottoServiceHost _host = null!;
    HttpClient _http = null!;
    int _n;
    long _acceptedSets;
    const int SetsPerReport = 2;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "lotto645-bench", Guid.NewGuid().ToString("N"));
        _host = LottoServiceHost.StartAsync(_dir).GetAwaiter().GetResult();
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = InFlight }) { BaseAddress = _host.BaseAddress };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        long stored = _host.Store.CountReports(Lotto645.Service.Draws.DrawCalendar.OpenDraw(DateTimeOffset.UtcNow));
        Console.WriteLine($"// reports: {Interlocked.Read(ref _acceptedSets)} sets accepted, {stored} stored");
        _http.Dispose();
        _host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_dir, recursive: true);
        if (stored != Interlocked.Read(ref _acceptedSets))
            throw new InvalidOperationException($"the service stored {stored} of {_acceptedSets} accepted sets");
    }

    async Task SaveOne()
    {
        var n = Interlocked.Increment(ref _n);
        using var res = await _http.GetAsync($"lotte/?action=save&id=device-{n % 5000}&num[]=3,7,12,20,33,41&num[]=1,2,3,4,5,{6 + n % 39}");
        res.EnsureSuccessStatusCode();
        if ((await res.Content.ReadAsStringAsync()).Contains("success", StringComparison.Ordinal))
            Interlocked.Add(ref _acceptedSets, SetsPerReport);
    }

    [Benchmark(Description = "one report, sequential")]
    public Task Sequential() => SaveOne();

    [Benchmark(Description = "reports, 64 in flight", OperationsPerInvoke = InFlight)]
    public Task Parallel() => Task.WhenAll(Enumerable.Range(0, InFlight).Select(_ => SaveOne()));
}
