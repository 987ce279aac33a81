using System.Text.Json;

namespace Lotto645.App.Data;

/// <summary>
/// Writes and reads one kind of record: keys spelled as the fields, in declaration order; on reading,
/// keys are matched by name, unknown keys skipped, missing keys leave the constructor's default.
/// </summary>
internal abstract class RecordCodec<T>
{
    /// <summary>The record's keys in declaration order.</summary>
    protected abstract KeySet Keys { get; }

    public abstract void Write(Utf8JsonWriter w, T value);

    /// <summary>Reads the record whose first token the reader stands on; leaves the reader on its last token.</summary>
    public T Read(ref Utf8JsonReader r)
    {
        JsonFields.BeginObject(ref r, typeof(T).Name);
        var v = Create();
        int next = 0;
        while (JsonFields.NextKey(ref r))
        {
            int key = Keys.Match(ref r, next);
            if (key < 0)
            {
                r.Skip();
                continue;
            }
            next = key + 1;
            JsonFields.Value(ref r);
            ReadField(ref r, ref v, key);
        }
        return v;
    }

    /// <summary>A record holding the constructor's defaults.</summary>
    protected abstract T Create();

    /// <summary>Reads the value of key number <paramref name="key"/> into the record.</summary>
    protected abstract void ReadField(ref Utf8JsonReader r, ref T v, int key);
}
