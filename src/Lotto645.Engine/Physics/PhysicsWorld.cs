using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using NVector2 = System.Numerics.Vector2;

namespace Lotto645.Engine.Physics;

/// <summary>
/// A 2D physics scene stepped at a fixed rate inside the frame loop. Coordinates are the local units of
/// <see cref="Root"/>, so moving that node moves the whole machine. Objects follow their nodes: a hidden
/// node's body takes no part in the step. Trigger reports reach behaviours after the step, on the main thread.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<PhysicsObject> _objects = new();
    private readonly List<(TriggerArea Trigger, PhysicsObject Other)> _enters = new();
    private double _accumulator;

    public PhysicsWorld(Node root, NVector2 gravity, IRandom? random = null)
    {
        Root = root;
        World = new World(new Vector2(gravity.X, gravity.Y));
        Random = random ?? new SystemRandom(645);
    }

    public Node Root { get; }
    public World World { get; }
    public IRandom Random { get; set; }
    public float FixedStep { get; set; } = 1f / 60f;
    public int MaxStepsPerFrame { get; set; } = 8;
    public IReadOnlyList<PhysicsObject> Objects => _objects;
    public long StepCount { get; private set; }

    public BallBody AddBall(Node node, float radius, float density = 1f, float restitution = 0.5f, float friction = 0.2f, string tag = "")
    {
        var body = World.CreateBody(ToAether(node.Rect.AnchoredPosition), 0, BodyType.Dynamic);
        var fixture = body.CreateCircle(radius, density);
        fixture.Restitution = restitution;
        fixture.Friction = friction;
        body.IsBullet = false;
        return Register(new BallBody(node, body, radius, tag));
    }

    /// <summary>A static outline: a chain of segments through the points (closed when <paramref name="loop"/>).</summary>
    public StaticShape AddChain(Node node, IReadOnlyList<NVector2> points, bool loop, float restitution = 0.4f, float friction = 0.2f, string tag = "")
    {
        var body = World.CreateBody(Vector2.Zero, 0, BodyType.Static);
        for (int i = 0; i + 1 < points.Count + (loop ? 1 : 0); i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var f = body.CreateEdge(ToAether(a), ToAether(b));
            f.Restitution = restitution;
            f.Friction = friction;
        }
        return Register(new StaticShape(node, body, points.ToArray(), loop, tag));
    }

    /// <summary>An axis-aligned static box centred on the node's position.</summary>
    public StaticShape AddBox(Node node, float width, float height, float restitution = 0.3f, string tag = "")
    {
        var c = node.Rect.AnchoredPosition;
        var pts = new[]
        {
            c + new NVector2(-width / 2, -height / 2), c + new NVector2(width / 2, -height / 2),
            c + new NVector2(width / 2, height / 2), c + new NVector2(-width / 2, height / 2),
        };
        return AddChain(node, pts, loop: true, restitution, 0.2f, tag);
    }

    /// <summary>A sensor box that pushes the bodies inside it while enabled.</summary>
    public AreaForce AddAreaForce(Node node, float width, float height, NVector2 force, float variation = 0f)
    {
        var body = SensorBody(node);
        var f = body.CreateRectangle(width, height, 1f, Vector2.Zero);
        f.IsSensor = true;
        var area = Register(new AreaForce(node, body, width, height, force, variation));
        f.OnCollision += (_, other, _) => { if (other.Body.Tag is PhysicsObject o) area.Inside.Add(o); return true; };
        f.OnSeparation += (_, other, _) => { if (other.Body.Tag is PhysicsObject o) area.Inside.Remove(o); };
        return area;
    }

    /// <summary>A sensor box that reports every body that enters it to the behaviours of its node.</summary>
    public TriggerArea AddTrigger(Node node, float width, float height)
    {
        var body = SensorBody(node);
        var f = body.CreateRectangle(width, height, 1f, Vector2.Zero);
        f.IsSensor = true;
        var trigger = Register(new TriggerArea(node, body, width, height));
        f.OnCollision += (_, other, _) =>
        {
            // One report per entry: a body already inside is not reported again until it has left.
            if (other.Body.Tag is PhysicsObject o && trigger.Inside.Add(o)) _enters.Add((trigger, o));
            return true;
        };
        f.OnSeparation += (_, other, _) => { if (other.Body.Tag is PhysicsObject o) trigger.Inside.Remove(o); };
        return trigger;
    }

    // Contacts are only updated while one of the two bodies is awake and not static, so a static sensor never
    // notices a ball that fell asleep before the sensor was switched on. A kinematic body that never sleeps
    // and never moves keeps its contacts current.
    private Body SensorBody(Node node)
    {
        var body = World.CreateBody(ToAether(node.Rect.AnchoredPosition), 0, BodyType.Kinematic);
        body.SleepingAllowed = false;
        return body;
    }

    public void Remove(PhysicsObject obj)
    {
        if (!_objects.Remove(obj)) return;
        World.Remove(obj.Body);
        if (obj.Node.Physics == obj) obj.Node.Physics = null;
        foreach (var o in _objects)
        {
            if (o is AreaForce a) a.Inside.Remove(obj);
            else if (o is TriggerArea t) t.Inside.Remove(obj);
        }
    }

    private T Register<T>(T obj) where T : PhysicsObject
    {
        obj.Body.Tag = obj;
        obj.Node.Physics = obj;
        obj.World = this;
        _objects.Add(obj);
        return obj;
    }

    /// <summary>
    /// Whether a step would move anything: a ball awake, or a switched-on force with a body inside. Balls
    /// that came to rest fall asleep, and a world of sleeping balls needs no frames.
    /// </summary>
    public bool IsMoving
    {
        get
        {
            foreach (var o in _objects)
            {
                if (!o.Enabled || !o.Node.ActiveInHierarchy) continue;
                if (o is BallBody ball && ball.Body.Awake) return true;
                if (o is AreaForce { ForceEnabled: true } area && area.Inside.Count > 0) return true;
            }
            return false;
        }
    }

    /// <summary>Runs as many fixed steps as the game time allows (a bounded number per frame).</summary>
    public int Advance(float deltaTime)
    {
        _accumulator += deltaTime;
        int steps = 0;
        while (_accumulator >= FixedStep && steps < MaxStepsPerFrame)
        {
            _accumulator -= FixedStep;
            StepOnce();
            steps++;
        }
        if (steps == MaxStepsPerFrame && _accumulator > FixedStep) _accumulator = 0;
        return steps;
    }

    /// <summary>One fixed step: follow the nodes, push, step, report enters, move the nodes.</summary>
    public void StepOnce()
    {
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            var o = _objects[i];
            if (o.Node.IsDestroyed) { Remove(o); continue; }
            bool enabled = o.Enabled && o.Node.ActiveInHierarchy;
            if (o.Body.Enabled != enabled) o.Body.Enabled = enabled;
        }
        foreach (var o in _objects)
            if (o is AreaForce { Body.Enabled: true, ForceEnabled: true } area) area.Push(Random);

        World.Step(FixedStep);
        StepCount++;

        foreach (var o in _objects)
            if (o is BallBody ball && ball.Body.Enabled)
                ball.Node.Rect.AnchoredPosition = ToNumerics(ball.Body.Position);

        if (_enters.Count > 0)
        {
            var enters = _enters.ToArray();
            _enters.Clear();
            foreach (var (trigger, other) in enters)
            {
                if (!trigger.Body.Enabled || trigger.Node.IsDestroyed) continue;
                foreach (var b in trigger.Node.Behaviours.ToArray())
                    if (!b.Destroyed) b.OnTriggerEnter(other);
            }
        }
    }

    internal static Vector2 ToAether(NVector2 v) => new(v.X, v.Y);
    internal static NVector2 ToNumerics(Vector2 v) => new(v.X, v.Y);
}
