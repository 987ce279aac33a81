using System.Numerics;
using Lotto645.Engine.Scene;
using Lotto645.Engine.Timing;

namespace Lotto645.Engine.Tests;

/// <summary>A host's faster game time (a quick test run) goes on top of the game's own time scale.</summary>
public class HostTimeScaleTests
{
    private static IEnumerator<object?> Mark(List<string> log, string name, object? wait)
    {
        yield return wait;
        log.Add(name);
    }

    // The game's scale, the host's, and the real seconds after which a 1 s game-time wait has ended (null: never).
    [Theory]
    [InlineData(1f, 4f, 0.25f)]
    [InlineData(0.5f, 4f, 0.5f)]
    [InlineData(2f, 2f, 0.25f)]
    [InlineData(0f, 4f, null)]   // a game that pauses stays paused
    [InlineData(1f, 1f, 1f)]
    public void A_game_time_wait_ends_after_its_length_over_both_scales_and_a_real_time_wait_keeps_its_length(float game, float host, float? after)
    {
        using var f = new EngineFixture();
        var probe = f.Canvas.AddBehaviour(new Probe());
        f.Host.Start();
        f.Game.Clock.TimeScale = game;
        f.Game.Clock.HostTimeScale = host;
        var log = new List<string>();
        probe.StartRoutine(Mark(log, "game", Wait.Seconds(1f)));
        probe.StartRoutine(Mark(log, "real", Wait.Realtime(1f)));

        const float frame = 1f / 80;
        float real = 0;
        float? ended = null;
        while (real < 2f)
        {
            // While it waits, the game asks for its next frame no later than the wait's end in real time.
            if (after is { } a && ended == null) Assert.InRange(f.Game.NextFrameIn(), 0, Math.Max(0, a - real) + 1e-4);
            f.Host.Step(frame);
            real += frame;
            if (ended == null && log.Contains("game")) ended = real;
        }
        Assert.Contains("real", log);
        if (after is { } expected) Assert.Equal(expected, ended!.Value, 0.001f);
        else Assert.Null(ended);
    }

    /// <summary>The drop of a ball after <paramref name="realSeconds"/> in frames of 1/60 s, at a host scale.</summary>
    private static Vector2 BallAfter(float hostScale, float realSeconds)
    {
        using var f = new EngineFixture();
        var machine = new Node("Machine", f.Canvas);
        var world = f.Game.AddPhysics(machine, new Vector2(0, -9.8f));
        var ball = world.AddBall(new Node("Ball", machine).At(0, 20), 0.15f, tag: "Ball");
        world.AddBox(new Node("Floor", machine).At(0, -3), 4f, 0.2f, restitution: 0.5f);
        f.Host.Start();
        f.Game.Clock.HostTimeScale = hostScale;
        f.Host.Run(realSeconds);
        return ball.Node.Rect.AnchoredPosition;
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(4f)]
    public void The_physics_runs_the_same_fixed_steps_faster(float hostScale)
    {
        // The same fixed steps from the engine clock: a fast second is the same fall as that many slow ones.
        Assert.Equal(BallAfter(1f, 3f * hostScale), BallAfter(hostScale, 3f));
    }
}
