/*
 * Plays twenty seeded draws with the real jets through DrawApp, in parallel, then judges them
 * together. Each worker fills only its own slot of the array, so no lock is needed. The result
 * lines are written before the assertions, so a failing run still shows how each seed went.
 */
using Xunit.Abstractions;

namespace Lotto645.App.Tests.Draw;

public class BallMachineTuningTests
{
    private readonly ITestOutputHelper _out;
    public BallMachineTuningTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Twenty_seeded_draws_each_bring_out_six_balls_in_a_watchable_time()
    {
        // Each draw runs in a game of its own, so the twenty run side by side.
        var runs = new (double? Time, string Line, string Escaped)[20];
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, i =>
        {
            // Seeds run from 1 to 20, and the result line names the seed to replay.
            int seed = i + 1;
            using var app = new DrawApp(seed);
            app.Host.Run(1.5f); // a user looks at the machine for a moment before pressing start
            var t = app.RunDraw(timeout: 120f);
            runs[i] = (t, $"seed {seed}: {(t is { } v ? v.ToString("0.0") + " s" : "no end")}  caught {string.Join(",", app.CatchOrder)}  reports {app.Reported.Count}", string.Join(",", app.Escaped()));
        });
        foreach (var run in runs) _out.WriteLine(run.Line);
        Assert.All(runs, run =>
        {
            Assert.NotNull(run.Time);
            Assert.Equal("", run.Escaped);
        });
        var times = runs.Select(r => r.Time!.Value).ToList();
        times.Sort();
        // Twenty sorted times have no middle one, so the median is the mean of the tenth and
        // eleventh, at indices 9 and 10.
        double median = (times[9] + times[10]) / 2;
        _out.WriteLine($"median {median:0.0} s, longest {times[^1]:0.0} s, shortest {times[0]:0.0} s");
        Assert.InRange(median, 10, 30);
        Assert.True(times[^1] <= 60, $"longest draw {times[^1]:0.0} s");
    }
}
