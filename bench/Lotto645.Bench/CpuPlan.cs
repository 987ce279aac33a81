using System.Diagnostics;

namespace Lotto645.Bench;

/// <summary>
/// Which CPUs each process of the scale benchmark runs on: two for each service instance, at
/// least four for PostgreSQL, three for the client. With fewer CPUs than that, nothing is pinned.
/// </summary>
internal sealed record CpuPlan(string? Client, string?[] Instances, string? Database)
{
    const int PerInstance = 2, ForClient = 3, ForDatabaseAtLeast = 4;

    public static CpuPlan For(int instances)
    {
        var cpus = Allowed();
        if (cpus.Count < ForClient + instances * PerInstance + ForDatabaseAtLeast)
            return new CpuPlan(null, new string?[instances], null);
        var next = 0;
        string Take(int count)
        {
            var taken = cpus.Skip(next).Take(count);
            next += count;
            return string.Join(',', taken);
        }
        var client = Take(ForClient);
        var each = Enumerable.Range(0, instances).Select(_ => (string?)Take(PerInstance)).ToArray();
        return new CpuPlan(client, each, Take(cpus.Count - next));
    }

    /// <summary>The CPUs this process may run on, from /proc (a container may allow fewer than the machine has).</summary>
    static List<int> Allowed()
    {
        var line = File.Exists("/proc/self/status")
            ? File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))
            : null;
        if (line is null)
            return [];
        var list = new List<int>();
        foreach (var part in line["Cpus_allowed_list:".Length..].Trim().Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            var first = int.Parse(ends[0]);
            var last = ends.Length > 1 ? int.Parse(ends[1]) : first;
            for (var c = first; c <= last; c++)
                list.Add(c);
        }
        return list;
    }

    /// <summary>Pins every thread of this process; threads started later inherit it.</summary>
    public void PinThisProcess()
    {
        if (Client is null)
            return;
        using var p = Process.Start(new ProcessStartInfo("taskset", ["-a", "-p", "-c", Client, Environment.ProcessId.ToString()]) { RedirectStandardOutput = true })!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
    }

    public override string ToString() => Client is null
        ? "too few to give each process its own; nothing pinned"
        : $"client {Client}; instances {string.Join(" | ", Instances)}; PostgreSQL {Database}";
}
