/*
 * Splits the text on commas and refuses at the first bad part, with a bit mask catching repeats.
 */
using Lotto645.Service.Storage;

namespace Lotto645.Service.Api;

/// <summary>Parses a set in its text form: six different numbers from 1 to 45 joined by commas.</summary>
internal static class NumberSetParser
{
    public static bool TryParse(string text, out NumberSet set)
    {
        set = default;
        Span<int> n = stackalloc int[6];
        var count = 0;
        ulong seen = 0;
        foreach (var range in text.AsSpan().Split(','))
        {
            // Checked before the write, so a seventh part is refused instead of overrunning the
            // six slots.
            if (count == 6)
                return false;
            if (!PlainDecimal.TryParse(text.AsSpan()[range], out var v) || v is < 1 or > 45)
                return false;
            if ((seen & (1UL << v)) != 0)
                return false;
            seen |= 1UL << v;
            n[count++] = v;
        }
        if (count != 6)
            return false;
        // Sorted because FromSorted expects order; the text may list its numbers in any order.
        n.Sort();
        set = NumberSet.FromSorted(n);
        return true;
    }
}
