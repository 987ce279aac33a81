using BenchmarkDotNet.Attributes;
using Lotto645.App.Data;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Bench;

/// <summary>
/// The data manager's own load and save of a 10,000-draw "LottoHistory.json" and of a "History.json"
/// holding 10,000 saved sets, through the real path: file, parser or writer, atomic replace.
/// </summary>
[MemoryDiagnoser]
public class DataFileBenchmarks
{
    private HeadlessHost _host = null!;
    private CDataManager _manager = null!;
    private byte[] _lottoHistoryFile = null!;
    /// <summary>
    /// Starts at 2,097,152 bytes and is reused across invocations, so output that fits causes no
    /// new buffer allocation in the measured write.
    /// </summary>
    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(1 << 21);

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

        _manager.mLottoHistoryData = new CLottoHistoryData { LottoData = DataSamples.Draws(10_000) };
        _manager.Save_Json_LottoData();
        _lottoHistoryFile = File.ReadAllBytes(_manager.FilePath(_manager.LottoHistoryFileName));

        var random = new Random(645);
        var stamp = new DateTime(2026, 12, 23, 22, 5, 9);
        var history = new CHistoryData();
        for (int i = 0; i < 10_000; i++)
        {
            // Splitting 10,000 sets by i % 3 puts 3,334 in the first list and 3,333 in each of the
            // other two.
            var list = (i % 3) switch { 0 => history.SaveDataList, 1 => history.SaveDataList_Daily, _ => history.SaveDataList_Search };
            // Shuffles 1 to 45 and keeps six in ascending order, so a set holds no duplicates; the
            // fixed seed repeats the same sets in each run.
            var numbers = Enumerable.Range(1, 45).OrderBy(_ => random.Next()).Take(6).Order().ToArray();
            list.Add(new CSimulData { Num_Array = numbers, mTime = KoreanTime.Format(stamp.AddMinutes(-i)) });
        }
        _manager.mGameData = history;
        _manager.SaveGameData();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
    }

    [Benchmark]
    public int LoadLottoHistory()
    {
        _manager.Load_Json_LottoData();
        return _manager.mLottoHistoryData.LottoData.Count;
    }

    [Benchmark]
    public void SaveLottoHistory() => _manager.Save_Json_LottoData();

    // The same work without the disk: how much of a load or save is the JSON itself.
    [Benchmark]
    public int ParseLottoHistoryInMemory() => RecordJson.FromUtf8<CLottoHistoryData>(_lottoHistoryFile).LottoData.Count;

    [Benchmark]
    public int WriteLottoHistoryInMemory()
    {
        // Without this reset each invocation would append to the previous output and the returned
        // count would keep growing.
        _buffer.ResetWrittenCount();
        RecordJson.WriteTo(_buffer, _manager.mLottoHistoryData);
        return _buffer.WrittenCount;
    }

    [Benchmark]
    public int LoadSavedSets()
    {
        _manager.LoadGameData();
        return _manager.mGameData.SaveDataList.Count;
    }

    [Benchmark]
    public void SaveSavedSets() => _manager.SaveGameData();
}

/// <summary>
/// The data manager's save of a 10,000-draw "LottoHistory.json" in a process that has not saved before (its writer
/// compiled on the spot, as in the app when the first download arrives) against one that has: a fresh process per
/// measurement, started before it and timed only for the save and one round trip over its pipes.
/// </summary>
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.ColdStart, launchCount: 1, warmupCount: 0, iterationCount: 15)]
public class FirstSaveBenchmarks
{
    private FreshSaveProcess? _process;

    [IterationSetup(Target = nameof(FirstSaveInFreshProcess))]
    public void StartFresh() => _process = FreshSaveProcess.Start(savedBefore: false);

    [IterationSetup(Target = nameof(SaveAfterOneSave))]
    public void StartSaved() => _process = FreshSaveProcess.Start(savedBefore: true);

    [IterationCleanup]
    public void Stop()
    {
        _process?.Dispose();
        _process = null;
    }

    [Benchmark(Description = "SaveLottoHistory, first in a fresh process")]
    public void FirstSaveInFreshProcess() => _process!.Save();

    [Benchmark(Baseline = true, Description = "SaveLottoHistory, second in a process")]
    public void SaveAfterOneSave() => _process!.Save();
}
