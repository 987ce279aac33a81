/*
 * Forwards each database call to the inner store and reports to the watch whether the database was
 * reached. Every forwarded call takes a mark from the watch, runs the inner call, then hands the
 * mark back, through Answered on success or through the exception filter Unreached on failure. A
 * failure that PostgresStore.IsUnavailable does not recognise is reported neither way, so it
 * leaves the up or down state as it was. The class keeps no state of its own; the watch holds it,
 * shared by all calls running at once.
 */
using Lotto645.Service.Config;
using Lotto645.Service.Draws;

namespace Lotto645.Service.Storage;

/// <summary>
/// The shared database with every call's outcome told to a <see cref="StoreWatch"/>: an answer says
/// the store is there, a failure to reach it says it is not. Errors pass through unchanged.
/// </summary>
internal sealed class WatchedStore(PostgresStore inner, StoreWatch watch) : ILottoStore, ISheetStore
{
    public string Description => inner.Description;

    /// <summary>
    /// Returns this wrapper and not the inner store, so that PutAsync and GetAsync calls made
    /// through it are watched too.
    /// </summary>
    public ISheetStore? Sheets => this;

    public async Task<bool> SaveReportsAsync(string userId, int drawNo, IReadOnlyList<NumberSet> sets, DateTimeOffset at, CancellationToken ct = default)
    {
        // The mark has to be taken before the inner call starts. If it reads 0 and another call
        // then reports an outage, the watch's count becomes 1, and this call's later answer, still
        // carrying 0, is ignored.
        var begun = watch.Begin();
        try
        {
            // Awaited here rather than returned as a task: a failure of an unawaited task would
            // surface outside the try and never reach the filter.
            var kept = await inner.SaveReportsAsync(userId, drawNo, sets, at, ct).ConfigureAwait(false);
            watch.Answered(begun);
            return kept;
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    public ImportSummary UpsertDraws(IReadOnlyList<DrawRecord> draws, bool replaceExisting)
    {
        var begun = watch.Begin();
        try
        {
            var summary = inner.UpsertDraws(draws, replaceExisting);
            watch.Answered(begun);
            return summary;
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    /// <summary>
    /// A null draw is an answer like any other: the database was reached, so the watch is told so.
    /// </summary>
    public DrawRecord? ReadDraw(int drawNo)
    {
        var begun = watch.Begin();
        try
        {
            var draw = inner.ReadDraw(drawNo);
            watch.Answered(begun);
            return draw;
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    public int NewestDrawNo()
    {
        var begun = watch.Begin();
        try
        {
            // A synchronous inner call throws straight into this try, so the filter sees its
            // failure without an await.
            var newest = inner.NewestDrawNo();
            watch.Answered(begun);
            return newest;
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    public async ValueTask<long> DrawsVersionAsync(CancellationToken ct = default)
    {
        var begun = watch.Begin();
        try
        {
            var version = await inner.DrawsVersionAsync(ct).ConfigureAwait(false);
            watch.Answered(begun);
            return version;
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    public (long Version, List<DrawRecord> Draws) ReadAllDraws()
    {
        var begun = watch.Begin();
        try
        {
            var all = inner.ReadAllDraws();
            watch.Answered(begun);
            return all;
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    public async ValueTask<UserSetCounts> ReadUserSetCountsAsync(int lastDraw, int openDraw, CancellationToken ct = default)
    {
        var begun = watch.Begin();
        try
        {
            var counts = await inner.ReadUserSetCountsAsync(lastDraw, openDraw, ct).ConfigureAwait(false);
            watch.Answered(begun);
            return counts;
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    public async ValueTask<RankCounts> ReadRankTotalsAsync(CancellationToken ct = default)
    {
        var begun = watch.Begin();
        try
        {
            var totals = await inner.ReadRankTotalsAsync(ct).ConfigureAwait(false);
            watch.Answered(begun);
            return totals;
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    public async ValueTask<DrawRankResult> ReadDrawRanksAsync(int drawNo, CancellationToken ct = default)
    {
        var begun = watch.Begin();
        try
        {
            var ranks = await inner.ReadDrawRanksAsync(drawNo, ct).ConfigureAwait(false);
            watch.Answered(begun);
            return ranks;
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    public long CountReports(int drawNo)
    {
        var begun = watch.Begin();
        try
        {
            var count = inner.CountReports(drawNo);
            watch.Answered(begun);
            return count;
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    public async Task PingAsync(CancellationToken ct)
    {
        var begun = watch.Begin();
        try
        {
            // There is no result to look at; completing without an exception is what counts as the
            // answer.
            await inner.PingAsync(ct).ConfigureAwait(false);
            watch.Answered(begun);
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    public async Task<IAsyncDisposable?> TryLockSyncAsync(CancellationToken ct)
    {
        var begun = watch.Begin();
        try
        {
            // Null means the lock was not obtained, which DrawSync takes as another runner at
            // work, yet it still counts as an answer. A lock that is obtained goes back unwrapped,
            // so its later release is not reported to the watch.
            var held = await inner.TryLockSyncAsync(ct).ConfigureAwait(false);
            watch.Answered(begun);
            return held;
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    public async Task PutAsync(ServiceConfig config, bool onlyIfNone, CancellationToken ct = default)
    {
        var begun = watch.Begin();
        try
        {
            await inner.PutAsync(config, onlyIfNone, ct).ConfigureAwait(false);
            watch.Answered(begun);
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    public async Task<ServiceConfig> GetAsync(CancellationToken ct = default)
    {
        var begun = watch.Begin();
        try
        {
            var config = await inner.GetAsync(ct).ConfigureAwait(false);
            watch.Answered(begun);
            return config;
        }
        catch (Exception e) when (Unreached(begun, e)) { throw; }
    }

    // A filter that never catches: the failure goes on with its own stack, only looked at on the way.
    bool Unreached(long begun, Exception e)
    {
        // The innermost exception's message becomes the logged reason, since outer ones may only
        // wrap it; NoAnswer escapes it before logging.
        if (PostgresStore.IsUnavailable(e))
            watch.NoAnswer(begun, e.GetBaseException().Message);
        // Being false in every case, this keeps the catch bodies from running. Their throw is
        // still needed in the methods that return a value, as the compiler would otherwise see a
        // path that ends without one.
        return false;
    }

    /// <summary>
    /// The wrapper owns the inner store: disposing it ends the inner store as well, without a
    /// report to the watch.
    /// </summary>
    public void Dispose() => inner.Dispose();
}
