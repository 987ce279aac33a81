/*
 * Checks the list action: the order of the draws, the keys of a record, paging, defaults and the
 * exact text served. The tests just read, through a service that the fixture hands out, and they
 * count on a store seeded with draws 1 to 1215, so a change to the seed shifts most expected
 * numbers. The abstract class holds the tests, and the nested sealed classes run them on SQLite
 * and on PostgreSQL.
 */
using System.Text.Json;

namespace Lotto645.Service.Tests;

public abstract class ListActionTests(SeededServiceFixture fixture)
{
    /// <summary>
    /// Calls the fixture at each access, so this happens inside the running test and not in the
    /// constructor.
    /// </summary>
    ServiceUnderTest _svc => fixture.Get();

    [SkippableFact]
    public async Task The_full_list_holds_every_official_draw_newest_first_in_the_record_keys()
    {
        var list = await _svc.OkAsync("action=list&page=1&limit=10000&order=desc");

        Assert.Equal(JsonValueKind.Array, list.ValueKind);
        // Compared in sequence, so a missing, doubled or misplaced draw fails, not just a wrong
        // count.
        Assert.Equal(Enumerable.Range(1, 1215).Reverse(), list.EnumerateArray().Select(d => d.GetProperty("drwNo").GetInt32()));

        var newest = list[0];
        Assert.Equal(
            ["drwNo", "drwtNo1", "drwtNo2", "drwtNo3", "drwtNo4", "drwtNo5", "drwtNo6", "drwNoDate", "firstWinamnt", "firstPrzwnerCo", "bnusNo"],
            newest.EnumerateObject().Select(p => p.Name));
        // The raw text is compared, so key order, spacing and number format count too; parsed
        // values would hide such a change.
        Assert.Equal("""{"drwNo":1215,"drwtNo1":13,"drwtNo2":15,"drwtNo3":19,"drwtNo4":21,"drwtNo5":44,"drwtNo6":45,"drwNoDate":"2026-03-14","firstWinamnt":1998542133,"firstPrzwnerCo":16,"bnusNo":39}""",
            newest.GetRawText());
        Assert.Equal("2002-12-07", list[1214].GetProperty("drwNoDate").GetString());
    }

    // page, limit, order -> the draw numbers expected
    public static TheoryData<string, int[]> Pages => new()
    {
        { "page=1&limit=1&order=desc", [1215] },
        { "page=2&limit=3&order=desc", [1212, 1211, 1210] },
        { "page=1&limit=3&order=asc", [1, 2, 3] },
        { "page=3&limit=500&order=asc", Enumerable.Range(1001, 215).ToArray() },
        { "page=61&limit=20&order=desc", Enumerable.Range(1, 15).Reverse().ToArray() },
        { "page=62&limit=20&order=desc", [] },
        { "page=2147483647&limit=10000&order=desc", [] },
        { "page=1&limit=50000&order=asc", Enumerable.Range(1, 1215).ToArray() },
        { "limit=2", [1215, 1214] },
        { "page=2&limit=1", [1214] },
        { "order=asc&limit=1", [1] },
    };

    /// <summary>
    /// Page 61 of 20 skips 1200 draws and leaves 15; page 62 skips 1220 and must give an empty
    /// array, not an error. Page 2147483647 times 10000 does not fit 32 bits, yet must also come
    /// out empty. Leaving out page or order means the first page, newest first.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Pages))]
    public async Task Pages_are_cut_from_the_list_in_either_order(string query, int[] expected)
    {
        var list = await _svc.OkAsync("action=list&" + query);
        Assert.Equal(expected, list.EnumerateArray().Select(d => d.GetProperty("drwNo").GetInt32()));
    }

    [SkippableFact]
    public async Task A_page_is_byte_for_byte_the_matching_part_of_the_full_list()
    {
        var full = await _svc.OkAsync("action=list&page=1&limit=10000&order=asc");
        var page = await _svc.OkAsync("action=list&page=4&limit=7&order=asc");
        // Page 4 of 7 skips 3 * 7 = 21 draws, so both sides hold draws 22 to 28.
        Assert.Equal(full.EnumerateArray().Skip(21).Take(7).Select(e => e.GetRawText()), page.EnumerateArray().Select(e => e.GetRawText()));
    }

    public sealed class OnSqlite(SeededServiceFixture.OnSqlite f) : ListActionTests(f), IClassFixture<SeededServiceFixture.OnSqlite>;
    public sealed class OnPostgres(SeededServiceFixture.OnPostgres f) : ListActionTests(f), IClassFixture<SeededServiceFixture.OnPostgres>;
}
