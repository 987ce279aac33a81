using Lotto645.App.Draw;
using Lotto645.App.Scene;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Draw;

/// <summary>
/// The ball machine alone on the real tab panels, driven the way a draw drives it: jets shown and started,
/// caught numbers collected until six different ones are in.
/// </summary>
internal sealed class MachineRig : IDisposable
{
    public MachineRig(int seed)
    {
        Host = new HeadlessHost(game =>
        {
            var scene = LottoScene.Build(game);
            Machine = BallMachineScene.Build(game, scene);
        }, new HeadlessOptions { Seed = seed });
        Machine.BallChecker.mReceiver = n =>
        {
            Reports.Add(n);
            CatchTimes.Add(Host.Game.Clock.Time);
            if (!Caught.Contains(n) && Caught.Count < 6) Caught.Add(n);
        };
        Host.Start();
    }

    public HeadlessHost Host { get; }
    public BallMachineScene Machine { get; private set; } = null!;
    public List<int> Reports { get; } = new();
    public List<int> Caught { get; } = new();
    public List<double> CatchTimes { get; } = new();

    /// <summary>Balls that are neither in the drum nor in the outlet's tube and chute: they got through a wall.</summary>
    public IEnumerable<int> Escaped()
    {
        var c = BallMachineScene.DrumCentre;
        foreach (var ball in Machine.mBall)
        {
            var p = ball.Node.Rect.AnchoredPosition;
            bool inDrum = (p - c).Length() < BallMachineScene.DrumRadius;
            bool inChute = p.X > c.X + 1.6f && p.X < c.X + BallMachineScene.ChuteOuterX && p.Y > BallMachineScene.ChuteFloorY && p.Y < c.Y + 1.0f;
            if (!inDrum && !inChute) yield return ball.mBall_Num;
        }
    }

    /// <summary>How many balls are off the floor pile (their centre in the upper half of the drum).</summary>
    public int Airborne() => Machine.mBall.Count(b => b.Node.Rect.AnchoredPosition.Y > BallMachineScene.DrumCentre.Y);

    /// <summary>Runs one draw; the game seconds it took, or null if six balls did not come out in time.</summary>
    public double? Draw(float timeout = 120f)
    {
        Host.Run(1.5f); // the balls settle from the grid first, as they do while the tab is shown
        foreach (var e in Machine.Effectors)
        {
            e.Node.SetActive(true);
            e.Start_Simulation();
        }
        double start = Host.Game.Clock.Time;
        bool done = Host.RunUntil(() => Caught.Count >= 6, timeout);
        return done ? Host.Game.Clock.Time - start : null;
    }

    public void Dispose() => Host.Dispose();
}
