namespace Lotto645.Service.Storage;

/// <summary>Rank counts of one draw; <see cref="ResultKnown"/> is false while its numbers are not in.</summary>
internal sealed record DrawRankResult(int DrawNo, bool ResultKnown, RankCounts Ranks);
