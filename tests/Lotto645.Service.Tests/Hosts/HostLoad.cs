using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;
using System.Text;
using Lotto645.App.Data;
using Lotto645.Engine.Platform;

namespace Lotto645.Service.Tests.Hosts;

/// <summary>One request's end: when (seconds on the layout's clock), what, and how it went.</summary>
internal readonly record struct Outcome(double At, bool Report, int Status, double Ms)
{
    public bool Ok => Status == 200;
}

/// <summary>What a load run did: the reports answered as accepted (by number) and every request's outcome.</summary>
internal sealed class LoadResult
{
    public ConcurrentQueue<int> Accepted { get; } = new();
    public ConcurrentQueue<Outcome> Outcomes { get; } = new();
    public TimeSpan Elapsed { get; set; }
    public int Reports => Outcomes.Count(o => o.Report);
    public double ReportsPerSecond => Accepted.Count / Elapsed.TotalSeconds;
    public double ListsPerSecond => Outcomes.Count(o => !o.Report && o.Ok) / Elapsed.TotalSeconds;
    public IEnumerable<Outcome> Failed => Outcomes.Where(o => !o.Ok);
}

/// <summary>
/// Reports through the balancer, <c>inFlight</c> at a time, each a new user with two sets, with full list
/// downloads beside them; bounded by a count, a time and a token.
/// </summary>
internal static class ReportLoad
{
    public const int SetsPerReport = 2;
    static int _next;

    public static string Id(string run, int n) => $"{run}-{n}";

    public static async Task<LoadResult> RunAsync(HostLayout layout, HttpClient http, string run, int inFlight, int listers, TimeSpan duration, int maxRequests,
        CancellationToken stop = default)
    {
        var result = new LoadResult();
        var clock = Stopwatch.StartNew();
        var sent = 0;
        bool More() => clock.Elapsed < duration && !stop.IsCancellationRequested && Interlocked.Increment(ref sent) <= maxRequests;

        async Task Timed(string address, bool report, int n)
        {
            var started = layout.Clock.Elapsed.TotalMilliseconds;
            int status;
            try
            {
                using var res = await http.GetAsync(address, HttpCompletionOption.ResponseContentRead, CancellationToken.None);
                status = (int)res.StatusCode;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
            {
                status = 0;
            }
            var ended = layout.Clock.Elapsed.TotalMilliseconds;
            if (report && status == 200)
                result.Accepted.Enqueue(n);
            result.Outcomes.Enqueue(new Outcome(ended / 1000, report, status, ended - started));
        }

        async Task Reporter()
        {
            while (More())
            {
                // Every report is a new one: a re-sent one would be answered without a write.
                var n = Interlocked.Increment(ref _next);
                await Timed($"{HostLayout.BalancerUri}lotte/?action=save&id={Id(run, n)}&num[]=3,7,12,20,33,41&num[]=1,2,3,4,5,{6 + n % 39}", true, n);
            }
        }

        async Task Lister()
        {
            while (More())
                await Timed($"{HostLayout.BalancerUri}lotte/?{CDataManager.FullListQuery}", false, 0);
        }

        await Task.WhenAll(Enumerable.Range(0, inFlight).Select(_ => Task.Run(Reporter)).Concat(Enumerable.Range(0, listers).Select(_ => Task.Run(Lister))));
        result.Elapsed = clock.Elapsed;
        return result;
    }

    /// <summary>
    /// The stored reports of <paramref name="run"/> against the accepted ones: each accepted report stored with
    /// all its sets, none stored twice, and none half-stored (a report is one transaction). A report whose
    /// answer was lost (its instance killed as it answered) may be stored whole without having been accepted.
    /// </summary>
    public static (int Accepted, int StoredUnanswered, List<string> Wrong) Check(HostLayout layout, string run, IEnumerable<int> accepted)
    {
        var stored = layout.Counts($"SELECT user_id, COUNT(*) FROM reports WHERE user_id LIKE '{run}-%' GROUP BY user_id;");
        var wrong = new List<string>();
        var acceptedIds = accepted.Select(n => Id(run, n)).ToHashSet(StringComparer.Ordinal);
        foreach (var id in acceptedIds)
            if (stored.GetValueOrDefault(id) != SetsPerReport)
                wrong.Add($"{id}: accepted, {stored.GetValueOrDefault(id)} sets stored");
        foreach (var (id, sets) in stored)
            if (sets != SetsPerReport)
                wrong.Add($"{id}: {sets} sets stored");
        return (acceptedIds.Count, stored.Keys.Count(k => !acceptedIds.Contains(k)), wrong);
    }

    /// <summary>The totals of every instance's <c>now</c> against a recount of the stored reports, or what differs.</summary>
    public static async Task<List<string>> RecountAsync(HostLayout layout, HttpClient http, IEnumerable<int> instances)
    {
        var rows = layout.Sql<long>("SELECT COUNT(*) FROM reports;");
        var users = layout.Sql<long>("SELECT COUNT(DISTINCT user_id) FROM reports;");
        var wrong = new List<string>();
        foreach (var i in instances)
        {
            // An instance that has just met a fault may answer 503 for a moment more.
            string? text = null;
            for (var waited = Stopwatch.StartNew(); text is null && waited.Elapsed < TimeSpan.FromSeconds(30);)
            {
                try
                {
                    using var res = await http.GetAsync(new Uri(HostLayout.InstanceUri(i), "lotte/?action=now"));
                    if (res.IsSuccessStatusCode)
                        text = await res.Content.ReadAsStringAsync();
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
                if (text is null)
                    await Task.Delay(200);
            }
            if (text is null)
            {
                wrong.Add($"instance {i}: no answer to now");
                continue;
            }
            using var now = System.Text.Json.JsonDocument.Parse(text);
            var (log, user) = (now.RootElement.GetProperty("total_log").GetInt64(), now.RootElement.GetProperty("total_user").GetInt64());
            if (log != rows || user != users)
                wrong.Add($"instance {i}: total_log {log}, total_user {user}; recount {rows} sets of {users} users");
        }
        return wrong;
    }
}

/// <summary>The request headers the app's own transport sends, taken from one request of it to a listener on loopback.</summary>
internal static class AppHeaders
{
    public static List<(string Name, string Value)> Capture()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var transport = new HttpClientTransport();
        var request = transport.Get($"http://127.0.0.1:{port}/lotte/?{CDataManager.LatestQuery}");
        using var client = listener.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        using var stream = client.GetStream();
        var head = new StringBuilder();
        var buffer = new byte[4096];
        var clock = Stopwatch.StartNew();
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            var n = stream.ReadAsync(buffer).AsTask().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
            if (n == 0) break;
            head.Append(Encoding.ASCII.GetString(buffer, 0, n));
        }
        stream.Write("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\n[]"u8);
        for (var waited = Stopwatch.StartNew(); !request.IsDone && waited.Elapsed < TimeSpan.FromSeconds(20);)
            Thread.Sleep(10);
        return head.ToString().Split("\r\n").Skip(1).TakeWhile(l => l.Length > 0)
            .Select(l => (Name: l[..l.IndexOf(':')].Trim(), Value: l[(l.IndexOf(':') + 1)..].Trim()))
            .Where(h => !h.Name.Equals("Host", StringComparison.OrdinalIgnoreCase) && !h.Name.Equals("Connection", StringComparison.OrdinalIgnoreCase))
            .ToList();
    }
}

/// <summary>What a simulated Saturday night measured.</summary>
internal sealed record NightResult(int Clients, TimeSpan Over, long BytesReceived, int Requests, int Errors, double P50Ms, double P99Ms, double MaxMs,
    double ListP99Ms, int ListsComplete, long ListBytesOnWire, IReadOnlyList<(string Name, string Value)> Headers, IReadOnlyList<string> FirstErrors)
{
    public override string ToString() =>
        $"{Clients} clients over {Over.TotalSeconds:0} s: {Requests} requests, {Errors} errors, {BytesReceived:N0} bytes received " +
        $"({ListBytesOnWire / Math.Max(1, ListsComplete):N0} a full list on the wire), p50 {P50Ms:0.0} ms, p99 {P99Ms:0.0} ms (list p99 {ListP99Ms:0.0} ms), max {MaxMs:0} ms; " +
        $"request headers of the app: {(Headers.Count == 0 ? "none beyond Host" : string.Join(", ", Headers.Select(h => h.Name + ": " + h.Value)))}";
}

/// <summary>
/// The minutes after a draw's result: every app, started or checking, finds a newer draw. Each client does what
/// the app does at start: asks the latest draw, the totals and the rank sums together; once the latest has come,
/// downloads the whole list (it is newer than the one stored) and the last draw's rank counts. Each client is a
/// new app (connections of its own, the app's own request headers); they start evenly over the time given.
/// </summary>
internal static class SaturdayNight
{
    public static async Task<NightResult> RunAsync(HostLayout layout, int clients, TimeSpan over, int expectedDraws)
    {
        var headers = AppHeaders.Capture();
        var received = new StrongBox<long>();
        var latencies = new ConcurrentQueue<(string Query, double Ms, int Status)>();
        var errors = new ConcurrentQueue<string>();
        long listWire = 0;
        var listsComplete = 0;
        var round = Lotto645.App.Reminders.DrawResultSummary.LastClosedDraw(DateTimeOffset.UtcNow);
        var start = Stopwatch.StartNew();

        async Task<byte[]?> Ask(HttpClient http, string query)
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, $"{HostLayout.BalancerUri}lotte/?{query}");
            foreach (var (name, value) in headers)
                message.Headers.TryAddWithoutValidation(name, value);
            var t = Stopwatch.StartNew();
            try
            {
                using var res = await http.SendAsync(message);
                var body = await res.Content.ReadAsByteArrayAsync();
                latencies.Enqueue((query, t.Elapsed.TotalMilliseconds, (int)res.StatusCode));
                if (!res.IsSuccessStatusCode)
                {
                    errors.Enqueue($"{query}: {(int)res.StatusCode}");
                    return null;
                }
                if (query == CDataManager.FullListQuery)
                {
                    var plain = Decoded(body, res.Content.Headers.ContentEncoding);
                    using var list = System.Text.Json.JsonDocument.Parse(plain);
                    if (list.RootElement.GetArrayLength() == expectedDraws)
                    {
                        Interlocked.Increment(ref listsComplete);
                        Interlocked.Add(ref listWire, body.Length);
                    }
                    else
                        errors.Enqueue($"list: {list.RootElement.GetArrayLength()} draws, not {expectedDraws}");
                }
                return body;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or System.Text.Json.JsonException or InvalidDataException)
            {
                latencies.Enqueue((query, t.Elapsed.TotalMilliseconds, 0));
                errors.Enqueue($"{query}: {e.GetType().Name} {e.Message}");
                return null;
            }
        }

        async Task App(int k)
        {
            var due = over * k / clients;
            if (due > start.Elapsed)
                await Task.Delay(due - start.Elapsed);
            using var http = layout.Client(6, received, TimeSpan.FromSeconds(30));
            var latest = Ask(http, CDataManager.LatestQuery);
            var totals = Ask(http, CDataManager.TotalsQuery);
            var sums = Ask(http, CDataManager.RankSumsQuery);
            var newest = await latest;
            var afterLatest = new List<Task<byte[]?>> { Ask(http, CDataManager.DrawResultQuery + round) };
            if (newest is not null)
                afterLatest.Add(Ask(http, CDataManager.FullListQuery));
            await Task.WhenAll([totals, sums, .. afterLatest]);
        }

        await Task.WhenAll(Enumerable.Range(0, clients).Select(k => Task.Run(() => App(k))));
        var all = latencies.Select(l => l.Ms).Order().ToArray();
        var lists = latencies.Where(l => l.Query == CDataManager.FullListQuery).Select(l => l.Ms).Order().ToArray();
        return new NightResult(clients, over, received.Value, all.Length, errors.Count, Percentile(all, 0.5), Percentile(all, 0.99), all.LastOrDefault(),
            Percentile(lists, 0.99), listsComplete, listWire, headers, errors.Take(5).ToList());
    }

    static byte[] Decoded(byte[] body, ICollection<string> encodings)
    {
        var data = body;
        foreach (var e in encodings.Reverse())
        {
            using var input = new MemoryStream(data);
            using Stream decoder = e.ToLowerInvariant() switch
            {
                "gzip" => new GZipStream(input, CompressionMode.Decompress),
                "br" => new BrotliStream(input, CompressionMode.Decompress),
                "deflate" => new ZLibStream(input, CompressionMode.Decompress),
                _ => throw new InvalidDataException("unknown content encoding " + e),
            };
            using var output = new MemoryStream();
            decoder.CopyTo(output);
            data = output.ToArray();
        }
        return data;
    }

    public static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
