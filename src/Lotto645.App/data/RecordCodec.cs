using System.Text.Json;

namespace Lotto645.App.Data;

/// <summary>
/// Writes and reads one kind of record: keys spelled as the fields, in declaration order; on reading,
/// keys are matched by name, unknown keys skipped, missing keys leave the constructor's default.
/// </summary>
internal abstract class RecordCodec<T>
{
    public abstract void Write(Utf8JsonWriter w, T value);

    /// <summary>Reads the record whose first token the reader stands on; leaves the reader on its last token.</summary>
    public abstract T Read(ref Utf8JsonReader r);
}
