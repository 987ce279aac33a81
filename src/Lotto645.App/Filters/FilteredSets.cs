using Lotto645.Engine.Platform;

namespace Lotto645.App.Filters;

/// <summary>
/// The sets that meet a <see cref="SetFilter"/>, counted exactly and drawn uniformly, without going through the
/// 8,145,060 sets. The numbers 1 to 45 are taken in turn, each picked or not, and a state says what the
/// numbers so far add up to: how many are picked, how many of them odd, their sum, and how long the run of
/// picked numbers ending at the last one is. A number to include is never skipped, one to exclude never
/// picked, and a move that would pass the odd count, the greatest sum or the longest run is never made, so the
/// count of the states after number 45 with six picked and the sum in range is the count of the sets.
/// <para>
/// The odd count is only kept when the filter asks for one, the run only when it is limited: without those
/// conditions a layer is 7 x 256 states, with both 7 x 7 x 256 x 7.
/// </para>
/// <para>
/// Drawing keeps every layer: a set is the path back from a final state, and ranking the paths by the order of
/// their moves makes each rank from 0 to <see cref="Count"/> - 1 one set, so a uniform rank is a uniform set.
/// </para>
/// </summary>
public sealed class FilteredSets
{
    private readonly SetFilter _filter;
    private readonly int _odds, _sums, _runs;
    private readonly int _layer;
    // Layer n: the states after numbers 1..n have been decided; kept for all n only when drawing.
    private readonly int[][] _layers;

    private FilteredSets(SetFilter filter, bool keepLayers)
    {
        _filter = filter;
        _odds = filter.Odd == SetFilter.AnyOdd ? 1 : SetFilter.SetSize + 1;
        _sums = Math.Clamp(filter.SumMax, -1, SetFilter.GreatestSum) + 1;
        _runs = filter.MaxRun >= SetFilter.NoRunLimit ? 1 : Math.Max(filter.MaxRun, 0) + 1;
        _layer = (SetFilter.SetSize + 1) * _odds * _sums * _runs;
        _layers = new int[keepLayers ? SetFilter.MaxNumber + 1 : 2][];
        Count = Possible(filter) ? Run(keepLayers) : 0;
    }

    /// <summary>How many of the 8,145,060 sets meet the filter.</summary>
    public int Count { get; }

    /// <summary>The count alone, keeping two layers.</summary>
    public static int CountOf(SetFilter filter) => new FilteredSets(filter, keepLayers: false).Count;

    /// <summary>Counts and keeps what drawing needs.</summary>
    public static FilteredSets ForDrawing(SetFilter filter) => new(filter, keepLayers: true);

    // What the moves cannot catch: a sum range that is empty, a run shorter than one, an odd count out of range.
    private static bool Possible(SetFilter f) =>
        f.SumMin <= f.SumMax && f.SumMax >= SetFilter.LeastSum && f.MaxRun >= 1 && (f.Include & f.Exclude) == 0 &&
        (f.Odd == SetFilter.AnyOdd || f.Odd is >= 0 and <= SetFilter.SetSize);

    private int Index(int picked, int odd, int sum, int run) => ((picked * _odds + odd) * _sums + sum) * _runs + run;

    private int Run(bool keep)
    {
        var f = _filter;
        var from = new int[_layer];
        from[Index(0, 0, 0, 0)] = 1;
        if (keep) _layers[0] = from;
        int oddLimit = _odds == 1 ? 0 : f.Odd;
        for (int n = 1; n <= SetFilter.MaxNumber; n++)
        {
            var to = keep ? new int[_layer] : (_layers[n % 2] ??= new int[_layer]);
            if (!keep) Array.Clear(to);
            bool mustPick = f.Includes(n), mayPick = !f.Excludes(n);
            int oddStep = _odds > 1 && n % 2 == 1 ? 1 : 0;
            for (int picked = 0; picked <= SetFilter.SetSize; picked++)
            for (int odd = 0; odd < _odds; odd++)
            {
                bool pickFits = mayPick && picked < SetFilter.SetSize && odd + oddStep <= oddLimit;
                for (int sum = 0; sum < _sums; sum++)
                {
                    int at = Index(picked, odd, sum, 0);
                    for (int run = 0; run < _runs; run++)
                    {
                        int ways = from[at + run];
                        if (ways == 0) continue;
                        if (!mustPick) to[Index(picked, odd, sum, 0)] += ways;
                        if (pickFits && sum + n < _sums && (_runs == 1 || run + 1 < _runs))
                            to[Index(picked + 1, odd + oddStep, sum + n, _runs == 1 ? 0 : run + 1)] += ways;
                    }
                }
            }
            if (keep) _layers[n] = to;
            from = to;
        }
        int total = 0;
        foreach (var (sum, run) in Finals()) total += from[Index(SetFilter.SetSize, FinalOdd, sum, run)];
        return total;
    }

    private int FinalOdd => _odds == 1 ? 0 : _filter.Odd;

    // The final states in the order ranks go through them.
    private IEnumerable<(int Sum, int Run)> Finals()
    {
        for (int sum = Math.Max(_filter.SumMin, 0); sum < _sums; sum++)
        for (int run = 0; run < _runs; run++)
            yield return (sum, run);
    }

    /// <summary>The set of rank <paramref name="rank"/> (0 to <see cref="Count"/> - 1), in ascending order.</summary>
    public int[] SetAt(int rank)
    {
        if (_layers.Length <= SetFilter.MaxNumber) throw new InvalidOperationException("Counted without the layers drawing needs.");
        if ((uint)rank >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(rank));
        int picked = SetFilter.SetSize, odd = FinalOdd, sum = -1, run = 0;
        var last = _layers[SetFilter.MaxNumber];
        foreach (var (s, r) in Finals())
        {
            int ways = last[Index(picked, odd, s, r)];
            if (rank < ways) { sum = s; run = r; break; }
            rank -= ways;
        }

        var set = new int[SetFilter.SetSize];
        for (int n = SetFilter.MaxNumber; n >= 1; n--)
        {
            var before = _layers[n - 1];
            // Number n skipped: the state before had the same count, odds and sum, and any run.
            if (!_filter.Includes(n) && run == 0)
            {
                bool found = false;
                for (int r = 0; r < _runs; r++)
                {
                    int ways = before[Index(picked, odd, sum, r)];
                    if (rank < ways) { run = r; found = true; break; }
                    rank -= ways;
                }
                if (found) continue;
            }
            // Number n picked: one fewer, its oddness and value taken off, the run one shorter.
            picked--;
            set[picked] = n;
            if (_odds > 1 && n % 2 == 1) odd--;
            sum -= n;
            run = _runs == 1 ? 0 : run - 1;
        }
        return set;
    }

    /// <summary>One set drawn uniformly among those that meet the filter; null when none does.</summary>
    public int[]? Draw(IRandom random) => Count == 0 ? null : SetAt(random.Next(0, Count));

    /// <summary>
    /// Up to <paramref name="wanted"/> different sets, drawn uniformly (every group of that many sets as likely),
    /// in a random order; all of them when fewer meet the filter.
    /// </summary>
    public List<int[]> DrawDifferent(IRandom random, int wanted)
    {
        var ranks = new List<int>();
        if (Count <= wanted) ranks.AddRange(Enumerable.Range(0, Count));
        else
        {
            // Floyd's way: exactly one draw per rank, each group of ranks equally likely.
            var chosen = new HashSet<int>();
            for (int j = Count - wanted; j < Count; j++)
            {
                int t = random.Next(0, j + 1);
                int rank = chosen.Contains(t) ? j : t;
                chosen.Add(rank);
                ranks.Add(rank);
            }
        }
        for (int i = ranks.Count - 1; i > 0; i--)
        {
            int k = random.Next(0, i + 1);
            (ranks[i], ranks[k]) = (ranks[k], ranks[i]);
        }
        return ranks.Select(SetAt).ToList();
    }
}
