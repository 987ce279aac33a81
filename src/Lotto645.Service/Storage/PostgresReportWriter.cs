using System.Threading.Channels;
using Npgsql;

namespace Lotto645.Service.Storage;

/// <summary>
/// Writes the reports that wait for the database together: a few writers each take what has
/// queued up (up to <see cref="MaxBatch"/>) and store it as one call and one transaction, so a
/// busy instance pays one round trip and one commit for many reports instead of one each. A
/// report's answer still waits for its commit. A user is in a batch at most once; a second report
/// of theirs goes with the next batch of the same writer, after the first is stored.
/// </summary>
internal sealed class PostgresReportWriter : IDisposable
{
    public const int MaxBatch = 64;
    const int CounterSlots = 16;
    const int DeadlockRetries = 3;

    readonly NpgsqlDataSource _db;
    readonly long _drawsLock;
    readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = false, SingleWriter = false });
    readonly Task[] _writers;

    sealed record Pending(string UserId, int DrawNo, IReadOnlyList<NumberSet> Sets, DateTimeOffset At)
    {
        public readonly TaskCompletionSource<bool> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public PostgresReportWriter(NpgsqlDataSource db, long drawsLock, int writers)
    {
        _db = db;
        _drawsLock = drawsLock;
        _writers = Enumerable.Range(0, writers).Select(_ => Task.Run(RunAsync)).ToArray();
    }

    public Task<bool> SaveAsync(string userId, int drawNo, IReadOnlyList<NumberSet> sets, DateTimeOffset at, CancellationToken ct)
    {
        var p = new Pending(userId, drawNo, sets, at);
        if (!_queue.Writer.TryWrite(p))
            throw new ObjectDisposedException(nameof(PostgresStore));
        // A caller that gives up stops waiting; a report already handed over may still be stored.
        return ct.CanBeCanceled ? p.Done.Task.WaitAsync(ct) : p.Done.Task;
    }

    async Task RunAsync()
    {
        var batch = new List<Pending>(MaxBatch);
        var carried = new List<Pending>();
        var users = new HashSet<string>(StringComparer.Ordinal);
        while (carried.Count > 0 || await _queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            users.Clear();
            // Carried reports came first; those whose user is already in the batch wait, in order.
            var stillCarried = 0;
            for (var i = 0; i < carried.Count; i++)
                if (batch.Count < MaxBatch && users.Add(carried[i].UserId))
                    batch.Add(carried[i]);
                else
                    carried[stillCarried++] = carried[i];
            carried.RemoveRange(stillCarried, carried.Count - stillCarried);
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var next))
                if (users.Add(next.UserId))
                    batch.Add(next);
                else
                    carried.Add(next);
            await WriteAsync(batch).ConfigureAwait(false);
        }
    }

    async Task WriteAsync(List<Pending> batch)
    {
        // In user order, so that batches of several writers and instances take row locks in one order.
        batch.Sort(static (a, b) => string.CompareOrdinal(a.UserId, b.UserId));
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                var kept = await CallAsync(batch).ConfigureAwait(false);
                for (var i = 0; i < batch.Count; i++)
                    batch[i].Done.TrySetResult(kept[i]);
                return;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure && attempt < DeadlockRetries)
            {
                // Rolled back whole; try the same batch again.
            }
            catch (Exception e) when (batch.Count > 1 && !PostgresStore.IsUnavailable(e))
            {
                // One report the database refuses must not fail the others: each goes alone.
                foreach (var p in batch)
                    await WriteAsync([p]).ConfigureAwait(false);
                return;
            }
            catch (Exception e)
            {
                foreach (var p in batch)
                    p.Done.TrySetException(e);
                return;
            }
        }
    }

    async Task<bool[]> CallAsync(List<Pending> batch)
    {
        var n = batch.Count;
        var users = new string[n];
        var draws = new int[n];
        var keys = new string[n];
        var ats = new long[n];
        var counts = new int[n];
        var times = new string[n];
        var numbers = new int[batch.Sum(p => p.Sets.Count) * 6];
        var next = 0;
        for (var i = 0; i < n; i++)
        {
            var p = batch[i];
            users[i] = p.UserId;
            draws[i] = p.DrawNo;
            keys[i] = NumberSet.Key(p.Sets);
            ats[i] = p.At.UtcTicks;
            counts[i] = p.Sets.Count;
            times[i] = p.At.ToUniversalTime().ToString("O");
            foreach (var s in p.Sets)
            {
                numbers[next++] = s.N1; numbers[next++] = s.N2; numbers[next++] = s.N3;
                numbers[next++] = s.N4; numbers[next++] = s.N5; numbers[next++] = s.N6;
            }
        }
        await using var cmd = _db.CreateCommand("SELECT save_reports($1, $2, $3, $4, $5, $6, $7, $8, $9, $10);");
        cmd.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = users });
        cmd.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = draws });
        cmd.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = keys });
        cmd.Parameters.Add(new NpgsqlParameter<long[]> { TypedValue = ats });
        cmd.Parameters.Add(new NpgsqlParameter<long> { TypedValue = ReportRules.RepeatWindow.Ticks });
        cmd.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = counts });
        cmd.Parameters.Add(new NpgsqlParameter<int[]> { TypedValue = numbers });
        cmd.Parameters.Add(new NpgsqlParameter<string[]> { TypedValue = times });
        cmd.Parameters.Add(new NpgsqlParameter<short> { TypedValue = (short)Random.Shared.Next(CounterSlots) });
        cmd.Parameters.Add(new NpgsqlParameter<long> { TypedValue = _drawsLock });
        return (bool[])(await cmd.ExecuteScalarAsync().ConfigureAwait(false))!;
    }

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        // What was handed over is written before the connections close.
        Task.WaitAll(_writers, TimeSpan.FromSeconds(10));
    }
}
