/*
 * Checks what Game.NextFrameIn answers: 0 when a frame is wanted now, a number of seconds when
 * something is timed, and positive infinity when nothing is pending. Tests of a quiet scene begin
 * with Still, disturb one thing, and read the answer before or after stepping the host. Where the
 * picture matters, Game.Stamp is read before and after a change, and a different value means the
 * scene shows something else. Routines are started on the probe that Still returns, and tests step
 * two frames before they expect rest again, because one frame can still be asked for after a
 * change.
 */
using System.Numerics;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.Engine.Tests;

/// <summary>When the game says it needs its next frame: what a window uses to rest instead of repainting.</summary>
public class FrameNeedTests
{
    /// <summary>
    /// Yields the given wait once and then ends, so the routine adds a single pending wait. It
    /// reaches that yield inside StartRoutine, which is why tests can read NextFrameIn with no step
    /// in between.
    /// </summary>
    private static IEnumerator<object?> Waits(object? wait)
    {
        yield return wait;
    }

    private static IEnumerator<object?> EveryFrame()
    {
        while (true) yield return null;
    }

    /// <summary>A still scene, started and past the frame that first showed it.</summary>
    private static (EngineFixture F, Probe Probe, Node Title) Still()
    {
        // Filled in by the build callback below, which must have run before the tuple is returned.
        Node title = null!;
        var f = new EngineFixture(canvas =>
        {
            title = new Node("Title", canvas) { Label = new Label { Text = "1등" } };
            title.Sized(400, 100);
        });
        var probe = f.Canvas.AddBehaviour(new Probe());
        f.Host.Start();
        // The first frame shows the scene and so counts as a change; the second finds nothing new,
        // and only then does NextFrameIn reach infinity.
        f.Host.Step(frames: 2);
        return (f, probe, title);
    }

    [Fact]
    public void A_still_scene_needs_no_frame_and_a_changed_one_needs_the_next_then_rests_again()
    {
        var (f, _, title) = Still();
        using (f)
        {
            Assert.Equal(double.PositiveInfinity, f.Game.NextFrameIn());
            ulong before = f.Game.Stamp;

            title.Label!.Text = "2등";
            f.Host.Step();
            // The frame that finds a change asks for one more at once. The step after it finds the
            // same picture and lets the game rest.
            Assert.True(f.Game.SceneChanged);
            Assert.NotEqual(before, f.Game.Stamp);
            Assert.Equal(0, f.Game.NextFrameIn());

            f.Host.Step();
            Assert.Equal(double.PositiveInfinity, f.Game.NextFrameIn());

            // The same text made anew is the same picture.
            title.Label.Text = string.Concat("2", "등");
            // Concat builds a new string object at run time, so comparing text by reference would
            // report a change here.
            f.Host.Step();
            Assert.False(f.Game.SceneChanged);
        }
    }

    /// <summary>
    /// Each row pairs a failure message with one change to the title node. The rename row means
    /// that Name counts towards the stamp too, and the last row's live picture has had nothing
    /// written to it yet.
    /// </summary>
    public static TheoryData<string, Action<Node>> Changes => new()
    {
        { "moved", n => n.At(10, 0) },
        { "hidden", n => n.SetActive(false) },
        { "recoloured", n => n.Label!.Color = new Color(200, 0, 0) },
        { "larger text", n => n.Label!.FontSize = 60 },
        { "renamed", n => n.Name = "Heading" },
        { "given an image", n => n.Image = new Image { Color = new Color(1, 2, 3) } },
        { "a live picture's frame", n => n.Image = new Image { Sprite = new Sprite { Name = "cam", Live = new LivePicture() } } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_that_shows_moves_the_stamp(string what, Action<Node> change)
    {
        var (f, _, title) = Still();
        using (f)
        {
            ulong before = f.Game.Stamp;
            change(title);
            f.Host.Step();
            // Assert.True is used because it takes a message, so a failure names the row that
            // broke.
            Assert.True(before != f.Game.Stamp, what);
        }
    }

    [Fact]
    public void A_shown_live_picture_keeps_frames_coming_and_each_new_picture_moves_the_stamp()
    {
        var (f, _, title) = Still();
        using (f)
        {
            var live = new LivePicture();
            title.Image = new Image { Sprite = new Sprite { Name = "cam", Live = live } };
            f.Host.Step(frames: 2);
            // Two steps would bring any other still scene to rest. A shown live picture keeps the
            // answer at 0, since its next picture can come at any time.
            Assert.Equal(0, f.Game.NextFrameIn());
            ulong before = f.Game.Stamp;
            // Writes a picture of one pixel, four bytes. The node, image and sprite stay the same
            // objects, so only the picture's new content can move the stamp.
            live.Write(1, 1, [1, 2, 3, 255]);
            f.Host.Step();
            Assert.NotEqual(before, f.Game.Stamp);

            // The sprite stays attached; hiding the node is enough to end the need for frames.
            title.SetActive(false);
            f.Host.Step(frames: 2);
            Assert.Equal(double.PositiveInfinity, f.Game.NextFrameIn());
        }
    }

    [Fact]
    public void Timed_steps_say_when_they_are_due()
    {
        var (f, probe, _) = Still();
        using (f)
        {
            var real = probe.StartRoutine(Waits(Wait.Realtime(2f)));
            // The 3 is decimal places, not seconds. A 2 s wait is due in 2.0 s, and after a 0.5 s
            // step in 1.5 s.
            Assert.Equal(2.0, f.Game.NextFrameIn(), 3);
            f.Host.Step(0.5f);
            Assert.Equal(1.5, f.Game.NextFrameIn(), 3);
            // Stopping the routine drops its due time; otherwise 1.5 s would still be pending
            // below.
            real.Stop();
            f.Host.Step(frames: 2);
            Assert.Equal(double.PositiveInfinity, f.Game.NextFrameIn());

            // Game time moves at most a capped step a frame, so a long game-time wait is looked at that often.
            probe.StartRoutine(Waits(Wait.Seconds(2f)));
            // The wait itself ends 2 s from now, so this answer is the cap and not the time left.
            Assert.Equal(FrameClock.DefaultMaximumDeltaTime, f.Game.NextFrameIn(), 3);
            f.Game.Clock.TimeScale = 0; // paused: only input wakes it
            Assert.Equal(double.PositiveInfinity, f.Game.NextFrameIn());
            f.Game.Clock.TimeScale = 4;
            f.Host.Step(0.25f); // 1 s of game time gone, 1 s left: a quarter second at four times the speed
            Assert.Equal(0.25, f.Game.NextFrameIn(), 3);
        }
    }

    /// <summary>
    /// Typed as object? because a plain null is one of the waits. The condition is false forever,
    /// so that routine ends only when it is stopped.
    /// </summary>
    public static TheoryData<string, object?> FrameWaits => new()
    {
        { "the next frame", null },
        { "the next frame, named", Wait.NextFrame },
        { "the end of the frame", Wait.EndOfFrame },
        { "a condition", Wait.Until(() => false) },
    };

    [Theory]
    [MemberData(nameof(FrameWaits))]
    public void A_step_that_waits_for_a_frame_or_a_condition_needs_frames(string what, object? wait)
    {
        var (f, probe, _) = Still();
        using (f)
        {
            var handle = probe.StartRoutine(Waits(wait));
            // A condition has no due time that could be worked out ahead, so it has to be looked
            // at in each frame, just like a wait for the next one.
            Assert.True(f.Game.NextFrameIn() == 0, what);
            handle.Stop();
            f.Host.Step(frames: 2);
            Assert.Equal(double.PositiveInfinity, f.Game.NextFrameIn());
        }
    }

    [Fact]
    public void A_step_waiting_for_another_is_due_once_that_one_ends()
    {
        var (f, probe, _) = Still();
        using (f)
        {
            var inner = probe.StartRoutine(Waits(Wait.Realtime(1f)));
            // Yielding another routine's handle makes this one depend on it, so the game's answer
            // is still the inner wait's 1 s.
            probe.StartRoutine(Waits(inner));
            Assert.Equal(1.0, f.Game.NextFrameIn(), 3);
            // Stopping counts as ending: the outer routine is due immediately, and the two steps
            // below let it finish.
            inner.Stop();
            Assert.Equal(0, f.Game.NextFrameIn());
            f.Host.Step(frames: 2);
            Assert.Equal(double.PositiveInfinity, f.Game.NextFrameIn());
        }
    }

    [Fact]
    public void Input_posted_work_and_a_held_pointer_need_frames()
    {
        var (f, probe, _) = Still();
        using (f)
        {
            // Queued input is handled in a frame, so the resting game must ask for one straight
            // away.
            f.Game.Input.QueueBack();
            Assert.Equal(0, f.Game.NextFrameIn());
            f.Host.Step(frames: 2);
            Assert.Equal(double.PositiveInfinity, f.Game.NextFrameIn());

            var worker = new Thread(() => f.Game.Post(() => probe.Calls.Add("posted")));
            worker.Start();
            // Joining makes sure the post has happened before NextFrameIn is read; without it the
            // next assertion would race the worker.
            worker.Join();
            Assert.Equal(0, f.Game.NextFrameIn());
            f.Host.Step(frames: 2);
            Assert.Contains("posted", probe.Calls);
            Assert.Equal(double.PositiveInfinity, f.Game.NextFrameIn());

            f.Game.Pointer.Press(new Vector2(100, 100));
            f.Host.Step(frames: 2);
            // Unlike queued input, which one frame uses up, a held pointer still needs frames
            // after two steps, until the release.
            Assert.Equal(0, f.Game.NextFrameIn());
            f.Game.Pointer.Release(new Vector2(100, 100));
            f.Host.Step(frames: 2);
            Assert.Equal(double.PositiveInfinity, f.Game.NextFrameIn());
        }
    }

    [Fact]
    public void Falling_balls_need_frames_until_they_sleep_and_a_switched_on_force_wakes_them()
    {
        // Built without Still, because the physics world and its bodies are added before the host
        // starts.
        var f = new EngineFixture();
        using (f)
        {
            var machine = new Node("Machine", f.Canvas);
            var world = f.Game.AddPhysics(machine, new Vector2(0, -9.8f));
            world.AddBall(new Node("Ball1", machine).At(0, 1), 0.15f);
            // Zero restitution keeps the floor from throwing the ball back, which helps it fall
            // asleep within the 10 s allowed below.
            world.AddBox(new Node("Floor", machine).At(0, -1), 4f, 0.2f, restitution: 0f);
            var jet = world.AddAreaForce(new Node("Jet", machine).At(0, -0.6f), 2f, 0.6f, new Vector2(0, 30f));
            // Off at first, since an upward push above the floor could keep the ball from
            // settling.
            jet.ForceEnabled = false;
            f.Host.Start();
            f.Host.Step();
            Assert.True(world.IsMoving);
            Assert.Equal(0, f.Game.NextFrameIn());

            Assert.True(f.Host.RunUntil(() => !world.IsMoving, 10f), "the ball never fell asleep");
            f.Host.Step(frames: 2);
            Assert.Equal(double.PositiveInfinity, f.Game.NextFrameIn());

            jet.ForceEnabled = true;
            // No step runs between the switch and this check: turning the force on must wake the
            // ball at once, or a resting window would not draw the frame that moves it.
            Assert.True(world.IsMoving);
            Assert.Equal(0, f.Game.NextFrameIn());
        }
    }
}
