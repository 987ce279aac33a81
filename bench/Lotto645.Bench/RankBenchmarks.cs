using BenchmarkDotNet.Attributes;
using Lotto645.App.Data;
using Lotto645.App.Draw;

namespace Lotto645.Bench;

/// <summary>
/// One set against 10,000 draws: the shared evaluation against the plain 42 comparisons, written out per
/// number (the baseline) and looped over a 2-D array of the draws, and the first evaluation after the history
/// changed, which rebuilds the masks.
/// </summary>
[MemoryDiagnoser]
public class RankBenchmarks
{
    private List<CLottoData> _history = null!;
    private CLottoHistoryData _record = null!;
    private readonly int[] _set = { 3, 7, 12, 20, 33, 41 };

    [GlobalSetup]
    public void Setup()
    {
        _history = DataSamples.Draws(10_000);
        _record = new CLottoHistoryData { LottoData = _history };
        _numbers = new int[_history.Count, 7];
        for (int i = 0; i < _history.Count; i++)
        {
            var d = _history[i];
            int[] row = { d.drwtNo1, d.drwtNo2, d.drwtNo3, d.drwtNo4, d.drwtNo5, d.drwtNo6, d.bnusNo };
            for (int j = 0; j < 7; j++) _numbers[i, j] = row[j];
        }
    }

    private int[,] _numbers = null!;
    private static readonly int[] Weights = { 1_000_000, 100_000, 10_000, 1_000, 100, 10, 1 };

    /// <summary>The same 42 comparisons as two loops over a draw's row of a 2-D array (six numbers, then the bonus).</summary>
    [Benchmark]
    public int LoopedComparisonsOverArray()
    {
        var lists = new List<RankHit>[5];
        for (int i = 0; i < 5; i++) lists[i] = new List<RankHit>();
        int hits = 0;
        int n = _numbers.GetLength(0);
        for (int i = 0; i < n; i++)
        {
            int main = 0, code = 0;
            bool bonus = false;
            foreach (int s in _set)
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
            lists[rank - 1].Add(new RankHit(_history[i], code));
            hits++;
        }
        return hits;
    }

    [Benchmark(Baseline = true)]
    public int PlainComparisons()
    {
        int[] weights = { 1_000_000, 100_000, 10_000, 1_000, 100, 10 };
        var lists = new List<RankHit>[5];
        for (int i = 0; i < 5; i++) lists[i] = new List<RankHit>();
        int hits = 0;
        int n = _history.Count;
        for (int i = 0; i < n; i++)
        {
            var d = _history[i];
            int main = 0, code = 0;
            bool bonus = false;
            foreach (int s in _set)
            {
                if (s == d.drwtNo1) { main++; code += weights[0]; }
                if (s == d.drwtNo2) { main++; code += weights[1]; }
                if (s == d.drwtNo3) { main++; code += weights[2]; }
                if (s == d.drwtNo4) { main++; code += weights[3]; }
                if (s == d.drwtNo5) { main++; code += weights[4]; }
                if (s == d.drwtNo6) { main++; code += weights[5]; }
                if (s == d.bnusNo) { bonus = true; code += 1; }
            }
            int rank = main == 6 ? 1 : main == 5 ? (bonus ? 2 : 3) : main == 4 ? 4 : main == 3 ? 5 : 0;
            if (rank == 0) continue;
            lists[rank - 1].Add(new RankHit(d, code));
            hits++;
        }
        return hits;
    }

    /// <summary>What the screens run: the data manager's history record, whose masks are kept per version.</summary>
    [Benchmark]
    public int SharedEvaluation() => RankEvaluator.Evaluate(_set, _record).HitCount;

    /// <summary>The first evaluation after the history changed: the record's masks are built again.</summary>
    [Benchmark]
    public int FirstEvaluationAfterHistoryChanged()
    {
        _record.Changed();
        return RankEvaluator.Evaluate(_set, _record).HitCount;
    }

    /// <summary>A bare list keeps no version, so its masks are not kept.</summary>
    [Benchmark]
    public int BareListEvaluation() => RankEvaluator.Evaluate(_set, _history).HitCount;
}
