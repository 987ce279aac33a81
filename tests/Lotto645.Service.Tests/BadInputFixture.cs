namespace Lotto645.Service.Tests;

public abstract class BadInputFixture(Store store) : SeededServiceFixture(store)
{
    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // Something already counted, so that "nothing changed" has something to keep.
        if (Service is not null)
            await Service.SaveAsync("earlier", "1,2,3,4,5,6");
    }

    public new sealed class OnSqlite() : BadInputFixture(Store.Sqlite);
    public new sealed class OnPostgres() : BadInputFixture(Store.Postgres);
}
