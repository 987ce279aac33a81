/*
 * Checks that Save_Json_LottoData never exposes a half-written draw history, by racing it against
 * a thread that rereads the file in a loop. The writer alternates two histories of unequal length,
 * and each successful read must equal one of their serialized forms byte for byte. Mixed, cut-off
 * or missing content counts as torn.
 */
using Lotto645.App.Data;
using Lotto645.App.Tests.Draw;

namespace Lotto645.App.Tests.Data;

public class AtomicSaveTests
{
    [Fact]
    public void A_reader_never_sees_a_partial_draw_history_while_it_is_rewritten()
    {
        using var run = new DataManagerRun();
        var m = run.Manager;
        var real = Draws.Real();
        var big = new List<CLottoData>(10_000);
        // Count is read before the Add, so drwNo runs from 10,000 down to 1, newest first.
        for (int i = 0; big.Count < 10_000; i++) big.Add(real[i % real.Count] with { drwNo = 10_000 - big.Count });
        var versions = new[] { new CLottoHistoryData { LottoData = big }, new CLottoHistoryData { LottoData = real } };
        var expected = versions.Select(RecordJson.ToUtf8).ToArray();
        Assert.NotEqual(expected[0].Length, expected[1].Length);

        // The file must exist before the reader starts, since a missing file counts as torn.
        m.mLottoHistoryData = versions[1];
        m.Save_Json_LottoData();

        string path = run.LottoHistoryPath;
        int torn = 0;
        using var stop = new CancellationTokenSource();
        using var reading = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                byte[] seen;
                // FileNotFoundException derives from IOException, so its catch comes first; other
                // I/O errors are retried uncounted.
                try { seen = File.ReadAllBytes(path); }
                catch (FileNotFoundException) { torn++; continue; }
                catch (IOException) { continue; }
                reading.Set();
                if (!seen.AsSpan().SequenceEqual(expected[0]) && !seen.AsSpan().SequenceEqual(expected[1])) torn++;
            }
        }) { IsBackground = true };
        reader.Start();
        // Rewrite only once the reader is polling, so the two surely overlap.
        Assert.True(reading.Wait(TimeSpan.FromSeconds(60)), "the reader thread did not start");

        for (int i = 0; i < 120; i++)
        {
            m.mLottoHistoryData = versions[i % 2];
            m.Save_Json_LottoData();
        }
        stop.Cancel();
        Assert.True(reader.Join(TimeSpan.FromSeconds(60)), "the reader thread did not stop");

        Assert.Equal(0, torn);
        // The last pass has i = 119, and 119 % 2 picks versions[1].
        Assert.Equal(expected[1], File.ReadAllBytes(path));
        Assert.DoesNotContain(run.Host.Log.Entries, e => e.Level == Lotto645.Engine.Platform.LogLevel.Error);
    }
}
