using BenchmarkDotNet.Running;
using Lotto645.Bench;

// One fresh process of the first-save benchmark, or the benchmarks.
if (args is [FreshSaveProcess.Mode, .. var rest])
    return FreshSaveProcess.RunChild(rest);
BenchmarkSwitcher.FromAssembly(typeof(FreshSaveProcess).Assembly).Run(args);
return 0;
