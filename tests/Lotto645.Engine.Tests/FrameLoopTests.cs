using Lotto645.Engine.Hosting;
using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Tests;

/// <summary>
/// The window's frame loop over a scripted window whose clock moves only as the loop waits or a frame costs
/// time: what it paints, how long it rests, how it ends.
/// </summary>
public class FrameLoopTests
{
    /// <summary>A window on a virtual clock: it records each paint and each wait, and closes when told to.</summary>
    private sealed class ScriptedWindow : IGameWindow
    {
        public double Now;
        public readonly List<double> Paints = new();
        public Func<ScriptedWindow, bool> CloseWhen = _ => false;
        /// <summary>Real seconds after which a window change (say, being uncovered) shows up once.</summary>
        public double? ChangeAt;

        public bool CloseRequested => CloseWhen(this);

        public (int Width, int Height) Size => (1080, 1920);
        public bool HasWaiting => false;
        public bool BeginFrame() => false;
        public void Paint(Action draw)
        {
            draw();
            Paints.Add(Now);
        }

        public void ReadInput() { }

        public bool WaitEvents(double seconds)
        {
            Now += seconds;
            if (ChangeAt is { } at && Now >= at)
            {
                ChangeAt = null;
                return true;
            }
            return false;
        }

        public bool Animate(double now) => false;
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        public override void Update()
        {
            if (++Updates == 2) throw new InvalidOperationException("broken handler");
        }
    }

    /// <summary>A service that asks for one paint of its own at a time, and a second paint after it.</summary>
    private sealed class OnePaintAt(double at) : IFrameService
    {
        public int Drawn;
        private bool _done;
        public bool WantsPaint(double now) => !_done && now >= at;
        bool IFrameService.Drawn(double now)
        {
            if (_done || now < at) return false;
            _done = true;
            Drawn++;
            return true;
        }
        public double NextDueIn(double now) => _done ? double.PositiveInfinity : at - now;
    }

    private static (EngineFixture F, Node Title) Still()
    {
        Node title = null!;
        var f = new EngineFixture(canvas =>
        {
            title = new Node("Title", canvas) { Label = new Label { Text = "1등" } };
            title.Sized(400, 100);
        });
        f.Game.Start();
        return (f, title);
    }

    [Fact]
    public void A_still_scene_is_painted_once_then_the_loop_rests_in_slices_looking_at_the_clock_now_and_then()
    {
        var (f, _) = Still();
        using (f)
        {
            var window = new ScriptedWindow { CloseWhen = w => w.Now >= 5 };
            new FrameLoop(f.Game).Run(window, () => window.Now, () => false, _ => { }, Array.Empty<IFrameService>());

            // The first frames show the scene (the first, and the one after its change), then nothing more is painted.
            Assert.InRange(window.Paints.Count, 1, 2);
            Assert.All(window.Paints, p => Assert.True(p < 0.1, $"painted at {p}"));
            // Frames come at the rest poll's pace.
            Assert.InRange(f.Game.FrameIndex, 5 / Game.RestPollSeconds - 2, 5 / Game.RestPollSeconds + 3);
        }
    }

    [Fact]
    public void A_changed_scene_a_window_change_and_a_service_each_bring_a_paint_and_a_service_s_change_one_more()
    {
        var (f, title) = Still();
        using (f)
        {
            var service = new OnePaintAt(3);
            var window = new ScriptedWindow { CloseWhen = w => w.Now >= 5, ChangeAt = 2 };
            var scheduled = f.Canvas.AddBehaviour(new Probe());
            IEnumerator<object?> ChangeLater()
            {
                yield return Timing.Wait.Realtime(1);
                title.Label!.Text = "2등";
            }
            scheduled.StartRoutine(ChangeLater());
            new FrameLoop(f.Game).Run(window, () => window.Now, () => false, _ => { }, new IFrameService[] { service });

            Assert.Equal(1, service.Drawn);
            var late = window.Paints.Where(p => p > 0.1).ToList();
            // The text's change is seen at 1 s; the window's change at 2 s is painted at once; the service's time
            // at 3 s is kept to, and what it changed is painted again in the frame after.
            Assert.Equal(4, late.Count);
            Assert.InRange(late[0], 1, 1 + 1.0 / 60 + 1e-9);
            Assert.InRange(late[1], 2, 2 + 1.0 / 60 + 1e-9);
            Assert.InRange(late[2], 3, 3 + 1.0 / 60 + 1e-9);
            Assert.InRange(late[3] - late[2], 1.0 / 60 - 1e-9, 2.0 / 60);
        }
    }

    [Fact]
    public void A_close_request_seen_while_resting_ends_the_loop_though_the_window_forgets_it()
    {
        var (f, _) = Still();
        using (f)
        {
            var window = new ScriptedWindow();
            window.CloseWhen = w =>
            {
                // Asked once during the rest after the first frame, then forgotten, as raylib forgets it at its next look.
                if (w.Now > 0 && w.Now < 0.1 && f.Game.FrameIndex == 1)
                {
                    w.Now = 0.2;
                    return true;
                }
                return false;
            };
            new FrameLoop(f.Game).Run(window, () => window.Now, () => window.Now > 10, _ => { }, Array.Empty<IFrameService>());
            Assert.Equal(1, f.Game.FrameIndex);
            Assert.True(window.Now < 1, $"ran until {window.Now}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fault_in_a_frame_is_logged_and_the_loop_goes_on_or_reaches_a_test(bool logsFaults)
    {
        using var f = new EngineFixture();
        var thrower = f.Canvas.AddBehaviour(new Thrower());
        f.Game.Start();
        var loop = new FrameLoop(f.Game, logsFaults: logsFaults);
        loop.Step(1 / 60.0);
        if (logsFaults)
        {
            loop.Step(1 / 60.0);
            loop.Step(1 / 60.0);
            Assert.Equal(3, thrower.Updates);
            var failed = Assert.Single(f.Game.Log.Messages, e => e.Contains("Frame failed", StringComparison.Ordinal));
            Assert.Contains("broken handler", failed);
        }
        else
        {
            Assert.Throws<InvalidOperationException>(() => loop.Step(1 / 60.0));
            Assert.DoesNotContain(f.Game.Log.Messages, e => e.Contains("Frame failed", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_host_s_own_clocks_move_before_each_frame_by_its_real_seconds()
    {
        using var f = new EngineFixture();
        f.Game.Start();
        var seen = new List<(double Dt, long FrameBefore)>();
        var loop = new FrameLoop(f.Game, dt => seen.Add((dt, f.Game.FrameIndex)));
        loop.Step(0.25);
        loop.Step(0.5);
        Assert.Equal(new[] { (0.25, 0L), (0.5, 1L) }, seen);
        Assert.Equal(0.75, f.Game.Clock.RealtimeSinceStartup, 9);
    }
}
