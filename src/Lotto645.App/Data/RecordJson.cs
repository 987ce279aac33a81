using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Lotto645.App.Data;

/// <summary>
/// The JSON form of the app's records, for the stored files and the service's answers alike.
/// Writing gives one line without whitespace, keys in declaration order, Korean as plain UTF-8.
/// Reading maps keys to fields by name, skips unknown keys, leaves missing ones at their defaults,
/// accepts escaped and plain text, and takes numbers sent as strings. Anything else that does not
/// fit the record throws a <see cref="JsonException"/>, or makes the Try forms return false.
/// </summary>
public static class RecordJson
{
    private static readonly JsonWriterOptions Compact = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private static readonly JsonWriterOptions Pretty = Compact with { Indented = true };

    private static readonly JsonReaderOptions ReaderOptions = new() { MaxDepth = 64 };

    public static string ToJson<T>(T record) => Encoding.UTF8.GetString(ToUtf8(record));

    /// <summary>The UTF-8 bytes of a record, as a file holds them.</summary>
    public static byte[] ToUtf8<T>(T record)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        WriteTo(buffer, record);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Writes a record into <paramref name="buffer"/>, so a caller can reuse it between saves.</summary>
    public static void WriteTo<T>(IBufferWriter<byte> buffer, T record, bool indented = false)
    {
        if (!indented && typeof(T) == typeof(CLottoHistoryData) && DrawListJson.TryWriteHistory(buffer, (CLottoHistoryData)(object)record!)) return;
        WriteWithCodec(buffer, record, indented);
    }

    /// <summary>Writes through the record's codec alone, whatever the record holds.</summary>
    internal static void WriteWithCodec<T>(IBufferWriter<byte> buffer, T record, bool indented = false)
    {
        using var w = new Utf8JsonWriter(buffer, indented ? Pretty : Compact);
        RecordCodecs.For<T>().Write(w, record);
        w.Flush();
    }

    public static T FromJson<T>(string json) => FromUtf8<T>(Encoding.UTF8.GetBytes(json));

    public static T FromUtf8<T>(ReadOnlySpan<byte> utf8)
    {
        if (typeof(T) == typeof(CLottoHistoryData) && DrawListJson.TryReadHistory(WithoutBom(utf8), out var history)) return (T)(object)history;
        return FromUtf8WithCodec<T>(utf8);
    }

    /// <summary>Reads through the record's codec alone, whatever form the text has.</summary>
    internal static T FromUtf8WithCodec<T>(ReadOnlySpan<byte> utf8)
    {
        var r = Open(utf8);
        var record = RecordCodecs.For<T>().Read(ref r);
        End(ref r);
        return record;
    }

    /// <summary>Reads a text whose top level is an array of records, as the service's list answer is.</summary>
    public static List<T> ListFromJson<T>(string json) => ListFromUtf8<T>(Encoding.UTF8.GetBytes(json));

    /// <summary>Reads UTF-8 bytes whose top level is an array of records, as they came from the service.</summary>
    public static List<T> ListFromUtf8<T>(ReadOnlySpan<byte> utf8)
    {
        if (typeof(T) == typeof(CLottoData) && DrawListJson.TryReadList(WithoutBom(utf8), out var draws)) return (List<T>)(object)draws;
        return ListFromUtf8WithCodec<T>(utf8);
    }

    internal static List<T> ListFromUtf8WithCodec<T>(ReadOnlySpan<byte> utf8)
    {
        var r = Open(utf8);
        var list = new List<T>();
        JsonFields.ReadArrayInto(ref r, RecordCodecs.For<T>(), list);
        End(ref r);
        return list;
    }

    public static bool TryFromJson<T>(string? json, out T record, out string error)
    {
        if (json == null)
        {
            record = default!;
            error = "No text.";
            return false;
        }
        return TryFromUtf8(Encoding.UTF8.GetBytes(json), out record, out error);
    }

    public static bool TryFromUtf8<T>(ReadOnlySpan<byte> utf8, out T record, out string error)
    {
        try
        {
            record = FromUtf8<T>(utf8);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            record = default!;
            error = e.Message;
            return false;
        }
    }

    public static bool TryListFromJson<T>(string? json, out List<T> list, out string error)
    {
        if (json == null)
        {
            list = new List<T>();
            error = "No text.";
            return false;
        }
        return TryListFromUtf8(Encoding.UTF8.GetBytes(json), out list, out error);
    }

    public static bool TryListFromUtf8<T>(ReadOnlySpan<byte> utf8, out List<T> list, out string error)
    {
        try
        {
            list = ListFromUtf8<T>(utf8);
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            list = new List<T>();
            error = e.Message;
            return false;
        }
    }

    internal static ReadOnlySpan<byte> WithoutBom(ReadOnlySpan<byte> utf8) =>
        utf8.StartsWith("\uFEFF"u8) ? utf8[3..] : utf8;

    private static Utf8JsonReader Open(ReadOnlySpan<byte> utf8)
    {
        var r = new Utf8JsonReader(WithoutBom(utf8), ReaderOptions);
        if (!r.Read()) throw new JsonException("The text holds no JSON value.");
        return r;
    }

    private static void End(ref Utf8JsonReader r)
    {
        if (r.Read()) throw new JsonException("Text follows the JSON value.");
    }
}
