using Lotto645.App.Data;
using Lotto645.App.Draw;

namespace Lotto645.App.NumberStats;

/// <summary>
/// What one set of six numbers means against the history: its odds for one game, what it would have won
/// over every stored draw (ranks from the shared rank evaluation), and how common its shape is.
/// </summary>
public sealed class SetReport
{
    public const long Combinations = 8_145_060;
    public const long PricePerGame = 1_000;
    /// <summary>Fixed prizes of ranks 4 and 5; ranks 2 and 3 vary by draw and the history does not hold them.</summary>
    public const long Rank4Prize = 50_000;
    public const long Rank5Prize = 5_000;

    /// <summary>Winning combinations of each rank among all 8,145,060, ranks 1 to 5.</summary>
    public static readonly long[] WinningCombinations = { 1, 6, 228, 11_115, 182_780 };

    public required int[] Numbers { get; init; }
    /// <summary>Draws the set was played against, and what that would have cost.</summary>
    public int Draws { get; init; }
    public long Spent => Draws * PricePerGame;
    /// <summary>Wins of ranks 1 to 5, element 0 for rank 1.</summary>
    public required int[] Wins { get; init; }
    /// <summary>The known part of the winnings: rank 1 at each draw's amount per winner, ranks 4 and 5 fixed.</summary>
    public long KnownWon { get; init; }
    /// <summary>The rank 1 part of <see cref="KnownWon"/>.</summary>
    public long FirstPrizeWon { get; init; }
    /// <summary>Wins whose amount is unknown (ranks 2 and 3, and a rank 1 in a draw without its amount).</summary>
    public int UnknownAmountWins { get; init; }

    public int OddCount { get; init; }
    public int LowCount { get; init; }
    public int Sum { get; init; }
    public int SumRange => NumberStatistics.SumRangeOf(Sum);
    public bool HasConsecutive { get; init; }
    /// <summary>Shares of all counted draws with the same odd/even split, low/high split and sum range.</summary>
    public double OddShare { get; init; }
    public double LowShare { get; init; }
    public double SumShare { get; init; }
    public double ConsecutiveShare { get; init; }

    /// <summary>The chance of rank 1..5 in one game.</summary>
    public static double Chance(int rank) => (double)WinningCombinations[rank - 1] / Combinations;

    public static SetReport Build(ReadOnlySpan<int> numbers, List<CLottoData> history, NumberStatistics stats)
    {
        var rank = RankEvaluator.Evaluate(numbers, history);
        var wins = new int[RankResult.RankCount];
        long won = 0, first = 0;
        int unknown = 0;
        for (int r = 1; r <= RankResult.RankCount; r++)
        {
            var hits = rank.HitLists[r - 1];
            wins[r - 1] = hits.Count;
            switch (r)
            {
                case 1:
                    foreach (var h in hits)
                    {
                        if (h.Data.firstWinamnt > 0) first += (long)h.Data.firstWinamnt;
                        else unknown++;
                    }
                    break;
                case 2 or 3: unknown += hits.Count; break;
                case 4: won += hits.Count * Rank4Prize; break;
                case 5: won += hits.Count * Rank5Prize; break;
            }
        }

        won += first;
        int odd = 0, low = 0, sum = 0;
        bool consecutive = false;
        foreach (int n in numbers)
        {
            if ((n & 1) == 1) odd++;
            if (n >= 1 && n <= NumberStatistics.LowMax) low++;
            sum += n;
            foreach (int m in numbers) consecutive |= m == n + 1;
        }
        return new SetReport
        {
            Numbers = numbers.ToArray(), Draws = history.Count, Wins = wins, KnownWon = won, FirstPrizeWon = first, UnknownAmountWins = unknown,
            OddCount = odd, LowCount = low, Sum = sum, HasConsecutive = consecutive,
            OddShare = odd <= 6 ? stats.Share(stats.OddCounts[odd]) : 0,
            LowShare = low <= 6 ? stats.Share(stats.LowCounts[low]) : 0,
            SumShare = stats.Share(stats.SumRangeCounts[NumberStatistics.SumRangeOf(sum)]),
            ConsecutiveShare = stats.Share(consecutive ? stats.ConsecutiveDraws : stats.DrawCount - stats.ConsecutiveDraws),
        };
    }
}
