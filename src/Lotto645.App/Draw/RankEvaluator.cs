using System.Numerics;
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
        return manager == null ? new RankResult() : Evaluate(tNum, manager.LottoHistoryData);
    }

    /// <summary>Evaluates against a history record, with the masks it made when its history was set.</summary>
    public static RankResult Evaluate(ReadOnlySpan<int> tNum, CLottoHistoryData? record) =>
        record == null ? new RankResult() : Evaluate(tNum, record.History);

    /// <summary>Evaluates against a history with its masks: a draw that cannot win costs one AND and one population count.</summary>
    public static RankResult Evaluate(ReadOnlySpan<int> tNum, DrawHistory? history)
    {
        var result = new RankResult();
        if (history == null || history.Count == 0) return result;
        if (TrySetMask(tNum, out ulong set)) EvaluateByPrebuiltMasks(set, history, result);
        else EvaluateByComparison(tNum, history.Draws, result);
        return result;
    }

    /// <summary>Evaluates against a bare list; it keeps no version, so nothing is cached for it.</summary>
    public static RankResult Evaluate(ReadOnlySpan<int> tNum, List<CLottoData>? history) =>
        history == null ? new RankResult() : Evaluate(tNum, CollectionsMarshal.AsSpan(history));

    public static RankResult Evaluate(ReadOnlySpan<int> tNum, ReadOnlySpan<CLottoData> history)
    {
        var result = new RankResult();
        if (history.IsEmpty) return result;
        if (TrySetMask(tNum, out ulong set)) EvaluateByMask(set, history, result);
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

    // A set of distinct numbers in 0..62 is one bit each in a 64-bit mask. For every field of a draw at
    // most one number of such a set can equal it, so "how many set numbers equal drwtNoK" is exactly that
    // field's bit in the mask. This gives the same counts and codes as comparing all 42 pairs, also for
    // damaged draws that repeat a number. Other sets take the plain comparisons.
    private static bool TrySetMask(ReadOnlySpan<int> set, out ulong mask)
    {
        mask = 0;
        foreach (int n in set)
        {
            if ((uint)n > 62) return false;
            ulong bit = 1UL << n;
            if ((mask & bit) != 0) return false;
            mask |= bit;
        }
        return true;
    }

    // Numbers outside 0..62 (a damaged record) all land on bit 63, which no set uses; a clamp instead of
    // a range test keeps the loop free of branches.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Bit(ulong mask, int number) => (int)(mask >> (int)Math.Min((uint)number, 63u)) & 1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void EvaluateDraw(ulong set, in CLottoData d, RankResult result)
    {
        int b1 = Bit(set, d.drwtNo1), b2 = Bit(set, d.drwtNo2), b3 = Bit(set, d.drwtNo3);
        int b4 = Bit(set, d.drwtNo4), b5 = Bit(set, d.drwtNo5), b6 = Bit(set, d.drwtNo6);
        int main = b1 + b2 + b3 + b4 + b5 + b6;
        if (main < 3) return;
        int bonus = Bit(set, d.bnusNo);
        int code = b1 * 1_000_000 + b2 * 100_000 + b3 * 10_000 + b4 * 1_000 + b5 * 100 + b6 * 10 + bonus;
        Add(result, RankOf(main, bonus != 0), d, code);
    }

    private static void EvaluateByMask(ulong set, ReadOnlySpan<CLottoData> history, RankResult result)
    {
        for (int i = 0; i < history.Length; i++) EvaluateDraw(set, history[i], result);
    }

    private static void EvaluateByPrebuiltMasks(ulong set, DrawHistory history, RankResult result)
    {
        var main = history.MainMasks;
        var bonus = history.BonusNumbers;
        var draws = history.Draws;
        // A list changed after its masks were made is evaluated as it stands, field by field.
        if (draws.Length != main.Length)
        {
            EvaluateByMask(set, draws, result);
            return;
        }
        for (int i = 0; i < main.Length; i++)
        {
            ulong m = main[i];
            // A damaged draw (repeats, numbers out of range) is counted field by field.
            if ((long)m < 0)
            {
                EvaluateDraw(set, draws[i], result);
                continue;
            }
            int matches = BitOperations.PopCount(m & set);
            if (matches < 3) continue;
            // Six distinct numbers in range: the population count is the main matches, each field's bit its weight.
            ref readonly var d = ref draws[i];
            int b = (int)(set >> bonus[i]) & 1;
            int code = Bit(set, d.drwtNo1) * 1_000_000 + Bit(set, d.drwtNo2) * 100_000 + Bit(set, d.drwtNo3) * 10_000
                     + Bit(set, d.drwtNo4) * 1_000 + Bit(set, d.drwtNo5) * 100 + Bit(set, d.drwtNo6) * 10 + b;
            Add(result, RankOf(matches, b != 0), d, code);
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
            Add(result, RankOf(main, bonus), d, code);
        }
    }

    private static void Add(RankResult result, int rank, in CLottoData draw, int code)
    {
        if (rank == 0) return;
        result.HitLists[rank - 1].Add(new RankHit(draw, code));
        result.HitCount++;
    }
}
