/*
 * Dispatches the service's requests by comparing the path as written, case included, and then
 * checks the method, so an unknown address is a 404 even for a POST. The switch only picks a
 * handler; the sheet lambdas read the current configuration when they run, after both checks have
 * passed. Failures in a handler come back to HandleAsync, which turns them into a JSON 500 while
 * the response can still be changed.
 */
using Lotto645.Service.Api;
using Lotto645.Service.Sheets;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Hosting;

/// <summary>The service's few addresses, dispatched by path and method; everything else is a JSON 404 or 405.</summary>
internal sealed class ServiceRouter(LottoEndpoints lotto, SheetConfigStore sheets, ILogger log)
{
    public async Task HandleAsync(HttpContext ctx)
    {
        try
        {
            var path = ctx.Request.Path.Value ?? "";
            var isGet = HttpMethods.IsGet(ctx.Request.Method);
            Func<HttpContext, Task>? handler = path switch
            {
                "/lotte/" or "/lotte" => lotto.HandleAsync,
                SheetPaths.Version => c => CsvAsync(c, SheetCsv.Version(sheets.Current)),
                SheetPaths.AdNetwork => c => CsvAsync(c, SheetCsv.AdNetwork(sheets.Current)),
                SheetPaths.Statistics => c => CsvAsync(c, SheetCsv.Statistics(sheets.Current)),
                _ => null,
            };
            if (handler is null)
                await ApiJson.ErrorAsync(ctx.Response, StatusCodes.Status404NotFound, "not found");
            else if (!isGet)
            {
                ctx.Response.Headers.Allow = "GET";
                await ApiJson.ErrorAsync(ctx.Response, StatusCodes.Status405MethodNotAllowed, "only GET is served");
            }
            else
                await handler(ctx);
        }
        catch (Exception e) when (e is not OperationCanceledException && !ctx.Response.HasStarted)
        {
            // Cancellations, and faults after the response has started, pass on to the caller: by
            // then the status and headers are already sent.
            log.LogError(e, "request failed");
            await ApiJson.ErrorAsync(ctx.Response, StatusCodes.Status500InternalServerError, "internal error");
        }
    }

    static async Task CsvAsync(HttpContext ctx, string csv)
    {
        // Encoded first because Content-Length counts bytes, not characters: one Hangul syllable
        // is three bytes in UTF-8.
        var bytes = System.Text.Encoding.UTF8.GetBytes(csv);
        ctx.Response.StatusCode = StatusCodes.Status200OK;
        ctx.Response.ContentType = "text/csv; charset=utf-8";
        ctx.Response.ContentLength = bytes.Length;
        await ctx.Response.Body.WriteAsync(bytes);
    }
}
