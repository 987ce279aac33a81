using Lotto645.App.Data;
using Lotto645.App.Draw;
using Lotto645.App.Shell;
using Lotto645.Engine.Physics;
using Lotto645.Testing;

namespace Lotto645.App.Tests.Draw;

/// <summary>
/// The whole app, started and past its logo, on the ball machine tab, with a draw history of the test's
/// choosing and a trace of every ball the outlet reports, in order.
/// </summary>
internal sealed class DrawApp : IDisposable
{
    public DrawApp(int seed = 645, DateTime? start = null, List<CLottoData>? history = null, Action<Engine.Game>? before = null)
    {
        var options = new HeadlessOptions { Seed = seed, Start = start ?? new HeadlessOptions().Start };
        Host = AppHost.Ready(options, out var scene, before);
        Scene = scene;
        Main = CLottoManager.instance!;
        Data = CDataManager.instance!;
        if (history != null) Data.mLottoHistoryData.LottoData = history;
        // Watch the outlet without standing in its way: every report still goes to the main controller.
        Scene.Machine.BallChecker.mReceiver = n =>
        {
            Reported.Add(n);
            Main.GetBall_Cal(n);
        };
    }

    public HeadlessHost Host { get; }
    public LottoScene Scene { get; }
    public CLottoManager Main { get; }
    public CDataManager Data { get; }
    public List<int> Reported { get; } = new();

    /// <summary>The order in which different numbers came out: the reports without repeats, at most six.</summary>
    public int[] CatchOrder => Reported.Distinct().Take(6).ToArray();

    public CBall BallOf(int number) => Main.mBall.First(b => b!.mBall_Num == number)!;

    /// <summary>Lets a ball drop down the chute through the outlet trigger, as if the jets had blown it out.</summary>
    public void Drop(int number, float settle = 0.6f)
    {
        BallOf(number).SetPosition(BallMachineScene.ChuteEntry);
        Host.Run(settle);
    }

    /// <summary>Runs a draw with the real jets until six numbers are in; the game seconds it took, or null.</summary>
    public double? RunDraw(float timeout = 120f, float dt = 1f / 60f)
    {
        Host.Press("DoStart_Simulation_1()");
        double t0 = Host.Game.Clock.Time;
        bool done = Host.RunUntil(() => Main.mGetBall_Count == 6, timeout, dt);
        return done ? Host.Game.Clock.Time - t0 : null;
    }

    /// <summary>Balls neither in the drum nor in the outlet's tube and chute: they got through a wall.</summary>
    public IEnumerable<int> Escaped()
    {
        var c = BallMachineScene.DrumCentre;
        foreach (var ball in Main.mBall)
        {
            var p = ((BallBody)ball!.Node.Physics!).Position;
            bool inDrum = (p - c).Length() < BallMachineScene.DrumRadius;
            bool inChute = p.X > c.X + 1.6f && p.X < c.X + BallMachineScene.ChuteOuterX && p.Y > BallMachineScene.ChuteFloorY && p.Y < c.Y + 1.0f;
            if (!inDrum && !inChute) yield return ball.mBall_Num;
        }
    }

    /// <summary>The number a ball sprite shows.</summary>
    public static int NumberOf(Engine.Scene.Sprite? sprite) => sprite?.Text is { } t ? int.Parse(t) : 0;

    public void Dispose() => Host.Dispose();
}
