using Lotto645.Service.Draws;

namespace Lotto645.Service.Tests;

public abstract class DrawCutoffTests(Store store)
{
    // The instant a set is reported, and the draw it must be counted for.
    public static TheoryData<string, int> Reports => new()
    {
        { "2002-12-01T09:00:00+09:00", 1 },            // before the first draw ever
        { "2002-12-07T19:59:59+09:00", 1 },
        { "2002-12-07T20:00:00+09:00", 2 },
        { "2026-03-14T19:59:59+09:00", 1215 },
        { "2026-03-14T20:00:00+09:00", 1216 },         // sales of 1215 closed at 20:00 sharp
        { "2026-03-15T00:00:00+09:00", 1216 },
        { "2026-03-21T19:59:59.999+09:00", 1216 },
        { "2026-03-21T20:00:00+09:00", 1217 },
        { "2026-03-21T10:59:59Z", 1216 },              // 19:59:59 in Korea
        { "2026-03-21T11:00:00Z", 1217 },              // 20:00:00 in Korea
        { "2026-03-20T23:30:00Z", 1216 },              // still Friday in UTC, Saturday morning in Korea
        { "2026-03-21T23:30:00-05:00", 1217 },         // Sunday afternoon in Korea
    };

    [SkippableTheory]
    [MemberData(nameof(Reports))]
    public async Task A_report_belongs_to_the_first_draw_whose_sales_are_open(string at, int expectedDraw)
    {
        await using var svc = await ServiceUnderTest.StartAsync(DateTimeOffset.Parse(at), store: store);

        Assert.Equal(expectedDraw, await svc.SaveAsync("device-1", "3,7,12,20,33,41"));

        // The report is counted for the open draw, nothing for the one before it.
        Assert.Equal(new long[] { 0, 0, 1, 1, 1, 1 }, await svc.NowAsync());
    }

    [SkippableFact]
    public async Task Reports_move_from_now_to_last_when_sales_close()
    {
        await using var svc = await ServiceUnderTest.StartAsync(ManualTime.Kst(2026, 3, 21, 19, 59, 59), store: store);
        await svc.SaveAsync("a", "1,2,3,4,5,6", "7,8,9,10,11,12");
        await svc.SaveAsync("b", "1,2,3,4,5,6");
        Assert.Equal(new long[] { 0, 0, 2, 3, 2, 3 }, await svc.NowAsync());

        svc.Time.Now = ManualTime.Kst(2026, 3, 21, 20, 0);
        Assert.Equal(new long[] { 2, 3, 0, 0, 2, 3 }, await svc.NowAsync());

        await svc.SaveAsync("a", "1,2,3,4,5,6");
        await svc.SaveAsync("c", "1,2,3,4,5,6");
        Assert.Equal(new long[] { 2, 3, 2, 2, 3, 5 }, await svc.NowAsync());

        // Two weeks on, draw 1217 is the last closed one and 1216 counts only in the totals.
        svc.Time.Now = ManualTime.Kst(2026, 3, 28, 21, 0);
        Assert.Equal(new long[] { 2, 2, 0, 0, 3, 5 }, await svc.NowAsync());
    }

    [SkippableFact]
    public void Every_official_draw_date_matches_the_calendar()
    {
        var draws = SeedDraws.Load();
        Assert.Equal(1215, draws.Count);
        Assert.All(draws, d => Assert.Equal(DrawCalendar.DrawDay(d.DrawNo).ToString("yyyy-MM-dd"), d.DrawDate));
    }

    public sealed class OnSqlite() : DrawCutoffTests(Store.Sqlite);
    public sealed class OnPostgres() : DrawCutoffTests(Store.Postgres);
}
