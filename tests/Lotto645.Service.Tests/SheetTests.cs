/*
 * Checks the three small CSV sheets the service serves from config.json in its data folder. Each
 * test starts a real service, writes the config before or after that start, and compares what the
 * sheet addresses return. Together they pin down when the file is read and what a bad one does: it
 * stops a deployment's start, but leaves a running service on its last good values.
 */
using System.Text.Json;

namespace Lotto645.Service.Tests;

public abstract class SheetTests(Store store)
{
    /// <summary>
    /// Fails on an error status or another media type, so callers compare only the text, which is
    /// returned untrimmed.
    /// </summary>
    static async Task<string> CsvAsync(HttpClient http, Uri address)
    {
        using var res = await http.GetAsync(address);
        res.EnsureSuccessStatusCode();
        Assert.Equal("text/csv", res.Content.Headers.ContentType?.MediaType);
        return await res.Content.ReadAsStringAsync();
    }

    // The app splits the whole answer at every comma and reads integers from the pieces.
    static int[] Pieces(string csv) => csv.Split(',').Select(p => int.Parse(p.Trim())).ToArray();

    [SkippableFact]
    public async Task First_run_writes_the_default_config_and_serves_it()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        var h = svc.Host;

        Assert.Equal(new Uri(h.BaseAddress, "sheets/version.csv"), h.VersionSheetAddress);
        Assert.Equal(new Uri(h.BaseAddress, "sheets/adnetwork.csv"), h.AdNetworkSheetAddress);
        Assert.Equal(new Uri(h.BaseAddress, "sheets/stats.csv"), h.StatsSheetAddress);

        // The third piece is interstitialEveryMoves, the same 10 that is read from the written
        // file below.
        Assert.Equal("1,1,10,7", await CsvAsync(svc.Http, h.VersionSheetAddress));
        Assert.Equal("1", await CsvAsync(svc.Http, h.AdNetworkSheetAddress));
        Assert.Equal("1,1", await CsvAsync(svc.Http, h.StatsSheetAddress));

        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(svc.DataDir, "config.json")));
        Assert.Equal(10, config.RootElement.GetProperty("version").GetProperty("interstitialEveryMoves").GetInt32());
        Assert.Equal(1, config.RootElement.GetProperty("statistics").GetProperty("popUpAtStart").GetInt32());
    }

    [SkippableFact]
    public async Task An_edited_config_is_served_without_a_restart_and_a_broken_edit_keeps_the_last_values()
    {
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        var path = Path.Combine(svc.DataDir, "config.json");
        // The four version values all differ, so two swapped columns would show, and the zeros
        // must be served as zeros, not replaced by defaults.
        File.WriteAllText(path, """
            {
              "version": { "newestVersionCode": 57, "updateKind": 2, "interstitialEveryMoves": 0, "interstitialEverySearches": 3 },
              "adNetwork": { "adType": 0 },
              "statistics": { "featureOpen": 0, "popUpAtStart": 1 }
            }
            """);

        // Asked for right after the write with no wait, so the edit must be noticed by the time of
        // the request.
        Assert.Equal(new[] { 57, 2, 0, 3 }, Pieces(await CsvAsync(svc.Http, svc.Host.VersionSheetAddress)));
        Assert.Equal(new[] { 0 }, Pieces(await CsvAsync(svc.Http, svc.Host.AdNetworkSheetAddress)));
        Assert.Equal(new[] { 0, 1 }, Pieces(await CsvAsync(svc.Http, svc.Host.StatsSheetAddress)));

        // Cut off in the middle of the object: 99 must not reach the sheet.
        File.WriteAllText(path, """{ "version": { "newestVersionCode": 99, """);
        Assert.Equal("57,2,0,3", await CsvAsync(svc.Http, svc.Host.VersionSheetAddress));

        // A section set to null is a bad edit too, not a sheet that fails on every request.
        File.WriteAllText(path, """{ "version": null, "adNetwork": { "adType": 1 } }""");
        Assert.Equal("57,2,0,3", await CsvAsync(svc.Http, svc.Host.VersionSheetAddress));
        // The adType of 1 is valid in itself, yet the sheet stays at 0: one bad section rejects
        // the whole edit.
        Assert.Equal("0", await CsvAsync(svc.Http, svc.Host.AdNetworkSheetAddress));
    }

    // Config texts that must stop the start: not JSON, a misspelt key, a value of the wrong kind.
    public static TheoryData<string> BrokenConfigs => new()
    {
        "not json",
        """{ "version": { "newestVersionCod": 2 } }""",
        """{ "adNetwork": { "adType": "one" } }""",
    };

    /// <summary>
    /// No store is passed on, so this runs on SQLite in both derived classes.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(BrokenConfigs))]
    public async Task A_broken_config_stops_the_start(string text)
    {
        var dir = ServiceUnderTest.NewDataDir();
        // The config has to exist before the first start, so the test creates the folder itself.
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "config.json"), text);
        try
        {
            // A deployment's start: the app's own service keeps such a file aside instead (BadStoredFileTests).
            await Assert.ThrowsAsync<InvalidDataException>(() => ServiceUnderTest.StartAsync(keepBadFilesAside: false, new LogLines(), dir));
        }
        finally
        {
            // The start throws, so there is no ServiceUnderTest whose disposal would remove the
            // folder.
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public async Task A_partial_config_takes_defaults_for_the_rest()
    {
        var dir = ServiceUnderTest.NewDataDir();
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "config.json"), """{ "adNetwork": { "adType": 2 } }""");
        await using var svc = await ServiceUnderTest.StartAsync(dataDir: dir, store: store);
        // 2 differs from the default 1, which proves the file was read.
        Assert.Equal("2", await CsvAsync(svc.Http, svc.Host.AdNetworkSheetAddress));
        Assert.Equal("1,1,10,7", await CsvAsync(svc.Http, svc.Host.VersionSheetAddress));
    }

    /// <summary>
    /// xUnit runs the inherited tests once in each derived class, not in the abstract base.
    /// </summary>
    public sealed class OnSqlite() : SheetTests(Store.Sqlite);
    public sealed class OnPostgres() : SheetTests(Store.Postgres);
}
