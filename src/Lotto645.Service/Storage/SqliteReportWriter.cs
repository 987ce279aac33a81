using System.Threading.Channels;
using Lotto645.Service.Draws;
using Microsoft.Data.Sqlite;

namespace Lotto645.Service.Storage;

/// <summary>
/// Writes the reports that wait for the SQLite database together: one writer takes what has queued
/// up (up to <see cref="MaxGroup"/>) and stores it in one transaction on the store's writer
/// connection, behind the store's write gate, so a busy service pays one commit and one update of
/// the counters per group instead of one each. A report is answered only after its group is
/// committed; a group that fails is rolled back whole and every report in it gets the error.
/// Reports are taken in the order they were handed over, so a re-sent one in the same group as its
/// first is known as a repeat just as one in a later group is.
/// </summary>
internal sealed class SqliteReportWriter : IDisposable
{
    public const int MaxGroup = 256;
    static readonly long RepeatTicks = ReportRules.RepeatWindow.Ticks;
    const int LastReportsPruneAt = 100_000;

    readonly SqliteConnection _db;
    readonly SemaphoreSlim _writeGate;
    readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = false });
    readonly Task _loop;

    sealed record Pending(string UserId, int DrawNo, IReadOnlyList<NumberSet> Sets, DateTimeOffset At)
    {
        public readonly TaskCompletionSource<bool> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <param name="db">The store's one writer connection; used only while <paramref name="writeGate"/> is held.</param>
    public SqliteReportWriter(SqliteConnection db, SemaphoreSlim writeGate)
    {
        _db = db;
        _writeGate = writeGate;
        _loop = Task.Run(RunAsync);
    }

    public Task<bool> SaveAsync(string userId, int drawNo, IReadOnlyList<NumberSet> sets, DateTimeOffset at, CancellationToken ct)
    {
        var p = new Pending(userId, drawNo, sets, at);
        if (!_queue.Writer.TryWrite(p))
            throw new ObjectDisposedException(nameof(SqliteStore));
        // A caller that gives up stops waiting; a report already handed over may still be stored.
        return ct.CanBeCanceled ? p.Done.Task.WaitAsync(ct) : p.Done.Task;
    }

    async Task RunAsync()
    {
        var group = new List<Pending>(MaxGroup);
        var kept = new bool[MaxGroup];
        while (await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            group.Clear();
            while (group.Count < MaxGroup && _queue.Reader.TryRead(out var next))
                group.Add(next);
            Exception? fault = null;
            await _writeGate.WaitAsync().ConfigureAwait(false);
            try
            {
                WriteLocked(group, kept);
            }
            catch (Exception e)
            {
                fault = e;
            }
            finally
            {
                _writeGate.Release();
            }
            for (var i = 0; i < group.Count; i++)
                if (fault is null)
                    group[i].Done.TrySetResult(kept[i]);
                else
                    group[i].Done.TrySetException(fault);
        }
    }

    // ---- one group, under the write gate ----

    // The statements run for every report; prepared once on the writer connection and reused,
    // which only the write gate makes safe.
    Commands? _commands;

    sealed class Commands
    {
        public required SqliteCommand DrawUser, User, Draw, Report, Counts;
        public required SqliteParameter DrawUserDraw, DrawUserId, UserId, DrawNo, ReportDraw, ReportUser, ReportTime;
        public required SqliteParameter[] ReportNumbers, CountValues;

        public SqliteCommand[] All => [DrawUser, User, Draw, Report, Counts];

        public void Enlist(SqliteTransaction? tx)
        {
            foreach (var c in All)
                c.Transaction = tx;
        }
    }

    Commands Prepare()
    {
        SqliteCommand Make(string sql) { var c = _db.CreateCommand(); c.CommandText = sql; return c; }
        SqliteParameter Param(SqliteCommand c, string name, SqliteType type) => c.Parameters.Add(name, type);

        var drawUser = Make("INSERT OR IGNORE INTO draw_users(draw_no, user_id) VALUES($d, $u);");
        var user = Make("INSERT OR IGNORE INTO users(user_id) VALUES($u);");
        var draw = Make($"SELECT {DrawRows.Columns} FROM draws WHERE no = $no;");
        var report = Make("""
            INSERT INTO reports(draw_no, user_id, n1, n2, n3, n4, n5, n6, reported_at)
            VALUES($d, $u, $n1, $n2, $n3, $n4, $n5, $n6, $t);
            """);
        var counts = Make("""
            INSERT OR IGNORE INTO draw_counts(draw_no) VALUES($d);
            UPDATE draw_counts SET users = users + $nu, sets = sets + $ns,
                rank1 = rank1 + $r1, rank2 = rank2 + $r2, rank3 = rank3 + $r3, rank4 = rank4 + $r4, rank5 = rank5 + $r5
            WHERE draw_no = $d;
            UPDATE totals SET users = users + $tu, sets = sets + $ns,
                rank1 = rank1 + $r1, rank2 = rank2 + $r2, rank3 = rank3 + $r3, rank4 = rank4 + $r4, rank5 = rank5 + $r5
            WHERE id = 1;
            """);
        return new Commands
        {
            DrawUser = drawUser, User = user, Draw = draw, Report = report, Counts = counts,
            DrawUserDraw = Param(drawUser, "$d", SqliteType.Integer),
            DrawUserId = Param(drawUser, "$u", SqliteType.Text),
            UserId = Param(user, "$u", SqliteType.Text),
            DrawNo = Param(draw, "$no", SqliteType.Integer),
            ReportDraw = Param(report, "$d", SqliteType.Integer),
            ReportUser = Param(report, "$u", SqliteType.Text),
            ReportNumbers = new[] { "$n1", "$n2", "$n3", "$n4", "$n5", "$n6" }.Select(n => Param(report, n, SqliteType.Integer)).ToArray(),
            ReportTime = Param(report, "$t", SqliteType.Text),
            // $d, $nu, $tu, $ns, $r1..$r5
            CountValues = new[] { "$d", "$nu", "$tu", "$ns", "$r1", "$r2", "$r3", "$r4", "$r5" }.Select(n => Param(counts, n, SqliteType.Integer)).ToArray(),
        };
    }

    /// <summary>What a group adds to one draw's counters, written once at the end of the group.</summary>
    sealed class DrawTally(DrawRecord? result)
    {
        public readonly DrawRecord? Result = result;
        public long Users, NewUsers, Sets;
        public readonly long[] Ranks = new long[6];
    }

    // Each user's last report, to know a re-sent one. One process serves a SQLite file, and only
    // this writer stores reports, so memory is as exact here as a table and costs no write per report.
    readonly Dictionary<string, (int DrawNo, string Sets, long At)> _lastReports = new(StringComparer.Ordinal);
    // The same for the group being written; taken into _lastReports only once the group is committed.
    readonly Dictionary<string, (int DrawNo, string Sets, long At)> _groupReports = new(StringComparer.Ordinal);
    readonly Dictionary<int, DrawTally> _tallies = [];
    int _pruneAt = LastReportsPruneAt;

    bool IsRepeat(string userId, int drawNo, string sets, long at) =>
        (_groupReports.TryGetValue(userId, out var last) || _lastReports.TryGetValue(userId, out last))
        && last.DrawNo == drawNo && last.Sets == sets && Math.Abs(at - last.At) < RepeatTicks;

    void WriteLocked(List<Pending> group, bool[] kept)
    {
        var c = _commands ??= Prepare();
        _groupReports.Clear();
        _tallies.Clear();
        using var tx = _db.BeginTransaction();
        c.Enlist(tx);
        try
        {
            for (var i = 0; i < group.Count; i++)
                kept[i] = WriteOne(c, group[i]);
            foreach (var (drawNo, t) in _tallies)
            {
                var v = c.CountValues;
                v[0].Value = drawNo; v[1].Value = t.Users; v[2].Value = t.NewUsers; v[3].Value = t.Sets;
                for (var k = 1; k <= 5; k++)
                    v[3 + k].Value = t.Ranks[k];
                c.Counts.ExecuteNonQuery();
            }
            tx.Commit();
        }
        finally
        {
            c.Enlist(null);
        }
        // Committed: the group's reports are the users' last ones now.
        var at = group[^1].At.UtcTicks;
        if (_lastReports.Count + _groupReports.Count > _pruneAt)
        {
            foreach (var (id, last) in _lastReports)
                if (Math.Abs(at - last.At) >= RepeatTicks)
                    _lastReports.Remove(id);
            // The next walk waits until as many again have come: when most users reported within the
            // window, a walk per group would cost more than the writes.
            _pruneAt = Math.Max(LastReportsPruneAt, 2 * _lastReports.Count);
        }
        foreach (var (id, last) in _groupReports)
            _lastReports[id] = last;
    }

    bool WriteOne(Commands c, Pending p)
    {
        var key = NumberSet.Key(p.Sets);
        var at = p.At.UtcTicks;
        if (IsRepeat(p.UserId, p.DrawNo, key, at))
            return false;

        c.DrawUserDraw.Value = p.DrawNo;
        c.DrawUserId.Value = p.UserId;
        var newDrawUser = c.DrawUser.ExecuteNonQuery();
        c.UserId.Value = p.UserId;
        var newUser = c.User.ExecuteNonQuery();

        if (!_tallies.TryGetValue(p.DrawNo, out var tally))
        {
            c.DrawNo.Value = p.DrawNo;
            using (var r = c.Draw.ExecuteReader())
                tally = new DrawTally(r.Read() ? DrawRows.Read(r) : null);
            _tallies.Add(p.DrawNo, tally);
        }

        c.ReportDraw.Value = p.DrawNo;
        c.ReportUser.Value = p.UserId;
        c.ReportTime.Value = p.At.ToUniversalTime().ToString("O");
        var n = c.ReportNumbers;
        foreach (var s in p.Sets)
        {
            n[0].Value = s.N1; n[1].Value = s.N2; n[2].Value = s.N3; n[3].Value = s.N4; n[4].Value = s.N5; n[5].Value = s.N6;
            c.Report.ExecuteNonQuery();
            if (tally.Result is { } result)
                tally.Ranks[RankRule.Rank(s.Mask, result.MainMask, result.Bonus)]++;
        }
        tally.Users += newDrawUser;
        tally.NewUsers += newUser;
        tally.Sets += p.Sets.Count;
        _groupReports[p.UserId] = (p.DrawNo, key, at);
        return true;
    }

    /// <summary>Stops taking reports; what was handed over is written (or answered with the error) first.</summary>
    public void Dispose()
    {
        _queue.Writer.TryComplete();
        if (_loop.Wait(TimeSpan.FromSeconds(10)) && _commands is { } c)
            foreach (var cmd in c.All)
                cmd.Dispose();
    }
}
