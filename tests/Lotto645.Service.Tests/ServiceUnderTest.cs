using System.Net;
using System.Text.Json;

namespace Lotto645.Service.Tests;

/// <summary>Which store a service under test runs on.</summary>
public enum Store { Sqlite, Postgres }

/// <summary>
/// A real service on a loopback port over a fresh data folder and, on PostgreSQL, a fresh
/// database of its own, with a client and a settable clock.
/// </summary>
public sealed class ServiceUnderTest : IAsyncDisposable
{
    public ServiceUnderTest(string dataDir, ManualTime time, LottoServiceHost host, string? database = null)
    {
        DataDir = dataDir;
        Time = time;
        Host = host;
        Database = database;
        Http = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    public string DataDir { get; }

    /// <summary>The PostgreSQL connection string, or null on SQLite.</summary>
    public string? Database { get; }
    public ManualTime Time { get; }
    public LottoServiceHost Host { get; private set; }
    public HttpClient Http { get; private set; }

    /// <summary>The week of draw 1216 (Saturday 2026-03-21), well before its sales close.</summary>
    public static readonly DateTimeOffset Draw1216Week = ManualTime.Kst(2026, 3, 18, 12, 0);

    public static async Task<ServiceUnderTest> StartAsync(DateTimeOffset? now = null, string? dataDir = null, Store store = Store.Sqlite)
    {
        dataDir ??= NewDataDir();
        var time = new ManualTime(now ?? Draw1216Week);
        if (store == Store.Sqlite)
            return new ServiceUnderTest(dataDir, time, await LottoServiceHost.StartAsync(dataDir, time: time));
        // The same options as the app's own service, on a database of its own.
        var database = NewDatabase();
        var host = await LottoServiceHost.StartAsync(new Hosting.ServiceHostOptions(dataDir, "http://127.0.0.1:0", time, Quiet: true, KeepBadFilesAside: true, Database: database));
        return new ServiceUnderTest(dataDir, time, host, database);
    }

    /// <summary>A fresh PostgreSQL database; the test is skipped without PostgreSQL.</summary>
    public static string NewDatabase()
    {
        var pg = PrivatePostgres.Shared;
        Skip.If(pg is null, PrivatePostgres.SkipReason);
        return pg!.NewDatabase();
    }

    /// <summary>Starts with the given options (the deployment's or the app's) and a log the test reads.</summary>
    public static async Task<ServiceUnderTest> StartAsync(bool keepBadFilesAside, LogLines log, string? dataDir = null, DateTimeOffset? now = null, Store store = Store.Sqlite)
    {
        dataDir ??= NewDataDir();
        var time = new ManualTime(now ?? Draw1216Week);
        var database = store == Store.Postgres ? NewDatabase() : null;
        var host = await LottoServiceHost.StartAsync(new Hosting.ServiceHostOptions(dataDir, "http://127.0.0.1:0", time, Quiet: true, keepBadFilesAside, log, Database: database));
        return new ServiceUnderTest(dataDir, time, host, database);
    }

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "lotto645-service-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Stops and starts the service again over the same data folder.</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        Host = Database is null
            ? await LottoServiceHost.StartAsync(DataDir, time: Time)
            : await LottoServiceHost.StartAsync(new Hosting.ServiceHostOptions(DataDir, "http://127.0.0.1:0", Time, Quiet: true, KeepBadFilesAside: true, Database: Database));
        Http = new HttpClient { BaseAddress = Host.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
    }

    public async Task<(HttpStatusCode Status, JsonElement Body)> GetAsync(string query)
    {
        using var res = await Http.GetAsync("lotte/?" + query);
        var text = await res.Content.ReadAsStringAsync();
        using var doc = JsonDocument.Parse(text);
        return (res.StatusCode, doc.RootElement.Clone());
    }

    public async Task<JsonElement> OkAsync(string query)
    {
        var (status, body) = await GetAsync(query);
        Assert.True(status == HttpStatusCode.OK, $"{query} answered {(int)status}: {body}");
        return body;
    }

    public async Task<int> SaveAsync(string id, params string[] sets)
    {
        var query = "action=save&id=" + Uri.EscapeDataString(id) + string.Concat(sets.Select(s => "&num[]=" + s));
        var body = await OkAsync(query);
        return body.GetProperty("drwNo").GetInt32();
    }

    public async Task<long[]> NowAsync()
    {
        var b = await OkAsync("action=now");
        return new[] { "last_user", "last_log", "now_user", "now_log", "total_user", "total_log" }.Select(k => b.GetProperty(k).GetInt64()).ToArray();
    }

    public static long[] Ranks(JsonElement body) =>
        Enumerable.Range(1, 5).Select(r => body.GetProperty($"rank{r}").GetInt64()).ToArray();

    /// <summary>Imports draws through the command the operator uses, as a file in the data folder.</summary>
    public int Import(string json)
    {
        var file = Path.Combine(DataDir, $"import-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, json);
        return Program.Import(file, DataDir, TextWriter.Null, TextWriter.Null, Database);
    }

    public static string Draw(int no, int[] numbers, int bonus, long winners = 5, double amount = 2_000_000_000, string? date = null) =>
        $$"""{"drwNo":{{no}},"drwtNo1":{{numbers[0]}},"drwtNo2":{{numbers[1]}},"drwtNo3":{{numbers[2]}},"drwtNo4":{{numbers[3]}},"drwtNo5":{{numbers[4]}},"drwtNo6":{{numbers[5]}},"drwNoDate":"{{date ?? "2026-03-21"}}","firstWinamnt":{{amount}},"firstPrzwnerCo":{{winners}},"bnusNo":{{bonus}}}""";

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.DisposeAsync();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
