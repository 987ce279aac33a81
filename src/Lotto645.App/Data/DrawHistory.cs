using System.Numerics;
using System.Runtime.InteropServices;

namespace Lotto645.App.Data;

/// <summary>
/// A draw history, newest first, with each draw's numbers as masks for the rank evaluation: one 64-bit mask of
/// the six main numbers per draw (bit n for number n) and the bonus number apart. Made once per new history,
/// where the history is loaded, replaced or said to have changed, so no evaluation has to build masks first.
/// It reads the draws from the list it was made from and keeps no copy of them: a history's masks fit in the
/// small-object heap up to 10,000 draws, and one copy of the draws is enough. The list must not change
/// afterwards; a changed history is a new <see cref="DrawHistory"/>.
/// </summary>
public sealed class DrawHistory
{
    /// <summary>Set in a main mask for a draw whose six numbers are not six distinct ones in 0..62.</summary>
    internal const ulong Irregular = 1UL << 63;

    public static readonly DrawHistory Empty = new(new List<CLottoData>());

    private readonly List<CLottoData> _draws;
    private readonly ulong[] _main;
    // The bonus number, 63 for one outside 0..62 (no set uses bit 63).
    private readonly byte[] _bonus;

    public DrawHistory(List<CLottoData> draws)
    {
        _draws = draws;
        var span = CollectionsMarshal.AsSpan(draws);
        _main = new ulong[span.Length];
        _bonus = new byte[span.Length];
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var d = ref span[i];
            ulong m = Bit(d.drwtNo1) | Bit(d.drwtNo2) | Bit(d.drwtNo3) | Bit(d.drwtNo4) | Bit(d.drwtNo5) | Bit(d.drwtNo6);
            // Out-of-range numbers all land on bit 63 and repeats merge, so fewer than six bits (or bit 63) is irregular.
            if (BitOperations.PopCount(m) != 6) m |= Irregular;
            _main[i] = m;
            _bonus[i] = (byte)Math.Min((uint)d.bnusNo, 63u);
        }
    }

    /// <summary>The draws the masks were made for.</summary>
    public int Count => _main.Length;

    /// <summary>The draws as the list holds them now (another length than <see cref="Count"/> if it was changed after all).</summary>
    public ReadOnlySpan<CLottoData> Draws => CollectionsMarshal.AsSpan(_draws);

    /// <summary>Per draw, the bits of its six main numbers, with <see cref="Irregular"/> for a damaged draw.</summary>
    internal ReadOnlySpan<ulong> MainMasks => _main;

    /// <summary>Per draw, its bonus number, 63 for one outside 0..62.</summary>
    internal ReadOnlySpan<byte> BonusNumbers => _bonus;

    private static ulong Bit(int number) => 1UL << (int)Math.Min((uint)number, 63u);
}
