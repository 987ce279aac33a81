using Lotto645.Service.Draws;

namespace Lotto645.Service.Storage;

/// <summary>Six different numbers from 1 to 45, kept sorted.</summary>
internal readonly record struct NumberSet(int N1, int N2, int N3, int N4, int N5, int N6)
{
    public ulong Mask => NumberMask.Of([N1, N2, N3, N4, N5, N6]);

    public static NumberSet FromSorted(ReadOnlySpan<int> n) => new(n[0], n[1], n[2], n[3], n[4], n[5]);

    public override string ToString() => $"{N1},{N2},{N3},{N4},{N5},{N6}";

    /// <summary>The sets of one report in their order, as one text: equal texts are the same report.</summary>
    public static string Key(IReadOnlyList<NumberSet> sets) => string.Join(';', sets);
}
