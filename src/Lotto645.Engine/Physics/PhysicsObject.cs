using Lotto645.Engine.Platform;
using Lotto645.Engine.Scene;
using nkast.Aether.Physics2D.Dynamics;
using NVector2 = System.Numerics.Vector2;

namespace Lotto645.Engine.Physics;

/// <summary>A physics object drawn by a node. <see cref="Enabled"/> is the component's own switch; a hidden node disables it too.</summary>
public abstract class PhysicsObject
{
    protected PhysicsObject(Node node, Body body, string tag)
    {
        Node = node;
        Body = body;
        Tag = tag;
    }

    public Node Node { get; }
    public Body Body { get; }
    public string Tag { get; set; }
    public bool Enabled { get; set; } = true;
    public PhysicsWorld World { get; internal set; } = null!;

    public NVector2 Position => PhysicsWorld.ToNumerics(Body.Position);

    public bool CompareTag(string tag) => Tag == tag;
}

public sealed class BallBody : PhysicsObject
{
    internal BallBody(Node node, Body body, float radius, string tag) : base(node, body, tag) => Radius = radius;

    public float Radius { get; }

    public NVector2 Velocity
    {
        get => PhysicsWorld.ToNumerics(Body.LinearVelocity);
        set => Body.LinearVelocity = PhysicsWorld.ToAether(value);
    }

    /// <summary>Places the ball, at rest, at a position of the world (the node follows).</summary>
    public void Teleport(NVector2 position)
    {
        Body.SetTransform(PhysicsWorld.ToAether(position), 0);
        Body.LinearVelocity = default;
        Body.AngularVelocity = 0;
        Body.Awake = true;
        Node.Rect.AnchoredPosition = position;
    }
}

public sealed class StaticShape : PhysicsObject
{
    internal StaticShape(Node node, Body body, NVector2[] points, bool loop, string tag) : base(node, body, tag)
    {
        Points = points;
        Loop = loop;
    }

    public IReadOnlyList<NVector2> Points { get; }
    public bool Loop { get; }
}

/// <summary>Pushes every body inside its area with a force (scaled by the body's mass) while both it and its node are enabled.</summary>
public sealed class AreaForce : PhysicsObject
{
    internal readonly HashSet<PhysicsObject> Inside = new();

    internal AreaForce(Node node, Body body, float width, float height, NVector2 force, float variation) : base(node, body, "")
    {
        Width = width;
        Height = height;
        Force = force;
        Variation = variation;
    }

    public float Width { get; }
    public float Height { get; }
    public NVector2 Force { get; set; }
    /// <summary>Random change of the force's size, as a fraction, drawn per body and step.</summary>
    public float Variation { get; set; }
    /// <summary>The force component's own switch (what the app toggles); the node's visibility gates it too.</summary>
    public bool ForceEnabled { get; set; } = true;
    public int BodiesInside => Inside.Count;

    internal void Push(IRandom random)
    {
        foreach (var o in Inside)
        {
            if (o is not BallBody ball || !ball.Body.Enabled) continue;
            float k = Variation > 0 ? 1 + random.Range(-Variation, Variation) : 1;
            var f = Force * (k * ball.Body.Mass);
            ball.Body.ApplyForce(PhysicsWorld.ToAether(f));
            ball.Body.Awake = true;
        }
    }
}

public sealed class TriggerArea : PhysicsObject
{
    internal readonly HashSet<PhysicsObject> Inside = new();

    internal TriggerArea(Node node, Body body, float width, float height) : base(node, body, "")
    {
        Width = width;
        Height = height;
    }

    public float Width { get; }
    public float Height { get; }
}
