using Microsoft.Extensions.Hosting;

namespace Lotto645.Service.Hosting;

/// <summary>Lifetime of a service hosted inside the app: the app starts and stops it, no console signals.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
