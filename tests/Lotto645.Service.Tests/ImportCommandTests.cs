namespace Lotto645.Service.Tests;

public abstract class ImportCommandTests(Store store)
{
    static readonly string Good = ServiceUnderTest.Draw(1216, [3, 9, 14, 27, 38, 41], 22);

    // Files that must import nothing, not even the good draw beside the bad one.
    public static TheoryData<string> BadFiles => new()
    {
        "not json",
        "{\"drwNo\":1216}",
        $"[{Good},",
        $"[{Good},{ServiceUnderTest.Draw(1217, [1, 2, 3, 4, 5, 46], 7)}]",
        $"[{Good},{ServiceUnderTest.Draw(1217, [0, 2, 3, 4, 5, 6], 7)}]",
        $"[{Good},{ServiceUnderTest.Draw(1217, [1, 2, 3, 4, 5, 5], 7)}]",
        $"[{Good},{ServiceUnderTest.Draw(1217, [1, 2, 3, 4, 5, 6], 6)}]",
        $"[{Good},{ServiceUnderTest.Draw(1217, [1, 2, 3, 4, 5, 6], 7, amount: -1)}]",
        $"[{Good},{ServiceUnderTest.Draw(1217, [1, 2, 3, 4, 5, 6], 7, winners: -1)}]",
        $"[{Good},{ServiceUnderTest.Draw(0, [1, 2, 3, 4, 5, 6], 7)}]",
        $"[{Good},{ServiceUnderTest.Draw(1217, [1, 2, 3, 4, 5, 6], 7, date: "")}]",
        $"[{Good},{Good}]",
        $"[{Good},{Good.Replace(",\"firstPrzwnerCo\":5", "").Replace("1216", "1217")}]",
        $"[{Good},{Good.Replace("\"drwtNo3\":14", "\"drwtNo3\":\"14\"").Replace("1216", "1217")}]",
        $"[{Good},{Good.Replace("\"drwtNo3\":14", "\"drwtNo3\":14.5").Replace("1216", "1217")}]",
        $"[{Good},[1,2,3]]",
    };

    [SkippableTheory]
    [MemberData(nameof(BadFiles))]
    public async Task A_bad_file_imports_nothing(string json)
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        var error = new StringWriter();
        var file = Path.Combine(svc.DataDir, "bad.json");
        File.WriteAllText(file, json);

        Assert.Equal(1, Program.Import(file, svc.DataDir, TextWriter.Null, error, svc.Database));
        Assert.Contains("nothing was imported", error.ToString());
        var newest = await svc.OkAsync("action=list&page=1&limit=1&order=desc");
        Assert.Equal(1215, newest[0].GetProperty("drwNo").GetInt32());
    }

    [SkippableFact]
    public async Task Importing_the_same_file_twice_adds_then_leaves_everything_alone()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        var file = Path.Combine(svc.DataDir, "new.json");
        File.WriteAllText(file, $"[{Good},{ServiceUnderTest.Draw(1215, [13, 15, 19, 21, 44, 45], 39, winners: 16, amount: 1998542133, date: "2026-03-14")}]");

        var first = new StringWriter();
        Assert.Equal(0, Program.Import(file, svc.DataDir, first, TextWriter.Null, svc.Database));
        Assert.Contains("1 added, 0 corrected, 1 unchanged", first.ToString());
        var listAfterFirst = (await svc.OkAsync("action=list&page=1&limit=10000")).GetRawText();

        var second = new StringWriter();
        Assert.Equal(0, Program.Import(file, svc.DataDir, second, TextWriter.Null, svc.Database));
        Assert.Contains("0 added, 0 corrected, 2 unchanged", second.ToString());
        Assert.Equal(listAfterFirst, (await svc.OkAsync("action=list&page=1&limit=10000")).GetRawText());
    }

    [SkippableFact]
    public void A_missing_file_is_reported_and_nothing_is_created()
    {
        var dir = ServiceUnderTest.NewDataDir();
        var error = new StringWriter();
        Assert.Equal(1, Program.Import(Path.Combine(dir, "absent.json"), dir, TextWriter.Null, error, store == Store.Postgres ? ServiceUnderTest.NewDatabase() : null));
        Assert.Contains("cannot read", error.ToString());
        Assert.False(Directory.Exists(dir));
    }

    public sealed class OnSqlite() : ImportCommandTests(Store.Sqlite);
    public sealed class OnPostgres() : ImportCommandTests(Store.Postgres);
}
