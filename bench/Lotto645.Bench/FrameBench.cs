using BenchmarkDotNet.Attributes;
using Lotto645.App;
using Lotto645.Testing;

namespace Lotto645.Bench;

/// <summary>One frame of the app's scene without drawing: input, updates, timed steps and layout.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = AppHost.Create();
        _host.Start();
        _host.Run(4f); // past the logo
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Game.Frame(1 / 60.0);
}
