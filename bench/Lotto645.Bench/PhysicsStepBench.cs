using BenchmarkDotNet.Attributes;
using Lotto645.App.Draw;
using Lotto645.App.Shell;
using Lotto645.Engine.Physics;
using Lotto645.Testing;

namespace Lotto645.Bench;

/// <summary>
/// One fixed physics step of the whole ball machine in the middle of a draw: 45 balls tumbling in the drum,
/// the five jets switching, the outlet trigger and the chute. Each iteration starts from a freshly stirred
/// machine so the balls never all end up in the chute.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private HeadlessHost _host = null!;
    private BallMachineScene _machine = null!;
    private PhysicsWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The scene builds its one machine; building a second into it would step two worlds per frame.
        _host = new HeadlessHost(game => _machine = LottoScene.Build(game).Machine);
        _host.Start();
        _world = _machine.World;
        foreach (var e in _machine.Effectors)
        {
            e.Node.SetActive(true);
            e.Start_Simulation();
        }
    }

    [IterationSetup]
    public void Stir()
    {
        for (int k = 0; k < 45; k++) _machine.mBall[k].SetPosition(BallMachineScene.GridPosition(k));
        _host.Run(2f); // the jets have the balls flying by now
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    [InvocationCount(600)]
    public void Step() => _world.StepOnce();
}
