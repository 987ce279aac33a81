using System.Numerics;

namespace Lotto645.Service.Draws;

/// <summary>Which prize rank a reported set won in a draw: 1 to 5, or 0 for none.</summary>
internal static class RankRule
{
    public static int Rank(ulong setMask, ulong mainMask, int bonus)
    {
        var main = BitOperations.PopCount(setMask & mainMask);
        return main switch
        {
            6 => 1,
            5 => (setMask & (1UL << bonus)) != 0 ? 2 : 3,
            4 => 4,
            3 => 5,
            _ => 0,
        };
    }
}
