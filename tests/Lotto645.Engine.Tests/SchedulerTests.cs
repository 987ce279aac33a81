/*
 * Tests how routines started by a behaviour wait and resume: by game time, real time, end of
 * frame, a condition, or another routine. Each test starts an iterator on a Probe, steps the host
 * by fixed amounts and compares what the iterator logged. A routine runs up to its first yield
 * inside StartRoutine and goes on only as frames are stepped, so the expected entries follow from
 * the step counts. The last test covers the clock these waits depend on.
 */
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.Engine.Tests;

public class SchedulerTests
{
    /// <summary>
    /// Logs on both sides of a single wait, so a log with only the begin entry means that the
    /// routine is still waiting or was stopped.
    /// </summary>
    private static IEnumerator<object?> Mark(List<string> log, string name, object? wait)
    {
        log.Add(name + ":begin");
        yield return wait;
        log.Add(name + ":end");
    }

    [Fact]
    public void Scaled_wait_follows_game_time_and_a_paused_clock_holds_it_while_a_realtime_wait_finishes()
    {
        using var f = new EngineFixture();
        var probe = f.Canvas.AddBehaviour(new Probe());
        f.Host.Start();
        var log = new List<string>();
        probe.StartRoutine(Mark(log, "scaled", Wait.Seconds(1f)));
        probe.StartRoutine(Mark(log, "real", Wait.Realtime(1f)));
        Assert.Equal(new[] { "scaled:begin", "real:begin" }, log);

        f.Game.Clock.TimeScale = 0;
        f.Host.Step(0.1f, 15); // 1.5 s of real time, no game time
        Assert.Contains("real:end", log);
        Assert.DoesNotContain("scaled:end", log);

        // The paused steps added nothing to the scaled wait, so the full second is still to come.
        // At double speed each 0.1 s step counts as 0.2 s, and the fifth one completes it.
        f.Game.Clock.TimeScale = 2;
        f.Host.Step(0.1f, 4); // 0.8 s of game time
        Assert.DoesNotContain("scaled:end", log);
        f.Host.Step(0.1f, 1); // 1.0 s
        Assert.Contains("scaled:end", log);
    }

    [Fact]
    public void One_wait_object_can_be_yielded_again_and_again()
    {
        using var f = new EngineFixture();
        var probe = f.Canvas.AddBehaviour(new Probe());
        f.Host.Start();
        // Since the same object is yielded on each pass, a wait that kept its elapsed time would
        // end at once from the second pass on.
        var wait = Wait.Seconds(0.5f);
        int ticks = 0;
        IEnumerator<object?> Loop()
        {
            while (true) { ticks++; yield return wait; }
        }
        probe.StartRoutine(Loop());
        f.Host.Step(0.1f, 21); // 2.1 s: runs at 0, 0.5, 1.0, 1.5, 2.0
        Assert.Equal(5, ticks);
    }

    [Fact]
    public void End_of_frame_runs_after_the_updates_and_layout_of_the_same_frame()
    {
        using var f = new EngineFixture();
        var probe = f.Canvas.AddBehaviour(new Probe());
        f.Host.Start();
        IEnumerator<object?> AtEnd()
        {
            yield return Wait.EndOfFrame;
            probe.Calls.Add("EndOfFrame");
            yield return Wait.EndOfFrame;
            probe.Calls.Add("EndOfFrame2");
        }
        // Drops the entries left by Awake and Start, so that the lists below hold only what the
        // stepped frames add.
        probe.Calls.Clear();
        probe.StartRoutine(AtEnd());
        f.Host.Step();
        Assert.Equal(new[] { "Update", "EndOfFrame" }, probe.Calls);
        f.Host.Step();
        // The second end-of-frame wait, yielded during the first frame's end, must hold until the
        // end of the next frame.
        Assert.Equal(new[] { "Update", "EndOfFrame", "Update", "EndOfFrame2" }, probe.Calls);
    }

    [Fact]
    public void A_stopped_step_never_resumes_and_hiding_the_owner_stops_its_steps()
    {
        using var f = new EngineFixture();
        var child = new Node("Child", f.Canvas);
        var probe = child.AddBehaviour(new Probe());
        f.Host.Start();
        var log = new List<string>();
        var stopped = probe.StartRoutine(Mark(log, "a", null));
        // This wait of 0.05 s would be over within the first 0.1 s step, so the missing b:end
        // shows that hiding the owner stopped it.
        probe.StartRoutine(Mark(log, "b", Wait.Seconds(0.05f)));
        stopped.Stop();
        child.SetActive(false);
        child.SetActive(true); // shown again: the loop does not come back
        f.Host.Step(0.1f, 3);
        Assert.Equal(new[] { "a:begin", "b:begin" }, log);
        Assert.False(stopped.IsRunning);
    }

    [Fact]
    public void Until_and_nested_steps_resume_in_order()
    {
        using var f = new EngineFixture();
        var probe = f.Canvas.AddBehaviour(new Probe());
        f.Host.Start();
        bool ready = false;
        var log = new List<string>();
        IEnumerator<object?> Outer()
        {
            // Yielding an iterator runs it as a nested routine, and the outer one goes on only
            // after the inner one has ended.
            yield return Mark(log, "inner", Wait.Seconds(0.2f));
            log.Add("after-inner");
            yield return Wait.Until(() => ready);
            log.Add("after-until");
        }
        probe.StartRoutine(Outer());
        f.Host.Step(0.1f, 3);
        Assert.Equal(new[] { "inner:begin", "inner:end", "after-inner" }, log);
        f.Host.Step(0.1f, 3);
        // Three more frames with the condition still false must add nothing to the three entries.
        Assert.Equal(3, log.Count);
        ready = true;
        f.Host.Step();
        Assert.Equal("after-until", log[^1]);
    }

    [Fact]
    public void Frame_time_is_capped_so_a_stall_does_not_jump_game_time()
    {
        using var f = new EngineFixture();
        f.Host.Start();
        f.Host.Step(5f);
        // A single 5 s step gives game time no more than the maximum, while the real-time clock
        // advances by all 5 s.
        Assert.Equal(FrameClock.DefaultMaximumDeltaTime, f.Game.Clock.DeltaTime, 5);
        Assert.Equal(5.0, f.Game.Clock.RealtimeSinceStartup, 5);
    }
}
