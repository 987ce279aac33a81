namespace Lotto645.Service.Sync;

/// <summary>What one round of asking the results source did.</summary>
/// <param name="Added">Draws that were new, in order.</param>
/// <param name="Corrected">Stored draws the source gave with other values, which replaced them.</param>
/// <param name="Newest">The newest stored draw after the round.</param>
/// <param name="Due">The newest draw whose results the calendar says are out.</param>
/// <param name="FaultDraw">The draw whose answer was refused (or not published yet); the round stopped there.</param>
/// <param name="Fault">Why that answer was refused; null when the source said the draw is not published yet.</param>
internal sealed record SyncRound(IReadOnlyList<int> Added, IReadOnlyList<int> Corrected, int Newest, int Due, int? FaultDraw, string? Fault)
{
    /// <summary>Stored draws asked again for corrections whose answer was not that draw, in order; the stored one stays.</summary>
    public IReadOnlyList<(int Draw, string Fault)> RecheckFaults { get; init; } = [];

    /// <summary>Another instance was syncing; this round asked nothing.</summary>
    public bool OtherRunner { get; init; }

    public bool NotPublishedYet => FaultDraw is not null && Fault is null;
    public bool UpToDate => Newest >= Due;
}
