namespace Lotto645.Service.Tests;

/// <summary>One seeded service shared by tests that only read; <see cref="Service"/> is null when its store is not available.</summary>
public abstract class SeededServiceFixture(Store store) : IAsyncLifetime
{
    public ServiceUnderTest? Service { get; private set; }
    public Store Store => store;

    public virtual async Task InitializeAsync()
    {
        if (store == Store.Postgres && PrivatePostgres.Shared is null)
            return;
        Service = await ServiceUnderTest.StartAsync(store: store);
    }

    public async Task DisposeAsync()
    {
        if (Service is not null)
            await Service.DisposeAsync();
    }

    /// <summary>The fixture's service; skips the test when its store is not available.</summary>
    public ServiceUnderTest Get()
    {
        Skip.If(Service is null, PrivatePostgres.SkipReason);
        return Service!;
    }

    public sealed class OnSqlite() : SeededServiceFixture(Store.Sqlite);
    public sealed class OnPostgres() : SeededServiceFixture(Store.Postgres);
}
