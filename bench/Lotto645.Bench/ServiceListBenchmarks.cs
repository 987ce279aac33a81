using BenchmarkDotNet.Attributes;
using Lotto645.Service;
using Lotto645.Service.Draws;

namespace Lotto645.Bench;

/// <summary>
/// The full download: list of 10,000 draws (the 1,215 official ones plus synthetic ones) served
/// from the cached serialisation over loopback, against building that serialisation afresh. The service
/// that answers runs in a process of its own, so the client's work and garbage are not counted as its.
/// The coded cases take the Brotli and gzip copies kept per draws version; the 304 case is a repeat that
/// names the list's tag, as a cache in front of the instances sends once its copy is a minute old.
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
        using (var first = _http.GetAsync(FullList).GetAwaiter().GetResult())
            _tag = first.Headers.ETag?.ToString() ?? throw new InvalidOperationException("the list has no tag");
        // The first coded answers make the kept codings; the benchmark measures the ones after.
        if (List10000Coded("br").GetAwaiter().GetResult() >= 1_000_000 || List10000Coded("gzip").GetAwaiter().GetResult() >= 1_000_000)
            throw new InvalidOperationException("the coded list is not smaller");
        if (List10000NotModified().GetAwaiter().GetResult() != 304)
            throw new InvalidOperationException("a repeat with the tag was not answered 304");
    }

    const string FullList = "lotte/?action=list&page=1&limit=10000&order=desc";
    string _tag = null!;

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

    [Benchmark(Description = "GET list limit=10000 over loopback, Accept-Encoding: br (kept coding)")]
    public Task<int> List10000Brotli() => List10000Coded("br");

    [Benchmark(Description = "GET list limit=10000 over loopback, Accept-Encoding: gzip (kept coding)")]
    public Task<int> List10000Gzip() => List10000Coded("gzip");

    // The coded bytes as they came: the client's decoding is not the service's work.
    async Task<int> List10000Coded(string coding)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, FullList);
        req.Headers.TryAddWithoutValidation("Accept-Encoding", coding);
        using var res = await _http.SendAsync(req);
        if (res.Content.Headers.ContentEncoding.SingleOrDefault() != coding)
            throw new InvalidOperationException($"the list did not come in {coding}");
        return (await res.Content.ReadAsByteArrayAsync()).Length;
    }

    [Benchmark(Description = "GET list limit=10000 over loopback, If-None-Match: its tag (304)")]
    public async Task<int> List10000NotModified()
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, FullList);
        req.Headers.TryAddWithoutValidation("Accept-Encoding", "br");
        req.Headers.TryAddWithoutValidation("If-None-Match", _tag);
        using var res = await _http.SendAsync(req);
        await res.Content.ReadAsByteArrayAsync();
        return (int)res.StatusCode;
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
