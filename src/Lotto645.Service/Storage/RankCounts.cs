/*
 * Carries the report counts of five ranks as one immutable value.
 */
namespace Lotto645.Service.Storage;

internal sealed record RankCounts(long Rank1, long Rank2, long Rank3, long Rank4, long Rank5)
{
    public static readonly RankCounts Zero = new(0, 0, 0, 0, 0);
}
