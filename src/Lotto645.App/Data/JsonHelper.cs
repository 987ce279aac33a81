using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Lotto645.App.Data;

/// <summary>
/// For JSON whose top level is an array of records: the array is wrapped in an object with the single
/// key "items", written by the same rules as the stored files.
/// </summary>
public static class JsonHelper
{
    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            Indented = prettyPrint,
        }))
        {
            var codec = RecordCodecs.For<T>();
            w.WriteStartObject();
            w.WritePropertyName("items"u8);
            w.WriteStartArray();
            if (array != null)
                foreach (var item in array) codec.Write(w, item);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The array under "items"; empty when the object has no such key.</summary>
    public static T[] FromJson<T>(string json)
    {
        var r = new Utf8JsonReader(RecordJson.WithoutBom(Encoding.UTF8.GetBytes(json)));
        if (!r.Read()) throw new JsonException("The text holds no JSON value.");
        JsonFields.BeginObject(ref r, "with items");
        var codec = RecordCodecs.For<T>();
        var items = new List<T>();
        while (JsonFields.NextKey(ref r))
        {
            if (r.ValueTextEquals("items"u8))
            {
                JsonFields.Value(ref r);
                items = JsonFields.List(ref r, codec, items);
            }
            else r.Skip();
        }
        if (r.Read()) throw new JsonException("Text follows the JSON value.");
        return items.ToArray();
    }
}
