using BenchmarkDotNet.Running;
using Lotto645.Bench;

// Benchmarks never reach a host off this machine: the guard holds here and in every process started from here
// (BenchmarkDotNet's runs, the services), whatever the shell had set.
Environment.SetEnvironmentVariable(Lotto645.Files.NetworkGuard.Variable, Lotto645.Files.NetworkGuard.LoopbackValue);

// One fresh process of the first-save benchmark, or the benchmarks.
if (args is [FreshSaveProcess.Mode, .. var rest])
    return FreshSaveProcess.RunChild(rest);
// The service across hosts of their own (network namespaces; root), measured by hand.
if (args is [HostsBench.Mode, .. var hostArgs])
    return HostsBench.Run(hostArgs);
BenchmarkSwitcher.FromAssembly(typeof(FreshSaveProcess).Assembly).Run(args);
return 0;
