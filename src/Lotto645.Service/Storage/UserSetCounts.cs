namespace Lotto645.Service.Storage;

/// <summary>Users (distinct ids) and sets reported for the last closed draw, the open draw and all draws.</summary>
internal sealed record UserSetCounts(long LastUsers, long LastSets, long NowUsers, long NowSets, long TotalUsers, long TotalSets);
