using Lotto645.Service.Config;
using Lotto645.Service.Storage;
using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Sheets;

/// <summary>
/// The switch values the sheets serve. With SQLite they are config.json's. With a shared
/// PostgreSQL they are the database's, so every instance serves the same: config.json seeds them
/// when the database has none, and an edit of config.json on any running instance is written there.
/// </summary>
internal sealed class SheetSource(ServiceConfigStore config, ISheetStore? shared, ILogger log)
{
    long _written = -1;

    public async Task StartAsync(CancellationToken ct)
    {
        if (shared is null)
            return;
        var version = config.Version;
        await shared.PutAsync(config.Current, onlyIfNone: true, ct).ConfigureAwait(false);
        _written = version;
    }

    public async ValueTask<ServiceConfig> CurrentAsync(CancellationToken ct)
    {
        var local = config.Current;
        if (shared is null)
            return local;
        var version = config.Version;
        if (Interlocked.Exchange(ref _written, version) != version)
        {
            try
            {
                await shared.PutAsync(local, onlyIfNone: false, ct).ConfigureAwait(false);
            }
            catch
            {
                // Written again on the next request.
                Interlocked.Exchange(ref _written, -1);
                throw;
            }
            log.LogInformation("{File} changed; its sheet values are now in the database for every instance", ServiceConfigStore.FileName);
        }
        return await shared.GetAsync(ct).ConfigureAwait(false);
    }
}
