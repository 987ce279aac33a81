namespace Lotto645.Service.Tests;

/// <summary>One seeded service shared by tests that only read.</summary>
public sealed class SeededServiceFixture : IAsyncLifetime
{
    public ServiceUnderTest Service { get; private set; } = null!;

    public async Task InitializeAsync() => Service = await ServiceUnderTest.StartAsync();

    public async Task DisposeAsync() => await Service.DisposeAsync();
}
