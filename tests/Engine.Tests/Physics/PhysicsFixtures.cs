using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes: bodies, walls and ropes in a few lines.</summary>
internal static class PhysicsFixtures
{
    public const float Step = GameTime.DefaultFixedDeltaTime;

    /// <summary>One physics step per frame, so step counts read plainly.</summary>
    public static void Steps(this EngineHarness harness, int count) => harness.Frames(count, Step);

    public static Rigidbody Ball(this World world, Vector2 position, float radius = 0.5f, int layer = 0, float mass = 1f, string name = "ball")
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(position, 0f);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        obj.AddComponent<CircleCollider>().Radius = radius;
        return body;
    }

    /// <summary>A collider without a body: it gets a static body of its own.</summary>
    public static BoxCollider Wall(this World world, Vector2 center, Vector2 size, int layer = 0, bool trigger = false, string name = "wall")
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(center, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A rope joint from <paramref name="body"/> to <paramref name="to"/> (or the world point it stands at).</summary>
    public static DistanceJoint RopeTo(this Rigidbody body, Rigidbody? to, float length, Vector2 worldAnchor = default)
    {
        var joint = body.GameObject.AddComponent<DistanceJoint>();
        joint.AutoConfigureDistance = false;
        joint.Distance = length;
        joint.ConnectedAnchor = to == null ? worldAnchor : Vector2.Zero;
        joint.ConnectedBody = to;
        return joint;
    }
}

/// <summary>Writes down every contact callback its object receives.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Calls { get; } = [];

    public List<Collision> Collisions { get; } = [];

    public int Count(string prefix) => Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add($"TriggerEnter {other.Name}");

    protected internal override void OnTriggerStay(Collider other) => Calls.Add($"TriggerStay {other.Name}");

    protected internal override void OnTriggerExit(Collider other) => Calls.Add($"TriggerExit {other.Name}");

    protected internal override void OnCollisionEnter(in Collision collision)
    {
        Calls.Add($"CollisionEnter {collision.OtherCollider.Name}");
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionExit(in Collision collision) => Calls.Add($"CollisionExit {collision.OtherCollider.Name}");

    protected internal override void OnJointBreak(Joint joint) => Calls.Add($"JointBreak {joint.GetType().Name}");
}

/// <summary>
/// A web rope as the game builds one: links of radius 0.2 every 1.2 units from a hanging body out to an
/// anchor, each link held by rope joints to its three predecessors (slightly shorter than their spacing),
/// the last link welded to the world.
/// </summary>
internal static class RopeRig
{
    public const float Spacing = 1.2f;
    public const float LinkRadius = 0.2f;
    public static readonly float[] RestLengths = [1.08f, 2.388f, 3.5991f];

    /// <summary>Builds the links from <paramref name="hanging"/> towards <paramref name="anchor"/>; returns the anchored last link.</summary>
    public static Rigidbody Build(World world, Rigidbody hanging, Vector2 anchor, float linkMass, bool anchorToEndJoint, int layer = 14)
    {
        var start = hanging.Position;
        var length = Vector2.Distance(start, anchor);
        var dir = (anchor - start) / length;
        var bodies = new List<Rigidbody> { hanging };
        var rope = world.CreateObject("rope");
        for (var b = 0f; ; b = MathF.Min(b + Spacing, length))
        {
            var link = world.Ball(start + dir * b, LinkRadius, layer, linkMass, "link");
            link.Transform.SetParent(rope.Transform);
            for (var j = 0; j < RestLengths.Length; j++)
            {
                var k = j % bodies.Count;
                link.RopeTo(bodies[bodies.Count - 1 - k], RestLengths[k]);
            }

            bodies.Add(link);
            if (b >= length)
            {
                break;
            }
        }

        var end = bodies[^1];
        var weld = end.GameObject.AddComponent<FixedJoint>();
        weld.ConnectedBody = null;
        if (anchorToEndJoint)
        {
            // One rope joint straight from the anchor to the load carries it; the chain only shapes the line.
            end.RopeTo(hanging, length);
        }

        return end;
    }
}
