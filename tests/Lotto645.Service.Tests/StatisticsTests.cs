namespace Lotto645.Service.Tests;

public abstract class StatisticsTests(Store store)
{
    // Draw 1216 in the service's order, not sorted, with bonus 7.
    static readonly int[] Winning = [6, 1, 5, 2, 4, 3];
    static string Draw1216(int[]? numbers = null, int bonus = 7, int winners = 5) =>
        "[" + ServiceUnderTest.Draw(1216, numbers ?? Winning, bonus, winners) + "]";

    // A reported set and the rank it wins against draw 1216 (0: none).
    public static TheoryData<string, int> Sets => new()
    {
        { "1,2,3,4,5,6", 1 },
        { "6,5,4,3,2,1", 1 },
        { "1,2,3,4,5,7", 2 },     // five and the bonus
        { "1,2,3,4,5,45", 3 },
        { "1,2,3,4,7,45", 4 },    // the bonus does not lift four matches
        { "1,2,3,4,44,45", 4 },
        { "1,2,3,7,44,45", 5 },   // nor three
        { "1,2,3,43,44,45", 5 },
        { "1,2,7,43,44,45", 0 },  // two and the bonus win nothing
        { "40,41,42,43,44,45", 0 },
    };

    [SkippableTheory]
    [MemberData(nameof(Sets))]
    public async Task A_reported_set_is_ranked_once_the_results_are_imported(string set, int rank)
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        Assert.Equal(1216, await svc.SaveAsync("u", set));

        var waiting = await svc.OkAsync("action=result&no=1216");
        Assert.Equal("waiting", waiting.GetProperty("result").GetString());
        Assert.False(string.IsNullOrEmpty(waiting.GetProperty("message").GetString()));
        Assert.Equal(new long[5], ServiceUnderTest.Ranks(waiting));

        Assert.Equal(0, svc.Import(Draw1216()));

        var expected = new long[5];
        if (rank > 0)
            expected[rank - 1] = 1;
        var result = await svc.OkAsync("action=result&no=1216");
        Assert.Equal("success", result.GetProperty("result").GetString());
        Assert.Equal(expected, ServiceUnderTest.Ranks(result));
        Assert.Equal(expected, ServiceUnderTest.Ranks(await svc.OkAsync("action=sum")));
    }

    [SkippableFact]
    public async Task Corrections_recount_and_repeated_imports_change_nothing()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        await svc.SaveAsync("a", "1,2,3,4,5,6", "1,2,3,4,5,45", "1,2,3,43,44,45");
        await svc.SaveAsync("b", "10,20,30,40,41,42");

        // Results of an earlier draw with reports of its own: they stay in the sums throughout.
        svc.Time.Now = ManualTime.Kst(2026, 3, 22, 10, 0);
        await svc.SaveAsync("c", "10,20,30,40,41,45");
        Assert.Equal(0, svc.Import("[" + ServiceUnderTest.Draw(1217, [10, 20, 30, 40, 41, 42], 45) + "]"));
        Assert.Equal(new long[] { 0, 1, 0, 0, 0 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=result&no=1217")));

        Assert.Equal(0, svc.Import(Draw1216()));
        Assert.Equal(new long[] { 1, 0, 1, 0, 1 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=result&no=1216")));
        Assert.Equal(new long[] { 1, 1, 1, 0, 1 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=sum")));

        // The same file again: nothing is counted twice.
        Assert.Equal(0, svc.Import(Draw1216()));
        Assert.Equal(new long[] { 1, 1, 1, 0, 1 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=sum")));

        // Corrected numbers replace the old ranks of that draw, in the draw and in the sums.
        Assert.Equal(0, svc.Import(Draw1216([10, 20, 30, 40, 41, 42], bonus: 1)));
        Assert.Equal(new long[] { 1, 0, 0, 0, 0 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=result&no=1216")));
        Assert.Equal(new long[] { 1, 1, 0, 0, 0 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=sum")));

        // A corrected winner count alone leaves the ranks as they are.
        Assert.Equal(0, svc.Import(Draw1216([10, 20, 30, 40, 41, 42], bonus: 1, winners: 8)));
        Assert.Equal(new long[] { 1, 1, 0, 0, 0 }, ServiceUnderTest.Ranks(await svc.OkAsync("action=sum")));

        // User and set counts are reports, untouched by any import.
        Assert.Equal(new long[] { 2, 4, 1, 1, 3, 5 }, await svc.NowAsync());
    }

    // Draws whose results are known answer success, others waiting with zeros.
    public static TheoryData<int, string> Draws => new()
    {
        { 0, "waiting" },
        { 1, "success" },
        { 1215, "success" },
        { 1216, "waiting" },
        { 2147483647, "waiting" },
    };

    [SkippableTheory]
    [MemberData(nameof(Draws))]
    public async Task Result_says_whether_the_draw_is_known(int no, string status)
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        var r = await svc.OkAsync($"action=result&no={no}");
        Assert.Equal(["result", "message", "rank1", "rank2", "rank3", "rank4", "rank5"], r.EnumerateObject().Select(p => p.Name));
        Assert.Equal(status, r.GetProperty("result").GetString());
        Assert.Equal(new long[5], ServiceUnderTest.Ranks(r));
    }

    [SkippableFact]
    public async Task Counts_and_corrections_survive_a_restart_and_the_seed_does_not_undo_them()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        await svc.SaveAsync("a", "13,15,19,21,44,45");
        Assert.Equal(0, svc.Import("[" + ServiceUnderTest.Draw(1215, [13, 15, 19, 21, 44, 45], 39, winners: 17, amount: 1998542133, date: "2026-03-14") + "]"));

        await svc.RestartAsync();

        var list = await svc.OkAsync("action=list&page=1&limit=10000&order=desc");
        Assert.Equal(1215, list.GetArrayLength());
        Assert.Equal(17, list[0].GetProperty("firstPrzwnerCo").GetInt32());
        Assert.Equal(new long[] { 0, 0, 1, 1, 1, 1 }, await svc.NowAsync());
    }

    public sealed class OnSqlite() : StatisticsTests(Store.Sqlite);
    public sealed class OnPostgres() : StatisticsTests(Store.Postgres);
}
