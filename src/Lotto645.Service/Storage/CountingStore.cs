using Lotto645.Service.Draws;

namespace Lotto645.Service.Storage;

/// <summary>The store with its reports counted as they are accepted and as they are stored, for the metrics.</summary>
internal sealed class CountingStore(ILottoStore inner, Action<bool> reported) : ILottoStore
{
    public string Description => inner.Description;
    public ISheetStore? Sheets => inner.Sheets;

    public async Task<bool> SaveReportsAsync(string userId, int drawNo, IReadOnlyList<NumberSet> sets, DateTimeOffset at, CancellationToken ct = default)
    {
        var stored = await inner.SaveReportsAsync(userId, drawNo, sets, at, ct).ConfigureAwait(false);
        // Accepted either way; stored only when it did not repeat the user's last report.
        reported(stored);
        return stored;
    }

    public ImportSummary UpsertDraws(IReadOnlyList<DrawRecord> draws, bool replaceExisting) => inner.UpsertDraws(draws, replaceExisting);
    public DrawRecord? ReadDraw(int drawNo) => inner.ReadDraw(drawNo);
    public int NewestDrawNo() => inner.NewestDrawNo();
    public ValueTask<long> DrawsVersionAsync(CancellationToken ct = default) => inner.DrawsVersionAsync(ct);
    public (long Version, List<DrawRecord> Draws) ReadAllDraws() => inner.ReadAllDraws();
    public ValueTask<UserSetCounts> ReadUserSetCountsAsync(int lastDraw, int openDraw, CancellationToken ct = default) => inner.ReadUserSetCountsAsync(lastDraw, openDraw, ct);
    public ValueTask<RankCounts> ReadRankTotalsAsync(CancellationToken ct = default) => inner.ReadRankTotalsAsync(ct);
    public ValueTask<DrawRankResult> ReadDrawRanksAsync(int drawNo, CancellationToken ct = default) => inner.ReadDrawRanksAsync(drawNo, ct);
    public long CountReports(int drawNo) => inner.CountReports(drawNo);
    public Task PingAsync(CancellationToken ct) => inner.PingAsync(ct);
    public Task<IAsyncDisposable?> TryLockSyncAsync(CancellationToken ct) => inner.TryLockSyncAsync(ct);
    // The host owns the store it wraps and closes it.
    public void Dispose() { }
}
