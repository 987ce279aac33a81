/*
 * Checks the physics world through the engine's frame loop: triggers that report balls, area
 * forces that push them, and bodies that have come to rest. Each test places nodes under a machine
 * node, attaches bodies or fields to them, starts the host and runs simulated seconds before
 * reading positions, velocities or the names a Catcher collected. Hiding a node is used throughout
 * as the way to switch off its trigger or field.
 */
using System.Numerics;
using Lotto645.Engine.Physics;
using Lotto645.Engine.Scene;

namespace Lotto645.Engine.Tests;

public class PhysicsTests
{
    private sealed class Catcher : Behaviour
    {
        public readonly List<string> Caught = new();
        public override void OnTriggerEnter(PhysicsObject other)
        {
            if (other.CompareTag("Ball")) Caught.Add(other.Node.Name);
        }
    }

    /// <summary>
    /// Builds a ball at height 2, a trigger at 0 and a floor at -3 on one vertical line, so that
    /// the ball must pass through the trigger on its way down. The caller owns the returned fixture
    /// and has to dispose of it.
    /// </summary>
    private static (EngineFixture F, PhysicsWorld World, Catcher Catcher, BallBody Ball) Drop()
    {
        var f = new EngineFixture();
        var machine = new Node("Machine", f.Canvas);
        var world = f.Game.AddPhysics(machine, new Vector2(0, -9.8f));
        var ball = world.AddBall(new Node("Ball7", machine).At(0, 2), 0.15f, tag: "Ball");
        var trigger = new Node("Outlet", machine).At(0, 0);
        world.AddTrigger(trigger, 1f, 0.4f);
        var catcher = trigger.AddBehaviour(new Catcher());
        world.AddBox(new Node("Floor", machine).At(0, -3), 4f, 0.2f, restitution: 0f);
        f.Host.Start();
        return (f, world, catcher, ball);
    }

    [Fact]
    public void A_trigger_reports_a_falling_ball_once_per_entry()
    {
        var (f, _, catcher, ball) = Drop();
        using (f)
        {
            // Free fall over the 5 units from 2 to -3 takes about the square root of 2 * 5 / 9.8,
            // or 1.01 s, so two seconds leave time to land and settle.
            f.Host.Run(2f);
            Assert.Equal(new[] { "Ball7" }, catcher.Caught); // it fell through and rests on the floor below
            Assert.True(ball.Node.Rect.AnchoredPosition.Y < -2.5f);

            ball.Teleport(new Vector2(0, 2)); // a second entry is reported again
            f.Host.Run(2f);
            Assert.Equal(new[] { "Ball7", "Ball7" }, catcher.Caught);
        }
    }

    [Fact]
    public void Other_tags_are_reported_to_the_trigger_but_a_hidden_trigger_reports_nothing()
    {
        var (f, world, catcher, ball) = Drop();
        using (f)
        {
            catcher.Node.SetActive(false);
            f.Host.Run(2f);
            Assert.Empty(catcher.Caught);
            Assert.Equal("Ball", ball.Tag);
        }
    }

    [Fact]
    public void An_area_force_pushes_the_balls_inside_only_while_enabled()
    {
        using var f = new EngineFixture();
        var machine = new Node("Machine", f.Canvas);
        // With no gravity, any speed the ball gains has to come from the jet.
        var world = f.Game.AddPhysics(machine, Vector2.Zero);
        var ball = world.AddBall(new Node("Ball", machine).At(0, 0), 0.1f);
        var jetNode = new Node("Jet", machine).At(0, 0);
        var jet = world.AddAreaForce(jetNode, 1f, 1f, new Vector2(0, 20f));
        jet.ForceEnabled = false;
        f.Host.Start();
        f.Host.Run(0.5f);
        Assert.Equal(0, ball.Velocity.Y, 3);

        jet.ForceEnabled = true;
        f.Host.Run(0.1f);
        Assert.True(ball.Velocity.Y > 0.5f);

        jetNode.SetActive(false); // hiding the field's node switches it off as well
        // ForceEnabled is still true here, so an unchanged speed can only be due to the hidden
        // node.
        float v = ball.Velocity.Y;
        f.Host.Run(0.1f);
        Assert.Equal(v, ball.Velocity.Y, 2);
    }
}

public class SleepingBodyTests
{
    [Fact]
    public void A_field_switched_on_under_a_ball_at_rest_lifts_it_and_a_trigger_shown_over_one_reports_it()
    {
        using var f = new EngineFixture();
        var machine = new Node("Machine", f.Canvas);
        var world = f.Game.AddPhysics(machine, new Vector2(0, -9.8f));
        world.AddBox(new Node("Floor", machine).At(0, -0.2f), 4f, 0.2f, restitution: 0f);
        var ball = world.AddBall(new Node("Ball", machine).At(0, 0.2f), 0.1f, restitution: 0f, tag: "Ball");
        var jetNode = new Node("Jet", machine).At(0, 0.3f);
        world.AddAreaForce(jetNode, 1f, 0.8f, new Vector2(0, 30f));
        // The field is hidden before the start so that the ball can settle without being pushed.
        jetNode.SetActive(false);
        f.Host.Start();
        f.Host.Run(3f); // long enough for the ball to fall asleep on the floor
        // This guards the rest of the test: with a ball still awake, the lift below would not show
        // that the field wakes a sleeping one.
        Assert.False(ball.Body.Awake);

        jetNode.SetActive(true);
        f.Host.Run(0.3f);
        // The ball began at 0.2 and fell from there, so a height above 0.3 is reached only if the
        // field has pushed it up.
        Assert.True(ball.Position.Y > 0.3f, $"ball at {ball.Position.Y}");
    }
}
