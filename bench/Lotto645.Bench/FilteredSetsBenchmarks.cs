using BenchmarkDotNet.Attributes;
using Lotto645.App.Filters;
using Lotto645.Engine.Platform;

namespace Lotto645.Bench;

/// <summary>
/// The filtered-set generator's count, which runs on every change of a condition, and a draw of five sets: with
/// no condition, and with every condition on (the largest states: odd count and run both kept).
/// </summary>
[MemoryDiagnoser]
public class FilteredSetsBenchmarks
{
    [Params("none", "all")]
    public string Conditions { get; set; } = "none";

    private SetFilter _filter = SetFilter.None;

    [GlobalSetup]
    public void Setup() => _filter = Conditions == "none" ? SetFilter.None : new SetFilter
    {
        Include = SetFilter.Mask(new[] { 7 }), Exclude = SetFilter.Mask(new[] { 1, 2, 13, 44 }),
        Odd = 3, SumMin = 100, SumMax = 175, MaxRun = 2,
    };

    [Benchmark]
    public int Count() => FilteredSets.CountOf(_filter);

    [Benchmark]
    public int DrawFive() => FilteredSets.ForDrawing(_filter).DrawDifferent(new SystemRandom(645), 5).Count;
}
