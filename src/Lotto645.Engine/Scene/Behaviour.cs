using Lotto645.Engine.Platform;
using Lotto645.Engine.Storage;
using Lotto645.Engine.Timing;

namespace Lotto645.Engine.Scene;

/// <summary>
/// Code attached to a node: the app's controllers, row widgets and balls. The engine calls
/// <see cref="Awake"/> when it is created, <see cref="Start"/> once before its first frame, <see cref="Update"/>
/// every frame while its node is shown, <see cref="OnTriggerEnter"/> after a physics step, and
/// <see cref="OnQuit"/> when the app ends. Keys, typed text and right-clicks that no widget used reach
/// <see cref="OnKey"/>, <see cref="OnText"/> and <see cref="OnSecondaryClick"/>.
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

    /// <summary>
    /// A key that neither the field being edited nor the focus used (shortcuts: Ctrl+digits, Ctrl+C, Enter or
    /// Space with nothing in focus, ...). Behaviours of shown nodes hear it in reverse draw order, the one drawn
    /// on top first, until one returns true.
    /// </summary>
    public virtual bool OnKey(Input.KeyEvent key) => false;

    /// <summary>Typed characters while no field is being edited; heard in the same order as <see cref="OnKey"/>.</summary>
    public virtual bool OnText(string text) => false;

    /// <summary>
    /// A secondary press (a right-click) at a window point (pixels, top-left origin) on this node or one below it;
    /// heard from the node the press reached upwards, until one returns true.
    /// </summary>
    public virtual bool OnSecondaryClick(System.Numerics.Vector2 point) => false;

    /// <summary>Starts a timed step owned by this behaviour; it stops when the node is hidden or destroyed.</summary>
    public RoutineHandle StartRoutine(IEnumerator<object?> routine) => Game.Scheduler.Start(routine, this);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();
}

/// <summary>
/// The single-instance rule of the app's controllers, kept per game: the first one of a type registers itself
/// with the game that owns it; a later one, created while one is registered, removes its own node; a destroyed one no longer counts. A controller's
/// <c>instance</c> reads <see cref="Of{T}"/>, so two games in one process never see each other's controllers.
/// </summary>
public static class SingleInstance
{
    public static bool Claim<T>(T self) where T : Behaviour => self.Game.ClaimSingle(self);

    /// <summary>The registered <typeparamref name="T"/> of the current game (see <see cref="Game.Current"/>).</summary>
    public static T? Of<T>() where T : Behaviour => Game.Current?.Single<T>();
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
