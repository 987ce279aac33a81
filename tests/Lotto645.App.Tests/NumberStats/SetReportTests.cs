/*
 * Checks the report on a single set of six numbers: its odds, its past wins and how common its
 * shape is among the draws. The odds are proved by counting all possible sets through
 * RankEvaluator.RankOf, and StatsText is checked for the way it writes them. SetReport.Build takes
 * the set, the history and the statistics computed from that same history; the wins come from
 * comparing the set with the draws, and the shape shares are fractions of the draws.
 */
using System.Numerics;
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.NumberStats;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.NumberStats;

public class SetReportTests
{
    [Fact]
    public void Winning_combinations_of_each_rank_are_those_of_all_8145060_sets_against_one_draw()
    {
        // Every set of six from 45 against the draw 1..6 + 7, counted by the rank rule itself.
        const ulong main = 0b111_1110, bonus = 1UL << 7;
        // Indexed by rank; slot 0 takes the sets that win nothing.
        var counts = new long[6];
        long total = 0;
        // Each number starts above the one before it, so a set is met once and in one order only.
        // The upper limits leave room for the numbers still to come: a stops at 40 because 41 to
        // 45 must follow.
        for (int a = 1; a <= 40; a++)
        for (int b = a + 1; b <= 41; b++)
        for (int c = b + 1; c <= 42; c++)
        for (int d = c + 1; d <= 43; d++)
        for (int e = d + 1; e <= 44; e++)
        for (int f = e + 1; f <= 45; f++)
        {
            // Number n is bit n, so 45 fits easily in 64 bits. Masking with the draw and counting
            // the bits gives the matches without any inner search, which matters over eight
            // million rounds.
            ulong set = (1UL << a) | (1UL << b) | (1UL << c) | (1UL << d) | (1UL << e) | (1UL << f);
            counts[RankEvaluator.RankOf(BitOperations.PopCount(set & main), (set & bonus) != 0)]++;
            total++;
        }
        Assert.Equal(SetReport.Combinations, total);
        // Slot 0 is cut off, so the first element of WinningCombinations belongs to rank 1.
        Assert.Equal(counts[1..], SetReport.WinningCombinations);
    }

    /// <summary>
    /// The odds are the total divided by the winning sets, rounded to a whole number: 8,145,060 /
    /// 228 is 35,723.9 and becomes 35,724, and 8,145,060 / 182,780 is 44.6 and becomes 45. Small
    /// percentages keep more decimals, so that rank 1 does not read as zero.
    /// </summary>
    [Theory]
    [InlineData(1, "1/8,145,060", "1/8,145,060", "0.0000123%")]
    [InlineData(2, "6/8,145,060", "1/1,357,510", "0.0000737%")]
    [InlineData(3, "228/8,145,060", "1/35,724", "0.0028%")]
    [InlineData(4, "11,115/8,145,060", "1/733", "0.136%")]
    [InlineData(5, "182,780/8,145,060", "1/45", "2.24%")]
    public void Odds_are_written_as_the_fraction_one_in_so_many_and_a_percentage(int rank, string fraction, string odds, string percent)
    {
        Assert.Equal(fraction, StatsText.Fraction(rank));
        Assert.Equal(odds, StatsText.Odds(rank));
        Assert.Equal(percent, StatsText.Percent(SetReport.Chance(rank)));
    }

    /// <summary>
    /// Larger shares get one decimal, so 0.1234 becomes 12.3%; exactly zero is written without
    /// decimals.
    /// </summary>
    [Theory]
    [InlineData(0.5, "50.0%")]
    [InlineData(0.1234, "12.3%")]
    [InlineData(0.0, "0%")]
    [InlineData(1.0, "100.0%")]
    public void Shares_are_percentages(double share, string text) => Assert.Equal(text, StatsText.Percent(share));

    [Fact]
    public void Past_wins_spent_and_won_over_a_small_history()
    {
        int[] set = { 1, 2, 3, 4, 5, 6 };
        var history = new List<CLottoData>
        {
            Draws.Make(7, 1, 2, 3, 4, 5, 6, 7) with { firstWinamnt = 2_000_000_000 },  // rank 1
            Draws.Make(6, 1, 2, 3, 4, 5, 45, 6),                                    // rank 2
            Draws.Make(5, 1, 2, 3, 4, 5, 45, 44),                                   // rank 3
            Draws.Make(4, 1, 2, 3, 4, 40, 45, 44),                                  // rank 4
            Draws.Make(3, 1, 2, 3, 40, 41, 45, 44),                                 // rank 5
            Draws.Make(2, 6, 5, 4, 41, 42, 45, 44),                                 // rank 5
            Draws.Make(1, 1, 2, 30, 40, 41, 45, 44),                                // nothing
        };
        var r = SetReport.Build(set, history, NumberStatistics.Compute(history));

        Assert.Equal(new[] { 1, 1, 1, 1, 2 }, r.Wins);
        Assert.Equal(7, r.Draws);
        // One play of 1,000 for each of the seven draws.
        Assert.Equal(7_000, r.Spent);
        // Rank 1 pays the amount in its own draw record, rank 4 pays 50,000 and rank 5 pays 5,000.
        // The wins of rank 2 and 3 have no amount to add, so they are counted in UnknownAmountWins
        // instead.
        Assert.Equal(2_000_000_000 + 50_000 + 2 * 5_000, r.KnownWon);
        Assert.Equal(2, r.UnknownAmountWins);
    }

    [Fact]
    public void The_shape_of_a_set_and_how_common_it_is_among_the_draws()
    {
        var history = new List<CLottoData>
        {
            Draws.Make(3, 12, 2, 10, 8, 6, 4, 45),
            Draws.Make(2, 10, 20, 30, 40, 41, 45, 1),
            Draws.Make(1, 1, 2, 3, 4, 5, 6, 7),
        };
        var stats = NumberStatistics.Compute(history);

        // Odd 2 (like draw 2), low 2 (like draw 2), sum 181 (180-199, like draw 2), 40 41 consecutive (like draws 1 and 2).
        var r = SetReport.Build(new[] { 41, 3, 40, 22, 45, 30 }, history, stats);
        // 41, 3 and 45 are odd, 3 and 22 are low, and the sum 181 divided by 20 falls in slot 9.
        // The set is passed unsorted, so 40 and 41 must be found as neighbours even though they
        // are not next to each other.
        Assert.Equal((3, 2, 181, 9, true), (r.OddCount, r.LowCount, r.Sum, r.SumRange, r.HasConsecutive));
        // Only draw 1 also has three odd numbers, which gives one in three.
        Assert.Equal(1.0 / 3, r.OddShare, 12);
        Assert.Equal(1.0 / 3, r.LowShare, 12);
        Assert.Equal(1.0 / 3, r.SumShare, 12);
        Assert.Equal(2.0 / 3, r.ConsecutiveShare, 12);

        var even = SetReport.Build(new[] { 2, 4, 6, 8, 10, 12 }, history, stats);
        Assert.Equal((0, 6, 42, false), (even.OddCount, even.LowCount, even.Sum, even.HasConsecutive));
        Assert.Equal(1.0 / 3, even.OddShare, 12);
        Assert.Equal(2.0 / 3, even.LowShare, 12);
        // The share is that of draws with the same answer as the set. This set has no consecutive
        // pair, and draw 3 alone has none either, so it is 1/3 and not 2/3.
        Assert.Equal(1.0 / 3, even.ConsecutiveShare, 12);
    }

    [Fact]
    public void Real_history_report_matches_a_plain_recomputation()
    {
        var real = Draws.Real();
        var stats = NumberStatistics.Compute(real);
        int[] set = { 3, 7, 12, 20, 33, 41 };
        var r = SetReport.Build(set, real, stats);

        var ranks = real.Select(d =>
        {
            int m = Draws.Numbers(d).Intersect(set).Count();
            bool b = set.Contains(d.bnusNo);
            // Five matches with the bonus has to be tested before five matches alone, or rank 2
            // would be taken for rank 3.
            return (d, rank: m == 6 ? 1 : m == 5 && b ? 2 : m == 5 ? 3 : m == 4 ? 4 : m == 3 ? 5 : 0);
        }).ToList();
        Assert.Equal(Enumerable.Range(1, 5).Select(k => ranks.Count(x => x.rank == k)), r.Wins);
        // Wins starts at rank 1, so index 3 is rank 4 and index 4 is rank 5. The first prizes are
        // added as long because a few of them together can exceed an int.
        Assert.Equal(ranks.Where(x => x.rank == 1).Sum(x => (long)x.d.firstWinamnt) + 50_000L * r.Wins[3] + 5_000L * r.Wins[4], r.KnownWon);
        Assert.True(r.Wins[4] > 0);
        Assert.Equal(real.Count * 1_000L, r.Spent);
        // The set has four odd numbers (3, 7, 33, 41), four low ones (3, 7, 12, 20) and the sum
        // 116, which shares slot 5 with sums from 100 to 119.
        Assert.Equal((double)real.Count(d => Draws.Numbers(d).Count(x => x % 2 == 1) == 4) / real.Count, r.OddShare, 12);
        Assert.Equal((double)real.Count(d => Draws.Numbers(d).Count(x => x <= 22) == 4) / real.Count, r.LowShare, 12);
        Assert.Equal((double)real.Count(d => Draws.Numbers(d).Sum() / 20 == 116 / 20) / real.Count, r.SumShare, 12);
    }
}
