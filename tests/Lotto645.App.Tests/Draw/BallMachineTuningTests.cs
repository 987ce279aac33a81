using Lotto645.App.Draw;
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
            using var rig = new MachineRig(seed);
            var t = rig.Draw();
            var gaps = rig.CatchTimes.Zip(rig.CatchTimes.Skip(1), (a, b) => b - a).ToList();
            _out.WriteLine($"seed {seed}: {(t is { } v ? v.ToString("0.0") + " s" : "no end")}  caught {string.Join(",", rig.Caught)}  reports {rig.Reports.Count}  min gap {(gaps.Count > 0 ? gaps.Min() : 0):0.00} s");
            Assert.Empty(rig.Escaped());
            Assert.NotNull(t);
            times.Add(t!.Value);
        }
        times.Sort();
        double median = (times[9] + times[10]) / 2;
        _out.WriteLine($"median {median:0.0} s, longest {times[^1]:0.0} s");
        Assert.InRange(median, 10, 30);
        Assert.True(times[^1] <= 60, $"longest draw {times[^1]:0.0} s");
    }
}
