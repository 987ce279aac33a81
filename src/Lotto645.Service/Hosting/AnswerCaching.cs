using System.IO.Compression;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.ResponseCompression;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Microsoft.Net.Http.Headers;

namespace Lotto645.Service.Hosting;

/// <summary>
/// What the answers say to caches and which coding they travel in. Right after a draw every app asks for
/// the newest draw and then the whole list; those two are the same for everyone until the next draw, so a
/// cache in front of the instances may answer them, and each instance keeps them coded once per version.
/// </summary>
internal static class AnswerCaching
{
    /// <summary>
    /// The draw list: shared caches keep it a minute, then ask again with its tag and mostly get a 304. A
    /// minute is what a new draw (or a corrected winner count) may lag behind in a cache, once a week;
    /// must-revalidate keeps a cache from handing out an older list past that minute when we are away.
    /// </summary>
    public const string ListCacheControl = "public, max-age=60, must-revalidate";

    /// <summary>Answers about one user (a report, a fortune): no cache keeps them.</summary>
    public const string NoStore = "no-store";

    public const string Brotli = "br";
    public const string Gzip = "gzip";
    public const string Identity = "identity";

    /// <summary>Compression of the answers that are made per request (the small JSON ones and the sheets).</summary>
    public static void AddAnswerCompression(this IServiceCollection services)
    {
        services.AddResponseCompression(o =>
        {
            o.Providers.Add<BrotliCompressionProvider>();
            o.Providers.Add<GzipCompressionProvider>();
            o.MimeTypes = [.. ResponseCompressionDefaults.MimeTypes, "text/csv"];
        });
        // Per request the fastest level: these answers are small and the CPU is better spent on answering.
        services.Configure<BrotliCompressionProviderOptions>(o => o.Level = CompressionLevel.Fastest);
        services.Configure<GzipCompressionProviderOptions>(o => o.Level = CompressionLevel.Fastest);
        services.Replace(ServiceDescriptor.Singleton<IResponseCompressionProvider, CodingChoice>());
    }

    /// <summary>
    /// The middleware's choice made by <see cref="ChooseCoding"/>, as the kept list pages are: its own takes
    /// "*" as every coding, even one the client refused by name ("br;q=0, *").
    /// </summary>
    sealed class CodingChoice(IServiceProvider services, IOptions<ResponseCompressionOptions> options,
        IOptions<BrotliCompressionProviderOptions> brotli, IOptions<GzipCompressionProviderOptions> gzip)
        : ResponseCompressionProvider(services, options)
    {
        readonly ICompressionProvider _brotli = new BrotliCompressionProvider(brotli), _gzip = new GzipCompressionProvider(gzip);

        public override ICompressionProvider? GetCompressionProvider(HttpContext context) => ChooseCoding(context.Request) switch
        {
            Brotli => _brotli,
            Gzip => _gzip,
            _ => null,
        };
    }

    /// <summary>The middleware; an answer that names its own Content-Encoding (the kept list pages) passes it untouched.</summary>
    public static void UseAnswerCompression(this IApplicationBuilder app) => app.UseResponseCompression();

    /// <summary>
    /// The coding the client takes best among Brotli, gzip and none, by its Accept-Encoding weights; on equal
    /// weights the smaller one. No header, or nothing we have that it takes, is the plain body.
    /// </summary>
    public static string ChooseCoding(HttpRequest request)
    {
        if (!StringWithQualityHeaderValue.TryParseList(request.Headers.AcceptEncoding, out var asked) || asked.Count == 0)
            return Identity;
        double Weight(string coding)
        {
            double? named = null, star = null;
            foreach (var a in asked)
            {
                var q = a.Quality ?? 1.0;
                if (a.Value.Equals(coding, StringComparison.OrdinalIgnoreCase))
                    named = Math.Max(named ?? 0, q);
                else if (a.Value.Equals("*", StringComparison.Ordinal))
                    star = Math.Max(star ?? 0, q);
            }
            // Identity is acceptable unless refused by name or by "*;q=0".
            return named ?? star ?? (coding == Identity ? 1.0 : 0.0);
        }
        var best = Identity;
        var bestWeight = 0.0;
        foreach (var coding in (ReadOnlySpan<string>)[Brotli, Gzip, Identity])
        {
            var w = Weight(coding);
            if (w > bestWeight)
                (best, bestWeight) = (coding, w);
        }
        return best;
    }

    /// <summary>Whether the request's If-None-Match names <paramref name="etag"/> (weakly, as GET compares) or is "*".</summary>
    public static bool IsNotModified(HttpRequest request, string etag)
    {
        var header = request.Headers.IfNoneMatch;
        if (header.Count == 0 || !EntityTagHeaderValue.TryParseList(header, out var tags))
            return false;
        var ours = EntityTagHeaderValue.Parse(etag);
        foreach (var t in tags)
            if (t.Equals(EntityTagHeaderValue.Any) || t.Compare(ours, useStrongComparison: false))
                return true;
        return false;
    }

    /// <summary>The headers every list answer carries, the 304 included.</summary>
    public static void ListHeaders(HttpResponse response, string etag)
    {
        var headers = response.Headers;
        headers.ETag = etag;
        headers.CacheControl = ListCacheControl;
        headers.Vary = HeaderNames.AcceptEncoding;
    }
}
