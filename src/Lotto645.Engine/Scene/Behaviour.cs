using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;
using Lotto645.Engine.Timing;

namespace Lotto645.Engine.Scene;

/// <summary>
/// Code attached to a node: the app's controllers, row widgets and balls. The engine calls
/// <see cref="Awake"/> when it is created, <see cref="Start"/> once before its first frame, <see cref="Update"/>
/// every frame while its node is shown, <see cref="OnTriggerEnter"/> after a physics step, and
/// <see cref="OnQuit"/> when the app ends.
/// </summary>
public abstract class Behaviour
{
    public Node Node { get; internal set; } = null!;
    internal bool Awoken, Started, Destroyed;

    public Game Game => Node.Game ?? throw new InvalidOperationException($"{GetType().Name} is not in a running scene.");
    public PlatformLog Log => Game.Log;
    public Prefs Prefs => Game.Prefs;
    public FrameClock Time => Game.Clock;

    public virtual void Awake() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void OnTriggerEnter(Physics.PhysicsObject other) { }
    public virtual void OnQuit() { }
    public virtual void OnDestroy() { }

    /// <summary>Starts a timed step owned by this behaviour; it stops when the node is hidden or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator<object?> routine) => Game.Scheduler.Start(routine, this);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();
}

/// <summary>
/// The single-instance rule of the app's controllers: the first one registers itself in its class-wide
/// reference; a later one, created while one is registered, removes its own node.
/// </summary>
public static class SingleInstance
{
    public static bool Claim<T>(ref T? instance, T self) where T : Behaviour
    {
        if (instance == null || instance.Destroyed)
        {
            instance = self;
            return true;
        }
        if (!ReferenceEquals(instance, self)) self.Node.Destroy();
        return ReferenceEquals(instance, self);
    }

    /// <summary>Clears the reference when its holder goes away, so the next run starts clean.</summary>
    public static void Release<T>(ref T? instance, T self) where T : Behaviour
    {
        if (ReferenceEquals(instance, self)) instance = null;
    }
}

/// <summary>
/// A template: a function that builds a fresh, detached copy (nodes and behaviours wired to them).
/// <see cref="Instantiate"/> attaches the copy under a parent, so its behaviours wake up fully wired.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Node> _build;
    public Prefab(Func<Node> build) => _build = build;

    public Node Instantiate(Node parent)
    {
        var node = _build();
        parent.AddChild(node);
        return node;
    }
}

/// <summary>A template whose copies carry a behaviour of type <typeparamref name="T"/> on their top node.</summary>
public sealed class Prefab<T> where T : Behaviour
{
    private readonly Func<T> _build;
    public Prefab(Func<T> build) => _build = build;

    public T Instantiate(Node parent)
    {
        var behaviour = _build();
        parent.AddChild(behaviour.Node);
        return behaviour;
    }
}
