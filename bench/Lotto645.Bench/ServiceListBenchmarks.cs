using BenchmarkDotNet.Attributes;
using Lotto645.Service;
using Lotto645.Service.Draws;

namespace Lotto645.Bench;

/// <summary>
/// The full download: list of 10,000 draws (the 1,215 official ones plus synthetic ones) served
/// from the cached serialisation over loopback, against building that serialisation afresh.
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
        _host = LottoServiceHost.StartAsync(_dir).GetAwaiter().GetResult();
        var extra = Enumerable.Range(1216, 10_000 - 1215)
            .Select(n => new DrawRecord(n, [1 + n % 40, 2 + n % 40, 3 + n % 40, 4 + n % 40, 5 + n % 40, 6 + n % 40], DrawCalendar.DrawDay(n).ToString("yyyy-MM-dd"), 2_000_000_000 + n, n % 20, 45))
            .ToList();
        _host.Store.UpsertDraws(extra, replaceExisting: true);
        _http = new HttpClient { BaseAddress = _host.BaseAddress };
        if (List10000().GetAwaiter().GetResult() < 1_000_000)
            throw new InvalidOperationException("the list is shorter than 10,000 draws");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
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
