/*
 * Loads one service with 16 parallel reporters and a reader, then checks that every accepted set
 * was counted exactly once. Reporters keep their own tallies of what the service accepted, and
 * those tallies become the expected values once all tasks have ended. A draw imported afterwards
 * turns the stored sets into ranks, which are compared with the tallies per kind.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;

namespace Lotto645.Service.Tests;

public abstract class ConcurrencyTests(Store store)
{
    // Sets with a known rank against the draw imported at the end: 6,1,5,2,4,3 with bonus 7.
    static readonly (string Set, int Rank)[] Kinds =
    [
        ("1,2,3,4,5,6", 1), ("1,2,3,4,5,7", 2), ("1,2,3,4,5,45", 3), ("1,2,3,4,44,45", 4), ("1,2,3,43,44,45", 5), ("40,41,42,43,44,45", 0),
    ];

    [SkippableFact]
    public async Task Parallel_reporters_are_counted_exactly()
    {
        // A service of its own, not a shared fixture, because the totals below must start from
        // zero.
        await using var svc = await ServiceUnderTest.StartAsync(store: store);
        const int workers = 16, maxRounds = 400, idsPerWorker = 3;
        // Reporters stop at 400 rounds or after three seconds, whichever comes first, so the
        // number of requests varies and nothing below may assume a fixed total.
        var budget = TimeSpan.FromSeconds(3);

        var acceptedByKind = new long[Kinds.Length];
        var acceptedSets = 0L;
        var usersSeen = new ConcurrentDictionary<string, bool>();
        var failures = new ConcurrentQueue<string>();
        var clock = Stopwatch.StartNew();

        async Task Reporter(int w)
        {
            for (var round = 0; round < maxRounds && clock.Elapsed < budget; round++)
            {
                // Each id reports many times, never the same sets twice in a row: an exact repeat
                // of a user's last report would be taken for a re-sent request and stored once.
                var id = $"device-{w}-{round % idsPerWorker}";
                // Gives one to five sets of differing kinds. For w=1 and round=2, count is 1 + 3 %
                // 5 = 4 and the kinds are 3, 4, 5 and 0.
                var count = 1 + (w + round) % 5;
                var kinds = Enumerable.Range(0, count).Select(i => (w + round + i) % Kinds.Length).ToArray();
                // Rounds 4, 13, 22 and so on add a set with a repeated 5. The whole request must
                // then fail, so its good sets are not tallied.
                var bad = round % 9 == 4;
                var query = $"action=save&id={id}" + string.Concat(kinds.Select(k => "&num[]=" + Kinds[k].Set)) + (bad ? "&num[]=1,2,3,4,5,5" : "");

                using var res = await svc.Http.GetAsync("lotte/?" + query);
                var expected = bad ? HttpStatusCode.BadRequest : HttpStatusCode.OK;
                if (res.StatusCode != expected)
                    failures.Enqueue($"{query}: {(int)res.StatusCode}");
                else if (!bad)
                {
                    usersSeen[id] = true;
                    // All reporters share these tallies, so plain additions could lose updates and
                    // make the expected values wrong.
                    Interlocked.Add(ref acceptedSets, count);
                    foreach (var k in kinds)
                        Interlocked.Increment(ref acceptedByKind[k]);
                }
            }
        }

        // Readers run alongside and must never fail.
        async Task Reader()
        {
            while (clock.Elapsed < budget)
                foreach (var q in new[] { "action=now", "action=sum", "action=result&no=1216", "action=list&page=1&limit=100" })
                {
                    using var res = await svc.Http.GetAsync("lotte/?" + q);
                    if (res.StatusCode != HttpStatusCode.OK)
                        failures.Enqueue($"{q}: {(int)res.StatusCode}");
                }
        }

        // After this no task is writing, so the tallies can be read without locking.
        await Task.WhenAll(Enumerable.Range(0, workers).Select(w => Task.Run(() => Reporter(w))).Append(Task.Run(Reader)));

        Assert.Empty(failures);
        // Guards against an empty pass, where zero accepted sets would match zero stored ones.
        Assert.True(acceptedSets > 0);
        var users = usersSeen.Count;
        // The values are users and sets in three pairs: last closed draw, open draw, all draws.
        // Only the open draw has reports, so the last two pairs are equal.
        Assert.Equal(new long[] { 0, 0, users, acceptedSets, users, acceptedSets }, await svc.NowAsync());
        Assert.Equal(acceptedSets, svc.Host.Store.CountReports(1216));

        Assert.Equal(0, svc.Import("[" + ServiceUnderTest.Draw(1216, [6, 1, 5, 2, 4, 3], 7) + "]"));
        var expectedRanks = new long[5];
        // Rank 1 goes to index 0; rank 0 means no prize and has no slot.
        for (var k = 0; k < Kinds.Length; k++)
            if (Kinds[k].Rank > 0)
                expectedRanks[Kinds[k].Rank - 1] += acceptedByKind[k];
        Assert.Equal(expectedRanks, ServiceUnderTest.Ranks(await svc.OkAsync("action=result&no=1216")));
        // Draw 1216 is the only one with reports, so the sum over all draws equals its result.
        Assert.Equal(expectedRanks, ServiceUnderTest.Ranks(await svc.OkAsync("action=sum")));
    }

    public sealed class OnSqlite() : ConcurrencyTests(Store.Sqlite);
    public sealed class OnPostgres() : ConcurrencyTests(Store.Postgres);
}
