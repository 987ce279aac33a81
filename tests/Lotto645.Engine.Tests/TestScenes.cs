using Lotto645.Engine;
using Lotto645.Engine.Scene;
using Lotto645.Testing;

namespace Lotto645.Engine.Tests;

/// <summary>A headless game with one canvas, for engine tests that need a running frame loop.</summary>
internal sealed class EngineFixture : IDisposable
{
    public EngineFixture(Action<Node>? build = null)
    {
        Host = new HeadlessHost(game =>
        {
            Canvas = new Node("Canvas") { Canvas = new CanvasScaler() };
            build?.Invoke(Canvas);
            game.AddRoot(Canvas);
        });
    }

    public HeadlessHost Host { get; }
    public Node Canvas { get; private set; } = null!;
    public Game Game => Host.Game;

    public void Dispose() => Host.Dispose();
}

/// <summary>A behaviour whose steps and calls a test can watch.</summary>
internal sealed class Probe : Behaviour
{
    public readonly List<string> Calls = new();
    public override void Awake() => Calls.Add("Awake");
    public override void Start() => Calls.Add("Start");
    public override void Update() => Calls.Add("Update");
    public override void OnQuit() => Calls.Add("Quit");
    public override void OnDestroy() => Calls.Add("Destroy");
}
