/*
 * Times two ways of computing lottery statistics on the same generated draws, with the LINQ
 * version as the baseline for the ratio. Setup builds the list once, outside the measured time.
 * Each benchmark folds its figures into one returned integer, which keeps the work from being
 * optimised away; the two integers cover different figures, so they are not comparable.
 */
using BenchmarkDotNet.Attributes;
using Lotto645.App.Data;
using Lotto645.App.NumberStats;

namespace Lotto645.Bench;

/// <summary>
/// Every statistic of the statistics screen over 10,000 draws: the one-pass calculator against the same
/// figures computed the straightforward way with LINQ (per window, per number, per shape).
/// </summary>
[MemoryDiagnoser]
public class NumberStatsBenchmarks
{
    private List<CLottoData> _history = null!;

    [GlobalSetup]
    public void Setup() => _history = DataSamples.Draws(10_000);

    [Benchmark(Baseline = true)]
    public int StraightforwardLinq()
    {
        static int[] Six(CLottoData d) => new[] { d.drwtNo1, d.drwtNo2, d.drwtNo3, d.drwtNo4, d.drwtNo5, d.drwtNo6 };
        var newest = _history.OrderByDescending(d => d.drwNo).ToList();
        int check = 0;
        foreach (int size in new[] { newest.Count, 10, 50, 100 })
        {
            var recent = newest.Take(size).ToList();
            for (int n = 1; n <= 45; n++)
            {
                check += recent.Count(d => Six(d).Contains(n));
                check += recent.Count(d => d.bnusNo == n);
            }
        }
        for (int n = 1; n <= 45; n++)
        {
            // The list runs newest first, so the index is the number of draws since n last came
            // up: 0 for the newest draw, -1 if it never did.
            check += newest.FindIndex(d => Six(d).Contains(n));
            check += newest.FindIndex(d => Six(d).Contains(n) || d.bnusNo == n);
        }
        check += newest.GroupBy(d => Six(d).Count(x => x % 2 == 1)).Sum(g => g.Key * g.Count());
        check += newest.GroupBy(d => Six(d).Count(x => x <= 22)).Sum(g => g.Key * g.Count());
        check += newest.GroupBy(d => Six(d).Sum() / 20).Sum(g => g.Key * g.Count());
        // Pairs each sorted number with its successor, so 3, 7, 12, 20, 33, 34 counts because of
        // 33 and 34.
        check += newest.Count(d => { var x = Six(d).Order().ToArray(); return x.Zip(x.Skip(1)).Any(p => p.Second == p.First + 1); });
        return check;
    }

    [Benchmark]
    public int OnePass()
    {
        var s = NumberStatistics.Compute(_history);
        return s.DrawCount + s.ConsecutiveDraws + s.Frequency(7, StatsWindow.Last10, withBonus: true) + (s.DrawsSince(7) ?? 0);
    }
}
