/*
 * Keeps draws, reports and switch sheets in PostgreSQL for several service instances at once. Open
 * builds the connection pool, migrates the schema and only then hands out the store. Reports go
 * through PostgresReportWriter to the save_reports function, which adds to one counter slot;
 * UpsertDraws writes draws, has Recount rebuild their ranks and raises draws_version, by which
 * DrawListCache knows its copy is old. Reads sum the counters over the slots, so a single slot row
 * means little by itself and a change to the counting must keep the sums right.
 */
using Lotto645.Service.Config;
using Lotto645.Service.Draws;
using Npgsql;
using NpgsqlTypes;

namespace Lotto645.Service.Storage;

/// <summary>
/// The service's store in a PostgreSQL database that several instances share. Reports and their
/// counters are written in batches, one call of a function in the database and one transaction
/// each (<see cref="PostgresReportWriter"/>); the counters are spread over slots so concurrent reports seldom wait on one row, and answers add
/// the slots up. Draws are written by one transaction at a time across instances (an advisory
/// lock that reports take shared), so a recount never misses a report being stored.
/// </summary>
internal sealed class PostgresStore : ILottoStore, ISheetStore
{
    // Advisory lock keys of this service.
    const long DrawsLock = 645_645_001, MigrationLock = 645_645_002, SyncLock = 645_645_003;

    // Writers of report batches: enough to overlap round trips, few enough that batches fill up.
    const int ReportWriters = 2;

    /// <summary>
    /// The pool of connections, owned by this store. Commands made from it directly borrow a
    /// connection for one statement; work that needs a transaction or a session lock opens its own
    /// connection.
    /// </summary>
    readonly NpgsqlDataSource _db;
    /// <summary>
    /// Runs on the same pool, so it has to finish before _db is disposed.
    /// </summary>
    readonly PostgresReportWriter _reports;

    /// <summary>
    /// Private, so that a store is only made through Open, which migrates the schema before anyone
    /// can use it.
    /// </summary>
    PostgresStore(NpgsqlDataSource db, string description)
    {
        _db = db;
        // This starts the writer tasks before the schema exists. They only wait on an empty queue
        // until then, because no caller holds the store before Migrate is done.
        _reports = new PostgresReportWriter(db, DrawsLock, ReportWriters);
        Description = description;
    }

    /// <summary>
    /// Built in Open from host, port and database only, so neither user name nor password reaches
    /// the log or the error text in Migrate.
    /// </summary>
    public string Description { get; }

    /// <summary>
    /// Not null here, which makes SheetSource serve the database's values instead of those of the
    /// local config.json.
    /// </summary>
    public ISheetStore? Sheets => this;

    /// <summary>Connects, and creates or migrates the schema under a lock so instances starting together apply each step once.</summary>
    public static PostgresStore Open(string connectionString)
    {
        // Parses the connection string; the settings changed through csb below take effect because
        // Build is called after them.
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        var csb = builder.ConnectionStringBuilder;
        // Names the sessions for someone looking at the server's activity; a name given in the
        // connection string is kept.
        if (string.IsNullOrEmpty(csb.ApplicationName))
            csb.ApplicationName = "Lotto645.Service";
        // Resetting a pooled connection (DISCARD ALL) throws away the server's plans of our
        // functions, so every report batch would be parsed and planned again. Nothing of ours
        // outlives its use of a connection: the sync lock is let go before its connection returns.
        var given = new System.Data.Common.DbConnectionStringBuilder { ConnectionString = connectionString };
        // The typed property reads false both when the setting is absent and when it was given as
        // false. Only the keys of the raw string tell the two apart, so an explicit choice, in
        // either spelling, wins over our default.
        if (!given.ContainsKey("No Reset On Close") && !given.ContainsKey("NoResetOnClose"))
            csb.NoResetOnClose = true;
        // Build opens no connection yet; the first one is made in Migrate, so an unreachable
        // server shows up inside the try below.
        var store = new PostgresStore(builder.Build(), $"PostgreSQL {csb.Host}:{csb.Port}/{csb.Database}");
        // The store already owns a pool and running writer tasks, so a failed migration must
        // dispose it before the error goes on to the caller.
        try
        {
            store.Migrate();
            return store;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    /// <summary>The schema's steps in order; schema_migrations records each one applied.</summary>
    static readonly string[] Migrations =
    [
        // 1: draws, reports and their counters
        """
        CREATE TABLE draws(
            no integer PRIMARY KEY,
            n1 integer NOT NULL, n2 integer NOT NULL, n3 integer NOT NULL,
            n4 integer NOT NULL, n5 integer NOT NULL, n6 integer NOT NULL,
            bonus integer NOT NULL,
            draw_date text NOT NULL,
            first_amount double precision NOT NULL,
            first_winners integer NOT NULL,
            total_sales double precision,
            first_prize_total double precision);
        CREATE TABLE reports(
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            draw_no integer NOT NULL,
            user_id text NOT NULL,
            n1 smallint NOT NULL, n2 smallint NOT NULL, n3 smallint NOT NULL,
            n4 smallint NOT NULL, n5 smallint NOT NULL, n6 smallint NOT NULL,
            reported_at text NOT NULL);
        CREATE INDEX reports_by_draw ON reports(draw_no);
        CREATE TABLE draw_users(draw_no integer NOT NULL, user_id text NOT NULL, PRIMARY KEY(draw_no, user_id));
        CREATE TABLE users(user_id text PRIMARY KEY);
        CREATE TABLE draw_counts(
            draw_no integer NOT NULL, slot smallint NOT NULL,
            users bigint NOT NULL DEFAULT 0, sets bigint NOT NULL DEFAULT 0,
            rank1 bigint NOT NULL DEFAULT 0, rank2 bigint NOT NULL DEFAULT 0, rank3 bigint NOT NULL DEFAULT 0,
            rank4 bigint NOT NULL DEFAULT 0, rank5 bigint NOT NULL DEFAULT 0,
            PRIMARY KEY(draw_no, slot));
        CREATE TABLE totals(
            slot smallint PRIMARY KEY,
            users bigint NOT NULL DEFAULT 0, sets bigint NOT NULL DEFAULT 0,
            rank1 bigint NOT NULL DEFAULT 0, rank2 bigint NOT NULL DEFAULT 0, rank3 bigint NOT NULL DEFAULT 0,
            rank4 bigint NOT NULL DEFAULT 0, rank5 bigint NOT NULL DEFAULT 0);
        CREATE TABLE meta(key text PRIMARY KEY, value bigint NOT NULL);
        INSERT INTO meta(key, value) VALUES('draws_version', 0);
        """,
        // 2: each user's last report, to know a re-sent one
        """
        CREATE TABLE recent_reports(user_id text PRIMARY KEY, draw_no integer NOT NULL, sets text NOT NULL, at bigint NOT NULL);
        """,
        // 3: the switch sheets every instance serves
        """
        CREATE TABLE sheets(id integer PRIMARY KEY CHECK (id = 1), config text NOT NULL);
        """,
        // 4: a report with its counters in one call
        """
        CREATE FUNCTION save_report(p_user text, p_draw integer, p_sets text, p_at bigint, p_window bigint,
            p_numbers integer[], p_time text, p_slot smallint, p_lock bigint) RETURNS boolean
        LANGUAGE plpgsql AS $fn$
        DECLARE
            d record;
            set_count integer := cardinality(p_numbers) / 6;
            new_draw_user integer;
            new_user integer;
            r bigint[] := ARRAY[0, 0, 0, 0, 0];
            k integer;
            s integer[];
            m integer;
            rank integer;
        BEGIN
            PERFORM pg_advisory_xact_lock_shared(p_lock);
            INSERT INTO recent_reports AS rr(user_id, draw_no, sets, at) VALUES (p_user, p_draw, p_sets, p_at)
            ON CONFLICT (user_id) DO UPDATE SET draw_no = EXCLUDED.draw_no, sets = EXCLUDED.sets, at = EXCLUDED.at
            WHERE NOT (rr.draw_no = EXCLUDED.draw_no AND rr.sets = EXCLUDED.sets AND abs(EXCLUDED.at - rr.at) < p_window);
            IF NOT FOUND THEN
                RETURN false;
            END IF;

            INSERT INTO draw_users(draw_no, user_id) VALUES (p_draw, p_user) ON CONFLICT DO NOTHING;
            GET DIAGNOSTICS new_draw_user = ROW_COUNT;
            INSERT INTO users(user_id) VALUES (p_user) ON CONFLICT DO NOTHING;
            GET DIAGNOSTICS new_user = ROW_COUNT;
            INSERT INTO reports(draw_no, user_id, n1, n2, n3, n4, n5, n6, reported_at)
            SELECT p_draw, p_user, p_numbers[g.j * 6 + 1], p_numbers[g.j * 6 + 2], p_numbers[g.j * 6 + 3],
                   p_numbers[g.j * 6 + 4], p_numbers[g.j * 6 + 5], p_numbers[g.j * 6 + 6], p_time
            FROM generate_series(0, set_count - 1) AS g(j);

            SELECT * INTO d FROM draws WHERE no = p_draw;
            IF FOUND THEN
                FOR k IN 0 .. set_count - 1 LOOP
                    s := p_numbers[k * 6 + 1 : k * 6 + 6];
                    SELECT count(*) INTO m FROM unnest(s) AS x WHERE x IN (d.n1, d.n2, d.n3, d.n4, d.n5, d.n6);
                    rank := CASE m WHEN 6 THEN 1 WHEN 5 THEN (CASE WHEN d.bonus = ANY(s) THEN 2 ELSE 3 END)
                                   WHEN 4 THEN 4 WHEN 3 THEN 5 ELSE 0 END;
                    IF rank > 0 THEN
                        r[rank] := r[rank] + 1;
                    END IF;
                END LOOP;
            END IF;

            INSERT INTO draw_counts AS c(draw_no, slot, users, sets, rank1, rank2, rank3, rank4, rank5)
            VALUES (p_draw, p_slot, new_draw_user, set_count, r[1], r[2], r[3], r[4], r[5])
            ON CONFLICT (draw_no, slot) DO UPDATE SET users = c.users + EXCLUDED.users, sets = c.sets + EXCLUDED.sets,
                rank1 = c.rank1 + EXCLUDED.rank1, rank2 = c.rank2 + EXCLUDED.rank2, rank3 = c.rank3 + EXCLUDED.rank3,
                rank4 = c.rank4 + EXCLUDED.rank4, rank5 = c.rank5 + EXCLUDED.rank5;
            INSERT INTO totals AS t(slot, users, sets, rank1, rank2, rank3, rank4, rank5)
            VALUES (p_slot, new_user, set_count, r[1], r[2], r[3], r[4], r[5])
            ON CONFLICT (slot) DO UPDATE SET users = t.users + EXCLUDED.users, sets = t.sets + EXCLUDED.sets,
                rank1 = t.rank1 + EXCLUDED.rank1, rank2 = t.rank2 + EXCLUDED.rank2, rank3 = t.rank3 + EXCLUDED.rank3,
                rank4 = t.rank4 + EXCLUDED.rank4, rank5 = t.rank5 + EXCLUDED.rank5;
            RETURN true;
        END
        $fn$;
        """,
        // 5: reports written together, as one statement per table for the whole batch
        """
        CREATE FUNCTION save_reports(p_users text[], p_draws integer[], p_sets text[], p_ats bigint[], p_window bigint,
            p_counts integer[], p_numbers integer[], p_times text[], p_slot smallint, p_lock bigint) RETURNS boolean[]
        -- Planned once per connection: the plan does not depend on the batch, and planning it costs more than running it.
        LANGUAGE plpgsql SET plan_cache_mode = force_generic_plan AS $fn$
        DECLARE
            kept boolean[];
        BEGIN
            PERFORM pg_advisory_xact_lock_shared(p_lock);
            -- Each user is in a batch once, and rows are taken in the batch's order (by user), so two
            -- batches lock the same rows in the same order.
            WITH input AS (
                SELECT u.i, u.user_id, u.draw_no, u.sets, u.at, u.cnt, u.time,
                       (sum(u.cnt) OVER (ORDER BY u.i) - u.cnt)::integer AS first
                FROM unnest(p_users, p_draws, p_sets, p_ats, p_counts, p_times) WITH ORDINALITY AS u(user_id, draw_no, sets, at, cnt, time, i)
            ),
            fresh AS (
                INSERT INTO recent_reports AS rr(user_id, draw_no, sets, at)
                SELECT user_id, draw_no, sets, at FROM input ORDER BY i
                ON CONFLICT (user_id) DO UPDATE SET draw_no = EXCLUDED.draw_no, sets = EXCLUDED.sets, at = EXCLUDED.at
                WHERE NOT (rr.draw_no = EXCLUDED.draw_no AND rr.sets = EXCLUDED.sets AND abs(EXCLUDED.at - rr.at) < p_window)
                RETURNING rr.user_id
            ),
            accepted AS (SELECT input.* FROM input JOIN fresh USING (user_id)),
            new_draw_users AS (
                INSERT INTO draw_users(draw_no, user_id) SELECT draw_no, user_id FROM accepted ORDER BY i
                ON CONFLICT DO NOTHING RETURNING draw_no
            ),
            new_users AS (
                INSERT INTO users(user_id) SELECT user_id FROM accepted ORDER BY i
                ON CONFLICT DO NOTHING RETURNING user_id
            ),
            sets AS (
                SELECT a.i, a.draw_no, a.user_id, a.time, g.j,
                       p_numbers[(a.first + g.j) * 6 + 1] AS n1, p_numbers[(a.first + g.j) * 6 + 2] AS n2,
                       p_numbers[(a.first + g.j) * 6 + 3] AS n3, p_numbers[(a.first + g.j) * 6 + 4] AS n4,
                       p_numbers[(a.first + g.j) * 6 + 5] AS n5, p_numbers[(a.first + g.j) * 6 + 6] AS n6
                FROM accepted a, generate_series(0, a.cnt - 1) AS g(j)
            ),
            stored AS (
                INSERT INTO reports(draw_no, user_id, n1, n2, n3, n4, n5, n6, reported_at)
                SELECT draw_no, user_id, n1, n2, n3, n4, n5, n6, time FROM sets ORDER BY i, j
            ),
            -- Usually none: reports are for the open draw, whose result is not known yet.
            known AS (SELECT * FROM draws WHERE no = ANY(p_draws)),
            ranked AS (
                SELECT s.draw_no,
                       CASE m.m WHEN 6 THEN 1
                                WHEN 5 THEN (CASE WHEN d.bonus IN (s.n1, s.n2, s.n3, s.n4, s.n5, s.n6) THEN 2 ELSE 3 END)
                                WHEN 4 THEN 4 WHEN 3 THEN 5 ELSE 0 END AS rank
                FROM sets s JOIN known d ON d.no = s.draw_no,
                     LATERAL (SELECT count(*) AS m FROM unnest(ARRAY[s.n1, s.n2, s.n3, s.n4, s.n5, s.n6]) AS x
                              WHERE x IN (d.n1, d.n2, d.n3, d.n4, d.n5, d.n6)) AS m
            ),
            per_draw AS (
                SELECT draw_no, sum(users) AS users, sum(sets) AS sets,
                       sum(r1) AS r1, sum(r2) AS r2, sum(r3) AS r3, sum(r4) AS r4, sum(r5) AS r5
                FROM (
                    SELECT draw_no, 1 AS users, 0 AS sets, 0 AS r1, 0 AS r2, 0 AS r3, 0 AS r4, 0 AS r5 FROM new_draw_users
                    UNION ALL SELECT draw_no, 0, cnt, 0, 0, 0, 0, 0 FROM accepted
                    UNION ALL SELECT draw_no, 0, 0, (rank = 1)::int, (rank = 2)::int, (rank = 3)::int, (rank = 4)::int, (rank = 5)::int
                              FROM ranked WHERE rank > 0
                ) AS x
                GROUP BY draw_no
            ),
            draw_counted AS (
                INSERT INTO draw_counts AS c(draw_no, slot, users, sets, rank1, rank2, rank3, rank4, rank5)
                SELECT draw_no, p_slot, users, sets, r1, r2, r3, r4, r5 FROM per_draw ORDER BY draw_no
                ON CONFLICT (draw_no, slot) DO UPDATE SET users = c.users + EXCLUDED.users, sets = c.sets + EXCLUDED.sets,
                    rank1 = c.rank1 + EXCLUDED.rank1, rank2 = c.rank2 + EXCLUDED.rank2, rank3 = c.rank3 + EXCLUDED.rank3,
                    rank4 = c.rank4 + EXCLUDED.rank4, rank5 = c.rank5 + EXCLUDED.rank5
            ),
            total_counted AS (
                INSERT INTO totals AS t(slot, users, sets, rank1, rank2, rank3, rank4, rank5)
                SELECT p_slot, (SELECT count(*) FROM new_users), sum(sets), sum(r1), sum(r2), sum(r3), sum(r4), sum(r5)
                FROM per_draw HAVING count(*) > 0
                ON CONFLICT (slot) DO UPDATE SET users = t.users + EXCLUDED.users, sets = t.sets + EXCLUDED.sets,
                    rank1 = t.rank1 + EXCLUDED.rank1, rank2 = t.rank2 + EXCLUDED.rank2, rank3 = t.rank3 + EXCLUDED.rank3,
                    rank4 = t.rank4 + EXCLUDED.rank4, rank5 = t.rank5 + EXCLUDED.rank5
            )
            SELECT array_agg(f.user_id IS NOT NULL ORDER BY input.i) INTO kept
            FROM input LEFT JOIN fresh AS f USING (user_id);
            RETURN kept;
        END
        $fn$;
        """,
    ];

    /// <summary>
    /// Brings the schema from its recorded version to the length of Migrations in a single
    /// transaction. PostgreSQL rolls back DDL too, so a failing step leaves the database as it was,
    /// with none of this run's steps applied. A new step goes at the end of the array: the recorded
    /// numbers are positions in it, and an applied step is not run again.
    /// </summary>
    void Migrate()
    {
        using var c = _db.OpenConnection();
        using var tx = c.BeginTransaction();
        // Waits until another instance's migration has committed or rolled back. It comes before
        // the table is created and the version is read, so a waiting instance sees the finished
        // version and has no step left to apply.
        Execute(c, tx, "SELECT pg_advisory_xact_lock($1);", MigrationLock);
        Execute(c, tx, "CREATE TABLE IF NOT EXISTS schema_migrations(version integer PRIMARY KEY, applied_at timestamptz NOT NULL DEFAULT now());");
        // An empty table gives 0, which means no step has been applied yet.
        var version = Convert.ToInt32(Scalar(c, tx, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations;"));
        // A schema with more steps than this build knows may have tables or functions it would
        // misuse, so the service refuses to start on it.
        if (version > Migrations.Length)
            throw new InvalidOperationException($"the database {Description} was made by a newer service (schema {version})");
        // Index and version differ by one: with version 3 recorded, the loop runs the elements at
        // 3 and 4 and records them as versions 4 and 5. With version 5 it does nothing.
        for (var step = version; step < Migrations.Length; step++)
        {
            // A step is passed without parameters, which is what lets one text hold several
            // statements.
            Execute(c, tx, Migrations[step]);
            Execute(c, tx, "INSERT INTO schema_migrations(version) VALUES($1);", step + 1);
        }
        // Makes the steps and their records visible together and lets go of the migration lock.
        tx.Commit();
    }

    // ---- reports ----

    public Task<bool> SaveReportsAsync(string userId, int drawNo, IReadOnlyList<NumberSet> sets, DateTimeOffset at, CancellationToken ct = default) =>
        _reports.SaveAsync(userId, drawNo, sets, at, ct);

    // ---- draws ----

    public ImportSummary UpsertDraws(IReadOnlyList<DrawRecord> draws, bool replaceExisting)
    {
        // One transaction covers comparison, writes, recounts and the version, so readers see
        // either the whole import or none of it. In the summary, added, corrected and unchanged
        // split up the given draws, while recounted overlaps with the first two.
        int added = 0, corrected = 0, unchanged = 0, recounted = 0;
        using var c = _db.OpenConnection();
        using var tx = c.BeginTransaction();
        // Exclusive, whereas save_reports takes the same key shared: this waits for running report
        // batches and holds back new ones until commit. A report is therefore either stored
        // before, and seen by Recount, or stored after, and ranked against the new draw by the
        // function itself.
        Execute(c, tx, "SELECT pg_advisory_xact_lock($1);", DrawsLock);

        // The stored state of the given draws, read only after the lock is held, so no other
        // import can change it between this comparison and the writes below.
        var stored = new Dictionary<int, DrawRecord>();
        using (var cmd = Command(c, tx, $"SELECT {DrawRows.Columns} FROM draws WHERE no = ANY($1);"))
        {
            // One array parameter serves a list of whatever length; an empty list matches no row.
            cmd.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = draws.Select(d => d.DrawNo).ToArray() });
            using var r = cmd.ExecuteReader();
            while (r.Read())
                stored[r.GetInt32(0)] = DrawRows.Read(r);
        }

        // Draws that need a row written. newResults is the part of them whose ranks must be
        // counted again as well.
        var writes = new List<DrawRecord>();
        var newResults = new List<DrawRecord>();
        foreach (var d in draws)
        {
            // Null when the draw is not stored yet.
            var old = stored.GetValueOrDefault(d.DrawNo);
            // Without replaceExisting a stored draw is kept and counted as unchanged even if the
            // given one differs from it.
            if (old is not null && (old.SameAs(d) || !replaceExisting))
            {
                unchanged++;
                continue;
            }
            writes.Add(d);
            if (old is null) added++; else corrected++;
            // Ranks depend only on the six numbers and the bonus. A correction for which
            // SameResultAs holds is written, but the counters of its reports stay as they are.
            if (old is null || !old.SameResultAs(d))
            {
                newResults.Add(d);
                // Counted before it is known whether the draw has reports, so a new draw without
                // reports counts here too.
                recounted++;
            }
        }

        // With nothing to write the version stays as it is, so the draw lists that instances have
        // already serialised remain in use.
        if (writes.Count > 0)
        {
            // Sends one insert per draw in a single round trip, within the transaction.
            using (var batch = new NpgsqlBatch(c, tx))
            {
                foreach (var d in writes)
                {
                    // Handles both new and corrected draws. The two COALESCE calls keep a stored
                    // sales or prize total when the given draw has none, so a source that lacks
                    // these figures does not erase them; the other columns are overwritten.
                    var b = new NpgsqlBatchCommand("""
                        INSERT INTO draws(no, n1, n2, n3, n4, n5, n6, bonus, draw_date, first_amount, first_winners, total_sales, first_prize_total)
                        VALUES($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $12, $13)
                        ON CONFLICT(no) DO UPDATE SET n1 = EXCLUDED.n1, n2 = EXCLUDED.n2, n3 = EXCLUDED.n3, n4 = EXCLUDED.n4,
                            n5 = EXCLUDED.n5, n6 = EXCLUDED.n6, bonus = EXCLUDED.bonus, draw_date = EXCLUDED.draw_date,
                            first_amount = EXCLUDED.first_amount, first_winners = EXCLUDED.first_winners,
                            total_sales = COALESCE(EXCLUDED.total_sales, draws.total_sales),
                            first_prize_total = COALESCE(EXCLUDED.first_prize_total, draws.first_prize_total);
                        """);
                    // Parameters are positional, so the order they are added in must follow the
                    // column list: these eight are $1 to $8, and the five below are $9 to $13.
                    foreach (var v in new[] { d.DrawNo, d.Numbers[0], d.Numbers[1], d.Numbers[2], d.Numbers[3], d.Numbers[4], d.Numbers[5], d.Bonus })
                        b.Parameters.Add(new NpgsqlParameter<int> { TypedValue = v });
                    b.Parameters.Add(new NpgsqlParameter<string> { TypedValue = d.DrawDate });
                    b.Parameters.Add(new NpgsqlParameter<double> { TypedValue = d.FirstPrizeAmount });
                    b.Parameters.Add(new NpgsqlParameter<int> { TypedValue = d.FirstPrizeWinners });
                    // The type is named because DBNull says nothing about it. A null total reaches
                    // the COALESCE above as SQL NULL.
                    b.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Double, Value = (object?)d.TotalSales ?? DBNull.Value });
                    b.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Double, Value = (object?)d.FirstPrizeTotal ?? DBNull.Value });
                    batch.BatchCommands.Add(b);
                }
                batch.ExecuteNonQuery();
            }

            // Only draws with reports have ranks to count again; the others' counts are zero either way.
            var withReports = new HashSet<int>();
            // Looks in reports itself and not in the counters, since the reports are what Recount
            // reads.
            using (var cmd = Command(c, tx, "SELECT DISTINCT draw_no FROM reports WHERE draw_no = ANY($1);"))
            {
                cmd.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = newResults.Select(d => d.DrawNo).ToArray() });
                using var r = cmd.ExecuteReader();
                while (r.Read())
                    withReports.Add(r.GetInt32(0));
            }
            // Runs after the batch and before the commit: draw and ranks become visible together,
            // and the exclusive lock is still held.
            foreach (var d in newResults)
                if (withReports.Contains(d.DrawNo))
                    Recount(c, tx, d);
            // Goes up by one per import however many draws were written. Being part of the same
            // transaction, the new version cannot be seen before the draws it stands for.
            Execute(c, tx, "UPDATE meta SET value = value + 1 WHERE key = 'draws_version';");
        }
        // Also releases the advisory lock, after which waiting report batches go on and find the
        // new draws.
        tx.Commit();
        return new ImportSummary(added, corrected, unchanged, recounted);
    }

    /// <summary>
    /// Counts the ranks of one draw's stored reports afresh and corrects draw_counts and totals to
    /// match. The caller must hold DrawsLock exclusively; a report batch running alongside could
    /// otherwise add to the counters between the count and the update. Users and sets are left
    /// alone, since a draw's result does not affect them.
    /// </summary>
    static void Recount(NpgsqlConnection c, NpgsqlTransaction tx, DrawRecord d)
    {
        // Indexed by rank, 1 to 5. Index 0 collects the sets that won nothing and is not stored.
        var ranks = new long[6];
        // Taken once, because it is the same for each report of this draw.
        var main = d.MainMask;
        using (var cmd = Command(c, tx, "SELECT n1, n2, n3, n4, n5, n6 FROM reports WHERE draw_no = $1;"))
        {
            cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = d.DrawNo });
            using var r = cmd.ExecuteReader();
            // One buffer outside the loop: stack space taken inside it would only be given back
            // when the method returns.
            Span<int> n = stackalloc int[6];
            while (r.Read())
            {
                // The report columns are smallint, unlike the integer columns of draws, hence
                // GetInt16.
                for (var i = 0; i < 6; i++)
                    n[i] = r.GetInt16(i);
                // The rule here has to agree with the CASE in save_reports: six matches are rank
                // 1, five with the bonus 2, five without it 3, four 4 and three 5. Otherwise a
                // report's rank would depend on whether it arrived before or after the result.
                ranks[RankRule.Rank(NumberMask.Of(n), main, d.Bonus)]++;
            }
        }
        // The draw's ranks move to slot 0 with their new values; the totals take the difference.
        using var batch = new NpgsqlBatch(c, tx);
        // Must run first, while draw_counts still has the old values. If the draw's slots hold 2
        // and 1 for rank5 and the new count is 5, slot 0 of totals gets 5 - 3 = 2 more. With a new
        // count of 0 it gets -3, so a slot can go below zero while the sum over the slots stays
        // right.
        batch.BatchCommands.Add(new NpgsqlBatchCommand("""
            INSERT INTO totals AS t(slot, rank1, rank2, rank3, rank4, rank5)
            SELECT 0, $2 - COALESCE(SUM(rank1), 0), $3 - COALESCE(SUM(rank2), 0), $4 - COALESCE(SUM(rank3), 0),
                   $5 - COALESCE(SUM(rank4), 0), $6 - COALESCE(SUM(rank5), 0)
            FROM draw_counts WHERE draw_no = $1
            ON CONFLICT (slot) DO UPDATE SET rank1 = t.rank1 + EXCLUDED.rank1, rank2 = t.rank2 + EXCLUDED.rank2,
                rank3 = t.rank3 + EXCLUDED.rank3, rank4 = t.rank4 + EXCLUDED.rank4, rank5 = t.rank5 + EXCLUDED.rank5;
            """));
        // Clears the ranks in each slot of the draw. Without this the old values in the other
        // slots would be added to the new ones written to slot 0.
        batch.BatchCommands.Add(new NpgsqlBatchCommand("UPDATE draw_counts SET rank1 = 0, rank2 = 0, rank3 = 0, rank4 = 0, rank5 = 0 WHERE draw_no = $1;"));
        // Overwrites instead of adding, so slot 0 alone now holds the draw's ranks. The insert
        // covers a draw that has no row for slot 0, as reports pick their slot at random.
        batch.BatchCommands.Add(new NpgsqlBatchCommand("""
            INSERT INTO draw_counts AS dc(draw_no, slot, rank1, rank2, rank3, rank4, rank5) VALUES ($1, 0, $2, $3, $4, $5, $6)
            ON CONFLICT (draw_no, slot) DO UPDATE SET rank1 = EXCLUDED.rank1, rank2 = EXCLUDED.rank2,
                rank3 = EXCLUDED.rank3, rank4 = EXCLUDED.rank4, rank5 = EXCLUDED.rank5;
            """));
        // The commands share one numbering: $1 is the draw, $2 to $6 are ranks 1 to 5.
        for (var i = 0; i < batch.BatchCommands.Count; i++)
        {
            var b = batch.BatchCommands[i];
            b.Parameters.Add(new NpgsqlParameter<int> { TypedValue = d.DrawNo });
            // The second command, the clearing one, refers to $1 only, and its parameters must
            // match what its text uses.
            if (i != 1)
                for (var k = 1; k <= 5; k++)
                    b.Parameters.Add(new NpgsqlParameter<long> { TypedValue = ranks[k] });
        }
        // The commands run in the order they were added, which the difference taken by the first
        // one depends on.
        batch.ExecuteNonQuery();
    }


    // ---- reads ----

    public DrawRecord? ReadDraw(int drawNo)
    {
        using var cmd = _db.CreateCommand($"SELECT {DrawRows.Columns} FROM draws WHERE no = $1;");
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = drawNo });
        using var r = cmd.ExecuteReader();
        // Null means the draw is not stored; no is the primary key, so there is one row at most.
        return r.Read() ? DrawRows.Read(r) : null;
    }

    public int NewestDrawNo()
    {
        // MAX over an empty table is NULL, which COALESCE turns into the 0 that the interface
        // promises.
        using var cmd = _db.CreateCommand("SELECT COALESCE(MAX(no), 0) FROM draws;");
        return Convert.ToInt32(cmd.ExecuteScalar());
    }

    public async ValueTask<long> DrawsVersionAsync(CancellationToken ct = default)
    {
        // Asked on each request for the draw list, so it reads one row by its key. The first
        // migration inserts that row with 0, and UpsertDraws only updates it, so there is a value
        // to cast.
        await using var cmd = _db.CreateCommand("SELECT value FROM meta WHERE key = 'draws_version';");
        return (long)(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false))!;
    }

    /// <summary>
    /// Newest first is part of the contract: DrawListCache serialises the list as it comes and then
    /// reverses it for the other order.
    /// </summary>
    public (long Version, List<DrawRecord> Draws) ReadAllDraws()
    {
        using var c = _db.OpenConnection();
        // Both queries must see one snapshot. If each took its own, an import committed between
        // them would pair the old version number with the new draws.
        using var tx = c.BeginTransaction(System.Data.IsolationLevel.RepeatableRead);
        var version = Convert.ToInt64(Scalar(c, tx, "SELECT value FROM meta WHERE key = 'draws_version';"));
        var draws = new List<DrawRecord>();
        using (var cmd = Command(c, tx, $"SELECT {DrawRows.Columns} FROM draws ORDER BY no DESC;"))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                draws.Add(DrawRows.Read(r));
        tx.Commit();
        return (version, draws);
    }

    /// <summary>
    /// Gives users and sets for the last draw, the open draw and overall, in that column order. A
    /// user counts once per draw in draw_counts but only once ever in totals, so the overall figure
    /// is not the sum of the draws' users.
    /// </summary>
    public async ValueTask<UserSetCounts> ReadUserSetCountsAsync(int lastDraw, int openDraw, CancellationToken ct = default)
    {
        // SUM over bigint gives numeric in PostgreSQL, so the casts are needed for GetInt64.
        // FILTER splits the two draws in one pass: for draws 1100 and 1101, the first pair of sums
        // takes only the rows of 1100.
        await using var cmd = _db.CreateCommand("""
            SELECT COALESCE(SUM(users) FILTER (WHERE draw_no = $1), 0)::bigint, COALESCE(SUM(sets) FILTER (WHERE draw_no = $1), 0)::bigint,
                   COALESCE(SUM(users) FILTER (WHERE draw_no = $2), 0)::bigint, COALESCE(SUM(sets) FILTER (WHERE draw_no = $2), 0)::bigint,
                   (SELECT COALESCE(SUM(users), 0)::bigint FROM totals), (SELECT COALESCE(SUM(sets), 0)::bigint FROM totals)
            FROM draw_counts WHERE draw_no IN ($1, $2);
            """);
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = lastDraw });
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = openDraw });
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        // An aggregate without GROUP BY returns one row even when nothing matches, so the result
        // is not checked; COALESCE makes the missing sums 0.
        await r.ReadAsync(ct).ConfigureAwait(false);
        return new UserSetCounts(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5));
    }

    /// <summary>
    /// Adds up the rank columns of the totals slots, which Recount keeps in step when a result
    /// arrives or changes, so no report has to be read.
    /// </summary>
    public async ValueTask<RankCounts> ReadRankTotalsAsync(CancellationToken ct = default)
    {
        await using var cmd = _db.CreateCommand("""
            SELECT COALESCE(SUM(rank1), 0)::bigint, COALESCE(SUM(rank2), 0)::bigint, COALESCE(SUM(rank3), 0)::bigint,
                   COALESCE(SUM(rank4), 0)::bigint, COALESCE(SUM(rank5), 0)::bigint
            FROM totals;
            """);
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        await r.ReadAsync(ct).ConfigureAwait(false);
        return new RankCounts(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4));
    }

    public async ValueTask<DrawRankResult> ReadDrawRanksAsync(int drawNo, CancellationToken ct = default)
    {
        // EXISTS looks at draws apart from the counters, so a draw with a result but no reports is
        // still known, with zero ranks.
        await using var cmd = _db.CreateCommand("""
            SELECT EXISTS(SELECT 1 FROM draws WHERE no = $1),
                   COALESCE(SUM(rank1), 0)::bigint, COALESCE(SUM(rank2), 0)::bigint, COALESCE(SUM(rank3), 0)::bigint,
                   COALESCE(SUM(rank4), 0)::bigint, COALESCE(SUM(rank5), 0)::bigint
            FROM draw_counts WHERE draw_no = $1;
            """);
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = drawNo });
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        await r.ReadAsync(ct).ConfigureAwait(false);
        var known = r.GetBoolean(0);
        var ranks = new RankCounts(r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5));
        // Until the result is stored the answer is plain zeros, whatever the counters hold.
        return new DrawRankResult(drawNo, known, known ? ranks : RankCounts.Zero);
    }

    /// <summary>
    /// Counts rows in reports, one per set of numbers, so it can be held against the sets counter
    /// of the draw.
    /// </summary>
    public long CountReports(int drawNo)
    {
        using var cmd = _db.CreateCommand("SELECT COUNT(*) FROM reports WHERE draw_no = $1;");
        cmd.Parameters.Add(new NpgsqlParameter<int> { TypedValue = drawNo });
        return Convert.ToInt64(cmd.ExecuteScalar());
    }

    public async Task PingAsync(CancellationToken ct)
    {
        // Needs no table; it fails if a connection cannot be opened or the server does not answer.
        await using var cmd = _db.CreateCommand("SELECT 1;");
        await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
    }

    // ---- the sync lock ----

    public async Task<IAsyncDisposable?> TryLockSyncAsync(CancellationToken ct)
    {
        // A session lock on a connection of its own, held for the whole round; it goes with the connection if that breaks.
        var c = await _db.OpenConnectionAsync(ct).ConfigureAwait(false);
        // Until a SessionLock takes it over, the connection belongs to this method and must be
        // disposed on each of the other ways out.
        try
        {
            // The try form returns false at once when another session holds the key, where the
            // lock used for draws would wait.
            await using var cmd = new NpgsqlCommand("SELECT pg_try_advisory_lock($1);", c) { Parameters = { new NpgsqlParameter<long> { TypedValue = SyncLock } } };
            if ((bool)(await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false))!)
                return new SessionLock(c);
        }
        catch
        {
            // Covers a failed or cancelled query, so the connection does not stay out of the pool.
            await c.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        // Another runner holds the lock. Nothing was taken, so the connection can go straight
        // back.
        await c.DisposeAsync().ConfigureAwait(false);
        return null;
    }

    /// <summary>
    /// Owns the connection that holds the advisory lock; the lock lasts until this is disposed or
    /// the connection breaks.
    /// </summary>
    sealed class SessionLock(NpgsqlConnection c) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            // The unlock has to come before the connection goes back. Pooled connections are not
            // reset by default here, so the session would live on in the pool with the lock still
            // held, and later attempts from other sessions would find it taken.
            try
            {
                await using var cmd = new NpgsqlCommand("SELECT pg_advisory_unlock($1);", c) { Parameters = { new NpgsqlParameter<long> { TypedValue = SyncLock } } };
                await cmd.ExecuteScalarAsync().ConfigureAwait(false);
            }
            catch (NpgsqlException)
            {
                // The connection is gone, and the lock with it.
            }
            // Reached after a failed unlock too, since the catch above lets the method go on.
            await c.DisposeAsync().ConfigureAwait(false);
        }
    }

    // ---- sheets ----

    public async Task PutAsync(ServiceConfig config, bool onlyIfNone, CancellationToken ct = default)
    {
        // The table holds a single row, with id fixed at 1 by its CHECK. DO NOTHING keeps what
        // another instance has stored, as wanted for seeding at start; DO UPDATE replaces it after
        // an edit, so the last writer wins.
        await using var cmd = _db.CreateCommand(onlyIfNone
            ? "INSERT INTO sheets(id, config) VALUES(1, $1) ON CONFLICT (id) DO NOTHING;"
            : "INSERT INTO sheets(id, config) VALUES(1, $1) ON CONFLICT (id) DO UPDATE SET config = EXCLUDED.config;");
        // Stored as the text that ServiceConfigStore.Parse reads back in GetAsync, so the two must
        // stay a matching pair.
        cmd.Parameters.Add(new NpgsqlParameter<string> { TypedValue = ServiceConfigStore.SheetsText(config) });
        await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public async Task<ServiceConfig> GetAsync(CancellationToken ct = default)
    {
        await using var cmd = _db.CreateCommand("SELECT config FROM sheets WHERE id = 1;");
        // With no row stored the scalar is null and fails the string pattern, and the defaults of
        // a new ServiceConfig are served.
        return await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false) is string text ? ServiceConfigStore.Parse(text) : new ServiceConfig();
    }

    // ---- helpers ----

    static NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction? tx, string sql) => new(sql, c, tx);

    /// <summary>
    /// Arguments are bound by position, the first as $1. Their database type follows from the .NET
    /// type, so the lock keys must stay long to arrive as bigint.
    /// </summary>
    static void Execute(NpgsqlConnection c, NpgsqlTransaction tx, string sql, params object[] args)
    {
        using var cmd = Command(c, tx, sql);
        foreach (var a in args)
            cmd.Parameters.Add(new NpgsqlParameter { Value = a });
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns null when the query gives no row and DBNull for a NULL value; the callers convert
    /// the result themselves.
    /// </summary>
    static object? Scalar(NpgsqlConnection c, NpgsqlTransaction tx, string sql)
    {
        using var cmd = Command(c, tx, sql);
        return cmd.ExecuteScalar();
    }

    /// <summary>Whether a failure means the database is not reachable now (as opposed to a fault of ours).</summary>
    public static bool IsUnavailable(Exception e) => e switch
    {
        NpgsqlException { IsTransient: true } => true,
        NpgsqlException { InnerException: System.Net.Sockets.SocketException or TimeoutException or IOException } => true,
        _ => false,
    };

    public void Dispose()
    {
        // First, because reports already handed over still need connections to be written. The
        // wait is limited to ten seconds, after which the pool is closed regardless.
        _reports.Dispose();
        _db.Dispose();
    }
}
