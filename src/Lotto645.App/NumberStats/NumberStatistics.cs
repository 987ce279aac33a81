using System.Numerics;
using System.Runtime.InteropServices;
using Lotto645.App.Data;

namespace Lotto645.App.NumberStats;

/// <summary>The spans of recent draws the frequency chart can be switched between.</summary>
public enum StatsWindow { All = 0, Last10 = 1, Last50 = 2, Last100 = 3 }

/// <summary>
/// Statistics of a draw history: how often each number came out (over all draws and the last 10, 50 and
/// 100, main numbers and bonus apart), how many draws since each last came out, and the shapes of the
/// winning sets. Computed in one pass; "recent" and "since" go by draw number, so the list's order does
/// not matter. Draws that are not six distinct numbers 1-45 with a bonus 1-45 are left out of everything.
/// </summary>
public sealed class NumberStatistics
{
    public const int MaxNumber = 45;
    public const int LowMax = 22;
    public const int SumRangeWidth = 20;
    /// <summary>Sum ranges 0-19 .. 240-259; the six numbers add up to 21 at least and 255 at most.</summary>
    public const int SumRangeCount = 13;
    public static readonly int[] WindowSizes = { int.MaxValue, 10, 50, 100 };

    private const ulong OddMask = 0x0000_2AAA_AAAA_AAAAUL;   // bits 1, 3, .. 45
    private const ulong LowMask = ((1UL << (LowMax + 1)) - 1) & ~1UL; // bits 1 .. 22
    private const ulong NumberMask = ((1UL << (MaxNumber + 1)) - 1) & ~1UL;

    private readonly int[][] _main = new int[4][];
    private readonly int[][] _bonus = new int[4][];
    private readonly int[] _lastMain = new int[MaxNumber + 1];
    private readonly int[] _lastAny = new int[MaxNumber + 1];

    /// <summary>Draws counted (the valid ones).</summary>
    public int DrawCount { get; private set; }
    /// <summary>The highest draw number counted; 0 for an empty history.</summary>
    public int LatestDrawNo { get; private set; }
    /// <summary>Index = how many of the six numbers are odd (0..6).</summary>
    public int[] OddCounts { get; } = new int[7];
    /// <summary>Index = how many of the six numbers are low, 1-22 (0..6).</summary>
    public int[] LowCounts { get; } = new int[7];
    /// <summary>Index = sum / 20: draws whose six numbers add up to 20k .. 20k+19.</summary>
    public int[] SumRangeCounts { get; } = new int[SumRangeCount];
    /// <summary>Draws with at least two consecutive numbers among the six.</summary>
    public int ConsecutiveDraws { get; private set; }
    /// <summary>Draws in each window (fewer than its size when the history is short).</summary>
    public int[] WindowDrawCounts { get; } = new int[4];

    private NumberStatistics()
    {
        for (int w = 0; w < 4; w++)
        {
            _main[w] = new int[MaxNumber + 1];
            _bonus[w] = new int[MaxNumber + 1];
        }
    }

    public static NumberStatistics Compute(List<CLottoData>? history) =>
        Compute(history == null ? ReadOnlySpan<CLottoData>.Empty : CollectionsMarshal.AsSpan(history));

    public static NumberStatistics Compute(ReadOnlySpan<CLottoData> history)
    {
        var s = new NumberStatistics();
        int latest = 0;
        foreach (ref readonly var d in history)
            if (IsValid(d, out _) && d.drwNo > latest) latest = d.drwNo;
        s.LatestDrawNo = latest;

        int[] main0 = s._main[0], main1 = s._main[1], main2 = s._main[2], main3 = s._main[3];
        int[] bonus0 = s._bonus[0], bonus1 = s._bonus[1], bonus2 = s._bonus[2], bonus3 = s._bonus[3];
        foreach (ref readonly var d in history)
        {
            if (!IsValid(d, out ulong mask)) continue;
            s.DrawCount++;
            // How far back from the latest draw: 0 is the latest one.
            int age = latest - d.drwNo;
            Count(main0, bonus0, d);
            s.WindowDrawCounts[0]++;
            if (age < 100) { Count(main3, bonus3, d); s.WindowDrawCounts[3]++; }
            if (age < 50) { Count(main2, bonus2, d); s.WindowDrawCounts[2]++; }
            if (age < 10) { Count(main1, bonus1, d); s.WindowDrawCounts[1]++; }

            ulong m = mask;
            while (m != 0)
            {
                int n = BitOperations.TrailingZeroCount(m);
                m &= m - 1;
                if (d.drwNo > s._lastMain[n]) s._lastMain[n] = d.drwNo;
                if (d.drwNo > s._lastAny[n]) s._lastAny[n] = d.drwNo;
            }
            if (d.drwNo > s._lastAny[d.bnusNo]) s._lastAny[d.bnusNo] = d.drwNo;

            s.OddCounts[BitOperations.PopCount(mask & OddMask)]++;
            s.LowCounts[BitOperations.PopCount(mask & LowMask)]++;
            int sum = d.drwtNo1 + d.drwtNo2 + d.drwtNo3 + d.drwtNo4 + d.drwtNo5 + d.drwtNo6;
            s.SumRangeCounts[sum / SumRangeWidth]++;
            if ((mask & (mask >> 1)) != 0) s.ConsecutiveDraws++;
        }
        return s;
    }

    private static void Count(int[] main, int[] bonus, in CLottoData d)
    {
        main[d.drwtNo1]++; main[d.drwtNo2]++; main[d.drwtNo3]++;
        main[d.drwtNo4]++; main[d.drwtNo5]++; main[d.drwtNo6]++;
        bonus[d.bnusNo]++;
    }

    /// <summary>Six distinct numbers and a bonus, all 1-45, the bonus not among the six.</summary>
    public static bool IsValid(in CLottoData d, out ulong mask)
    {
        mask = Bit(d.drwtNo1) | Bit(d.drwtNo2) | Bit(d.drwtNo3) | Bit(d.drwtNo4) | Bit(d.drwtNo5) | Bit(d.drwtNo6);
        ulong b = Bit(d.bnusNo);
        return BitOperations.PopCount(mask & NumberMask) == 6 && (b & NumberMask) != 0 && (mask & b) == 0;
    }

    // Out of range numbers land on bit 63, outside every mask of numbers.
    private static ulong Bit(int n) => 1UL << (int)Math.Min((uint)n, 63u);

    /// <summary>How many times <paramref name="number"/> came out in the window, with or without the bonus draws.</summary>
    public int Frequency(int number, StatsWindow window = StatsWindow.All, bool withBonus = false)
    {
        if (number < 1 || number > MaxNumber) return 0;
        int w = (int)window;
        return _main[w][number] + (withBonus ? _bonus[w][number] : 0);
    }

    /// <summary>Times each number came out as the bonus, in the window.</summary>
    public int BonusFrequency(int number, StatsWindow window = StatsWindow.All) =>
        number < 1 || number > MaxNumber ? 0 : _bonus[(int)window][number];

    /// <summary>
    /// Draws since <paramref name="number"/> last came out: 0 when it is in the latest draw; null when it
    /// never came out. With the bonus, a draw where it was the bonus counts too.
    /// </summary>
    public int? DrawsSince(int number, bool withBonus = false)
    {
        if (number < 1 || number > MaxNumber) return null;
        int last = withBonus ? _lastAny[number] : _lastMain[number];
        return last == 0 ? null : LatestDrawNo - last;
    }

    /// <summary>Share of all counted draws, 0..1; 0 for an empty history.</summary>
    public double Share(int count) => DrawCount == 0 ? 0 : (double)count / DrawCount;

    /// <summary>The sum range a set's sum falls in.</summary>
    public static int SumRangeOf(int sum) => Math.Clamp(sum / SumRangeWidth, 0, SumRangeCount - 1);
}
