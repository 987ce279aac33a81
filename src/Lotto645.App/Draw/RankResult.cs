namespace Lotto645.App.Draw;

/// <summary>
/// The result of one evaluation: the hits of ranks 1 to 5, each list in history order (newest draw first),
/// and their total. The lists are fresh for each call and belong to the caller.
/// </summary>
public sealed class RankResult
{
    public const int RankCount = 5;

    /// <summary>Element 0 holds the rank 1 hits, element 4 the rank 5 hits.</summary>
    public readonly List<RankHit>[] HitLists;
    public int HitCount;

    public RankResult()
    {
        HitLists = new List<RankHit>[RankCount];
        for (int i = 0; i < RankCount; i++) HitLists[i] = new List<RankHit>();
        HitCount = 0;
    }

    /// <summary>The hits of <paramref name="rank"/>, 1 to 5.</summary>
    public List<RankHit> Hits(int rank) => HitLists[rank - 1];

    /// <summary>Every hit in listing order: rank 1 first, history order within a rank.</summary>
    public IEnumerable<(int Rank, RankHit Hit)> InListingOrder()
    {
        for (int i = 0; i < RankCount; i++)
            foreach (var hit in HitLists[i]) yield return (i + 1, hit);
    }
}
