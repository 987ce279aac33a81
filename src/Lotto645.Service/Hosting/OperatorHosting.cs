using Lotto645.Service.Storage;
using Lotto645.Service.Sync;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Hosting;

/// <summary>
/// The API document and the metrics listener of a deployment, set up beside the service in the
/// host's order: services, then the measuring middleware, then the listener once the service runs.
/// Only made when the host is given <see cref="OperatorEndpoints"/>, so the app's own service pays nothing.
/// </summary>
internal sealed class OperatorHosting(OperatorEndpoints endpoints) : IAsyncDisposable
{
    readonly ServiceMetrics? _metrics = endpoints.Metrics ? new ServiceMetrics() : null;
    WebApplication? _listener;

    /// <summary>Where the metrics page is, once listening.</summary>
    public Uri? MetricsAddress { get; private set; }

    public void AddServices(IServiceCollection services)
    {
        if (endpoints.ApiDocument)
            services.AddApiDocument();
    }

    /// <summary>Goes before the service's own middleware; gives the store the API is to use.</summary>
    public ILottoStore Measure(WebApplication app, ILottoStore store, HashSet<string> actions)
    {
        if (_metrics is null)
            return store;
        _metrics.Measure(app, actions);
        return _metrics.Counting(store);
    }

    public void MapEndpoints(WebApplication app)
    {
        if (endpoints.ApiDocument)
            app.MapApiDocument();
    }

    public async Task StartAsync(StoreWatch watch, SyncLoop sync, ILogger log, CancellationToken ct)
    {
        if (_metrics is null)
            return;
        _metrics.Watch(watch, sync);
        _listener = await _metrics.ListenAsync(endpoints.MetricsUrls!, ct).ConfigureAwait(false);
        var first = _listener.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        MetricsAddress = new Uri(new Uri(first), ServiceMetrics.Path);
        log.LogInformation("metrics on {Address}", MetricsAddress);
    }

    public async ValueTask DisposeAsync()
    {
        if (_listener is not null)
            await _listener.DisposeAsync().ConfigureAwait(false);
    }
}
