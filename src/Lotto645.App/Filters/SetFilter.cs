namespace Lotto645.App.Filters;

/// <summary>
/// The conditions a generated set must meet: numbers it must hold and numbers it must not, how many odd
/// numbers (or any), the range of its sum, and the longest run of consecutive numbers it may have.
/// Numbers are bits of a mask, bit n for number n.
/// </summary>
public sealed record SetFilter
{
    public const int MaxNumber = 45;
    public const int SetSize = 6;
    /// <summary>The least and greatest sum a set can have: 1+2+...+6 and 40+41+...+45.</summary>
    public const int LeastSum = 21, GreatestSum = 255;
    /// <summary>Any odd count.</summary>
    public const int AnyOdd = -1;
    /// <summary>A run of six is the whole set: no limit.</summary>
    public const int NoRunLimit = SetSize;

    /// <summary>All of the 8,145,060 sets (45 choose 6).</summary>
    public const long AllSets = 8_145_060;

    public static readonly SetFilter None = new();

    public ulong Include { get; init; }
    public ulong Exclude { get; init; }
    /// <summary>Exactly this many odd numbers, or <see cref="AnyOdd"/>.</summary>
    public int Odd { get; init; } = AnyOdd;
    public int SumMin { get; init; } = LeastSum;
    public int SumMax { get; init; } = GreatestSum;
    /// <summary>The longest run of consecutive numbers allowed: 1 means no two numbers side by side.</summary>
    public int MaxRun { get; init; } = NoRunLimit;

    public static ulong Bit(int number) => 1UL << number;

    public static ulong Mask(IEnumerable<int> numbers) => numbers.Aggregate(0UL, (m, n) => m | Bit(n));

    public bool Includes(int number) => (Include & Bit(number)) != 0;
    public bool Excludes(int number) => (Exclude & Bit(number)) != 0;

    public int IncludeCount => System.Numerics.BitOperations.PopCount(Include);
    public int ExcludeCount => System.Numerics.BitOperations.PopCount(Exclude);
}
