/*
 * Checks that draws imported into a running service show in its next list answer, whether new or
 * corrected, and that one page holds at most 10,000 draws. Every test starts its own service on
 * the given store, because an import changes the data, and asserts the import's exit value 0
 * before it reads the list again.
 */
using System.Text;

namespace Lotto645.Service.Tests;

public abstract class ListAfterImportTests(Store store)
{
    [SkippableFact]
    public async Task An_import_by_the_command_shows_in_the_next_list_of_the_running_service()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        var before = await svc.OkAsync("action=list&page=1&limit=1&order=desc");
        Assert.Equal(1215, before[0].GetProperty("drwNo").GetInt32());

        // The list was already read once above, so an answer kept from before the import would
        // fail the next check.
        Assert.Equal(0, svc.Import("[" + ServiceUnderTest.Draw(1216, [3, 9, 14, 27, 38, 41], 22, winners: 9) + "]"));
        var after = await svc.OkAsync("action=list&page=1&limit=2&order=desc");
        Assert.Equal([1216, 1215], after.EnumerateArray().Select(d => d.GetProperty("drwNo").GetInt32()));
        Assert.Equal(9, after[0].GetProperty("firstPrzwnerCo").GetInt32());

        // A correction of the newest draw's winner count replaces the served value.
        Assert.Equal(0, svc.Import("[" + ServiceUnderTest.Draw(1216, [3, 9, 14, 27, 38, 41], 22, winners: 11) + "]"));
        var corrected = await svc.OkAsync("action=list&page=1&limit=1&order=desc");
        Assert.Equal(11, corrected[0].GetProperty("firstPrzwnerCo").GetInt32());
    }

    [SkippableFact]
    public async Task The_list_is_capped_at_ten_thousand_draws()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        var extra = new StringBuilder("[");
        // Adds 9,085 draws to the 1,215 seeded ones, 10,300 in all and 300 over the cap. The comma
        // goes before every draw but the first, which keeps the array valid JSON.
        for (var no = 1216; no <= 10_300; no++)
            extra.Append(no == 1216 ? "" : ",").Append(ServiceUnderTest.Draw(no, [1, 2, 3, 4, 5, 6], 7));
        Assert.Equal(0, svc.Import(extra.Append(']').ToString()));

        var list = await svc.OkAsync("action=list&page=1&limit=20000&order=desc");
        Assert.Equal(10_000, list.GetArrayLength());
        Assert.Equal(10_300, list[0].GetProperty("drwNo").GetInt32());
        // Counting down from 10,300, index 9,999 is 10,300 - 9,999 = 301.
        Assert.Equal(301, list[9_999].GetProperty("drwNo").GetInt32());

        // The draws cut off by the cap stay reachable: page 2 skips 10,000 and holds 300 down to
        // 1.
        var second = await svc.OkAsync("action=list&page=2&limit=10000&order=desc");
        Assert.Equal(Enumerable.Range(1, 300).Reverse(), second.EnumerateArray().Select(d => d.GetProperty("drwNo").GetInt32()));
    }

    public sealed class OnSqlite() : ListAfterImportTests(Store.Sqlite);
    public sealed class OnPostgres() : ListAfterImportTests(Store.Postgres);
}
