using System.Diagnostics;
using Lotto645.Service.Storage;
using Lotto645.Service.Sync;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Prometheus;

namespace Lotto645.Service.Hosting;

/// <summary>
/// The service's metrics in a registry of its own (several services may share a process: tests, the
/// scale runs), served in the Prometheus text format at <see cref="Path"/> on a listener of its own.
/// </summary>
internal sealed class ServiceMetrics
{
    public const string Path = "/metrics";

    // Most answers take a millisecond or less; a store that is slow or away takes seconds.
    static readonly double[] LatencyBuckets = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10];

    readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();
    readonly Counter _requests;
    readonly Histogram _latency;
    readonly Counter _accepted;
    readonly Counter _stored;

    public ServiceMetrics()
    {
        var f = Metrics.WithCustomRegistry(_registry);
        _requests = f.CreateCounter("lotto_http_requests_total", "Requests answered, by route, action and status.", "route", "action", "status");
        _latency = f.CreateHistogram("lotto_http_request_duration_seconds", "Time to answer a request, by route and action.",
            new HistogramConfiguration { LabelNames = ["route", "action"], Buckets = LatencyBuckets });
        _accepted = f.CreateCounter("lotto_reports_accepted_total", "Reports answered with success, repeats of the last one included.");
        _stored = f.CreateCounter("lotto_reports_stored_total", "Reports stored (a repeat of the user's last one within seconds is not).");
        DotNetStats.Register(_registry);
    }

    /// <summary>Reads the store's state and the sync loop's counts each time the page is asked for.</summary>
    public void Watch(StoreWatch watch, SyncLoop sync)
    {
        var f = Metrics.WithCustomRegistry(_registry);
        var up = f.CreateGauge("lotto_store_up", "1 while the store answers, 0 while it does not.");
        var rounds = f.CreateCounter("lotto_sync_rounds_total", "Rounds of the results sync finished.");
        var faults = f.CreateCounter("lotto_sync_faults_total", "Rounds of the results sync that ended in a fault (the source, the setting or the store).");
        var newest = f.CreateGauge("lotto_sync_newest_draw", "The newest draw the last sync round found stored.");
        _registry.AddBeforeCollectCallback(() =>
        {
            up.Set(watch.IsDown ? 0 : 1);
            rounds.IncTo(sync.Rounds);
            faults.IncTo(sync.Faults);
            if (sync.LastRound is { } last)
                newest.Set(last.Newest);
        });
    }

    /// <summary>The store as the API sees it, its reports counted.</summary>
    public ILottoStore Counting(ILottoStore store) => new CountingStore(store, stored =>
    {
        _accepted.Inc();
        if (stored)
            _stored.Inc();
    });

    /// <summary>Counts and times every request; goes before the service's own middleware so that it sees the final status.</summary>
    public void Measure(IApplicationBuilder app, HashSet<string> actions) => app.Use(async (ctx, next) =>
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(ctx);
        }
        finally
        {
            var (route, action) = Labels(ctx, actions);
            _requests.WithLabels(route, action, ctx.Response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture)).Inc();
            _latency.WithLabels(route, action).Observe(Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
    });

    // Only names the service knows become labels, never what a client wrote: the route's own pattern
    // ("other" for any address it does not serve) and, on /lotte/, a known action or "unknown".
    static (string Route, string Action) Labels(HttpContext ctx, HashSet<string> actions)
    {
        if (ctx.GetEndpoint() is not RouteEndpoint { RoutePattern.RawText: { } raw } || raw.StartsWith('{'))
            return ("other", "-");
        if (raw != "/lotte/")
            return (raw, "-");
        return (raw, ctx.Request.Query["action"] is { Count: 1 } a && actions.TryGetValue(a[0]!, out var known) ? known : "unknown");
    }

    /// <summary>The metrics page alone on <paramref name="urls"/>: any other address there is a 404.</summary>
    public async Task<WebApplication> ListenAsync(string urls, CancellationToken ct)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore();
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k => k.AddServerHeader = false);
        var app = builder.Build();
        app.Run(async ctx =>
        {
            if (ctx.Request.Path != Path || !HttpMethods.IsGet(ctx.Request.Method))
            {
                ctx.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            ctx.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            await _registry.CollectAndExportAsTextAsync(ctx.Response.Body, ctx.RequestAborted);
        });
        try
        {
            await app.StartAsync(ct).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return app;
    }
}
