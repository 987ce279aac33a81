using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Lotto645.App.Data;

/// <summary>
/// Reading one field's value, by the rules of the stored files and the service's answers: a JSON null
/// keeps the field's default, and numbers that arrive as JSON strings ("12") are taken as numbers.
/// A value of any other kind makes the whole record unreadable, so a damaged file is noticed, not half-read.
/// Each reader is called with the reader on the value's first token and leaves it on the value's last token.
/// </summary>
internal static class JsonFields
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Int(ref Utf8JsonReader r, int current)
        => r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int i) ? i : IntOther(ref r, current);

    private static int IntOther(ref Utf8JsonReader r, int current)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.Number:
                if (r.TryGetInt32(out int i)) return i;
                if (r.TryGetDouble(out double d) && IsWhole(d)) return (int)d;
                break;
            case JsonTokenType.String:
                string? s = r.GetString();
                if (int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out i)) return i;
                if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out d) && IsWhole(d)) return (int)d;
                break;
            case JsonTokenType.Null:
                return current;
        }
        throw Unexpected(ref r, "an integer");
    }

    public static double Amount(ref Utf8JsonReader r, double current)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.Number:
                if (r.TryGetDouble(out double d) && double.IsFinite(d)) return d;
                break;
            case JsonTokenType.String:
                if (double.TryParse(r.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d) && double.IsFinite(d)) return d;
                break;
            case JsonTokenType.Null:
                return current;
        }
        throw Unexpected(ref r, "a number");
    }

    public static string Text(ref Utf8JsonReader r, string current)
    {
        switch (r.TokenType)
        {
            case JsonTokenType.String:
                return r.GetString() ?? current;
            case JsonTokenType.Number:
                // Some services send codes and counts as bare numbers where a text is meant.
                return System.Text.Encoding.UTF8.GetString(r.ValueSpan);
            case JsonTokenType.Null:
                return current;
        }
        throw Unexpected(ref r, "a string");
    }

    public static int[] IntArray(ref Utf8JsonReader r, int[] current)
    {
        if (r.TokenType == JsonTokenType.Null) return current;
        if (r.TokenType != JsonTokenType.StartArray) throw Unexpected(ref r, "an array of integers");
        Span<int> small = stackalloc int[8];
        int count = 0;
        List<int>? more = null;
        while (Next(ref r) != JsonTokenType.EndArray)
        {
            int v = Int(ref r, 0);
            if (more != null) more.Add(v);
            else if (count < small.Length) small[count++] = v;
            else
            {
                more = new List<int>(small.ToArray()) { v };
            }
        }
        return more != null ? more.ToArray() : small[..count].ToArray();
    }

    public static List<T> List<T>(ref Utf8JsonReader r, RecordCodec<T> codec, List<T> current)
    {
        if (r.TokenType == JsonTokenType.Null) return current;
        var list = new List<T>();
        ReadArrayInto(ref r, codec, list);
        return list;
    }

    public static void ReadArrayInto<T>(ref Utf8JsonReader r, RecordCodec<T> codec, List<T> list)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw Unexpected(ref r, "an array");
        while (Next(ref r) != JsonTokenType.EndArray) list.Add(codec.Read(ref r));
    }

    public static T Nested<T>(ref Utf8JsonReader r, RecordCodec<T> codec, T current)
        => r.TokenType == JsonTokenType.Null ? current : codec.Read(ref r);

    /// <summary>Checks the reader stands on the start of an object.</summary>
    public static void BeginObject(ref Utf8JsonReader r, string record)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw Unexpected(ref r, "an object " + record);
    }

    /// <summary>Moves to the next key of the object; false at its end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool NextKey(ref Utf8JsonReader r) => Next(ref r) == JsonTokenType.PropertyName;

    /// <summary>Moves from a key to its value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Value(ref Utf8JsonReader r) => Next(ref r);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static JsonTokenType Next(ref Utf8JsonReader r)
    {
        if (!r.Read()) ThrowEnded();
        return r.TokenType;
    }

    private static void ThrowEnded() => throw new JsonException("The text ends inside a value.");

    private static bool IsWhole(double d) => d >= int.MinValue && d <= int.MaxValue && Math.Floor(d) == d;

    private static JsonException Unexpected(ref Utf8JsonReader r, string expected)
        => new($"Expected {expected}, found {r.TokenType} at byte {r.TokenStartIndex}.");
}
