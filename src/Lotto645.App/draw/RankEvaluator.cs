using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lotto645.App.Data;

namespace Lotto645.App.Draw;

/// <summary>
/// The rank of a set of numbers in every past draw: six main numbers are rank 1, five and the bonus
/// rank 2, five rank 3, four rank 4, three rank 5; fewer win nothing. The one evaluation every
/// <c>CheckHistoryResult</c> of the screens runs. It reads the set and the history and changes neither.
/// </summary>
public static class RankEvaluator
{
    private static readonly int[] Weights = { 1_000_000, 100_000, 10_000, 1_000, 100, 10 };

    /// <summary>Evaluates the set against the draw history the data manager holds now (none: no hits).</summary>
    public static RankResult Evaluate(ReadOnlySpan<int> tNum)
    {
        var manager = CDataManager.instance;
        return manager == null ? new RankResult() : Evaluate(tNum, manager.LottoHistoryData.LottoData);
    }

    public static RankResult Evaluate(ReadOnlySpan<int> tNum, List<CLottoData>? history)
        => Evaluate(tNum, history == null ? ReadOnlySpan<CLottoData>.Empty : CollectionsMarshal.AsSpan(history));

    public static RankResult Evaluate(ReadOnlySpan<int> tNum, ReadOnlySpan<CLottoData> history)
    {
        var result = new RankResult();
        if (history.IsEmpty) return result;
        if (TrySetMask(tNum, out ulong mask)) EvaluateByMask(mask, history, result);
        else EvaluateByComparison(tNum, history, result);
        return result;
    }

    /// <summary>The rank for a number of main matches and whether the bonus number matched; 0 for none.</summary>
    public static int RankOf(int mainMatches, bool bonusMatched) => mainMatches switch
    {
        >= 6 => 1,
        5 => bonusMatched ? 2 : 3,
        4 => 4,
        3 => 5,
        _ => 0,
    };

    // A set of distinct numbers in 0..63 is one bit each in a 64-bit mask. For every field of a draw at
    // most one number of such a set can equal it, so "how many set numbers equal drwtNoK" is exactly that
    // field's bit in the mask. This gives the same counts and codes as comparing all 42 pairs, also for
    // damaged draws that repeat a number, at a few instructions per draw.
    private static bool TrySetMask(ReadOnlySpan<int> set, out ulong mask)
    {
        mask = 0;
        foreach (int n in set)
        {
            if ((uint)n > 63) return false;
            ulong bit = 1UL << n;
            if ((mask & bit) != 0) return false;
            mask |= bit;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Bit(ulong mask, int number) => (uint)number < 64 ? (int)(mask >> number) & 1 : 0;

    private static void EvaluateByMask(ulong mask, ReadOnlySpan<CLottoData> history, RankResult result)
    {
        for (int i = 0; i < history.Length; i++)
        {
            ref readonly var d = ref history[i];
            int b1 = Bit(mask, d.drwtNo1), b2 = Bit(mask, d.drwtNo2), b3 = Bit(mask, d.drwtNo3);
            int b4 = Bit(mask, d.drwtNo4), b5 = Bit(mask, d.drwtNo5), b6 = Bit(mask, d.drwtNo6);
            int main = b1 + b2 + b3 + b4 + b5 + b6;
            if (main < 3) continue;
            int bonus = Bit(mask, d.bnusNo);
            int code = b1 * 1_000_000 + b2 * 100_000 + b3 * 10_000 + b4 * 1_000 + b5 * 100 + b6 * 10 + bonus;
            Add(result, RankOf(main, bonus != 0), d, code);
        }
    }

    // Sets with repeated or unusual numbers keep the plain rule: every equal pair counts.
    private static void EvaluateByComparison(ReadOnlySpan<int> set, ReadOnlySpan<CLottoData> history, RankResult result)
    {
        Span<int> drawn = stackalloc int[6];
        for (int i = 0; i < history.Length; i++)
        {
            ref readonly var d = ref history[i];
            drawn[0] = d.drwtNo1; drawn[1] = d.drwtNo2; drawn[2] = d.drwtNo3;
            drawn[3] = d.drwtNo4; drawn[4] = d.drwtNo5; drawn[5] = d.drwtNo6;
            int main = 0, code = 0;
            bool bonus = false;
            foreach (int n in set)
            {
                for (int k = 0; k < 6; k++)
                {
                    if (n != drawn[k]) continue;
                    main++;
                    code += Weights[k];
                }
                if (n == d.bnusNo)
                {
                    bonus = true;
                    code += 1;
                }
            }
            int rank = RankOf(main, bonus);
            if (rank != 0) Add(result, rank, d, code);
        }
    }

    private static void Add(RankResult result, int rank, in CLottoData draw, int code)
    {
        if (rank == 0) return;
        result.HitLists[rank - 1].Add(new RankHit(draw, code));
        result.HitCount++;
    }
}
