/*
 * Checks how work queued on a headless game reaches the main thread. One test queues callbacks and
 * input before a frame, lets both kinds queue more while they run, and reads a shared log after
 * each of two frames. The other posts from many threads at once and counts what a single frame
 * runs.
 */
using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Tests;

/// <summary>The one main-thread queue: callbacks from other threads and the host's input, in a fixed order per frame.</summary>
public class MainThreadQueueTests
{
    [Fact]
    public void Callbacks_run_before_input_each_in_order_and_work_added_while_running_lands_where_it_always_did()
    {
        using var f = new EngineFixture();
        var watcher = f.Canvas.AddBehaviour(new Watcher());
        f.Host.Start();
        var log = new List<string>();
        f.Game.Input.Queue(() =>
        {
            log.Add("input1");
            f.Game.Post(() => log.Add("posted-by-input"));      // the callbacks of this frame are done: next frame
            f.Game.Input.Queue(() => log.Add("input-by-input")); // next frame
        });
        f.Game.Post(() =>
        {
            log.Add("post1");
            f.Game.Post(() => log.Add("posted-by-post"));       // still this frame
            f.Game.Input.Queue(() => log.Add("input-by-post")); // this frame's input
        });
        // The back key is queued between two posts, yet it shows only in the watcher's line, which
        // comes last and reads True for this one frame.
        f.Game.Input.QueueBack();
        f.Game.Post(() => log.Add("post2"));
        watcher.Trace = log;

        f.Host.Step();
        Assert.Equal(new[] { "post1", "post2", "posted-by-post", "input1", "input-by-post", "update back=True" }, log);
        log.Clear();
        f.Host.Step();
        Assert.Equal(new[] { "posted-by-input", "input-by-input", "update back=False" }, log);
    }

    [Fact]
    public void Posts_from_many_threads_all_arrive_once()
    {
        using var f = new EngineFixture();
        f.Host.Start();
        int count = 0;
        // The plain count++ is exact only while the callbacks run one after another, so a lost
        // post or callbacks running side by side could leave the total under 2000.
        Parallel.For(0, 2000, _ => f.Game.Post(() => count++));
        f.Host.Step();
        Assert.Equal(2000, count);
        f.Host.Step();
        Assert.Equal(2000, count);
    }

    private sealed class Watcher : Behaviour
    {
        public List<string>? Trace;
        public override void Update() => Trace?.Add($"update back={Game.Input.BackKeyDown}");
    }
}
