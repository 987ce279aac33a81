/*
 * Holds the counting and drawing of filtered sets in FilteredSets against AllSets, which walks
 * through every set and tests each filter directly. Hand-picked and seeded random filters go into
 * Cases, and one shared pass, run when a test first needs it, counts them all; each theory row
 * then looks up its filter and count by index. Filters that few sets meet are listed in full, so
 * that each rank and the evenness of the draws can be checked set by set.
 */
using Lotto645.App.Filters;
using Lotto645.Engine.Platform;

namespace Lotto645.App.Tests.Filters;

/// <summary>The exact counts and the draws of the filtered sets against a brute force over all 8,145,060 sets.</summary>
public class FilterCountTests
{
    /// <summary>
    /// Number n becomes bit n, as in the masks AllSets builds. An empty string yields no numbers
    /// and so sets no condition.
    /// </summary>
    private static ulong Numbers(string list) =>
        SetFilter.Mask(list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse));

    /// <summary>
    /// Both ends are included: 1 to 39 gives 39 - 1 + 1 = 39 numbers.
    /// </summary>
    private static ulong Range(int from, int to) => SetFilter.Mask(Enumerable.Range(from, to - from + 1));

    /// <summary>
    /// Each default leaves its condition open, so a case names only what it restricts. The
    /// excludeMask is joined to the listed numbers, which lets a case exclude a long range without
    /// spelling it out.
    /// </summary>
    private static SetFilter F(string include = "", string exclude = "", int odd = SetFilter.AnyOdd, int min = SetFilter.LeastSum,
        int max = SetFilter.GreatestSum, int run = SetFilter.NoRunLimit, ulong excludeMask = 0) => new()
    {
        Include = Numbers(include), Exclude = Numbers(exclude) | excludeMask, Odd = odd, SumMin = min, SumMax = max, MaxRun = run,
    };

    /// <summary>Filters picked by hand for their edges, then filters drawn at random (fixed seed) that mix every condition.</summary>
    public static readonly (string Name, SetFilter Filter)[] Cases = Picked().Concat(Drawn(40)).ToArray();

    /// <summary>
    /// The sums 21 (1 to 6) and 255 (40 to 45) are met by one set each, as is the case that leaves
    /// only 40 to 45. Including 44 and 45 with a sum up to 100 leaves 11 for four numbers, so only
    /// 1, 2, 3, 4 and 1, 2, 3, 5 fit. Two odd numbers are never neighbours, so six odd without runs
    /// must count the same as six odd.
    /// </summary>
    private static IEnumerable<(string, SetFilter)> Picked() => new (string, SetFilter)[]
    {
        ("no condition", SetFilter.None),
        ("include 7", F(include: "7")),
        ("include six", F(include: "3 11 19 27 38 45")),
        ("include 1 2 3, runs of three allowed", F(include: "1 2 3", run: 3)),
        ("exclude all but 40..45", F(excludeMask: Range(1, 39))),
        ("exclude all but 41..45: five left", F(excludeMask: Range(1, 40))),
        ("odd 0", F(odd: 0)),
        ("odd 3", F(odd: 3)),
        ("odd 6", F(odd: 6)),
        ("sum exactly 21", F(min: 21, max: 21)),
        ("sum exactly 255", F(max: 255, min: 255)),
        ("sum 22", F(min: 22, max: 22)),
        ("sum 100..175", F(min: 100, max: 175)),
        ("sum up to 60", F(max: 60)),
        ("no two consecutive", F(run: 1)),
        ("runs of at most 2", F(run: 2)),
        ("runs of at most 5", F(run: 5)),
        ("odd 6 and no run of two", F(odd: 6, run: 1)),
        ("odd 6 with 1..10 excluded", F(odd: 6, excludeMask: Range(1, 10))),
        ("include 10 11, sum 150..200, odd 2, run 2", F(include: "10 11", min: 150, max: 200, odd: 2, run: 2)),
        ("include 44 45, sum up to 100", F(include: "44 45", max: 100)),
        // None of these is met by any set.
        ("include seven", F(include: "1 2 3 4 5 6 7")),
        ("include 7 8 9, runs of at most 2", F(include: "7 8 9", run: 2)),
        ("include 1 3 5 7, odd 3", F(include: "1 3 5 7", odd: 3)),
        ("sum min above max", F(min: 150, max: 149)),
        ("sum 20 and below", F(max: 20)),
        ("sum above 255", F(min: 256, max: 300)),
        ("include 40 41 42 43 44, sum up to 200", F(include: "40 41 42 43 44", max: 200)),
    };

    /// <summary>
    /// Yields the same filters on each run as long as the calls to random keep their number and
    /// order; an added or moved call changes the filters after it.
    /// </summary>
    private static IEnumerable<(string, SetFilter)> Drawn(int count)
    {
        var random = new Random(2026);
        for (int i = 0; i < count; i++)
        {
            // Included and excluded numbers are cut from one shuffled row, one after the other, so
            // no number can be in both.
            var numbers = Enumerable.Range(1, 45).OrderBy(_ => random.Next()).ToArray();
            int include = random.Next(0, 4), exclude = random.Next(0, 25);
            // The upper bound of Next is exclusive, so both values lie in 21 to 255; Min and Max
            // below then keep the lower sum from exceeding the upper one.
            int a = random.Next(21, 256), b = random.Next(21, 256);
            var f = new SetFilter
            {
                Include = SetFilter.Mask(numbers.Take(include)),
                Exclude = SetFilter.Mask(numbers.Skip(include).Take(exclude)),
                Odd = random.Next(0, 3) == 0 ? SetFilter.AnyOdd : random.Next(0, 7),
                SumMin = random.Next(0, 3) == 0 ? SetFilter.LeastSum : Math.Min(a, b),
                SumMax = random.Next(0, 3) == 0 ? SetFilter.GreatestSum : Math.Max(a, b),
                MaxRun = random.Next(1, 7),
            };
            yield return ($"drawn {i}", f);
        }
    }

    /// <summary>
    /// The pass over more than eight million sets is costly, so it runs once for all cases and only
    /// when a count is first asked for.
    /// </summary>
    private static readonly Lazy<long[]> BruteCounts = new(() => AllSets.Count(Cases.Select(c => c.Filter).ToList()));

    /// <summary>
    /// The index lets a test find both the filter and its place in BruteCounts; the name only makes
    /// the test's title and failure message readable.
    /// </summary>
    public static TheoryData<int, string> CaseIndexes()
    {
        var data = new TheoryData<int, string>();
        for (int i = 0; i < Cases.Length; i++) data.Add(i, Cases[i].Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseIndexes))]
    public void The_count_equals_the_brute_force_count_and_every_drawn_set_meets_the_filter(int index, string name)
    {
        var filter = Cases[index].Filter;
        long brute = BruteCounts.Value[index];
        var sets = FilteredSets.ForDrawing(filter);
        Assert.True(brute == sets.Count, $"{name}: counted {sets.Count}, brute force {brute}");
        Assert.Equal(sets.Count, FilteredSets.CountOf(filter));

        var random = new SystemRandom(index);
        // When fewer than five sets meet the filter, all of them must come and no more: a filter
        // met by one set gives one set, and one met by none gives an empty list.
        var drawn = sets.DrawDifferent(random, 5);
        Assert.Equal(Math.Min(5, brute), drawn.Count);
        Assert.Equal(drawn.Count, drawn.Select(s => string.Join(",", s)).Distinct().Count());
        if (brute == 0) Assert.Null(sets.Draw(random));
        // These 50 single draws may repeat, so they are added only after the check that the first
        // group is all different. With no matching set Draw returns null, hence the brute > 0 in
        // the condition.
        for (int i = 0; i < 50 && brute > 0; i++) drawn.Add(sets.Draw(random)!);
        foreach (var set in drawn)
        {
            // Fewer than six distinct numbers within 1 to 45 means a repeated or out-of-range
            // number.
            Assert.Equal(6, set.Distinct().Count(n => n is >= 1 and <= 45));
            Assert.Equal(set.Order(), set);
            Assert.True(AllSets.Meets(filter, AllSets.ShapeOf(set)), $"{name}: drew {string.Join(",", set)}");
        }
    }

    [Fact]
    public void Without_conditions_every_set_counts()
    {
        Assert.Equal(SetFilter.AllSets, FilteredSets.CountOf(SetFilter.None));
        // Index 0 is the case without conditions, so that case has to stay first in Picked.
        Assert.Equal(SetFilter.AllSets, BruteCounts.Value[0]);
    }

    /// <summary>Filters a few sets meet.</summary>
    public static readonly TheoryData<string, SetFilter> FewSets = new()
    {
        { "include 1 2 3 4 5", F(include: "1 2 3 4 5") },
        { "include 20, five odd, sum 190..200", F(include: "20", odd: 5, min: 190, max: 200) },
        { "no run, sum 30..40, 1 to 30 only", F(run: 1, min: 30, max: 40, excludeMask: Range(31, 45)) },
        { "no odd, sum exactly 150, no run", F(odd: 0, min: 150, max: 150, run: 1) },
    };

    /// <summary>Each rank is one of the sets the brute force lists, and every one of them has a rank.</summary>
    [Theory]
    [MemberData(nameof(FewSets))]
    public void Every_rank_is_one_of_the_sets_the_brute_force_lists(string name, SetFilter filter)
    {
        var listed = AllSets.List(filter);
        var sets = FilteredSets.ForDrawing(filter);
        // Guards the test itself: the filter must be met by enough sets to mean something, yet by
        // few enough to list and rank them all.
        Assert.True(listed.Count is >= 2 and <= 5000, $"{name}: {listed.Count} sets");
        var ranked = Enumerable.Range(0, sets.Count).Select(r => string.Join(",", sets.SetAt(r))).ToList();
        Assert.Equal(listed.Count, ranked.Distinct().Count());
        // Both sides are sorted as text, so the test demands the same sets but leaves the order of
        // the ranks open.
        Assert.Equal(listed.Order(), ranked.Order());
    }

    /// <summary>
    /// A filter some 60 sets meet, drawn 40,000 times: every set comes, each some 600 times; five different sets at a
    /// time come as often each. The seed is fixed, so the run is the same each time.
    /// </summary>
    [Fact]
    public void Draws_reach_every_set_and_come_about_equally_often()
    {
        // The four included numbers sum to 26, leaving at most 24 for the other two, and excluding
        // 4 and 9 keeps the run at four. That leaves 3 pairs within 1 to 3, 39 with one of these
        // and a number from 10 up, and 6 with both from 10 up: 48 sets.
        var filter = F(include: "5 6 7 8", exclude: "9 4", run: 4, max: 50);
        var listed = AllSets.List(filter);
        var sets = FilteredSets.ForDrawing(filter);
        Assert.Equal(listed.Count, sets.Count);
        Assert.InRange(sets.Count, 20, 200);

        const int draws = 40_000;
        var random = new SystemRandom(645);
        // Every listed set starts at zero, so one that is never drawn fails the range check, and a
        // drawn set that is not listed throws on the missing key.
        var seen = listed.ToDictionary(s => s, _ => 0);
        for (int i = 0; i < draws; i++) seen[string.Join(",", sets.Draw(random)!)]++;
        // With 48 sets this is about 833 draws each, and the 15 percent margin allows roughly 708
        // to 958.
        double expected = (double)draws / sets.Count;
        Assert.All(seen, kv => Assert.InRange(kv.Value, expected * 0.85, expected * 1.15));
        // Pearson's statistic stays near its degrees of freedom for a uniform draw (far above it for a skewed one).
        double chi = seen.Values.Sum(v => (v - expected) * (v - expected) / expected);
        Assert.InRange(chi, 0, 2.0 * (sets.Count - 1));

        var inFives = listed.ToDictionary(s => s, _ => 0);
        const int groups = 8_000;
        for (int i = 0; i < groups; i++)
            foreach (var set in sets.DrawDifferent(random, 5)) inFives[string.Join(",", set)]++;
        // Each group holds five different sets, so a set's expected share is five times the groups
        // divided by the number of sets.
        double each = groups * 5.0 / sets.Count;
        Assert.All(inFives, kv => Assert.InRange(kv.Value, each * 0.85, each * 1.15));
    }
}
