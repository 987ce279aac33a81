/*
 * Drops a numbered ball and an untagged body through an outlet trigger in a small physics world,
 * and checks what the CBallChecker on that trigger passes to mReceiver.
 */
using System.Numerics;
using Lotto645.App.Draw;
using Lotto645.App.Widgets;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Draw;

public class CBallCheckerTests
{
    [Fact]
    public void Only_balls_are_reported_each_with_its_number_and_the_checker_clears_it_afterwards()
    {
        CBallChecker checker = null!;
        var reported = new List<(int Number, int CheckerHeld)>();
        using var host = new HeadlessHost(game =>
        {
            var canvas = new Node("Canvas") { Canvas = new CanvasScaler() };
            game.AddRoot(canvas);
            var world = game.AddPhysics(canvas, new Vector2(0, -10));
            var trigger = new Node("Outlet", canvas).At(0, 0);
            world.AddTrigger(trigger, 2f, 0.3f);
            checker = trigger.AddBehaviour(new CBallChecker());

            var ball = new Node("Ball", canvas).At(-0.5f, 1);
            ball.Image = new Image();
            world.AddBall(ball, 0.15f, tag: "Ball");
            // The type counts from zero, so type 16 is the ball whose number 17 is expected below.
            ball.AddBehaviour(new CBall(ball.Image)).SetBall_Type(16, Lotto645.App.Widgets.Theme.Ball(17, big: false));

            var pebble = new Node("Pebble", canvas).At(0.5f, 1); // something else falling through the outlet
            // It has the ball's radius and starting height, so a report caused by it would show up
            // as a second entry.
            world.AddBall(pebble, 0.15f, tag: "Untagged");
        });
        // Also records mBall_Num during the call: it must hold 17 at that moment and be 0 again
        // once the run is over.
        checker.mReceiver = n => reported.Add((n, checker.mBall_Num));
        host.Start();
        host.Run(1.5f);

        Assert.Equal(new[] { (17, 17) }, reported);
        Assert.Equal(0, checker.mBall_Num);
    }
}
