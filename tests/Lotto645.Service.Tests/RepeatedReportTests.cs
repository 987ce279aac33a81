namespace Lotto645.Service.Tests;

/// <summary>
/// A client whose connection closed before the answer may send the same report again: an exact
/// repeat of a user's last report within a few seconds is answered as before and stored once.
/// </summary>
public abstract class RepeatedReportTests(Store store)
{
    // Reports in order: (seconds after the first, id, sets) -> whether each one is stored.
    public static TheoryData<string, (double At, string Id, string[] Sets)[], bool[]> Sequences => new()
    {
        { "the same report at once", [(0, "a", ["1,2,3,4,5,6"]), (0, "a", ["1,2,3,4,5,6"])], [true, false] },
        { "re-sent three times", [(0, "a", ["1,2,3,4,5,6", "7,8,9,10,11,12"]), (1, "a", ["1,2,3,4,5,6", "7,8,9,10,11,12"]), (2, "a", ["1,2,3,4,5,6", "7,8,9,10,11,12"]), (9.9, "a", ["1,2,3,4,5,6", "7,8,9,10,11,12"])], [true, false, false, false] },
        { "the same numbers written in another order", [(0, "a", ["6,5,4,3,2,1"]), (0, "a", ["1,2,3,4,5,6"])], [true, false] },
        { "another user", [(0, "a", ["1,2,3,4,5,6"]), (0, "b", ["1,2,3,4,5,6"])], [true, true] },
        { "other sets", [(0, "a", ["1,2,3,4,5,6"]), (0, "a", ["1,2,3,4,5,7"])], [true, true] },
        { "one set more", [(0, "a", ["1,2,3,4,5,6"]), (0, "a", ["1,2,3,4,5,6", "1,2,3,4,5,6"])], [true, true] },
        { "the sets in another order", [(0, "a", ["1,2,3,4,5,6", "7,8,9,10,11,12"]), (0, "a", ["7,8,9,10,11,12", "1,2,3,4,5,6"])], [true, true] },
        { "after the window", [(0, "a", ["1,2,3,4,5,6"]), (10, "a", ["1,2,3,4,5,6"])], [true, true] },
        { "back to an earlier report", [(0, "a", ["1,2,3,4,5,6"]), (0, "a", ["7,8,9,10,11,12"]), (0, "a", ["1,2,3,4,5,6"])], [true, true, true] },
    };

    [SkippableTheory]
    [MemberData(nameof(Sequences))]
    public async Task An_exact_repeat_within_seconds_is_stored_once(string name, (double At, string Id, string[] Sets)[] reports, bool[] stored)
    {
        _ = name;
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        var start = svc.Time.Now;
        long expectedSets = 0;
        for (var i = 0; i < reports.Length; i++)
        {
            svc.Time.Now = start.AddSeconds(reports[i].At);
            var body = await svc.OkAsync("action=save&id=" + reports[i].Id + string.Concat(reports[i].Sets.Select(s => "&num[]=" + s)));
            // The repeat is answered exactly as the first report was.
            Assert.Equal("success", body.GetProperty("result").GetString());
            Assert.Equal(1216, body.GetProperty("drwNo").GetInt32());
            Assert.Equal(reports[i].Sets.Length, body.GetProperty("count").GetInt32());
            if (stored[i])
                expectedSets += reports[i].Sets.Length;
            Assert.Equal(expectedSets, svc.Host.Store.CountReports(1216));
            Assert.Equal(expectedSets, (await svc.NowAsync())[3]);
        }
    }

    [SkippableFact]
    public async Task The_same_report_for_the_next_draw_is_a_new_report()
    {
        await using var svc = await ServiceUnderTest.StartAsync(ManualTime.Kst(2026, 3, 21, 19, 59, 58), store: store);
        Assert.Equal(1216, await svc.SaveAsync("a", "1,2,3,4,5,6"));
        svc.Time.Now = ManualTime.Kst(2026, 3, 21, 20, 0, 0);
        Assert.Equal(1217, await svc.SaveAsync("a", "1,2,3,4,5,6"));
        Assert.Equal(1, svc.Host.Store.CountReports(1216));
        Assert.Equal(1, svc.Host.Store.CountReports(1217));
    }

    [SkippableFact]
    public async Task Reports_sent_all_at_once_are_stored_as_if_one_after_another()
    {
        // Many at once land in one write together on a busy store; each user's reports must still
        // be taken in some order: a re-sent one is stored once, two different ones both.
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        const int users = 30;
        var requests = new List<Task<HttpResponseMessage>>();
        for (var u = 0; u < users; u++)
        {
            for (var copy = 0; copy < 3; copy++)
                requests.Add(svc.Http.GetAsync($"lotte/?action=save&id=resent-{u}&num[]=1,2,3,4,5,{6 + u}"));
            requests.Add(svc.Http.GetAsync($"lotte/?action=save&id=two-{u}&num[]=1,2,3,4,5,{6 + u}"));
            requests.Add(svc.Http.GetAsync($"lotte/?action=save&id=two-{u}&num[]=7,8,9,10,11,{12 + u}"));
        }
        foreach (var res in await Task.WhenAll(requests))
            using (res)
                Assert.Equal(System.Net.HttpStatusCode.OK, res.StatusCode);

        const long sets = users * 1 + users * 2;
        Assert.Equal(sets, svc.Host.Store.CountReports(1216));
        Assert.Equal(new long[] { 0, 0, 2 * users, sets, 2 * users, sets }, await svc.NowAsync());
    }

    public sealed class OnSqlite() : RepeatedReportTests(Store.Sqlite);
    public sealed class OnPostgres() : RepeatedReportTests(Store.Postgres);
}
