using BenchmarkDotNet.Attributes;
using Lotto645.App.Data;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Bench;

/// <summary>
/// The main thread's share of a 10,000-draw download's arrival, from the answer's bytes to the history in place.
/// The baseline is the arrival as it was, read, checked and saved (with its flush to disk) by the caller; the
/// others are the two frames the caller has now: the hand-off to a worker, and once the worker is done, the swap.
/// Each is timed alone, one per iteration, the worker's run left out.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 30, invocationCount: 1)]
public class HistoryArrivalBenchmarks
{
    private HeadlessHost _host = null!;
    private CDataManager _manager = null!;
    private byte[] _answer = null!;
    private IEnumerator<object?>? _arrival;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(game =>
        {
            var node = new Node("DataManager");
            _manager = node.AddBehaviour(new CDataManager());
            game.AddRoot(node);
        }, new HeadlessOptions { AddServices = p => p.With(TimeZoneInfo.Local) });
        _host.Start();
        _host.Log.Capacity = 1000;
        var draws = DataSamples.Draws(10_000);
        _answer = System.Text.Encoding.UTF8.GetBytes("[" + string.Join(",", draws.Select(RecordJson.ToJson)) + "]");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true, Description = "arrival on the caller: read, check, save")]
    public int ReadAndSaveOnCaller()
    {
        if (!CDataManager.TryReadDraws(_answer, out var draws, out string problem)) throw new InvalidOperationException(problem);
        _manager.mLottoHistoryData.LottoData = draws;
        _manager.Save_Json_LottoData();
        return draws.Count;
    }

    [IterationSetup(Target = nameof(HandOff))]
    public void BeforeHandOff() => _arrival = _manager.TakeDownloadedHistory(_answer);

    [IterationCleanup(Target = nameof(HandOff))]
    public void AfterHandOff() => Finish();

    [Benchmark(Description = "arrival now, the caller's first frame: hand-off to a worker")]
    public bool HandOff() => _arrival!.MoveNext();

    [IterationSetup(Target = nameof(SwapIn))]
    public void BeforeSwap()
    {
        _arrival = _manager.TakeDownloadedHistory(_answer);
        _arrival.MoveNext();
        _manager.WaitForHistorySaves();
    }

    [IterationCleanup(Target = nameof(SwapIn))]
    public void AfterSwap() => Finish();

    [Benchmark(Description = "arrival now, the caller's last frame: the swap")]
    public bool SwapIn() => _arrival!.MoveNext();

    // The rest of the arrival, untimed: the worker's run and the swap, whichever the benchmark left.
    private void Finish()
    {
        _manager.WaitForHistorySaves();
        while (_arrival!.MoveNext()) { }
        if (_manager.mLottoHistoryData.LottoData.Count != 10_000) throw new InvalidOperationException("the history did not arrive");
        _arrival = null;
    }
}
