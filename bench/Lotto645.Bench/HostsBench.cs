using System.Diagnostics;
using System.Globalization;
using Lotto645.Service.Tests.Hosts;

namespace Lotto645.Bench;

/// <summary>
/// The service across hosts, run by hand (`-- hosts [seconds] [in flight,…] [instance CPU share]`): PostgreSQL, four instances, HAProxy and this
/// process as the load generator, each on a network namespace of its own and CPUs of its own (the layout of the
/// scale test). Reports/s through the balancer over 1, 2 and 4 instances with full list downloads beside them,
/// the three faults under load, and a Saturday night of 2,000 apps over a minute. Every figure is checked
/// against the store: a fast answer that lost a report is no result.
/// </summary>
internal static class HostsBench
{
    public const string Mode = "hosts";
    const int InFlight = 64, Listers = 2;

    // Reports in flight for the 1/2/4 figures: each must wait on a network round trip, a balancer and a batch
    // commit, so a few in flight measure the latency, not what the instances can take.

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 15;
        // Reports in flight for the 1/2/4 figures, one run each: a count's figure is its best (too few in
        // flight measure the latency of a round trip; too many overload one small host).
        var inFlights = (args.Length > 1 ? args[1] : "256,1024").Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        var scaleInFlight = inFlights.Max();
        if (HostLayout.SkipReason() is { } reason)
        {
            Console.Error.WriteLine("hosts: " + reason);
            return 1;
        }
        // Each instance host gets 40 % of its CPU: at a whole CPU each, four instances ask more of the load
        // generator (3 CPUs) and the balancer (2) than this machine has left for them.
        var share = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 0.4;
        var cpus = HostCpus.For(4, perInstance: 1) with { InstanceShare = share };
        Console.WriteLine($"CPUs: {cpus}");
        if (cpus.Generator is not null)
            using (var p = Process.Start(new ProcessStartInfo("taskset", ["-a", "-p", "-c", cpus.Generator, Environment.ProcessId.ToString(CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true })!)
                p.WaitForExit();
        using var layout = HostLayout.Start(4, cpus, durable: true);
        using var http = layout.Client(Math.Max(InFlight, scaleInFlight) + Listers, timeout: TimeSpan.FromSeconds(70));
        var failed = false;

        var perSecond = new Dictionary<int, double>();
        foreach (var servers in new[] { 1, 2, 4 })
        {
            layout.StartBalancer(servers);
            foreach (var inFlight in inFlights)
            {
                var run = $"scale{servers}x{inFlight}x{Environment.ProcessId}";
                ReportLoad.RunAsync(layout, http, run + "w", inFlight, Listers, TimeSpan.FromSeconds(3), 1_000_000).GetAwaiter().GetResult();
                var r = ReportLoad.RunAsync(layout, http, run, inFlight, Listers, TimeSpan.FromSeconds(seconds), 10_000_000).GetAwaiter().GetResult();
                var (accepted, unanswered, wrong) = ReportLoad.Check(layout, run, r.Accepted);
                perSecond[servers] = Math.Max(perSecond.GetValueOrDefault(servers), r.ReportsPerSecond);
                Console.WriteLine($"{servers} instance(s), {inFlight} reports in flight: {r.ReportsPerSecond:N0} reports/s and {r.ListsPerSecond:N0} full lists/s through the balancer; " +
                    $"{r.Failed.Count()} failed; {accepted} accepted, {wrong.Count} wrong in the store, {unanswered} stored unanswered");
                failed |= wrong.Count > 0 || r.Failed.Any();
            }
        }
        Console.WriteLine($"best of each: 1 → {perSecond[1]:N0}/s, 2 → {perSecond[2]:N0}/s, 4 → {perSecond[4]:N0}/s; " +
            $"4 instances / 1: {perSecond[4] / perSecond[1]:0.00}x; 2 / 1: {perSecond[2] / perSecond[1]:0.00}x");

        layout.StartBalancer(4);
        var faults = new[]
        {
            HostFaults.KillOneAsync(layout, http, InFlight, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(8)).GetAwaiter().GetResult(),
            HostFaults.RestartDatabaseAsync(layout, http, InFlight, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(10)).GetAwaiter().GetResult(),
            HostFaults.CutOneAsync(layout, http, InFlight, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(8)).GetAwaiter().GetResult(),
        };
        foreach (var f in faults)
        {
            Console.WriteLine(f);
            failed |= f.Wrong.Count > 0 || f.RecountWrong.Count > 0;
        }

        var draws = (int)layout.Sql<long>("SELECT COUNT(*) FROM draws;");
        var night = SaturdayNight.RunAsync(layout, 2000, TimeSpan.FromSeconds(60), draws).GetAwaiter().GetResult();
        Console.WriteLine("Saturday night: " + night);
        foreach (var e in night.FirstErrors)
            Console.WriteLine("  " + e);
        return failed || night.Errors > 0 ? 1 : 0;
    }
}
