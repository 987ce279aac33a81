/*
 * Checks what NumberStatistics.Compute makes of a draw history: counts per number and window,
 * draws since a number last came up, and how many draws share an odd count, low count, sum range
 * or consecutive pair. Small histories have answers worked out by hand, a generated one tests the
 * windows, and a damaged one tests which records are left out. The last test recounts the real
 * history with plain LINQ and compares the results. Main numbers and the bonus are counted apart
 * unless withBonus is set.
 */
using Lotto645.App.Data;
using Lotto645.App.NumberStats;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.NumberStats;

public class NumberStatisticsTests
{
    // Three draws whose statistics can be read off by eye.
    //   1: 1 2 3 4 5 6 + 7       odd 3, low 6, sum 21 (20-39), consecutive
    //   2: 10 20 30 40 41 45 + 1 odd 2, low 2, sum 186 (180-199), consecutive (40 41)
    //   3: 12 2 10 8 6 4 + 45    odd 0, low 6, sum 42 (40-59), none consecutive; not in sorted order
    private static readonly List<CLottoData> Small = new()
    {
        Draws.Make(3, 12, 2, 10, 8, 6, 4, 45),
        Draws.Make(2, 10, 20, 30, 40, 41, 45, 1),
        Draws.Make(1, 1, 2, 3, 4, 5, 6, 7),
    };

    /// <summary>
    /// Number 1 was a main number in draw 1 and the bonus in draw 2. Seen from draw 3 that is 2
    /// draws ago, or 1 with the bonus counted. Number 7 came only as a bonus, so without the bonus
    /// its gap is null, not a large number.
    /// </summary>
    [Theory]
    // number, main count, bonus count, draws since (main), draws since (with bonus)
    [InlineData(1, 1, 1, 2, 1)]
    [InlineData(2, 2, 0, 0, 0)]
    [InlineData(10, 2, 0, 0, 0)]
    [InlineData(7, 0, 1, null, 2)]
    [InlineData(45, 1, 1, 1, 0)]
    [InlineData(40, 1, 0, 1, 1)]
    [InlineData(44, 0, 0, null, null)]
    public void Small_history_counts_and_gaps_per_number(int number, int main, int bonus, int? since, int? sinceWithBonus)
    {
        var s = NumberStatistics.Compute(Small);

        Assert.Equal(main, s.Frequency(number));
        Assert.Equal(bonus, s.BonusFrequency(number));
        Assert.Equal(main + bonus, s.Frequency(number, withBonus: true));
        Assert.Equal(since, s.DrawsSince(number));
        Assert.Equal(sinceWithBonus, s.DrawsSince(number, withBonus: true));
    }

    [Fact]
    public void Small_history_shapes()
    {
        var s = NumberStatistics.Compute(Small);

        Assert.Equal(3, s.DrawCount);
        Assert.Equal(3, s.LatestDrawNo);
        // The index is how many of the six are odd. The draws have 3, 2 and 0, so slots 0, 2 and 3
        // hold one each.
        Assert.Equal(new[] { 1, 0, 1, 1, 0, 0, 0 }, s.OddCounts);
        // Low means 22 or less: draw 2 has only 10 and 20, the other two draws have six low
        // numbers.
        Assert.Equal(new[] { 0, 0, 1, 0, 0, 0, 2 }, s.LowCounts);
        // The slot is the sum divided by 20, rounded down: 21 goes to 1, 42 to 2 and 186 to 9. The
        // largest possible sum, 40 to 45 together, is 255 and falls in slot 12, hence 13 slots.
        Assert.Equal(new[] { 0, 1, 1, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0 }, s.SumRangeCounts);
        Assert.Equal(2, s.ConsecutiveDraws);
        Assert.Equal(2.0 / 3, s.Share(s.ConsecutiveDraws), 12);
        // Three draws of six main numbers make 18; bonuses are left out by default.
        Assert.Equal(18, Enumerable.Range(1, 45).Sum(n => s.Frequency(n)));
    }

    [Fact]
    public void Windows_take_the_latest_draws_by_number_whatever_the_order_of_the_list()
    {
        // 120 draws; number 1 is in the even ones only, 45 is the bonus of every third.
        var history = Enumerable.Range(1, 120)
            .Select(k => k % 2 == 0 ? Draws.Make(k, 1, 11, 21, 31, 41, 44, k % 3 == 0 ? 45 : 2) : Draws.Make(k, 3, 11, 21, 31, 41, 44, k % 3 == 0 ? 45 : 2))
            .OrderBy(d => (d.drwNo * 37) % 120).ToList();
        // The sort key puts the list in the order 120, 13, 26 and so on, so taking the first
        // entries of the list would give the wrong windows.
        var s = NumberStatistics.Compute(history);

        // The last 100 draws are 21 to 120. The multiples of 3 up to 120 number 40, and 6 of them
        // lie below 21, which leaves 34 bonus 45s. In the same way draws 71 to 120 give 17, and
        // 111 to 120 give 4.
        var cases = new (StatsWindow Window, int Draws, int Ones, int BonusFortyFives)[]
        {
            (StatsWindow.All, 120, 60, 40), (StatsWindow.Last100, 100, 50, 34), (StatsWindow.Last50, 50, 25, 17), (StatsWindow.Last10, 10, 5, 4),
        };
        foreach (var c in cases)
        {
            Assert.Equal(c.Draws, s.WindowDrawCounts[(int)c.Window]);
            Assert.Equal(c.Ones, s.Frequency(1, c.Window));
            Assert.Equal(c.Draws, s.Frequency(11, c.Window));
            Assert.Equal(c.BonusFortyFives, s.BonusFrequency(45, c.Window));
            // 45 is never a main number in this history, so adding the bonus gives exactly the
            // bonus count.
            Assert.Equal(c.BonusFortyFives, s.Frequency(45, c.Window, withBonus: true));
        }
        Assert.Equal(0, s.DrawsSince(1));   // 120 is even
        Assert.Equal(1, s.DrawsSince(3));   // 119
        Assert.Equal(0, s.DrawsSince(45, withBonus: true)); // 120 = 3 x 40
        Assert.Null(s.DrawsSince(45));
    }

    [Fact]
    public void A_short_history_fills_each_window_only_as_far_as_it_goes()
    {
        var s = NumberStatistics.Compute(Small);
        Assert.Equal(new[] { 3, 3, 3, 3 }, s.WindowDrawCounts);
        Assert.Equal(2, s.Frequency(10, StatsWindow.Last10));
    }

    [Fact]
    public void Empty_and_damaged_histories_count_nothing_and_never_fail()
    {
        foreach (var history in new List<CLottoData>?[] { null, new() })
        {
            var s = NumberStatistics.Compute(history);
            Assert.Equal(0, s.DrawCount);
            // With no draws there is nothing to divide by; the share has to come out as 0, not as
            // NaN.
            Assert.Equal(0, s.Share(0));
            Assert.Null(s.DrawsSince(1));
        }

        var damaged = new List<CLottoData>
        {
            Draws.Make(9, 0, 2, 3, 4, 5, 6, 7),     // zero
            Draws.Make(8, 1, 2, 3, 4, 5, 46, 7),    // above 45
            Draws.Make(7, 1, 1, 3, 4, 5, 6, 7),     // repeated
            Draws.Make(6, 1, 2, 3, 4, 5, 6, 6),     // bonus among the six
            Draws.Make(5, 1, 2, 3, 4, 5, 6, -3),    // bonus out of range
            Draws.Make(4, 1, 2, 3, 4, 5, int.MaxValue, 7),
            Draws.Make(2, 10, 20, 30, 40, 41, 45, 1),
        };
        // The damaged records all have higher draw numbers than the good one, so a latest number
        // of 2 shows that they are dropped before the newest draw is looked for. The int.MaxValue
        // record would also overflow an int sum if it were added up.
        var d = NumberStatistics.Compute(damaged);
        Assert.Equal(1, d.DrawCount);
        Assert.Equal(2, d.LatestDrawNo);
        Assert.Equal(0, d.Frequency(2));
        Assert.Equal(1, d.Frequency(10));
        // Asking for a number outside 1 to 45 returns 0 and does not throw.
        Assert.Equal(0, d.Frequency(0));
        Assert.Equal(0, d.Frequency(46));
        Assert.Equal(1, d.OddCounts.Sum());
    }

    [Fact]
    public void Real_history_matches_a_plain_recomputation()
    {
        var real = Draws.Real();
        var s = NumberStatistics.Compute(real);
        // Newest first, so that Take gives a window and an index gives a gap in the checks below.
        var byNewest = real.OrderByDescending(d => d.drwNo).ToList();

        Assert.Equal(real.Count, s.DrawCount);
        Assert.Equal(byNewest[0].drwNo, s.LatestDrawNo);
        foreach (var (window, size) in new[] { (StatsWindow.All, real.Count), (StatsWindow.Last10, 10), (StatsWindow.Last50, 50), (StatsWindow.Last100, 100) })
        {
            var recent = byNewest.Take(size).ToList();
            Assert.Equal(recent.Count, s.WindowDrawCounts[(int)window]);
            for (int n = 1; n <= 45; n++)
            {
                int main = recent.Count(d => Draws.Numbers(d).Contains(n));
                int bonus = recent.Count(d => d.bnusNo == n);
                Assert.Equal(main, s.Frequency(n, window));
                Assert.Equal(main + bonus, s.Frequency(n, window, withBonus: true));
            }
        }
        for (int n = 1; n <= 45; n++)
        {
            // The position in the newest-first list is the number of draws since: 0 means the
            // latest draw. FindIndex returns -1 for a number that never came up, which corresponds
            // to null.
            int index = byNewest.FindIndex(d => Draws.Numbers(d).Contains(n));
            Assert.Equal(index < 0 ? null : index, s.DrawsSince(n));
            int any = byNewest.FindIndex(d => Draws.Numbers(d).Contains(n) || d.bnusNo == n);
            Assert.Equal(any < 0 ? null : any, s.DrawsSince(n, withBonus: true));
        }
        for (int k = 0; k <= 6; k++)
        {
            Assert.Equal(real.Count(d => Draws.Numbers(d).Count(x => x % 2 == 1) == k), s.OddCounts[k]);
            Assert.Equal(real.Count(d => Draws.Numbers(d).Count(x => x <= 22) == k), s.LowCounts[k]);
        }
        for (int r = 0; r < NumberStatistics.SumRangeCount; r++)
            Assert.Equal(real.Count(d => Draws.Numbers(d).Sum() / 20 == r), s.SumRangeCounts[r]);
        // The numbers are sorted first because the record keeps them as drawn. Pairing the sorted
        // list with itself shifted by one gives five neighbouring pairs, and one pair a step of 1
        // apart is enough.
        Assert.Equal(real.Count(d => { var x = Draws.Numbers(d).Order().ToArray(); return x.Zip(x.Skip(1)).Any(p => p.Second == p.First + 1); }),
            s.ConsecutiveDraws);
        // The real history is not degenerate: the counts differ from number to number.
        Assert.True(Enumerable.Range(1, 45).Select(n => s.Frequency(n)).Distinct().Count() > 10);
    }
}
