/*
 * Runs two services side by side to check that each has its own loopback port and its own data,
 * and that a stopped one no longer answers.
 */
namespace Lotto645.Service.Tests;

public abstract class HostTests(Store store)
{
    [SkippableFact]
    public async Task Two_hosts_take_their_own_free_loopback_ports_and_stop_cleanly()
    {
        await using var a = await ServiceUnderTest.StartAsync(store: store);
        await using var b = await ServiceUnderTest.StartAsync(store: store);

        foreach (var h in new[] { a.Host, b.Host })
        {
            Assert.Equal("http", h.BaseAddress.Scheme);
            Assert.Equal("127.0.0.1", h.BaseAddress.Host);
            // Port 0 only asks the system for a free port, so the address must hold the one
            // actually bound.
            Assert.NotEqual(0, h.BaseAddress.Port);
            Assert.Equal("/", h.BaseAddress.AbsolutePath);
        }
        Assert.NotEqual(a.Host.BaseAddress.Port, b.Host.BaseAddress.Port);
        // On PostgreSQL nothing of the store is in the data folder.
        Assert.Equal(store == Store.Sqlite, File.Exists(Path.Combine(a.DataDir, "lotto645.db")));

        await a.SaveAsync("only-a", "1,2,3,4,5,6");
        // Index 3 is the number of sets for the open draw.
        Assert.Equal(1, (await a.NowAsync())[3]);
        Assert.Equal(0, (await b.NowAsync())[3]);

        // Kept before stopping, so the request below goes to the port that was in use.
        var address = a.Host.BaseAddress;
        await a.Host.StopAsync();
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => new HttpClient().GetAsync(new Uri(address, "lotte/?action=now")));
    }

    public sealed class OnSqlite() : HostTests(Store.Sqlite);
    public sealed class OnPostgres() : HostTests(Store.Postgres);
}
