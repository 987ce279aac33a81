/*
 * Checks that RankEvaluator sorts past draws into five prize ranks for a chosen set and gives each
 * hit a code built from draw positions. Fixed examples pin ranks, codes and order, while
 * PlainRule, a direct comparison of every number pair, supplies the expected lists for real,
 * random and damaged data. The same set is passed as a list, a span, a prebuilt DrawHistory and a
 * CLottoHistoryData record, and the results must agree. The record keeps masks between calls, so
 * those tests evaluate once, change the history, then evaluate again to catch stale masks.
 */
using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Tests.Data;

namespace Lotto645.App.Tests.Draw;

public class RankEvaluatorTests
{
    // Numbers in the service's order, not sorted, so position weights cannot be confused with sorted order.
    private static readonly CLottoData Drawn = Draws.Make(903, 41, 7, 12, 3, 33, 20, 45);

    /// <summary>
    /// In draw order 41, 7, 12, 3, 33, 20 weigh 1000000 down to 10, and the bonus 45 weighs 1. The
    /// set 41, 12, 3, 33, 1, 45 therefore gives 1000000 + 10000 + 1000 + 100 + 1 = 1011101 at rank
    /// 4. The order of the set does not matter, and a missed first position simply leaves a shorter
    /// code such as 110110. Rank 0 in a row means no hit, even with two main numbers and the bonus.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 7, 12, 20, 33, 41 }, 1, 1111110)]
    [InlineData(new[] { 41, 33, 20, 12, 7, 3 }, 1, 1111110)]
    [InlineData(new[] { 7, 12, 3, 33, 20, 45 }, 2, 111111)]
    [InlineData(new[] { 41, 7, 12, 3, 33, 45 }, 2, 1111101)]
    [InlineData(new[] { 41, 7, 12, 3, 33, 44 }, 3, 1111100)]
    [InlineData(new[] { 41, 12, 3, 33, 1, 2 }, 4, 1011100)]
    [InlineData(new[] { 41, 12, 3, 33, 1, 45 }, 4, 1011101)]
    [InlineData(new[] { 41, 12, 20, 1, 2, 4 }, 5, 1010010)]
    [InlineData(new[] { 41, 12, 20, 1, 2, 45 }, 5, 1010011)]
    [InlineData(new[] { 7, 40, 12, 20, 33, 44 }, 4, 110110)]
    [InlineData(new[] { 41, 7, 1, 2, 4, 45 }, 0, 0)]
    [InlineData(new[] { 41, 1, 2, 4, 5, 6 }, 0, 0)]
    [InlineData(new[] { 1, 2, 4, 5, 6, 8 }, 0, 0)]
    public void One_draw_ranks_by_main_and_bonus_matches_with_the_code_by_draw_position(int[] set, int rank, int code)
    {
        // A history of one draw means the draw can appear in at most one rank list, which the loop
        // below checks rank by rank.
        var result = RankEvaluator.Evaluate(set, new List<CLottoData> { Drawn });

        Assert.Equal(rank == 0 ? 0 : 1, result.HitCount);
        for (int r = 1; r <= 5; r++)
        {
            // The hit is compared by value, so both the draw and its code must match, and
            // Assert.Single also rejects a duplicate.
            if (r == rank) Assert.Equal(new RankHit(Drawn, code), Assert.Single(result.Hits(r)));
            else Assert.Empty(result.Hits(r));
        }
    }

    [Fact]
    public void An_empty_or_missing_history_gives_five_empty_lists()
    {
        // A null history must behave as an empty one: the five lists still exist, so callers can
        // index them by rank without a null check.
        foreach (var history in new[] { new List<CLottoData>(), null })
        {
            var result = RankEvaluator.Evaluate(new[] { 1, 2, 3, 4, 5, 6 }, history);
            Assert.Equal(0, result.HitCount);
            Assert.Equal(5, result.HitLists.Length);
            Assert.All(result.HitLists, Assert.Empty);
        }
    }

    [Fact]
    public void Hits_go_by_rank_and_keep_history_order_within_a_rank_and_a_repeated_draw_counts_twice()
    {
        // Against 1 to 6 this draw matches only its first three positions: 1000000 + 100000 +
        // 10000 = 1110000, rank 5.
        var r5a = Draws.Make(10, 1, 2, 3, 40, 41, 42, 43);
        var r1 = Draws.Make(9, 6, 5, 4, 3, 2, 1, 44);
        // Two main numbers plus the bonus 3 reach no rank, because the bonus never stands in for a
        // missing third main number.
        var none = Draws.Make(8, 1, 2, 30, 31, 32, 33, 3);
        // Three main matches and the bonus 1 stay at rank 5; the bonus shows only as the last
        // digit of 1110001.
        var r5b = Draws.Make(7, 4, 5, 6, 30, 31, 32, 1);
        var r3 = Draws.Make(6, 1, 2, 3, 4, 5, 45, 44);
        // The history is deliberately not in rank order, and r5a stands at both ends. A correct
        // listing must move r1 and r3 ahead of the rank 5 hits, yet keep r5a, r5b, r5a in that
        // order without merging the repeat.
        var history = new List<CLottoData> { r5a, r1, none, r5b, r3, r5a };

        var result = RankEvaluator.Evaluate(new[] { 1, 2, 3, 4, 5, 6 }, history);

        Assert.Equal(5, result.HitCount);
        Assert.Equal(new[] { (1, 9, 1111110), (3, 6, 1111100), (5, 10, 1110000), (5, 7, 1110001), (5, 10, 1110000) },
            result.InListingOrder().Select(h => (h.Rank, h.Hit.Data.drwNo, h.Hit.EqualNumber)));
    }

    [Fact]
    public void The_evaluation_changes_neither_the_set_nor_the_history_and_its_hits_are_copies()
    {
        // The set is unsorted so that an evaluation that sorted its argument in place would be
        // caught by the comparison below.
        int[] set = { 20, 3, 41, 7, 33, 12 };
        var history = new List<CLottoData> { Drawn, Draws.Make(1, 1, 2, 4, 5, 6, 8, 9) };
        // This array holds the elements as they were, so a reordering or replacement inside the
        // list shows up when the two are compared.
        var historyBefore = history.ToArray();

        var result = RankEvaluator.Evaluate(set, history);

        Assert.Equal(new[] { 20, 3, 41, 7, 33, 12 }, set);
        Assert.Equal(historyBefore, history);
        // Replacing the list element after the evaluation must not reach the result: the hit still
        // has to equal the draw as it was when evaluated.
        history[0] = history[0] with { drwNo = 1, drwtNo1 = 2 };
        var hit = Assert.Single(result.Hits(1));
        Assert.Equal(Drawn, hit.Data);
    }

    [Fact]
    public void In_the_real_history_the_first_draw_wins_first_prize_in_draw_one()
    {
        var real = Draws.Real();
        var first = real.Single(d => d.drwNo == 1);

        var result = RankEvaluator.Evaluate(Draws.Numbers(first), real);

        // Single also states a fact about the data: the numbers of draw 1 win first prize nowhere
        // else in this history.
        var top = Assert.Single(result.Hits(1));
        Assert.Equal(first, top.Data);
        Assert.Equal(1111110, top.EqualNumber);
        Assert.Equal(result.HitLists.Sum(l => l.Count), result.HitCount);
        // The listing walks the real history newest first within each rank.
        Assert.All(result.HitLists, l => Assert.Equal(l.Select(h => h.Data.drwNo).OrderByDescending(n => n), l.Select(h => h.Data.drwNo)));
    }

    [Fact]
    public void Every_result_equals_the_plain_rule_over_the_real_history_and_over_damaged_draws()
    {
        var history = Draws.Real();
        // Records a damaged file or answer could hold: defaults, repeated numbers, numbers out of range.
        history.Add(new CLottoData());
        // Repeats count once per matching pair. With the set 5, 5, 5, 6, 7, 8, each 5 matches
        // three positions, so PlainRule finds 3 × 3 + 3 = 12 main matches, the code 3331113 and
        // rank 1. The evaluator has to reproduce even that.
        history.Add(Draws.Make(2000, 5, 5, 5, 6, 7, 8, 5));
        history.Add(Draws.Make(2001, 1, 2, 3, 4, 5, 6, 1));
        // These values would collide in a 64-bit mask, since C# takes a ulong shift count modulo
        // 64: 65 would land on bit 1 and 130 on bit 2. Comparing with PlainRule shows that they
        // are not mistaken for 1 and 2.
        history.Add(Draws.Make(2002, 64, 65, -1, 1, 2, 3, 130));
        history.Add(Draws.Make(2003, int.MaxValue, int.MinValue, 1, 2, 3, 4, 5));

        var sets = new List<int[]>();
        // A fixed seed gives the same 300 sets on each run, so a failure can be repeated.
        var random = new Random(645);
        for (int i = 0; i < 300; i++)
            sets.Add(Enumerable.Range(1, 45).OrderBy(_ => random.Next()).Take(6).ToArray());
        foreach (var d in history.Take(50)) sets.Add(Draws.Numbers(d));
        // Five main numbers with the bonus in place of the sixth give sets that reach rank 2,
        // which random sets would rarely do.
        foreach (var d in history.Take(50)) sets.Add(new[] { d.drwtNo1, d.drwtNo2, d.drwtNo3, d.drwtNo4, d.drwtNo5, d.bnusNo });
        // Sets a hand-edited file could hold: repeats, zeros, too few or too many numbers, out of range.
        sets.Add(new[] { 5, 5, 5, 6, 7, 8 });
        sets.Add(new[] { 0, 0, 0, 0, 0, 0 });
        sets.Add(new[] { 1, 2, 3 });
        sets.Add(new[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        sets.Add(new[] { 64, 65, 1, 2, 3, 130 });
        sets.Add(new[] { -1, 1, 2, 3, 4, 5 });
        sets.Add(Array.Empty<int>());

        foreach (var set in sets)
        {
            var expected = PlainRule(set, history);
            // The list and span overloads are both held to the same expected lists, including the
            // order of hits within each rank.
            foreach (var actual in new[] { RankEvaluator.Evaluate(set, history), RankEvaluator.Evaluate(set, history.ToArray().AsSpan()) })
            {
                Assert.Equal(expected.Sum(l => l.Count), actual.HitCount);
                for (int r = 0; r < 5; r++) Assert.Equal(expected[r], actual.HitLists[r]);
            }
        }
    }

    [Fact]
    public void A_history_edited_in_place_is_evaluated_as_it_stands_at_the_call()
    {
        int[] set = { 3, 7, 12, 20, 33, 41 };
        var history = Draws.Real();
        // The count before the edit is the baseline, so the test does not depend on how many first
        // prizes the real history already holds for this set.
        int before = RankEvaluator.Evaluate(set, history).Hits(1).Count;

        history[500] = Drawn;
        Assert.Equal(before + 1, RankEvaluator.Evaluate(set, history).Hits(1).Count);

        // Same count, other content.
        history.RemoveAt(500);
        // Removing one draw and inserting another restores the length, so a check of the count
        // alone would miss the change. The new draw matches 3, 7, 12, 20, 33 in its first five
        // positions and 41 as the bonus: 1111100 + 1 = 1111101, rank 2.
        history.Insert(0, Draws.Make(5000, 3, 7, 12, 20, 33, 1, 41));
        var result = RankEvaluator.Evaluate(set, history);
        Assert.Equal(before, result.Hits(1).Count);
        Assert.Equal((5000, 1111101), (result.Hits(2)[0].Data.drwNo, result.Hits(2)[0].EqualNumber));

        // Draw 5000 was inserted at the front, so after the reversal it has to be the last hit of
        // its rank.
        history.Reverse();
        Assert.Equal(5000, RankEvaluator.Evaluate(set, history).Hits(2)[^1].Data.drwNo);
        history.Clear();
        Assert.Equal(0, RankEvaluator.Evaluate(set, history).HitCount);
    }

    [Fact]
    public void A_history_record_is_evaluated_as_it_stands_after_each_change_it_is_told_of()
    {
        int[] set = { 3, 7, 12, 20, 33, 41 };
        var record = new CLottoHistoryData { LottoData = Draws.Real() };
        // This first call makes the record build its masks; without it the later edits would have
        // nothing stale to expose.
        int before = RankEvaluator.Evaluate(set, record).Hits(1).Count;
        Assert.Equal(before, RankEvaluator.Evaluate(set, record).Hits(1).Count); // from the kept masks

        // Same count, other content: the version says so.
        int version = record.Version;
        record.LottoData[500] = Drawn;
        record.Changed();
        Assert.True(record.Version > version);
        Assert.Equal(before + 1, RankEvaluator.Evaluate(set, record).Hits(1).Count);

        // A new list of the same length moves the version by itself.
        var replaced = Draws.Real();
        // The replacement starts from the real history again, so the hit placed at index 500 is
        // gone with the old list. Two copies of Drawn therefore give before + 2, not before + 3.
        replaced[0] = Drawn;
        replaced[1] = Drawn;
        record.LottoData = replaced;
        Assert.Equal(before + 2, RankEvaluator.Evaluate(set, record).Hits(1).Count);

        // An edit nobody was told of that changes the length is still noticed.
        record.LottoData.Add(Drawn);
        Assert.Equal(before + 3, RankEvaluator.Evaluate(set, record).Hits(1).Count);
        var plain = PlainRule(set, record.LottoData);
        var cached = RankEvaluator.Evaluate(set, record);
        for (int r = 0; r < 5; r++) Assert.Equal(plain[r], cached.HitLists[r]);
    }

    // Sets made from a real draw, named by what they share with it, and sets a hand-edited file could hold
    // (which take the plain comparisons). Each made set names the rank its draw must come out at.
    public static TheoryData<string, int[], int, int> SetsOverTheRealHistory()
    {
        var data = new TheoryData<string, int[], int, int>();
        var real = Draws.Real();
        var others = Enumerable.Range(1, 45);
        // The newest draws, one from the middle and the oldest are used, so that a mistake at
        // either end of the prebuilt masks is not missed.
        foreach (int at in new[] { 0, 1, 600, real.Count - 1 })
        {
            var d = real[at];
            int[] six = Draws.Numbers(d);
            // Three numbers that are neither main numbers nor the bonus of this draw. They fill up
            // a set without adding a match, so each set below has exactly the matches its name
            // says.
            int[] outside = others.Where(n => !six.Contains(n) && n != d.bnusNo).Take(3).ToArray();
            int other = outside[0];
            data.Add("all six", six, d.drwNo, 1);
            data.Add("five and the bonus", six.Take(5).Append(d.bnusNo).ToArray(), d.drwNo, 2);
            // Leaving out the first position gives the code 111111, which has no leading million,
            // while the rank stays 2.
            data.Add("the bonus and five, the first left out", six.Skip(1).Prepend(d.bnusNo).ToArray(), d.drwNo, 2);
            data.Add("five and another", six.Take(5).Append(other).ToArray(), d.drwNo, 3);
            data.Add("four and the bonus", six.Take(4).Append(d.bnusNo).Append(other).ToArray(), d.drwNo, 4);
            data.Add("three", six.Skip(3).Concat(outside).ToArray(), d.drwNo, 5);
        }
        // From here on, draw number 0 and rank 0 mean that no particular hit is promised; these
        // sets are only compared with PlainRule.
        data.Add("1 to 6", new[] { 1, 2, 3, 4, 5, 6 }, 0, 0);
        data.Add("40 to 45", new[] { 40, 41, 42, 43, 44, 45 }, 0, 0);
        data.Add("a repeated number", new[] { 5, 5, 5, 6, 7, 8 }, 0, 0);
        data.Add("numbers past 62", new[] { 64, 65, 1, 2, 3, 130 }, 0, 0);
        data.Add("a negative number", new[] { -1, 1, 2, 3, 4, 5 }, 0, 0);
        data.Add("three numbers", new[] { 1, 2, 3 }, 0, 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(SetsOverTheRealHistory))]
    public void Prebuilt_masks_rank_the_real_history_as_the_plain_rule_and_the_evaluation_without_masks_do(string why, int[] set, int drwNo, int rank)
    {
        var history = Draws.Real();
        // Damaged records a file could hold, so the prebuilt masks meet them too.
        history.Add(new CLottoData());
        history.Add(Draws.Make(2000, 5, 5, 5, 6, 7, 8, 5));
        history.Add(Draws.Make(2002, 64, 65, -1, 1, 2, 3, 130));
        var expected = PlainRule(set, history);

        var prebuilt = new DrawHistory(history);
        // The record holds the same list that the plain overloads read, so a difference can come
        // only from the way of evaluating.
        var record = new CLottoHistoryData { LottoData = history };
        foreach (var actual in new[]
                 {
                     RankEvaluator.Evaluate(set, prebuilt), RankEvaluator.Evaluate(set, record),
                     RankEvaluator.Evaluate(set, history), RankEvaluator.Evaluate(set, history.ToArray().AsSpan()),
                 })
        {
            Assert.Equal(expected.Sum(l => l.Count), actual.HitCount);
            for (int r = 0; r < 5; r++) Assert.Equal(expected[r], actual.HitLists[r]);
        }
        // The draw the set was made from must be in the promised rank of PlainRule's own lists.
        // This checks the reference as well, so that an agreed but wrong answer does not pass.
        if (rank > 0) Assert.Contains(expected[rank - 1], h => h.Data.drwNo == drwNo);
        Assert.True(rank == 0 || expected[rank - 1].Count > 0, why);
    }

    [Theory]
    [InlineData("a new list, as a download sets it")]
    [InlineData("in place, then told")]
    [InlineData("in place at the end, not told")]
    public void After_the_history_grows_by_a_draw_the_first_evaluation_ranks_the_new_draw(string how)
    {
        var real = Draws.Real();
        var next = Draws.Make(real[0].drwNo + 1, 41, 7, 12, 3, 33, 20, 45);
        int[] six = Draws.Numbers(next);
        int[] fiveAndBonus = { 41, 7, 12, 3, 33, 45 };
        var record = new CLottoHistoryData { LottoData = real };
        // Both sets are evaluated before the draw is added, so the record already holds masks for
        // the shorter history when it grows.
        int firstBefore = RankEvaluator.Evaluate(six, record).Hits(1).Count;
        int secondBefore = RankEvaluator.Evaluate(fiveAndBonus, record).Hits(2).Count;

        switch (how)
        {
            case "a new list, as a download sets it":
                record.LottoData = real.Prepend(next).ToList();
                break;
            case "in place, then told":
                // Inserting at the front keeps the newest draw first and shifts every other draw
                // by one place, so masks left as they were would no longer line up.
                record.LottoData.Insert(0, next);
                record.Changed();
                break;
            case "in place at the end, not told":
                record.LottoData.Add(next);
                break;
        }

        var first = RankEvaluator.Evaluate(six, record);
        Assert.Equal(firstBefore + 1, first.Hits(1).Count);
        Assert.Contains(first.Hits(1), h => h.Data == next && h.EqualNumber == 1111110);
        var second = RankEvaluator.Evaluate(fiveAndBonus, record);
        Assert.Equal(secondBefore + 1, second.Hits(2).Count);
        Assert.Contains(second.Hits(2), h => h.Data == next && h.EqualNumber == 1111101);
        // The history the record hands out has to cover the added draw too, whichever way it
        // arrived.
        Assert.Equal(record.LottoData.Count, record.History.Count);
    }

    [Fact]
    public void The_set_is_evaluated_against_the_history_the_data_manager_holds_at_the_call()
    {
        int[] set = { 3, 7, 12, 20, 33, 41 };
        // This relies on no data manager being alive yet. Evaluating without one must give an
        // empty result, not an exception.
        Assert.Null(CDataManager.instance);
        Assert.Equal(0, RankEvaluator.Evaluate(set).HitCount);

        using var run = new DataManagerRun();
        Assert.Equal(0, RankEvaluator.Evaluate(set).HitCount);
        // The nested braces add to the list the new record already has; they do not call the
        // LottoData setter.
        run.Manager.mLottoHistoryData = new CLottoHistoryData { LottoData = { Drawn, Drawn } };
        var result = RankEvaluator.Evaluate(set);
        Assert.Equal(2, result.Hits(1).Count);
    }

    // The rule written out plainly: every pair of a set number and a draw field is compared.
    private static List<RankHit>[] PlainRule(int[] set, List<CLottoData> history)
    {
        // Weight k belongs to draw position k, so the code reads from left to right in the order
        // the numbers are stored, with the bonus as the last digit.
        int[] weights = { 1000000, 100000, 10000, 1000, 100, 10 };
        var lists = Enumerable.Range(0, 5).Select(_ => new List<RankHit>()).ToArray();
        foreach (var d in history)
        {
            int[] drawn = Draws.Numbers(d);
            int main = 0, code = 0;
            bool bonus = false;
            foreach (int n in set)
            {
                // There is no break after a match, so a number repeated in the draw or in the set
                // counts for every pair.
                for (int k = 0; k < 6; k++)
                    if (n == drawn[k]) { main++; code += weights[k]; }
                if (n == d.bnusNo) { bonus = true; code += 1; }
            }
            // Repeated numbers can push main past 6, so rank 1 takes everything from 6 up. The
            // bonus decides only between ranks 2 and 3; elsewhere it changes nothing but the code.
            int rank = main >= 6 ? 1 : main == 5 ? (bonus ? 2 : 3) : main == 4 ? 4 : main == 3 ? 5 : 0;
            if (rank > 0) lists[rank - 1].Add(new RankHit(d, code));
        }
        return lists;
    }
}
