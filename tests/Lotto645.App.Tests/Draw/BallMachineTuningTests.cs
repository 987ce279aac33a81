/*
 * Runs a complete draw for each seed from 1 to 20 in a fresh DrawApp and holds the median and the
 * longest time to limits, so a physics change that makes draws drag, stall or lose balls fails
 * here.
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
        var times = new List<double>();
        for (int seed = 1; seed <= 20; seed++)
        {
            using var app = new DrawApp(seed);
            app.Host.Run(1.5f); // a user looks at the machine for a moment before pressing start
            var t = app.RunDraw(timeout: 120f);
            _out.WriteLine($"seed {seed}: {(t is { } v ? v.ToString("0.0") + " s" : "no end")}  caught {string.Join(",", app.CatchOrder)}  reports {app.Reported.Count}");
            // A null means the draw timed out; the line above is written first so that the failing
            // seed appears in the output.
            Assert.NotNull(t);
            Assert.Empty(app.Escaped());
            times.Add(t!.Value);
        }
        times.Sort();
        // Twenty sorted times have two middle ones, at indexes 9 and 10.
        double median = (times[9] + times[10]) / 2;
        _out.WriteLine($"median {median:0.0} s, longest {times[^1]:0.0} s, shortest {times[0]:0.0} s");
        Assert.InRange(median, 10, 30);
        Assert.True(times[^1] <= 60, $"longest draw {times[^1]:0.0} s");
    }
}
