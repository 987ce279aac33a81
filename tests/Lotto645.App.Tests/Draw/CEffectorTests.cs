/*
 * Checks the rhythm of CEffector, whose loop switches an area force on and off after
 * Start_Simulation. Jets puts five effectors into one headless world without gravity and, after
 * each frame, logs every change of ForceEnabled with the game time. The tests start one or all of
 * the jets, run for a while and then read that log or the effector's own state.
 */
using System.Numerics;
using Lotto645.App.Draw;
using Lotto645.Engine.Physics;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Draw;

public class CEffectorTests
{
    /// <summary>Five jets on one small world, and a log of when each one's force switched, in game seconds.</summary>
    private sealed class Jets : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly CEffector[] Effectors = new CEffector[5];
        public readonly List<(int Jet, bool On, double Time)> Switches = new();
        /// <summary>
        /// Starts as all false, matching the forces disabled in the constructor, so the first
        /// switch logged for a jet is an on.
        /// </summary>
        private readonly bool[] _last = new bool[5];

        public Jets(float on = 0.7f, float off = 0.4f)
        {
            Host = new HeadlessHost(game =>
            {
                var canvas = new Node("Canvas") { Canvas = new CanvasScaler() };
                game.AddRoot(canvas);
                var world = game.AddPhysics(canvas, Vector2.Zero);
                for (int i = 0; i < 5; i++)
                {
                    var node = new Node($"Jet{i}", canvas).At(i, 0);
                    var area = world.AddAreaForce(node, 0.5f, 0.5f, new Vector2(0, 10));
                    area.ForceEnabled = false;
                    Effectors[i] = node.AddBehaviour(new CEffector(area, on, off));
                }
            });
            Host.Start();
        }

        /// <summary>
        /// Counts 60 frames to the second without regard to TimeScale: at half speed, Run(8) steps
        /// 480 frames but covers 4 game seconds.
        /// </summary>
        public void Run(float seconds)
        {
            int frames = (int)Math.Ceiling(seconds * 60);
            for (int f = 0; f < frames; f++)
            {
                Host.Step();
                for (int i = 0; i < 5; i++)
                {
                    bool now = Effectors[i].mEffector.ForceEnabled;
                    // State is sampled after the step, so a switch is timed by the frame in which
                    // it happened.
                    if (now != _last[i]) Switches.Add((i, now, Host.Game.Clock.Time));
                    _last[i] = now;
                }
            }
        }

        public void StartAll()
        {
            foreach (var e in Effectors) e.Start_Simulation();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)] // half-speed game clock: the rhythm follows game time, not frames
    public void Each_jet_starts_after_its_own_short_delay_then_blows_and_rests_for_its_times(float timeScale)
    {
        using var jets = new Jets(on: 0.7f, off: 0.4f);
        jets.Host.Game.Clock.TimeScale = timeScale;
        double t0 = jets.Host.Game.Clock.Time;
        jets.StartAll();
        // Dividing by the scale gives four game seconds in both cases. Even with the longest delay
        // of 0.5 a jet switches at about 0.5, 1.2, 1.6 and 2.3, enough for the four entries
        // required below.
        jets.Run(4f / timeScale);

        var firstOn = new double[5];
        for (int i = 0; i < 5; i++)
        {
            var mine = jets.Switches.Where(s => s.Jet == i).ToList();
            Assert.True(mine.Count >= 4);
            firstOn[i] = mine[0].Time - t0;
            Assert.True(mine[0].On);
            Assert.InRange(firstOn[i], 0.2 - 0.02, 0.5 + 0.02);
            for (int k = 1; k < mine.Count; k++)
            {
                Assert.Equal(!mine[k - 1].On, mine[k].On);
                // The state entered by the previous switch sets the wait: 0.7 after an on, 0.4
                // after an off. A wait ends on a frame, so it may overrun by one frame but not
                // fall short.
                double expected = mine[k - 1].On ? 0.7 : 0.4;
                Assert.InRange(mine[k].Time - mine[k - 1].Time, expected - 0.001, expected + 1 / 60.0 + 0.001);
            }
        }
        Assert.True(firstOn.Distinct().Count() > 1, "the jets started in step");
    }

    [Fact]
    public void A_stopped_loop_keeps_its_state_and_the_next_one_carries_on_from_there()
    {
        using var jets = new Jets(on: 1.0f, off: 1.0f);
        var jet = jets.Effectors[0];
        jet.Start_Simulation();
        // The delay is at most 0.5 and the jet then blows for 1.0, so at 0.6 it is on whatever its
        // delay was.
        jets.Run(0.6f); // past the start delay: blowing
        Assert.True(jet.mIsOn);
        jet.End_Simulation();
        jets.Run(3f);
        Assert.True(jet.mIsOn);
        Assert.True(jet.mEffector.ForceEnabled);

        jet.Start_Simulation(); // the alternation goes on: the next switch turns it off
        // The restart waits for a start delay again and then flips the kept state, here from on to
        // off; the rest of 1.0 keeps it off at 0.6.
        jets.Run(0.6f);
        Assert.False(jet.mIsOn);
        Assert.False(jet.mEffector.ForceEnabled);
    }

    [Fact]
    public void Hiding_the_field_ends_its_loop()
    {
        using var jets = new Jets(on: 0.3f, off: 0.3f);
        var jet = jets.Effectors[1];
        jet.Start_Simulation();
        jets.Run(1f);
        Assert.True(jet.IsRunning);
        jet.Node.SetActive(false);
        // Counted after hiding, so a switch made by the hiding itself would be logged in the next
        // Run and fail the comparison.
        int before = jets.Switches.Count(s => s.Jet == 1);
        jets.Run(2f);
        Assert.False(jet.IsRunning);
        Assert.Equal(before, jets.Switches.Count(s => s.Jet == 1));
    }
}
