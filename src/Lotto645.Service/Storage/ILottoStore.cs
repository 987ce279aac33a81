using Lotto645.Service.Config;
using Lotto645.Service.Draws;

namespace Lotto645.Service.Storage;

/// <summary>
/// Where the service keeps draws, reports and their counters: SQLite in the data folder (the
/// default) or a PostgreSQL database shared by several instances. Every answer reads the same
/// from both.
/// </summary>
internal interface ILottoStore : IDisposable
{
    /// <summary>Which store this is, for the log: never a password.</summary>
    string Description { get; }

    /// <summary>Stores the sets as reports of <paramref name="userId"/> for draw <paramref name="drawNo"/> and counts them, in one transaction.</summary>
    /// <returns>False when the report repeats the user's last one exactly within <see cref="ReportRules.RepeatWindow"/>; nothing is stored then.</returns>
    Task<bool> SaveReportsAsync(string userId, int drawNo, IReadOnlyList<NumberSet> sets, DateTimeOffset at, CancellationToken ct = default);

    /// <summary>
    /// Takes draws into the store in one transaction. New draws are added; with
    /// <paramref name="replaceExisting"/> a stored draw that differs is replaced, otherwise stored
    /// draws are kept. Whenever a draw's numbers are new or changed, the rank counters of its
    /// reports are counted again. One writer of draws at a time, across processes.
    /// </summary>
    ImportSummary UpsertDraws(IReadOnlyList<DrawRecord> draws, bool replaceExisting);

    DrawRecord? ReadDraw(int drawNo);

    /// <summary>The newest stored draw, 0 when there is none.</summary>
    int NewestDrawNo();

    /// <summary>Counts up whenever draws change, in this process or another one.</summary>
    ValueTask<long> DrawsVersionAsync(CancellationToken ct = default);

    /// <summary>All draws, newest first, with the version they belong to, read from one snapshot.</summary>
    (long Version, List<DrawRecord> Draws) ReadAllDraws();

    ValueTask<UserSetCounts> ReadUserSetCountsAsync(int lastDraw, int openDraw, CancellationToken ct = default);

    ValueTask<RankCounts> ReadRankTotalsAsync(CancellationToken ct = default);

    ValueTask<DrawRankResult> ReadDrawRanksAsync(int drawNo, CancellationToken ct = default);

    /// <summary>How many reports are stored for a draw; a direct count for checks, not for answers.</summary>
    long CountReports(int drawNo);

    /// <summary>Throws when the store does not answer.</summary>
    Task PingAsync(CancellationToken ct);

    /// <summary>Holds the results sync to one runner at a time, across instances; null when another holds it.</summary>
    Task<IAsyncDisposable?> TryLockSyncAsync(CancellationToken ct);

    /// <summary>The switch sheets kept in the store for every instance alike; null when config.json serves them directly.</summary>
    ISheetStore? Sheets { get; }
}

/// <summary>Switch sheets kept in a shared database, so that every instance serves the same.</summary>
internal interface ISheetStore
{
    /// <summary>Stores <paramref name="config"/> as the served sheets; with <paramref name="onlyIfNone"/> only when none are stored yet.</summary>
    Task PutAsync(ServiceConfig config, bool onlyIfNone, CancellationToken ct = default);

    Task<ServiceConfig> GetAsync(CancellationToken ct = default);
}

internal static class ReportRules
{
    /// <summary>An exact repeat of a user's last report within this time is a re-sent request, not a new report.</summary>
    public static readonly TimeSpan RepeatWindow = TimeSpan.FromSeconds(10);
}
