/*
 * Folds numbers into a bit mask where repeats collapse into one bit.
 */
namespace Lotto645.Service.Draws;

internal static class NumberMask
{
    public static ulong Of(ReadOnlySpan<int> numbers)
    {
        ulong mask = 0;
        foreach (var n in numbers)
            mask |= 1UL << n;
        return mask;
    }
}
