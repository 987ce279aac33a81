using BenchmarkDotNet.Attributes;
using Lotto645.Service;
using Lotto645.Service.Draws;

namespace Lotto645.Bench;

/// <summary>
/// The full download: list of 10,000 draws (the 1,215 official ones plus synthetic ones) served
/// from the cached serialisation over loopback, against building that serialisation afresh. The service
/// that answers runs in a process of its own, so the client's work and garbage are not counted as its.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ServiceListBenchmarks
{
    string _dir = null!;
    LottoServiceHost _host = null!;
    HttpClient _http = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "lotto645-bench", Guid.NewGuid().ToString("N"));
        // The data is put in by a service in this process; then one in its own process serves it.
        _host = StartWithDraws(Path.Combine(_dir, "here"));
        var served = StartWithDraws(Path.Combine(_dir, "served"));
        served.DisposeAsync().AsTask().GetAwaiter().GetResult();

        _service = ServiceProcess.Start(["--data", ServiceSamples.WithoutResultsSource(Path.Combine(_dir, "served"))], cpus: null);
        _http = new HttpClient { BaseAddress = _service.BaseAddress };
        if (List10000().GetAwaiter().GetResult() < 1_000_000)
            throw new InvalidOperationException("the list is shorter than 10,000 draws");
    }

    ServiceProcess _service = null!;

    static LottoServiceHost StartWithDraws(string dir)
    {
        var host = LottoServiceHost.StartAsync(ServiceSamples.WithoutResultsSource(dir)).GetAwaiter().GetResult();
        var extra = ServiceSamples.DrawsAfterTheReal(10_000);
        host.Store.UpsertDraws(extra, replaceExisting: true);
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        _service.Dispose();
        _host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(Description = "GET list limit=10000 over loopback (cached)")]
    public async Task<int> List10000()
    {
        var body = await _http.GetByteArrayAsync("lotte/?action=list&page=1&limit=10000&order=desc");
        return body.Length;
    }

    [Benchmark(Description = "GET list limit=1 over loopback (latest-draw check)")]
    public async Task<int> List1()
    {
        var body = await _http.GetByteArrayAsync("lotte/?action=list&page=1&limit=1&order=desc");
        return body.Length;
    }

    [Benchmark(Description = "serialise 10000 draws afresh (what the cache saves)")]
    public int Rebuild()
    {
        _host.ListCache.Invalidate();
        return _host.ListCache.CurrentAsync().GetAwaiter().GetResult().Count;
    }
}
