/*
 * Checks the figures of NumberHistory without any screen, in two ways: against a recount of the
 * real draws with simple LINQ, and against values worked out by eye from a handful of draws. The
 * real history is computed once and shared, and the tests only read it. Further tests cover null
 * and empty histories, numbers out of range, and totals over ten thousand generated draws, which
 * follow from the size of a draw whatever the numbers are.
 */
using Lotto645.App.Data;
using Lotto645.App.NumberStats;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.NumberStats;

public class NumberHistoryTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test case; without it the
    /// history would be computed again for each of the 45 numbers. Lazy delays the work to the
    /// first use.
    /// </summary>
    private static readonly Lazy<NumberHistory> RealHistory = new(() => NumberHistory.Compute(Draws.Real()));

    public static TheoryData<int> EveryNumber => new(Enumerable.Range(1, 45));

    /// <summary>A number's figures, recounted from the real draws with plain loops over its six numbers and bonus.</summary>
    [Theory]
    [MemberData(nameof(EveryNumber))]
    public void A_numbers_figures_match_a_recount_of_the_real_history(int number)
    {
        var real = Draws.Real();
        var h = RealHistory.Value;
        var newest = real.OrderByDescending(d => d.drwNo).ToList();
        int latest = newest[0].drwNo;

        foreach (int window in new[] { int.MaxValue, 10, 20, 50, 100 })
        {
            // Windows go by draw number, not by position: with latest 9 and a window of 3, draws 7
            // to 9 are in.
            var recent = newest.Where(d => window == int.MaxValue || latest - d.drwNo < window).ToList();
            int main = recent.Count(d => Draws.Numbers(d).Contains(number));
            int bonus = recent.Count(d => d.bnusNo == number);
            Assert.Equal(main, h.Count(number, window));
            // A draw cannot hold a number both among its six and as its bonus, so the two counts
            // add up without overlap.
            Assert.Equal(main + bonus, h.Count(number, window, withBonus: true));
            Assert.Equal(bonus, h.BonusCount(number, window));
            Assert.Equal(recent.Count, h.DrawsIn(window));
        }

        // The draws it came in, newest first, the bonus ones marked.
        var came = newest.Where(d => Draws.Numbers(d).Contains(number) || d.bnusNo == number).ToList();
        Assert.Equal(came.Select(d => (d.drwNo, d.bnusNo == number)), h.Appearances(number).Select(a => (a.Draw.drwNo, a.AsBonus)));
        Assert.Equal(came.Select(d => d.drwNoDate), h.Appearances(number).Select(a => a.Draw.drwNoDate));

        // Taking the bonus draws out of the list leaves the draws with the number among the six;
        // the last appearance and the gaps are measured on these alone.
        var asMain = came.Where(d => d.bnusNo != number).Select(d => d.drwNo).ToList();
        Assert.Equal(asMain[0], h.LastSeen(number)!.Value.drwNo);
        Assert.Equal(latest - asMain[0], h.DrawsSince(number));
        // The draws between two appearances in a row, averaged.
        var gaps = asMain.Zip(asMain.Skip(1), (later, earlier) => later - earlier - 1).ToList();
        // Compared to nine decimal places, as the two averages may be summed differently.
        Assert.Equal(gaps.Average(), h.AverageGap(number)!.Value, 9);

        var together = Enumerable.Range(1, 45).Where(k => k != number)
            .Select(k => (k, real.Count(d => Draws.Numbers(d).Contains(number) && Draws.Numbers(d).Contains(k)))).ToList();
        // The fifth highest count, with repeats kept: counts 9, 8, 8, 7, 7, 7 give 7. The
        // companions above it are certain, here three, and the tied ones share the places left,
        // which is why the two groups are checked apart.
        int fifth = together.Select(t => t.Item2).OrderDescending().ElementAt(4);
        var companions = h.Companions(number);
        Assert.Equal(5, companions.Count);
        Assert.Equal(together.Where(t => t.Item2 > fifth).Select(t => t.k).Order(), companions.Where(c => c.Count > fifth).Select(c => c.Number).Order());
        Assert.All(companions, c => Assert.Equal(together.Single(t => t.k == c.Number).Item2, c.Count));
        // Each neighbouring pair must be in strict order, by count downwards and then by number
        // upwards, which also rules out duplicates.
        Assert.True(companions.Zip(companions.Skip(1)).All(p => p.First.Count > p.Second.Count || (p.First.Count == p.Second.Count && p.First.Number < p.Second.Number)));
        // A tie at the fifth place takes the lowest numbers.
        var tied = together.Where(t => t.Item2 == fifth).Select(t => t.k).Order().Take(companions.Count(c => c.Count == fifth));
        Assert.Equal(tied, companions.Where(c => c.Count == fifth).Select(c => c.Number));
    }

    [Fact]
    public void The_pairs_match_a_recount_of_every_pair_over_the_real_history()
    {
        var real = Draws.Real();
        var h = RealHistory.Value;
        var all = new List<(int A, int B, int Count)>();
        for (int a = 1; a <= 45; a++)
            for (int b = a + 1; b <= 45; b++)
            {
                int count = real.Count(d => Draws.Numbers(d).Contains(a) && Draws.Numbers(d).Contains(b));
                Assert.Equal(count, h.Together(a, b));
                // The order of the two numbers must not matter.
                Assert.Equal(count, h.Together(b, a));
                all.Add((a, b, count));
            }
        var want = all.OrderByDescending(p => p.Count).ThenBy(p => p.A).ThenBy(p => p.B).Take(20).ToList();
        Assert.Equal(want, h.TopPairs().Select(p => (p.A, p.B, p.Count)));
        // Six numbers form 6 × 5 / 2 = 15 pairs, so the total is known without looking at any
        // draw.
        Assert.Equal(real.Count * 15, all.Sum(p => p.Count));
        // Not all alike: the table ranks something.
        Assert.True(want[0].Count > want[^1].Count);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(20)]
    [InlineData(50)]
    [InlineData(100)]
    public void Hot_and_cold_lists_match_a_recount_of_the_latest_draws(int window)
    {
        var newest = Draws.Real().OrderByDescending(d => d.drwNo).ToList();
        var h = RealHistory.Value;
        var recent = newest.Take(window).ToList();
        // Since is the number of draws newer than the last one holding the number, taken over the
        // whole history and used only to settle equal counts.
        var rows = Enumerable.Range(1, 45).Select(n => (
            Number: n,
            Count: recent.Count(d => Draws.Numbers(d).Contains(n)),
            Since: newest.FindIndex(d => Draws.Numbers(d).Contains(n)))).ToList();

        var hot = rows.OrderByDescending(r => r.Count).ThenBy(r => r.Since).ThenBy(r => r.Number).Take(10);
        var cold = rows.OrderBy(r => r.Count).ThenByDescending(r => r.Since).ThenBy(r => r.Number).Take(10);
        Assert.Equal(hot.Select(r => (r.Number, r.Count)), h.Hot(window, 10).Select(c => (c.Number, c.Count)));
        Assert.Equal(cold.Select(r => (r.Number, r.Count)), h.Cold(window, 10).Select(c => (c.Number, c.Count)));
        // Every draw adds six to the counts, so a window of 10 must give 60. The check also fails
        // if the history is shorter than the window.
        Assert.Equal(window * 6, rows.Sum(r => r.Count));
    }

    // Four draws read by eye, listed out of order, with two damaged records that count for nothing.
    //   9: 1 2 3 4 5 6 + 45
    //   8: 1 9 10 11 12 13 + 2
    //   5: 1 2 20 21 22 23 + 3
    //   4: 7 8 9 10 11 12 + 1
    private static readonly List<CLottoData> Small = new()
    {
        Draws.Make(5, 1, 2, 20, 21, 22, 23, 3),
        Draws.Make(9, 1, 2, 3, 4, 5, 6, 45),
        Draws.Make(7, 1, 1, 3, 4, 5, 6, 7),
        Draws.Make(4, 7, 8, 9, 10, 11, 12, 1),
        Draws.Make(8, 1, 9, 10, 11, 12, 13, 2),
        Draws.Make(6, 1, 2, 3, 4, 5, 60, 7),
    };

    [Theory]
    // number, count, with bonus, in the latest 3 draw numbers (7, 8, 9), draws since, average gap, draws newest first (b = bonus)
    [InlineData(1, 3, 4, 2, 0, 1.0, "9 8 5 4b")]          // gaps 9-8-1 = 0, 8-5-1 = 2
    [InlineData(2, 2, 3, 1, 0, 3.0, "9 8b 5")]            // 9-5-1 = 3
    [InlineData(12, 2, 2, 1, 1, 3.0, "8 4")]
    [InlineData(3, 1, 2, 1, 0, null, "9 5b")]
    [InlineData(45, 0, 1, 0, null, null, "9b")]
    [InlineData(44, 0, 0, 0, null, null, "")]
    public void A_small_history_read_by_eye(int number, int count, int withBonus, int recent, int? since, double? gap, string draws)
    {
        var h = NumberHistory.Compute(Small);

        // Six records go in and four count: draw 7 holds 1 twice and draw 6 holds 60, which is
        // above 45.
        Assert.Equal(4, h.DrawCount);
        Assert.Equal(9, h.LatestDrawNo);
        Assert.Equal(count, h.Count(number));
        Assert.Equal(withBonus, h.Count(number, withBonus: true));
        // Draws 7 to 9 are asked for, and as 7 is dropped only 9 and 8 are left: 12 is found once,
        // in draw 8.
        Assert.Equal(recent, h.Count(number, 3));
        // Null when the number was never among the six; being a bonus is not enough, as 45 shows.
        Assert.Equal(since, h.DrawsSince(number));
        // Null with fewer than two appearances among the six, as for 3. The dropped draws still
        // widen a gap, since it is taken from draw numbers: 12 came in 8 and 4, so 8 - 4 - 1 = 3.
        Assert.Equal(gap, h.AverageGap(number));
        Assert.Equal(draws, string.Join(" ", h.Appearances(number).Select(a => a.Draw.drwNo + (a.AsBonus ? "b" : ""))));
    }

    [Fact]
    public void A_small_historys_companions_pairs_and_windows()
    {
        var h = NumberHistory.Compute(Small);

        // 1 came in draws 9, 8 and 5. Only 2 joined it twice; many joined it once, and the lowest
        // four of those fill the list.
        Assert.Equal(new[] { new NumberCount(2, 2), new NumberCount(3, 1), new NumberCount(4, 1), new NumberCount(5, 1), new NumberCount(6, 1) }, h.Companions(1));
        // 9, 10, 11, 12 came together twice (draws 4 and 8): six pairs; then 1 and 2 (draws 9 and 5).
        Assert.Equal(new[] { (1, 2), (9, 10), (9, 11), (9, 12), (10, 11), (10, 12), (11, 12) }, h.TopPairs(7).Select(p => (p.A, p.B)));
        Assert.All(h.TopPairs(7), p => Assert.Equal(2, p.Count));
        // Back from draw 9, windows of 1 and 2 reach draws 9 and 8, a window of 5 reaches draw 5
        // and one of 6 reaches draw 4.
        Assert.Equal(new[] { 1, 2, 3, 4 }, new[] { 1, 2, 5, 6 }.Select(h.DrawsIn));
        // A number is not its own companion, and numbers outside 1 to 45 give zero or an empty
        // list without throwing.
        Assert.Equal(0, h.Together(1, 1));
        Assert.Equal(0, h.Count(0));
        Assert.Empty(h.Appearances(46));
        Assert.Empty(h.Companions(0));
    }

    [Fact]
    public void An_empty_history_has_no_story_and_never_fails()
    {
        foreach (var history in new List<CLottoData>?[] { null, new() })
        {
            var h = NumberHistory.Compute(history);
            Assert.Equal(0, h.DrawCount);
            Assert.Equal(0, h.LatestDrawNo);
            Assert.Null(h.LastSeen(7));
            Assert.Null(h.DrawsSince(7));
            Assert.Null(h.AverageGap(7));
            // The lists may still hold entries for an empty history, as long as every count in
            // them is zero.
            Assert.All(h.TopPairs(), p => Assert.Equal(0, p.Count));
            Assert.All(h.Hot(10, 5), c => Assert.Equal(0, c.Count));
            Assert.Equal(0, h.DrawsIn(10));
        }
    }

    [Fact]
    public void Ten_thousand_draws_keep_every_count_whole()
    {
        // A long made-up history: each draw's six counted once as numbers and fifteen times as pairs.
        var random = new Random(645);
        var history = Enumerable.Range(1, 10_000).Select(k =>
        {
            // Seven different numbers from a shuffle: the first six are the draw and the seventh
            // is the bonus.
            var six = Enumerable.Range(1, 45).OrderBy(_ => random.Next()).Take(7).ToArray();
            return Draws.Make(k, six[0], six[1], six[2], six[3], six[4], six[5], six[6]);
        }).ToList();
        var h = NumberHistory.Compute(history);

        Assert.Equal(10_000, h.DrawCount);
        Assert.Equal(60_000, Enumerable.Range(1, 45).Sum(n => h.Count(n)));
        // Seven for each draw, because appearances include the bonus: 10,000 × 7.
        Assert.Equal(70_000, Enumerable.Range(1, 45).Sum(n => h.Appearances(n).Count));
        long pairs = 0;
        for (int a = 1; a <= 45; a++)
            for (int b = a + 1; b <= 45; b++) pairs += h.Together(a, b);
        // Fifteen pairs for each draw: 10,000 × 15.
        Assert.Equal(150_000, pairs);
        // The totals alone would hold even if counts were credited to the wrong number, so one
        // number is recounted as well.
        int n7 = history.Count(d => Draws.Numbers(d).Contains(7));
        Assert.Equal(n7, h.Count(7));
    }
}
