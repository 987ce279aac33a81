using System.Text.Json.Serialization.Metadata;
using Lotto645.Service.Hosting;
using Lotto645.Service.Storage;
using Microsoft.AspNetCore.Http;

namespace Lotto645.Service.Api;

/// <summary>A 200 answer holding one JSON object of the lotto service.</summary>
internal sealed class JsonAnswer<T>(T value, JsonTypeInfo<T> type) : IResult, IStatusCodeHttpResult, IContentTypeHttpResult, IValueHttpResult<T>, IValueHttpResult
{
    public T Value => value;
    /// <summary>
    /// Explicit because a class cannot have two public Value properties of different types; code
    /// that knows only the non-generic interface gets the same object here.
    /// </summary>
    object? IValueHttpResult.Value => value;
    public int? StatusCode => StatusCodes.Status200OK;
    public string ContentType => ApiJson.ContentType;

    public Task ExecuteAsync(HttpContext httpContext) =>
        ApiJson.WriteAsync(httpContext.Response, StatusCodes.Status200OK, value, type);
}

/// <summary>
/// Overload resolution pairs each record with its own generated metadata, so a handler cannot
/// combine the wrong two. ErrorAnswer has no overload because ApiError writes it, with a status
/// other than 200.
/// </summary>
internal static class JsonAnswer
{
    public static JsonAnswer<SaveAnswer> Of(SaveAnswer a) => new(a, ApiJson.Context.SaveAnswer);
    public static JsonAnswer<CountsAnswer> Of(CountsAnswer a) => new(a, ApiJson.Context.CountsAnswer);
    public static JsonAnswer<RankAnswer> Of(RankAnswer a) => new(a, ApiJson.Context.RankAnswer);
    public static JsonAnswer<LuckAnswer> Of(LuckAnswer a) => new(a, ApiJson.Context.LuckAnswer);
    public static JsonAnswer<HealthAnswer> Of(HealthAnswer a) => new(a, ApiJson.Context.HealthAnswer);
}

/// <summary>
/// A refusal or failure: <c>{"result":"error","message":…}</c>. The message is the service's own
/// short text and never echoes what the client sent.
/// </summary>
internal sealed class ApiError(int status, string message, string? allow = null) : IResult, IStatusCodeHttpResult, IContentTypeHttpResult, IValueHttpResult<ErrorAnswer>
{
    /// <summary>
    /// These shared instances keep no request state: ExecuteAsync changes only the context it is
    /// given, so one object can answer many requests at once.
    /// </summary>
    public static readonly ApiError NotFound = new(StatusCodes.Status404NotFound, "not found");
    /// <summary>
    /// HTTP requires a 405 answer to name the permitted methods in its Allow header, hence the
    /// extra argument.
    /// </summary>
    public static readonly ApiError OnlyGet = new(StatusCodes.Status405MethodNotAllowed, "only GET is served", allow: "GET");
    public static readonly ApiError Internal = new(StatusCodes.Status500InternalServerError, "internal error");
    public static readonly ApiError StoreUnavailable = new(StatusCodes.Status503ServiceUnavailable, "store unavailable");

    public static ApiError BadRequest(string message) => new(StatusCodes.Status400BadRequest, message);

    public string Message => message;
    public int? StatusCode => status;
    public string ContentType => ApiJson.ContentType;
    /// <summary>
    /// Built anew on each read; "error" is fixed here, so callers choose only the status and the
    /// message.
    /// </summary>
    public ErrorAnswer Value => new("error", message);

    public Task ExecuteAsync(HttpContext httpContext)
    {
        // Must come before WriteAsync, which sends the body and with it the headers.
        if (allow is not null)
            httpContext.Response.Headers.Allow = allow;
        return ApiJson.WriteAsync(httpContext.Response, status, Value, ApiJson.Context.ErrorAnswer);
    }
}

/// <summary>
/// A page of the draw list: the kept JSON array, in the coding the client takes best, tagged with the draws
/// version; a repeat that names the tag gets a 304 with no body.
/// </summary>
internal sealed class DrawListAnswer(DrawListPage page) : IResult, IStatusCodeHttpResult, IContentTypeHttpResult
{
    public DrawListPage Page => page;
    public int? StatusCode => StatusCodes.Status200OK;
    public string ContentType => ApiJson.ContentType;

    public async Task ExecuteAsync(HttpContext httpContext)
    {
        var res = httpContext.Response;
        AnswerCaching.ListHeaders(res, page.ETag);
        if (AnswerCaching.IsNotModified(httpContext.Request, page.ETag))
        {
            res.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        res.StatusCode = StatusCodes.Status200OK;
        res.ContentType = ApiJson.ContentType;
        var coding = AnswerCaching.ChooseCoding(httpContext.Request);
        var body = coding == AnswerCaching.Identity ? page.Identity : await page.CodedAsync(coding);
        if (body is null)
            // A page that is not kept: the compression middleware codes it if the client takes a coding.
            body = page.Identity;
        else if (coding != AnswerCaching.Identity)
            res.Headers.ContentEncoding = coding;
        res.ContentLength = body.Length;
        await res.Body.WriteAsync(body);
    }
}

/// <summary>A switch sheet: one CSV row.</summary>
internal sealed class CsvAnswer(string csv) : IResult, IStatusCodeHttpResult, IContentTypeHttpResult, IValueHttpResult<string>
{
    public const string CsvContentType = "text/csv; charset=utf-8";

    public string Value => csv;
    public int? StatusCode => StatusCodes.Status200OK;
    public string ContentType => CsvContentType;

    public async Task ExecuteAsync(HttpContext httpContext)
    {
        // The length must count bytes, not characters: a Korean syllable is one char but three
        // bytes in UTF-8.
        var bytes = System.Text.Encoding.UTF8.GetBytes(csv);
        var res = httpContext.Response;
        res.StatusCode = StatusCodes.Status200OK;
        res.ContentType = CsvContentType;
        res.ContentLength = bytes.Length;
        await res.Body.WriteAsync(bytes);
    }
}
