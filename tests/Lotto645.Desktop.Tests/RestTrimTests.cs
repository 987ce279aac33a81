using Lotto645.Desktop.Platform;
using Lotto645.Engine.Hosting;

namespace Lotto645.Desktop.Tests;

/// <summary>When the window gives memory back: at rest after work, once per piece of work, never while it paints.</summary>
public sealed class RestTrimTests
{
    private long _allocated;
    private int _trims;

    private RestTrim Trim() => new(() => _allocated, () => _trims++);

    private static void Frame(RestTrim t, double at, bool painted)
    {
        if (painted) t.Drawn(at);
        t.FrameEnded(new FrameTimes(0, at, at, at));
    }

    [Fact]
    public void It_trims_once_the_window_has_rested_after_work_and_not_again_until_more_work()
    {
        var t = Trim();
        // A draw: frames painted for ten seconds while it allocates.
        for (double s = 0; s < 10; s += 0.5)
        {
            _allocated += 1024 * 1024;
            Frame(t, s, painted: true);
        }
        Assert.Equal(0, _trims);
        Assert.InRange(t.NextDueIn(10), RestTrim.QuietSeconds - 0.6, RestTrim.QuietSeconds); // the loop comes back for it

        // At rest: the loop looks in every half second without painting.
        for (double s = 10; s < 10 + RestTrim.QuietSeconds - 0.6; s += 0.5) Frame(t, s, painted: false);
        Assert.Equal(0, _trims);
        Frame(t, 9.5 + RestTrim.QuietSeconds, painted: false);
        Assert.Equal(1, _trims);

        // Resting on with little allocated: nothing more, and nothing is due.
        _allocated += 100_000;
        for (double s = 13; s < 60; s += 0.5) Frame(t, s, painted: false);
        Assert.Equal(1, _trims);
        Assert.Equal(double.PositiveInfinity, t.NextDueIn(60));

        // A tap that paints a little but allocates enough: trimmed again after its own quiet time.
        _allocated += RestTrim.WorthTrimming;
        Frame(t, 60, painted: true);
        Frame(t, 60 + RestTrim.QuietSeconds - 0.1, painted: false);
        Assert.Equal(1, _trims);
        Frame(t, 60 + RestTrim.QuietSeconds, painted: false);
        Assert.Equal(2, _trims);
    }

    [Fact]
    public void A_real_trim_gives_the_collector_s_free_space_back()
    {
        // Garbage the collector keeps committed until told otherwise.
        var keep = new List<byte[]>();
        for (int i = 0; i < 400; i++) keep.Add(new byte[100_000]);
        keep.Clear();
        long before = GC.GetGCMemoryInfo(GCKind.Any).TotalCommittedBytes;
        var t = new RestTrim();
        Frame(t, 0, painted: true);
        Frame(t, RestTrim.QuietSeconds, painted: false);
        Assert.Equal(1, t.Trims);
        var after = GC.GetGCMemoryInfo(GCKind.Any);
        Assert.Equal(2, after.Generation);
        Assert.True(after.TotalCommittedBytes < before, $"committed {before} before, {after.TotalCommittedBytes} after");
    }
}
