using System.Collections.Concurrent;
using System.Diagnostics;

namespace Lotto645.Service.Tests.Hosts;

/// <summary>What one fault under load came to.</summary>
internal sealed record FaultResult(string Fault, double FaultAt, double EndedAt, LoadResult Load, int StoredUnanswered, List<string> Wrong, List<string> RecountWrong)
{
    /// <summary>Seconds from the fault to the last failed request through the balancer (0: none failed).</summary>
    public double FailingFor => Load.Failed.Where(o => o.At >= FaultAt).Select(o => o.At - FaultAt).DefaultIfEmpty(0).Max();

    public int FailedAfterFault => Load.Failed.Count(o => o.At >= FaultAt);

    /// <summary>Direct probes of one instance: (seconds on the layout clock, status), when the fault has them.</summary>
    public List<(double At, int Status)> Probes { get; init; } = [];

    /// <summary>For a cut: seconds from the cut to the first 503 of the cut-off instance, and from the mend to its first 200.</summary>
    public double? First503After { get; init; }
    public double? BackAfter { get; init; }

    /// <summary>For a kill: seconds from the kill until the balancer reports the instance DOWN.</summary>
    public double? TakenOutAfter { get; init; }

    string ProbesDuringFault => string.Join(", ", Probes.Where(p => p.At >= FaultAt).GroupBy(p => p.Status).Select(g => $"{(g.Key == 0 ? "no answer in 5 s" : g.Key)} ×{g.Count()}"));

    public override string ToString() =>
        $"{Fault}: {Load.Accepted.Count} reports accepted, {FailedAfterFault} requests failed through the balancer after it, the last {FailingFor:0.00} s after it; " +
        (TakenOutAfter is { } d ? $"the balancer took it out {d:0.00} s after the kill; " : "") +
        (First503After is { } f ? $"the cut-off instance answered 503 {f:0.00} s after the cut and 200 again {BackAfter:0.00} s after the mend (its health checks from then on: {ProbesDuringFault}); " : "") +
        $"{Wrong.Count} reports wrong in the store, {StoredUnanswered} stored whose answer was lost; counts {(RecountWrong.Count == 0 ? "equal a recount" : string.Join("; ", RecountWrong))}";
}

/// <summary>The three faults, each under reports and list downloads through the balancer.</summary>
internal static class HostFaults
{
    static int _runs;

    static string NewRun(string what) => $"{what}{Environment.ProcessId}x{Interlocked.Increment(ref _runs)}";

    static async Task<FaultResult> UnderLoadAsync(HostLayout layout, HttpClient http, string fault, int inFlight, TimeSpan before, TimeSpan after,
        Func<double> act, Func<Task>? beside = null, Action? afterLoad = null)
    {
        var run = NewRun(fault[..4]);
        var loadFor = before + after;
        var load = ReportLoad.RunAsync(layout, http, run, inFlight, listers: 2, loadFor, maxRequests: 2_000_000);
        await Task.Delay(before);
        var faultAt = await Task.Run(act);
        var besideTask = beside?.Invoke() ?? Task.CompletedTask;
        var result = await load;
        await besideTask;
        afterLoad?.Invoke();
        var (_, unanswered, wrong) = ReportLoad.Check(layout, run, result.Accepted);
        var recount = await ReportLoad.RecountAsync(layout, http, Enumerable.Range(0, layout.InstanceCount));
        return new FaultResult(fault, faultAt, layout.Clock.Elapsed.TotalSeconds, result, unanswered, wrong, recount);
    }

    /// <summary>
    /// Instance 0 killed (SIGKILL) under load, the balancer's own view of it read every 50 ms until it has taken
    /// it out; the instance is started again once the load is over, for what follows.
    /// </summary>
    public static async Task<FaultResult> KillOneAsync(HostLayout layout, HttpClient http, int inFlight, TimeSpan before, TimeSpan after)
    {
        double? down = null;
        var result = await UnderLoadAsync(layout, http, "kill one instance", inFlight, before, after, () =>
        {
            var at = layout.Clock.Elapsed.TotalSeconds;
            layout.KillInstance(0);
            for (var waited = Stopwatch.StartNew(); down is null && waited.Elapsed < TimeSpan.FromSeconds(10); Thread.Sleep(50))
                if (layout.BalancerServerState(0) == "DOWN")
                    down = layout.Clock.Elapsed.TotalSeconds - at;
            return at;
        }, afterLoad: () => layout.StartInstance(0));
        return result with { TakenOutAfter = down };
    }

    /// <summary>PostgreSQL stopped (fast: its connections cut) and started again under load.</summary>
    public static Task<FaultResult> RestartDatabaseAsync(HostLayout layout, HttpClient http, int inFlight, TimeSpan before, TimeSpan after) =>
        UnderLoadAsync(layout, http, "database restarted", inFlight, before, after, () =>
        {
            var at = layout.Clock.Elapsed.TotalSeconds;
            layout.RestartDatabase();
            return at;
        });

    /// <summary>
    /// Instance 1's host cut off from the database for <paramref name="cut"/> (its packets to it dropped) under
    /// load, with that instance probed directly at /healthz ten times a second from the generator's host.
    /// </summary>
    public static async Task<FaultResult> CutOneAsync(HostLayout layout, HttpClient http, int inFlight, TimeSpan before, TimeSpan cut, TimeSpan after)
    {
        var probes = new ConcurrentQueue<(double At, int Status)>();
        using var probeHttp = layout.Client(4, timeout: TimeSpan.FromSeconds(5));
        double mendedAt = 0;
        using var stopProbing = new CancellationTokenSource();
        async Task Probe()
        {
            var clock = Stopwatch.StartNew();
            for (var n = 0; n < 2000 && clock.Elapsed < before + cut + after + TimeSpan.FromSeconds(30) && !stopProbing.IsCancellationRequested; n++)
            {
                int status;
                try
                {
                    using var res = await probeHttp.GetAsync(new Uri(HostLayout.InstanceUri(1), "healthz"));
                    status = (int)res.StatusCode;
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { status = 0; }
                probes.Enqueue((layout.Clock.Elapsed.TotalSeconds, status));
                await Task.Delay(100);
            }
        }
        var prober = Task.Run(Probe);
        var result = await UnderLoadAsync(layout, http, "one host cut off from the database", inFlight, before, cut + after, () =>
        {
            var at = layout.Clock.Elapsed.TotalSeconds;
            layout.CutFromDatabase(1, cut: true);
            return at;
        }, async () =>
        {
            await Task.Delay(cut);
            layout.CutFromDatabase(1, cut: false);
            mendedAt = layout.Clock.Elapsed.TotalSeconds;
        });
        // Probing goes on until the instance is back (or long after).
        var waited = Stopwatch.StartNew();
        while (!probes.Any(p => p.At > mendedAt && p.Status == 200) && waited.Elapsed < TimeSpan.FromSeconds(30))
            await Task.Delay(100);
        await stopProbing.CancelAsync();
        await prober;
        var all = probes.ToList();
        var first503 = all.Where(p => p.At >= result.FaultAt && p.At <= mendedAt && p.Status == 503).Select(p => (double?)(p.At - result.FaultAt)).FirstOrDefault();
        var back = all.Where(p => p.At > mendedAt && p.Status == 200).Select(p => (double?)(p.At - mendedAt)).FirstOrDefault();
        return result with { Probes = all, First503After = first503, BackAfter = back };
    }
}
