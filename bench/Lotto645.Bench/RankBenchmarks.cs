using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Lotto645.App.Data;
using Lotto645.App.Draw;

namespace Lotto645.Bench;

/// <summary>
/// One set against the shipped history (1,215 draws, as shipped) and a 10,000-draw one. The baseline is the
/// naive rule: for each draw, a loop over its six numbers (and the bonus) for each of the set's six numbers.
/// What making a record for a new history costs is <see cref="HistoryBuild"/>; the first evaluation of such a
/// record is in <see cref="RankFirstEvaluationBenchmarks"/>.
/// </summary>
public class RankBenchmarks : RankBenchmarkBase
{
    /// <summary>The same 42 comparisons written out per draw field, over the list.</summary>
    [Benchmark]
    public int WrittenOutComparisons()
    {
        var lists = new List<RankHit>[5];
        for (int i = 0; i < 5; i++) lists[i] = new List<RankHit>();
        int hits = 0;
        int n = History.Count;
        for (int i = 0; i < n; i++)
        {
            var d = History[i];
            int main = 0, code = 0;
            bool bonus = false;
            foreach (int s in Set)
            {
                if (s == d.drwtNo1) { main++; code += Weights[0]; }
                if (s == d.drwtNo2) { main++; code += Weights[1]; }
                if (s == d.drwtNo3) { main++; code += Weights[2]; }
                if (s == d.drwtNo4) { main++; code += Weights[3]; }
                if (s == d.drwtNo5) { main++; code += Weights[4]; }
                if (s == d.drwtNo6) { main++; code += Weights[5]; }
                if (s == d.bnusNo) { bonus = true; code += 1; }
            }
            int rank = main == 6 ? 1 : main == 5 ? (bonus ? 2 : 3) : main == 4 ? 4 : main == 3 ? 5 : 0;
            if (rank == 0) continue;
            lists[rank - 1].Add(new RankHit(d, code));
            hits++;
        }
        return hits;
    }

    /// <summary>Making the record for a new history, as loading or downloading does.</summary>
    [Benchmark]
    public CLottoHistoryData HistoryBuild() => new() { LottoData = History };

    /// <summary>Making the record for a new history and evaluating it once.</summary>
    [Benchmark]
    public int HistoryBuildThenFirstEvaluation() => RankEvaluator.Evaluate(Set, new CLottoHistoryData { LottoData = History }).HitCount;

    /// <summary>A plain list of draws, which carries no masks.</summary>
    [Benchmark]
    public int ListEvaluation() => RankEvaluator.Evaluate(Set, History).HitCount;
}

/// <summary>
/// The first evaluation after the history changed: each invocation gets a history record nobody has evaluated
/// yet, made in the iteration's setup as the data manager makes one when it loads or downloads a history (so
/// making it is not counted here; it is <see cref="RankBenchmarks.HistoryBuild"/>). The iteration holds one
/// invocation per fresh record, so it is short; the long warm-up lets the evaluation reach its optimised code,
/// which the steady evaluation here, measured the same way, shows.
/// </summary>
[InvocationCount(FreshRecords, 1)]
[WarmupCount(100)]
public class RankFirstEvaluationBenchmarks : RankBenchmarkBase
{
    private const int FreshRecords = 64;

    private readonly CLottoHistoryData[] _fresh = new CLottoHistoryData[FreshRecords];
    private int _next;

    [IterationSetup(Target = nameof(FirstEvaluationAfterHistoryChanged))]
    public void MakeFreshRecords()
    {
        for (int i = 0; i < FreshRecords; i++) _fresh[i] = new CLottoHistoryData { LottoData = History };
        _next = 0;
        // The last pool's garbage is collected here rather than in the measured part.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>The first evaluation of a record made for a new history (made in the iteration's setup).</summary>
    [Benchmark]
    public int FirstEvaluationAfterHistoryChanged() => RankEvaluator.Evaluate(Set, _fresh[_next++]).HitCount;
}

[MemoryDiagnoser]
[Config(typeof(PerDrawConfig))]
public abstract class RankBenchmarkBase
{
    [Params(1_215, 10_000)]
    public int Draws;

    protected List<CLottoData> History = null!;
    protected readonly int[] Set = { 3, 7, 12, 20, 33, 41 };
    protected static readonly int[] Weights = { 1_000_000, 100_000, 10_000, 1_000, 100, 10, 1 };
    private CLottoHistoryData _record = null!;
    private int[,] _numbers = null!;

    [GlobalSetup]
    public void Setup()
    {
        History = DataSamples.Draws(Draws);
        _record = new CLottoHistoryData { LottoData = History };
        RankEvaluator.Evaluate(Set, _record);
        _numbers = new int[History.Count, 7];
        for (int i = 0; i < History.Count; i++)
        {
            var d = History[i];
            int[] row = { d.drwtNo1, d.drwtNo2, d.drwtNo3, d.drwtNo4, d.drwtNo5, d.drwtNo6, d.bnusNo };
            for (int j = 0; j < 7; j++) _numbers[i, j] = row[j];
        }
    }

    /// <summary>The naive rule over a 2-D array of the draws: each set number against each of a row's seven numbers.</summary>
    [Benchmark(Baseline = true)]
    public int NaiveLoopedComparisons()
    {
        var lists = new List<RankHit>[5];
        for (int i = 0; i < 5; i++) lists[i] = new List<RankHit>();
        int hits = 0;
        int n = _numbers.GetLength(0);
        for (int i = 0; i < n; i++)
        {
            int main = 0, code = 0;
            bool bonus = false;
            foreach (int s in Set)
            {
                for (int j = 0; j < 7; j++)
                {
                    if (s != _numbers[i, j]) continue;
                    code += Weights[j];
                    if (j < 6) main++; else bonus = true;
                }
            }
            int rank = main == 6 ? 1 : main == 5 ? (bonus ? 2 : 3) : main == 4 ? 4 : main == 3 ? 5 : 0;
            if (rank == 0) continue;
            lists[rank - 1].Add(new RankHit(History[i], code));
            hits++;
        }
        return hits;
    }

    /// <summary>What the screens run again and again: the data manager's record, evaluated before.</summary>
    [Benchmark]
    public int SteadyEvaluation() => RankEvaluator.Evaluate(Set, _record).HitCount;

    private sealed class PerDrawConfig : ManualConfig
    {
        public PerDrawConfig() => AddColumn(new PerDrawColumn());
    }

    /// <summary>The mean divided by the history's draws.</summary>
    private sealed class PerDrawColumn : IColumn
    {
        public string Id => "NsPerDraw";
        public string ColumnName => "ns/draw";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 10;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Mean time per draw of the history";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            var draws = benchmarkCase.Parameters.Items.FirstOrDefault(p => p.Name == nameof(Draws))?.Value;
            if (stats == null || draws is not int n || n == 0) return "-";
            return (stats.Mean / n).ToString("0.000", CultureInfo.InvariantCulture);
        }
    }
}
