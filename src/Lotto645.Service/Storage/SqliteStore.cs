using Lotto645.Files;
using Lotto645.Service.Draws;
using Microsoft.Data.Sqlite;

namespace Lotto645.Service.Storage;

/// <summary>
/// The service's SQLite database: draws, reports, and the counters that the statistics answers read.
/// Every write runs through one long-lived connection behind a gate and inside one transaction, so
/// an import or a group of reports (<see cref="SqliteReportWriter"/>) is counted whole or not at all. Readers use pooled connections; WAL lets
/// them read while a write is going on, and lets the import command work beside a running service.
/// </summary>
internal sealed class SqliteStore : ILottoStore
{
    /// <summary>
    /// Separate from _writeGate: holding the sync lock does not hold back reports or imports.
    /// </summary>
    readonly SemaphoreSlim _syncGate = new(1, 1);

    readonly string _connectionString;
    readonly SqliteConnection _writer;
    readonly SemaphoreSlim _writeGate = new(1, 1);
    readonly SqliteReportWriter _reports;
    bool _disposed;

    SqliteStore(string databasePath)
    {
        DatabasePath = databasePath;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _writer = new SqliteConnection(_connectionString);
        try
        {
            _writer.Open();
            Execute(_writer, null, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
            CreateSchema();
        }
        catch
        {
            _writer.Dispose();
            SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
            throw;
        }
        _reports = new SqliteReportWriter(_writer, _writeGate);
    }

    public string DatabasePath { get; }

    public string Description => $"SQLite {DatabasePath}";

    public ISheetStore? Sheets => null;

    /// <summary>
    /// The query runs before the method returns, so a failure reaches the caller as an exception
    /// from the call itself, not as a faulted task.
    /// </summary>
    public Task PingAsync(CancellationToken ct)
    {
        using var c = OpenReader();
        Scalar(c, null, "SELECT 1;");
        return Task.CompletedTask;
    }

    // One process serves a SQLite file; the import command beside it is kept apart by SQLite's own write lock.
    public async Task<IAsyncDisposable?> TryLockSyncAsync(CancellationToken ct) =>
        await _syncGate.WaitAsync(0, ct).ConfigureAwait(false) ? new Release(_syncGate) : null;

    /// <summary>
    /// Handed out only when WaitAsync(0) got the permit at once; a caller that finds it taken gets
    /// null without waiting. The holder must dispose it exactly once, because each call gives a
    /// permit back and the gate holds at most one.
    /// </summary>
    sealed class Release(SemaphoreSlim gate) : IAsyncDisposable
    {
        public ValueTask DisposeAsync()
        {
            gate.Release();
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>The files SQLite keeps beside a database, which go where it goes.</summary>
    static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    public static SqliteStore Open(string databasePath)
    {
        PrivateFiles.CreateFolder(Path.GetDirectoryName(Path.GetFullPath(databasePath))!);
        MakePrivate(databasePath);
        return new SqliteStore(databasePath);
    }

    /// <summary>
    /// The database is the user's alone whatever the umask: SQLite makes a new one by the umask, so it is made
    /// empty (0600) first, and SQLite gives its WAL and journals the database's own mode. One an older version
    /// left open to others is closed, with its companions.
    /// </summary>
    static void MakePrivate(string databasePath)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            if (!File.Exists(databasePath))
            {
                using var _ = new FileStream(databasePath, PrivateFiles.Options(FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite));
                return;
            }
            foreach (string path in Companions.Select(c => databasePath + c).Prepend(databasePath))
                if (File.Exists(path) && (File.GetUnixFileMode(path) & ~PrivateFiles.FileMode) != 0) PrivateFiles.Close(path);
        }
        catch (IOException) { } // another opener made it meanwhile, or it cannot be changed: SQLite says what matters
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Opens the database; one that is cut, garbled or unreadable is moved aside (with its WAL) and
    /// a fresh one made in its place. A database of a newer service is not touched.
    /// </summary>
    public static SqliteStore OpenOrKeepBadAside(string databasePath, DateTimeOffset now, Action<string, string> keptAside)
    {
        SqliteStore? store = null;
        try
        {
            store = Open(databasePath);
            store.CheckIntegrity();
            return store;
        }
        catch (Exception e) when (IsBadDatabase(e))
        {
            store?.Dispose();
            string aside;
            try
            {
                aside = BadFile.KeepAside(databasePath, now.UtcDateTime, Companions).Path;
            }
            catch (Exception moving) when (moving is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"{e.Message}; the database could not be moved aside: {moving.Message}", e);
            }
            keptAside(aside, e.Message);
            return Open(databasePath);
        }
    }

    /// <summary>
    /// Decides which failures cost the file its place. The InvalidOperationException that
    /// CreateSchema throws for a newer schema is not matched, nor are SQLite's busy and locked
    /// codes, so a database that is merely in use stays where it is.
    /// </summary>
    static bool IsBadDatabase(Exception e) => e is InvalidDataException
        || e is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CANTOPEN or SQLitePCL.raw.SQLITE_READONLY or SQLitePCL.raw.SQLITE_IOERR or SQLitePCL.raw.SQLITE_FORMAT };

    /// <summary>Reads every page once: a cut or overwritten file shows here, not in the middle of a request.</summary>
    void CheckIntegrity()
    {
        using var c = OpenReader();
        // A sound database answers with the single row "ok"; otherwise the rows describe problems,
        // and only the first goes into the message.
        using var cmd = Command(c, null, "PRAGMA quick_check;");
        using var r = cmd.ExecuteReader();
        var first = r.Read() ? r.GetString(0) : "no answer";
        if (first != "ok")
            throw new InvalidDataException($"the integrity check says: {first}");
    }

    /// <summary>
    /// The schema's steps in order; the database records how many it has (user_version) and a
    /// newer service only adds steps. They run in one write transaction, so two processes opening
    /// the same new file at once apply each step once.
    /// </summary>
    static readonly string[] Migrations =
    [
        // 1: draws, reports and their counters
        """
        CREATE TABLE IF NOT EXISTS draws(
            no INTEGER PRIMARY KEY,
            n1 INTEGER NOT NULL, n2 INTEGER NOT NULL, n3 INTEGER NOT NULL,
            n4 INTEGER NOT NULL, n5 INTEGER NOT NULL, n6 INTEGER NOT NULL,
            bonus INTEGER NOT NULL,
            draw_date TEXT NOT NULL,
            first_amount REAL NOT NULL,
            first_winners INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS reports(
            id INTEGER PRIMARY KEY,
            draw_no INTEGER NOT NULL,
            user_id TEXT NOT NULL,
            n1 INTEGER NOT NULL, n2 INTEGER NOT NULL, n3 INTEGER NOT NULL,
            n4 INTEGER NOT NULL, n5 INTEGER NOT NULL, n6 INTEGER NOT NULL,
            reported_at TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS reports_by_draw ON reports(draw_no);
        CREATE TABLE IF NOT EXISTS draw_users(
            draw_no INTEGER NOT NULL, user_id TEXT NOT NULL,
            PRIMARY KEY(draw_no, user_id)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS users(user_id TEXT PRIMARY KEY) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS draw_counts(
            draw_no INTEGER PRIMARY KEY,
            users INTEGER NOT NULL DEFAULT 0, sets INTEGER NOT NULL DEFAULT 0,
            rank1 INTEGER NOT NULL DEFAULT 0, rank2 INTEGER NOT NULL DEFAULT 0, rank3 INTEGER NOT NULL DEFAULT 0,
            rank4 INTEGER NOT NULL DEFAULT 0, rank5 INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS totals(
            id INTEGER PRIMARY KEY CHECK(id = 1),
            users INTEGER NOT NULL DEFAULT 0, sets INTEGER NOT NULL DEFAULT 0,
            rank1 INTEGER NOT NULL DEFAULT 0, rank2 INTEGER NOT NULL DEFAULT 0, rank3 INTEGER NOT NULL DEFAULT 0,
            rank4 INTEGER NOT NULL DEFAULT 0, rank5 INTEGER NOT NULL DEFAULT 0);
        INSERT OR IGNORE INTO totals(id) VALUES(1);
        CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value INTEGER NOT NULL) WITHOUT ROWID;
        INSERT OR IGNORE INTO meta(key, value) VALUES('draws_version', 0);
        """,
        // 2: amounts the results source gives beyond the served keys
        """
        ALTER TABLE draws ADD COLUMN total_sales REAL;
        ALTER TABLE draws ADD COLUMN first_prize_total REAL;
        """,
    ];

    /// <summary>
    /// Adding an entry to Migrations raises this by itself. Steps already there must keep their
    /// place and text, since a database that has recorded them will not run them again.
    /// </summary>
    static int SchemaVersion => Migrations.Length;

    void CreateSchema()
    {
        // A non-deferred transaction takes the write lock before user_version is read. With a
        // deferred one, two processes could both read the old version and both go on to apply the
        // same step.
        using var tx = _writer.BeginTransaction(deferred: false);
        var version = Convert.ToInt32(Scalar(_writer, tx, "PRAGMA user_version;"));
        // Leaving here disposes the transaction without a commit, so the newer database's schema
        // stays as it was.
        if (version > SchemaVersion)
            throw new InvalidOperationException($"the database {DatabasePath} was made by a newer service (schema {version})");
        // The recorded version is also the index of the next step: at version 1 of 2 only
        // Migrations[1] runs, a new file at 0 runs both, and at 2 the loop does nothing.
        for (var step = version; step < SchemaVersion; step++)
            Execute(_writer, tx, Migrations[step]);
        Execute(_writer, tx, $"PRAGMA user_version={SchemaVersion};");
        tx.Commit();
    }

    // ---- reports ----

    /// <summary>
    /// Stores the sets as reports of <paramref name="userId"/> for draw <paramref name="drawNo"/> and counts them;
    /// answered once the group of reports it was written with is committed.
    /// </summary>
    /// <returns>False when the report repeats the user's last one exactly within <see cref="ReportRules.RepeatWindow"/>; nothing is stored then.</returns>
    public Task<bool> SaveReportsAsync(string userId, int drawNo, IReadOnlyList<NumberSet> sets, DateTimeOffset at, CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _reports.SaveAsync(userId, drawNo, sets, at, ct);
    }

    // ---- draws ----

    /// <summary>
    /// Takes draws into the store in one transaction. New draws are added; with
    /// <paramref name="replaceExisting"/> a stored draw that differs is replaced (a corrected winner
    /// count, say), otherwise stored draws are kept. Whenever a draw's numbers are new or changed,
    /// the rank counters of its reports are counted again.
    /// </summary>
    public ImportSummary UpsertDraws(IReadOnlyList<DrawRecord> draws, bool replaceExisting)
    {
        // Blocks the calling thread until a running save or import is done.
        _writeGate.Wait();
        try
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return UpsertDrawsLocked(draws, replaceExisting);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    ImportSummary UpsertDrawsLocked(IReadOnlyList<DrawRecord> draws, bool replaceExisting)
    {
        int added = 0, corrected = 0, unchanged = 0, recounted = 0;
        // One transaction for the whole list: if any draw fails, none of them is stored and no
        // counter moves.
        using var tx = _writer.BeginTransaction();
        foreach (var d in draws)
        {
            // Reads through the same transaction, so a draw number that appears twice in the list
            // is compared with its earlier entry, not with the state before the import.
            var stored = ReadDraw(tx, d.DrawNo);
            // With replaceExisting off, a stored draw that differs is also kept and counted as
            // unchanged.
            if (stored is not null && (stored.SameAs(d) || !replaceExisting))
            {
                unchanged++;
                continue;
            }

            // One statement serves both new and corrected draws. COALESCE keeps a stored
            // total_sales or first_prize_total when the incoming draw has none, while the other
            // columns take the new value.
            Execute(_writer, tx, """
                INSERT INTO draws(no, n1, n2, n3, n4, n5, n6, bonus, draw_date, first_amount, first_winners, total_sales, first_prize_total)
                VALUES($no, $n1, $n2, $n3, $n4, $n5, $n6, $b, $date, $amount, $winners, $sales, $total)
                ON CONFLICT(no) DO UPDATE SET n1 = excluded.n1, n2 = excluded.n2, n3 = excluded.n3, n4 = excluded.n4,
                    n5 = excluded.n5, n6 = excluded.n6, bonus = excluded.bonus, draw_date = excluded.draw_date,
                    first_amount = excluded.first_amount, first_winners = excluded.first_winners,
                    total_sales = COALESCE(excluded.total_sales, draws.total_sales),
                    first_prize_total = COALESCE(excluded.first_prize_total, draws.first_prize_total);
                """,
                ("$no", d.DrawNo), ("$n1", d.Numbers[0]), ("$n2", d.Numbers[1]), ("$n3", d.Numbers[2]),
                ("$n4", d.Numbers[3]), ("$n5", d.Numbers[4]), ("$n6", d.Numbers[5]), ("$b", d.Bonus),
                ("$date", d.DrawDate), ("$amount", d.FirstPrizeAmount), ("$winners", d.FirstPrizeWinners),
                ("$sales", (object?)d.TotalSales ?? DBNull.Value), ("$total", (object?)d.FirstPrizeTotal ?? DBNull.Value));

            if (stored is null) added++; else corrected++;
            // A correction that leaves the result the same skips the walk through all reports of
            // the draw.
            if (stored is null || !stored.SameResultAs(d))
            {
                Recount(tx, d);
                recounted++;
            }
        }
        // Rises by one per import that stored something, however many draws it had, and stays put
        // otherwise. A reader can compare versions to learn whether the draws have changed.
        if (added + corrected > 0)
            Execute(_writer, tx, "UPDATE meta SET value = value + 1 WHERE key = 'draws_version';");
        tx.Commit();
        return new ImportSummary(added, corrected, unchanged, recounted);
    }

    /// <summary>
    /// Ranks every stored report of the draw afresh and replaces its five rank counters, with the
    /// totals adjusted to match. User and set counts do not depend on the result and are left
    /// alone.
    /// </summary>
    void Recount(SqliteTransaction tx, DrawRecord d)
    {
        Span<long> ranks = stackalloc long[6];
        var main = d.MainMask;
        // The block closes the reader before the counter updates below run on the same connection.
        using (var cmd = Command(_writer, tx, "SELECT n1, n2, n3, n4, n5, n6 FROM reports WHERE draw_no = $d;"))
        {
            cmd.Parameters.AddWithValue("$d", d.DrawNo);
            using var r = cmd.ExecuteReader();
            Span<int> n = stackalloc int[6];
            while (r.Read())
            {
                for (var i = 0; i < 6; i++)
                    n[i] = r.GetInt32(i);
                // Must rank as SaveReportsLocked does, or a set's rank would depend on whether it
                // came before or after the draw.
                ranks[RankRule.Rank(NumberMask.Of(n), main, d.Bonus)]++;
            }
        }

        // A draw without reports has no row yet; the subqueries below would then give NULL, which
        // the NOT NULL columns of totals reject. The totals must be updated first, while
        // draw_counts still holds the old values: with 40 in total, 3 before and 5 now, 40 + 5 - 3
        // gives 42.
        Execute(_writer, tx, "INSERT OR IGNORE INTO draw_counts(draw_no) VALUES($d);", ("$d", d.DrawNo));
        // Take the old counts out of the totals and put the new ones in, in one statement pair.
        Execute(_writer, tx, """
            UPDATE totals SET
                rank1 = rank1 + $r1 - (SELECT rank1 FROM draw_counts WHERE draw_no = $d),
                rank2 = rank2 + $r2 - (SELECT rank2 FROM draw_counts WHERE draw_no = $d),
                rank3 = rank3 + $r3 - (SELECT rank3 FROM draw_counts WHERE draw_no = $d),
                rank4 = rank4 + $r4 - (SELECT rank4 FROM draw_counts WHERE draw_no = $d),
                rank5 = rank5 + $r5 - (SELECT rank5 FROM draw_counts WHERE draw_no = $d)
            WHERE id = 1;
            UPDATE draw_counts SET rank1 = $r1, rank2 = $r2, rank3 = $r3, rank4 = $r4, rank5 = $r5 WHERE draw_no = $d;
            """,
            ("$d", d.DrawNo), ("$r1", ranks[1]), ("$r2", ranks[2]), ("$r3", ranks[3]), ("$r4", ranks[4]), ("$r5", ranks[5]));
    }

    /// <summary>
    /// Runs on the writer inside the open transaction, so it sees rows not yet committed; the
    /// public overload sees only committed ones.
    /// </summary>
    DrawRecord? ReadDraw(SqliteTransaction tx, int drawNo)
    {
        using var cmd = Command(_writer, tx, $"SELECT {DrawRows.Columns} FROM draws WHERE no = $no;");
        cmd.Parameters.AddWithValue("$no", drawNo);
        using var r = cmd.ExecuteReader();
        return r.Read() ? DrawRows.Read(r) : null;
    }


    // ---- reads ----

    /// <summary>One stored draw with everything kept of it; for checks.</summary>
    public DrawRecord? ReadDraw(int drawNo)
    {
        using var c = OpenReader();
        using var cmd = Command(c, null, $"SELECT {DrawRows.Columns} FROM draws WHERE no = $no;");
        cmd.Parameters.AddWithValue("$no", drawNo);
        using var r = cmd.ExecuteReader();
        return r.Read() ? DrawRows.Read(r) : null;
    }

    /// <summary>The newest stored draw, 0 when there is none.</summary>
    public int NewestDrawNo()
    {
        using var c = OpenReader();
        // MAX over an empty table is NULL, which would arrive as DBNull and fail to convert;
        // COALESCE turns it into 0.
        return Convert.ToInt32(Scalar(c, null, "SELECT COALESCE(MAX(no), 0) FROM draws;"));
    }

    /// <summary>
    /// Does the read synchronously and wraps the value in a completed ValueTask, as do the other
    /// Async read methods below.
    /// </summary>
    public ValueTask<long> DrawsVersionAsync(CancellationToken ct = default) => new(DrawsVersion());

    long DrawsVersion()
    {
        using var c = OpenReader();
        // The first migration inserts this row, so there is a value even before the first import.
        return Convert.ToInt64(Scalar(c, null, "SELECT value FROM meta WHERE key = 'draws_version';"));
    }

    /// <summary>All draws, newest first, with the version they belong to, read from one snapshot.</summary>
    public (long Version, List<DrawRecord> Draws) ReadAllDraws()
    {
        using var c = OpenReader();
        // Holds one WAL snapshot across both queries without taking the write lock. Without it, an
        // import landing between them could pair an old version with newer draws.
        using var tx = c.BeginTransaction(deferred: true);
        var version = Convert.ToInt64(Scalar(c, tx, "SELECT value FROM meta WHERE key = 'draws_version';"));
        var draws = new List<DrawRecord>();
        using (var cmd = Command(c, tx, $"SELECT {DrawRows.Columns} FROM draws ORDER BY no DESC;"))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                draws.Add(DrawRows.Read(r));
        tx.Commit();
        return (version, draws);
    }

    public ValueTask<UserSetCounts> ReadUserSetCountsAsync(int lastDraw, int openDraw, CancellationToken ct = default) => new(ReadUserSetCounts(lastDraw, openDraw));

    UserSetCounts ReadUserSetCounts(int lastDraw, int openDraw)
    {
        using var c = OpenReader();
        // A single statement, so the per-draw numbers and the totals come from the same moment.
        // The COALESCE stands around each subquery because a draw nobody has reported on may have
        // no row at all.
        using var cmd = Command(c, null, """
            SELECT
                COALESCE((SELECT users FROM draw_counts WHERE draw_no = $last), 0),
                COALESCE((SELECT sets FROM draw_counts WHERE draw_no = $last), 0),
                COALESCE((SELECT users FROM draw_counts WHERE draw_no = $now), 0),
                COALESCE((SELECT sets FROM draw_counts WHERE draw_no = $now), 0),
                users, sets
            FROM totals WHERE id = 1;
            """);
        cmd.Parameters.AddWithValue("$last", lastDraw);
        cmd.Parameters.AddWithValue("$now", openDraw);
        using var r = cmd.ExecuteReader();
        // The row with id 1 is made by the first migration, so there is one to read.
        r.Read();
        return new UserSetCounts(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5));
    }

    public ValueTask<RankCounts> ReadRankTotalsAsync(CancellationToken ct = default) => new(ReadRankTotals());

    RankCounts ReadRankTotals()
    {
        using var c = OpenReader();
        // Reads the ready sums that SaveReportsLocked and Recount maintain, so the cost does not
        // grow with the number of reports.
        using var cmd = Command(c, null, "SELECT rank1, rank2, rank3, rank4, rank5 FROM totals WHERE id = 1;");
        using var r = cmd.ExecuteReader();
        r.Read();
        return new RankCounts(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4));
    }

    public ValueTask<DrawRankResult> ReadDrawRanksAsync(int drawNo, CancellationToken ct = default) => new(ReadDrawRanks(drawNo));

    DrawRankResult ReadDrawRanks(int drawNo)
    {
        using var c = OpenReader();
        // Joining from a one-row subquery gives exactly one row even when the draw has no
        // counters, and COALESCE then turns the missing ones into 0.
        using var cmd = Command(c, null, """
            SELECT EXISTS(SELECT 1 FROM draws WHERE no = $d),
                COALESCE(rank1, 0), COALESCE(rank2, 0), COALESCE(rank3, 0), COALESCE(rank4, 0), COALESCE(rank5, 0)
            FROM (SELECT 1) LEFT JOIN draw_counts ON draw_no = $d;
            """);
        cmd.Parameters.AddWithValue("$d", drawNo);
        using var r = cmd.ExecuteReader();
        r.Read();
        var known = r.GetInt64(0) != 0;
        var ranks = new RankCounts(r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5));
        // Zeros can mean two things, and the flag tells them apart: the draw is not stored yet, or
        // it is stored and no report reached a rank.
        return new DrawRankResult(drawNo, known, known ? ranks : RankCounts.Zero);
    }

    /// <summary>How many reports are stored for a draw; a direct count for checks, not for answers.</summary>
    public long CountReports(int drawNo)
    {
        using var c = OpenReader();
        // Counts through the reports_by_draw index, independently of the counters, so it can be
        // held against draw_counts.sets.
        using var cmd = Command(c, null, "SELECT COUNT(*) FROM reports WHERE draw_no = $d;");
        cmd.Parameters.AddWithValue("$d", drawNo);
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    /// <summary>
    /// The caller must dispose the connection, which returns it to the pool for the next read.
    /// </summary>
    SqliteConnection OpenReader()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var c = new SqliteConnection(_connectionString);
        c.Open();
        return c;
    }

    // ---- helpers ----

    static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    /// <summary>
    /// Values are bound as parameters, and a SQL NULL is passed as DBNull.Value, as
    /// UpsertDrawsLocked does for missing amounts.
    /// </summary>
    static int Execute(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object? Value)[] args)
    {
        using var cmd = Command(c, tx, sql);
        foreach (var (name, value) in args)
            cmd.Parameters.AddWithValue(name, value);
        return cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives null when the query has no row but DBNull when the value is NULL, so callers here use
    /// queries that yield a value.
    /// </summary>
    static object? Scalar(SqliteConnection c, SqliteTransaction? tx, string sql)
    {
        using var cmd = Command(c, tx, sql);
        return cmd.ExecuteScalar();
    }

    public void Dispose()
    {
        // The report writer needs the gate to finish what was handed over.
        _reports.Dispose();
        _writeGate.Wait();
        try
        {
            if (_disposed)
                return;
            _disposed = true;
            _writer.Dispose();
            SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        }
        finally
        {
            _writeGate.Release();
        }
    }
}
