using Lotto645.Service.Config;
using Lotto645.Service.Api;
using Lotto645.Service.Sheets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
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
        services.TryAddEnumerable(ServiceDescriptor.Singleton<MatcherPolicy, ExactRequestPolicy>());
    }

    public static void MapService(this WebApplication app, LottoEndpoints lotto, ServiceConfigStore sheets, ILogger log)
    {
        app.Use(async (ctx, next) =>
        {
            try
            {
                await next(ctx);
            }
            catch (Exception e) when (e is not OperationCanceledException && !ctx.Response.HasStarted)
            {
                log.LogError(e, "request failed");
                await ApiError.Internal.ExecuteAsync(ctx);
            }
        });
        app.UseRouting();

        Exact(app.MapGet("/lotte/", (HttpRequest request, CancellationToken ct) => lotto.HandleAsync(request, ct)), app, "/lotte/", "/lotte");
        Exact(app.MapGet(SheetPaths.Version, () => new CsvAnswer(SheetCsv.Version(sheets.Current))), app, SheetPaths.Version);
        Exact(app.MapGet(SheetPaths.AdNetwork, () => new CsvAnswer(SheetCsv.AdNetwork(sheets.Current))), app, SheetPaths.AdNetwork);
        Exact(app.MapGet(SheetPaths.Statistics, () => new CsvAnswer(SheetCsv.Statistics(sheets.Current))), app, SheetPaths.Statistics);
        app.MapFallback("{**path}", () => ApiError.NotFound);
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
