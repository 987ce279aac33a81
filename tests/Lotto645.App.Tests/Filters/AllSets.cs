using Lotto645.App.Filters;

namespace Lotto645.App.Tests.Filters;

/// <summary>
/// The brute force the counts are held against: every one of the 45-choose-6 sets by six nested loops, each
/// with its mask, odd count, sum and longest run worked out on its own, and a filter's conditions read from
/// those plainly.
/// </summary>
public static class AllSets
{
    public readonly record struct Shape(ulong Mask, int Odd, int Sum, int LongestRun);

    public static bool Meets(SetFilter f, Shape s) =>
        (s.Mask & f.Include) == f.Include && (s.Mask & f.Exclude) == 0 &&
        (f.Odd < 0 || s.Odd == f.Odd) && s.Sum >= f.SumMin && s.Sum <= f.SumMax && s.LongestRun <= f.MaxRun;

    public static Shape ShapeOf(IReadOnlyList<int> set)
    {
        var x = set.Order().ToArray();
        int longest = 1, run = 1;
        for (int i = 1; i < x.Length; i++)
        {
            run = x[i] - x[i - 1] == 1 ? run + 1 : 1;
            if (run > longest) longest = run;
        }
        return new Shape(x.Aggregate(0UL, (m, n) => m | 1UL << n), x.Count(n => (n & 1) == 1), x.Sum(), longest);
    }

    /// <summary>Runs <paramref name="visit"/> on every set, the loops over the first number spread over the cores.</summary>
    public static void ForEach(Action<int, int[], Shape> visit)
    {
        Parallel.For(1, 41, a =>
        {
            var set = new int[6];
            set[0] = a;
            for (int b = a + 1; b <= 41; b++)
            for (int c = b + 1; c <= 42; c++)
            for (int d = c + 1; d <= 43; d++)
            for (int e = d + 1; e <= 44; e++)
            for (int g = e + 1; g <= 45; g++)
            {
                set[1] = b; set[2] = c; set[3] = d; set[4] = e; set[5] = g;
                visit(a, set, ShapeOf6(set));
            }
        });
    }

    // The same as ShapeOf without its allocations, for the 8 million sets.
    private static Shape ShapeOf6(int[] x)
    {
        ulong mask = 0;
        int odd = 0, sum = 0, longest = 1, run = 1;
        for (int i = 0; i < 6; i++)
        {
            mask |= 1UL << x[i];
            odd += x[i] & 1;
            sum += x[i];
            if (i > 0)
            {
                run = x[i] - x[i - 1] == 1 ? run + 1 : 1;
                if (run > longest) longest = run;
            }
        }
        return new Shape(mask, odd, sum, longest);
    }

    /// <summary>How many sets meet each filter, all counted in one pass.</summary>
    public static long[] Count(IReadOnlyList<SetFilter> filters)
    {
        var perFirst = new long[41, filters.Count];
        ForEach((a, _, shape) =>
        {
            for (int i = 0; i < filters.Count; i++)
                if (Meets(filters[i], shape)) perFirst[a, i]++;
        });
        return Enumerable.Range(0, filters.Count).Select(i => Enumerable.Range(1, 40).Sum(a => perFirst[a, i])).ToArray();
    }

    /// <summary>The sets that meet a filter, as text ("1,2,3,4,5,6"), for filters that few sets meet.</summary>
    public static HashSet<string> List(SetFilter filter)
    {
        var found = new List<string>[41];
        for (int a = 1; a <= 40; a++) found[a] = new List<string>();
        ForEach((a, set, shape) =>
        {
            if (Meets(filter, shape)) found[a].Add(string.Join(",", set));
        });
        return found.Skip(1).SelectMany(l => l).ToHashSet();
    }
}
