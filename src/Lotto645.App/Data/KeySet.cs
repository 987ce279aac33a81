using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Lotto645.App.Data;

/// <summary>
/// The keys of one record in declaration order: encoded once for writing, and matched on reading with
/// the key that usually comes next tried first (the app's own files keep the declaration order).
/// </summary>
internal sealed class KeySet
{
    private readonly JsonEncodedText[] _encoded;
    private readonly byte[][] _utf8;

    public KeySet(params string[] names)
    {
        _encoded = names.Select(n => JsonEncodedText.Encode(n)).ToArray();
        _utf8 = names.Select(Encoding.UTF8.GetBytes).ToArray();
    }

    public JsonEncodedText this[int index] => _encoded[index];

    /// <summary>The index of the key the reader stands on, or -1 for a key the record lacks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Match(ref Utf8JsonReader r, int expected)
    {
        if ((uint)expected < (uint)_utf8.Length && !r.ValueIsEscaped && r.ValueSpan.SequenceEqual(_utf8[expected])) return expected;
        return Search(ref r);
    }

    private int Search(ref Utf8JsonReader r)
    {
        if (!r.ValueIsEscaped && !r.HasValueSequence)
        {
            var name = r.ValueSpan;
            for (int i = 0; i < _utf8.Length; i++)
                if (name.SequenceEqual(_utf8[i])) return i;
            return -1;
        }
        for (int i = 0; i < _utf8.Length; i++)
            if (r.ValueTextEquals(_utf8[i])) return i;
        return -1;
    }
}
