using System.Numerics;
using System.Runtime.InteropServices;
using Lotto645.App.Data;

namespace Lotto645.App.NumberStats;

/// <summary>One draw a number came in: the draw, and whether it came as the bonus.</summary>
public readonly record struct NumberAppearance(CLottoData Draw, bool AsBonus);

/// <summary>Two numbers and how many draws had both among their six.</summary>
public readonly record struct NumberPair(int A, int B, int Count);

/// <summary>A number and a count (of draws together with another number, or of draws in a window).</summary>
public readonly record struct NumberCount(int Number, int Count);

/// <summary>
/// Each number's own story over a draw history: the draws it came in (newest first, as a main number or as the
/// bonus), how often, the gaps between its appearances, and which numbers came with it. One pass over the
/// draws in newest-first order, each draw's six numbers as one 64-bit mask; the pairs are counted from the
/// masks, fifteen a draw. "Recent", "since" and "gap" go by draw number, as the statistics screen's charts do,
/// and draws that are not six distinct numbers 1-45 with a bonus are left out, as there.
/// </summary>
public sealed class NumberHistory
{
    public const int MaxNumber = NumberStatistics.MaxNumber;
    public const int CompanionCount = 5;
    public const int TopPairCount = 20;
    /// <summary>The spans of recent draws the hot and cold lists can be switched between.</summary>
    public static readonly int[] HotColdWindows = { 10, 20, 50, 100 };

    private const int Side = MaxNumber + 1;

    private readonly CLottoData[] _draws;
    private readonly List<NumberAppearance>[] _seen = new List<NumberAppearance>[Side];
    private readonly int[] _main = new int[Side];
    private readonly int[] _bonus = new int[Side];
    private readonly int[] _pairs = new int[Side * Side];
    // Per number: the sum of the gaps between its main appearances, and how many gaps.
    private readonly long[] _gapSum = new long[Side];
    private readonly int[] _gapCount = new int[Side];
    // Per number: the newest draw number with it among the six, 0 for none.
    private readonly int[] _newestMain = new int[Side];

    /// <summary>Draws counted (the valid ones).</summary>
    public int DrawCount => _draws.Length;
    /// <summary>The highest draw number counted; 0 for an empty history.</summary>
    public int LatestDrawNo => _draws.Length == 0 ? 0 : _draws[0].drwNo;
    /// <summary>The valid draws, newest first.</summary>
    public ReadOnlySpan<CLottoData> Draws => _draws;

    private NumberHistory(CLottoData[] draws)
    {
        _draws = draws;
        for (int n = 1; n < Side; n++) _seen[n] = new List<NumberAppearance>();
    }

    public static NumberHistory Compute(List<CLottoData>? history) =>
        Compute(history == null ? ReadOnlySpan<CLottoData>.Empty : CollectionsMarshal.AsSpan(history));

    public static NumberHistory Compute(ReadOnlySpan<CLottoData> history)
    {
        var valid = new List<CLottoData>(history.Length);
        foreach (ref readonly var d in history)
            if (NumberStatistics.IsValid(d, out _)) valid.Add(d);
        // Newest first (the stored history already is); the sort is stable, so records of one number keep their order.
        var draws = IsSortedNewestFirst(valid) ? valid.ToArray() : valid.OrderByDescending(d => d.drwNo).ToArray();

        var h = new NumberHistory(draws);
        var lastMainDraw = new int[Side];
        foreach (ref readonly var d in draws.AsSpan())
        {
            NumberStatistics.IsValid(d, out ulong mask);
            ulong m = mask;
            while (m != 0)
            {
                int n = BitOperations.TrailingZeroCount(m);
                m &= m - 1;
                h._main[n]++;
                h._seen[n].Add(new NumberAppearance(d, false));
                // Newest first: the appearance before this one in the list is the later draw.
                if (lastMainDraw[n] > d.drwNo)
                {
                    h._gapSum[n] += lastMainDraw[n] - d.drwNo - 1;
                    h._gapCount[n]++;
                }
                else if (lastMainDraw[n] == 0) h._newestMain[n] = d.drwNo;
                lastMainDraw[n] = d.drwNo;
                // Every partner above n in this draw: fifteen pairs a draw, each counted once.
                ulong rest = m;
                while (rest != 0)
                {
                    int k = BitOperations.TrailingZeroCount(rest);
                    rest &= rest - 1;
                    h._pairs[n * Side + k]++;
                }
            }
            h._bonus[d.bnusNo]++;
            h._seen[d.bnusNo].Add(new NumberAppearance(d, true));
        }
        return h;
    }

    private static bool IsSortedNewestFirst(List<CLottoData> draws)
    {
        for (int i = 1; i < draws.Count; i++)
            if (draws[i].drwNo > draws[i - 1].drwNo) return false;
        return true;
    }

    private static bool InRange(int n) => n >= 1 && n <= MaxNumber;

    /// <summary>
    /// Times <paramref name="number"/> came out among the six in the latest <paramref name="window"/> draws by draw
    /// number (all of them by default); with the bonus, the draws where it was the bonus count too.
    /// </summary>
    public int Count(int number, int window = int.MaxValue, bool withBonus = false)
    {
        if (!InRange(number)) return 0;
        if (window == int.MaxValue) return _main[number] + (withBonus ? _bonus[number] : 0);
        int count = 0, latest = LatestDrawNo;
        foreach (var a in _seen[number])
        {
            if (latest - a.Draw.drwNo >= window) break;
            if (!a.AsBonus || withBonus) count++;
        }
        return count;
    }

    /// <summary>Times <paramref name="number"/> was the bonus, in the latest <paramref name="window"/> draws.</summary>
    public int BonusCount(int number, int window = int.MaxValue) =>
        Count(number, window, withBonus: true) - Count(number, window);

    /// <summary>Draws held in the latest <paramref name="window"/> draw numbers (fewer when the history is short).</summary>
    public int DrawsIn(int window)
    {
        int latest = LatestDrawNo, count = 0;
        foreach (ref readonly var d in _draws.AsSpan())
        {
            if (latest - d.drwNo >= window) break;
            count++;
        }
        return count;
    }

    /// <summary>The draws <paramref name="number"/> came in, newest first, as one of the six or as the bonus.</summary>
    public IReadOnlyList<NumberAppearance> Appearances(int number) => InRange(number) ? _seen[number] : Array.Empty<NumberAppearance>();

    /// <summary>The newest draw with <paramref name="number"/> among the six; null when it never came out.</summary>
    public CLottoData? LastSeen(int number)
    {
        if (!InRange(number)) return null;
        foreach (var a in _seen[number])
            if (!a.AsBonus) return a.Draw;
        return null;
    }

    /// <summary>Draws since <paramref name="number"/> was last among the six: 0 when it is in the latest draw; null when never.</summary>
    public int? DrawsSince(int number) => InRange(number) && _newestMain[number] != 0 ? LatestDrawNo - _newestMain[number] : null;

    /// <summary>
    /// The average number of draws between two of its appearances among the six in a row (0 when it came in two
    /// draws one after the other); null when it came out fewer than twice.
    /// </summary>
    public double? AverageGap(int number) =>
        InRange(number) && _gapCount[number] > 0 ? (double)_gapSum[number] / _gapCount[number] : null;

    /// <summary>Draws with both numbers among the six.</summary>
    public int Together(int a, int b)
    {
        if (!InRange(a) || !InRange(b) || a == b) return 0;
        return a < b ? _pairs[a * Side + b] : _pairs[b * Side + a];
    }

    /// <summary>The numbers that came among the six with <paramref name="number"/> most often, the lower number first on a tie.</summary>
    public IReadOnlyList<NumberCount> Companions(int number, int count = CompanionCount)
    {
        if (!InRange(number)) return Array.Empty<NumberCount>();
        return Enumerable.Range(1, MaxNumber).Where(k => k != number)
            .Select(k => new NumberCount(k, Together(number, k)))
            .OrderByDescending(c => c.Count).ThenBy(c => c.Number).Take(count).ToList();
    }

    /// <summary>The pairs drawn together most often, the lower pair first on a tie.</summary>
    public IReadOnlyList<NumberPair> TopPairs(int count = TopPairCount)
    {
        var pairs = new List<NumberPair>(MaxNumber * (MaxNumber - 1) / 2);
        for (int a = 1; a <= MaxNumber; a++)
            for (int b = a + 1; b <= MaxNumber; b++)
                pairs.Add(new NumberPair(a, b, _pairs[a * Side + b]));
        return pairs.OrderByDescending(p => p.Count).ThenBy(p => p.A).ThenBy(p => p.B).Take(count).ToList();
    }

    /// <summary>
    /// The <paramref name="count"/> hottest in the latest <paramref name="window"/> draws, hottest first: the most
    /// often among the six; on a tie the one seen more recently, then the lower number.
    /// </summary>
    public IReadOnlyList<NumberCount> Hot(int window, int count) =>
        Enumerable.Range(1, MaxNumber)
            .Select(n => new NumberCount(n, Count(n, window)))
            .OrderByDescending(c => c.Count).ThenBy(c => DrawsSince(c.Number) ?? int.MaxValue).ThenBy(c => c.Number)
            .Take(count).ToList();

    /// <summary>The <paramref name="count"/> coldest in the window, coldest first: the fewest; on a tie the longest unseen, then the lower number.</summary>
    public IReadOnlyList<NumberCount> Cold(int window, int count) =>
        Enumerable.Range(1, MaxNumber)
            .Select(n => new NumberCount(n, Count(n, window)))
            .OrderBy(c => c.Count).ThenByDescending(c => DrawsSince(c.Number) ?? int.MaxValue).ThenBy(c => c.Number)
            .Take(count).ToList();
}
