using System.Numerics;

namespace Lotto645.App.Data;

/// <summary>
/// A draw history as it stood when this was made, newest first, with each draw's numbers as 64-bit masks
/// for the rank evaluation: bit n for each of the six main numbers, and the bonus number's bit apart.
/// Made once per new history, where the history is loaded or replaced, so no evaluation has to build the
/// masks first. Nothing changes it afterwards: a changed history is a new one.
/// </summary>
public sealed class DrawHistory
{
    /// <summary>Set in <see cref="MainMasks"/> for a draw whose six numbers are not six distinct ones in 0..62.</summary>
    internal const ulong Irregular = 1UL << 63;

    public static readonly DrawHistory Empty = new(ReadOnlySpan<CLottoData>.Empty);

    private readonly CLottoData[] _draws;
    private readonly ulong[] _main;
    private readonly ulong[] _bonus;

    public DrawHistory(ReadOnlySpan<CLottoData> draws)
    {
        _draws = draws.ToArray();
        _main = new ulong[draws.Length];
        _bonus = new ulong[draws.Length];
        for (int i = 0; i < draws.Length; i++)
        {
            ref readonly var d = ref draws[i];
            ulong m = Bit(d.drwtNo1) | Bit(d.drwtNo2) | Bit(d.drwtNo3) | Bit(d.drwtNo4) | Bit(d.drwtNo5) | Bit(d.drwtNo6);
            // Out-of-range numbers all land on bit 63, and repeats merge, so fewer than six bits (or bit 63) is irregular.
            if (BitOperations.PopCount(m) != 6) m |= Irregular;
            _main[i] = m;
            _bonus[i] = Bit(d.bnusNo);
        }
    }

    public int Count => _draws.Length;

    public ReadOnlySpan<CLottoData> Draws => _draws;

    /// <summary>Per draw, the bits of its six main numbers, with <see cref="Irregular"/> for a damaged draw.</summary>
    internal ReadOnlySpan<ulong> MainMasks => _main;

    /// <summary>Per draw, the bit of its bonus number (bit 63 for one outside 0..62).</summary>
    internal ReadOnlySpan<ulong> BonusMasks => _bonus;

    private static ulong Bit(int number) => 1UL << (int)Math.Min((uint)number, 63u);
}
