using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;

namespace Lotto645.Service.Api;

internal static class ApiJson
{
    public const string ContentType = "application/json; charset=utf-8";

    // Korean stays readable in the answers; characters that matter to HTML are still escaped.
    static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.Create(UnicodeRanges.All);
    static readonly JsonWriterOptions WriterOptions = new() { Encoder = Encoder };

    public static readonly ApiJsonContext Context = new(new JsonSerializerOptions { Encoder = Encoder });

    /// <summary>Writes one JSON object whole, with its length, so no answer is sent in chunks.</summary>
    public static async Task WriteAsync<T>(HttpResponse response, int status, T value, JsonTypeInfo<T> type)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
            JsonSerializer.Serialize(w, value, type);
        response.StatusCode = status;
        response.ContentType = ContentType;
        response.ContentLength = buffer.WrittenCount;
        await response.Body.WriteAsync(buffer.WrittenMemory);
    }
}
