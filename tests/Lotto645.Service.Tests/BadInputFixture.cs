namespace Lotto645.Service.Tests;

public sealed class BadInputFixture : IAsyncLifetime
{
    public ServiceUnderTest Service { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Service = await ServiceUnderTest.StartAsync();
        // Something already counted, so that "nothing changed" has something to keep.
        await Service.SaveAsync("earlier", "1,2,3,4,5,6");
    }

    public async Task DisposeAsync() => await Service.DisposeAsync();
}
