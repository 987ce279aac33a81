using System.Runtime.CompilerServices;

// Each test runs its own game; a controller's instance is resolved from the game that owns it.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

internal static class TestThreads
{
    // The tests step their games on their own threads and block while they wait for real servers, so the
    // pool's answers (HTTP completions, decoding) would queue behind its slow growth without a higher floor.
    [ModuleInitializer]
    internal static void RaisePoolFloor()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount), Math.Max(io, 4 * Environment.ProcessorCount));
    }
}
