using System.Diagnostics;
using Lotto645.Service.Api;
using Lotto645.Service.Config;
using Lotto645.Service.Sheets;
using Lotto645.Service.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Routing.Matching;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Hosting;

/// <summary>
/// The service's few addresses as minimal-API endpoints. Each address answers GET; any other
/// method on it is a JSON 405, any other address a JSON 404. Paths and methods are matched
/// exactly as written (routing alone would take "/LOTTE/" and "gEt").
/// </summary>
internal static class ServiceRoutes
{
    public static void AddServiceRouting(this IServiceCollection services)
    {
        services.AddRoutingCore();
        services.AddAnswerCompression();
        services.TryAddEnumerable(ServiceDescriptor.Singleton<MatcherPolicy, ExactRequestPolicy>());
    }

    public const string HealthPath = "/healthz";

    /// <param name="watch">Tells the outages of the store; a request only answers 503 for them here.</param>
    public static void MapService(this WebApplication app, LottoEndpoints lotto, SheetSource sheets, ILottoStore store, StoreWatch watch, ILogger log, ILogger requestLog, RequestTally tally)
    {
        app.Use(async (ctx, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                await next(ctx);
            }
            catch (Exception e) when (e is not OperationCanceledException && !ctx.Response.HasStarted && PostgresStore.IsUnavailable(e))
            {
                // The shared database is away: nothing was half-written, the client may try again.
                await ApiError.StoreUnavailable.ExecuteAsync(ctx);
            }
            catch (Exception e) when (e is not OperationCanceledException && !ctx.Response.HasStarted)
            {
                log.LogError(e, "request failed");
                await ApiError.Internal.ExecuteAsync(ctx);
            }
            finally
            {
                tally.Answered(ctx.Response.StatusCode);
                if (requestLog.IsEnabled(LogLevel.Debug))
                    RequestLine(requestLog, ctx, Stopwatch.GetElapsedTime(started));
            }
        });
        app.UseAnswerCompression();
        app.UseRouting();

        Exact(app.MapGet("/lotte/", (HttpRequest request, CancellationToken ct) => lotto.HandleAsync(request, ct)), app, "/lotte/", "/lotte");
        Exact(app.MapGet(SheetPaths.Version, async (CancellationToken ct) => new CsvAnswer(SheetCsv.Version(await sheets.CurrentAsync(ct)))), app, SheetPaths.Version);
        Exact(app.MapGet(SheetPaths.AdNetwork, async (CancellationToken ct) => new CsvAnswer(SheetCsv.AdNetwork(await sheets.CurrentAsync(ct)))), app, SheetPaths.AdNetwork);
        Exact(app.MapGet(SheetPaths.Statistics, async (CancellationToken ct) => new CsvAnswer(SheetCsv.Statistics(await sheets.CurrentAsync(ct)))), app, SheetPaths.Statistics);
        Exact(app.MapGet(HealthPath, (CancellationToken ct) => HealthAsync(store, watch, ct)), app, HealthPath);
        app.MapFallback("{**path}", () => ApiError.NotFound);
    }

    public static readonly TimeSpan HealthLimit = TimeSpan.FromSeconds(2);

    /// <summary>200 when the store answers within <see cref="HealthLimit"/>, 503 otherwise: for load balancers.</summary>
    static async Task<Results<JsonAnswer<HealthAnswer>, ApiError>> HealthAsync(ILottoStore store, StoreWatch watch, CancellationToken ct)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(ct);
        limit.CancelAfter(HealthLimit);
        var begun = watch.Begin();
        try
        {
            await store.PingAsync(limit.Token);
            return JsonAnswer.Of(new HealthAnswer("ok"));
        }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested)
        {
            // A store that keeps silent is as away as one that refuses.
            watch.NoAnswer(begun, $"no answer within {HealthLimit.TotalSeconds:0} s");
            return ApiError.StoreUnavailable;
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The store's own failure: the watched store has told the watch.
            return ApiError.StoreUnavailable;
        }
    }

    static readonly HashSet<string> KnownMethods = [HttpMethods.Get, HttpMethods.Head, HttpMethods.Post, HttpMethods.Put, HttpMethods.Delete, HttpMethods.Options, HttpMethods.Patch];
    internal static readonly HashSet<string> KnownActions = ["list", "save", "now", "result", "sum", "luck"];

    // One line per request with what the service knows, never what the client wrote: the method
    // and action only when they are ones the service knows, the route's own pattern, never the query.
    static void RequestLine(ILogger log, HttpContext ctx, TimeSpan elapsed)
    {
        var method = KnownMethods.TryGetValue(ctx.Request.Method, out var m) ? m : "other";
        var route = ctx.GetEndpoint() is RouteEndpoint { RoutePattern.RawText: { } raw } && !raw.Contains('{') ? raw : "other";
        var action = route == "/lotte/" && ctx.Request.Query["action"] is { Count: 1 } a && KnownActions.TryGetValue(a[0]!, out var known) ? known : "-";
        log.LogDebug("{Method} {Route} {Action} {Status} {ElapsedMs:0.0} ms", method, route, action, ctx.Response.StatusCode, elapsed.TotalMilliseconds);
    }

    static void Exact(RouteHandlerBuilder get, WebApplication app, params string[] paths)
    {
        get.WithMetadata(new ExactRequest(paths, HttpMethods.Get));
        // The same address under any other method; ordered after the GET so that GET wins.
        app.Map(paths[0], () => ApiError.OnlyGet).WithMetadata(new ExactRequest(paths, null)).WithOrder(1);
    }

    /// <summary>The exact paths (and method, when set) an endpoint answers.</summary>
    internal sealed record ExactRequest(string[] Paths, string? Method)
    {
        public bool Matches(HttpRequest request) =>
            Array.IndexOf(Paths, request.Path.Value) >= 0 && (Method is null || string.Equals(request.Method, Method, StringComparison.Ordinal));
    }

    /// <summary>Drops endpoints whose path differs in case or trailing form, or whose method differs in case.</summary>
    sealed class ExactRequestPolicy : MatcherPolicy, IEndpointSelectorPolicy
    {
        // After the method and host policies have narrowed the candidates.
        public override int Order => 1000;

        public bool AppliesToEndpoints(IReadOnlyList<Endpoint> endpoints)
        {
            foreach (var e in endpoints)
                if (e.Metadata.GetMetadata<ExactRequest>() is not null)
                    return true;
            return false;
        }

        public Task ApplyAsync(HttpContext httpContext, CandidateSet candidates)
        {
            for (var i = 0; i < candidates.Count; i++)
                if (candidates.IsValidCandidate(i) && candidates[i].Endpoint.Metadata.GetMetadata<ExactRequest>() is { } exact && !exact.Matches(httpContext.Request))
                    candidates.SetValidity(i, false);
            return Task.CompletedTask;
        }
    }
}
