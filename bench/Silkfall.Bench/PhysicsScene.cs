using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;

namespace Silkfall.Bench;

/// <summary>Physics-only scenes for the benchmarks: a shaft of boxes, web ropes, a spider body.</summary>
internal static class PhysicsScene
{
    public const float LinkSpacing = 1.2f;
    public const float LinkRadius = 0.2f;
    public const float LinkMass = 0.1f;
    public const float SpiderMass = 1f;
    public const int SurfaceLayer = Layers.SURFACE;
    public const int SpiderLayer = Layers.CHARACTER;
    public const int RopeLayer = Layers.LIVE_WEB;

    // Rest lengths of a link's joints to its three predecessors: a little shorter than their spacing.
    private static readonly float[] RestLengths = [1.08f, 2.388f, 3.5991f];

    public static Rigidbody Body(World world, string name, Vector2 position, float radius, float mass, int layer)
    {
        var obj = world.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = new Vector3(position, 0f);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        obj.AddComponent<CircleCollider>().Radius = radius;
        return body;
    }

    public static void Box(World world, Vector2 center, Vector2 size)
    {
        var obj = world.CreateObject("box");
        obj.Layer = SurfaceLayer;
        obj.Transform.Position = new Vector3(center, 0f);
        obj.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// A web rope from <paramref name="hanging"/> to <paramref name="anchor"/> with <paramref name="links"/>
    /// links, the last welded to the world; optionally one extra rope joint from the anchor link to the load.
    /// </summary>
    public static Rigidbody Rope(World world, Rigidbody hanging, Vector2 anchor, bool anchorJoint, float linkMass = LinkMass)
    {
        var start = hanging.Position;
        var length = Vector2.Distance(start, anchor);
        var dir = (anchor - start) / length;
        var bodies = new List<Rigidbody> { hanging };
        for (var b = 0f; ; b = MathF.Min(b + LinkSpacing, length))
        {
            var link = Body(world, "link", start + dir * b, LinkRadius, linkMass, RopeLayer);
            for (var j = 0; j < RestLengths.Length; j++)
            {
                var k = j % bodies.Count;
                var joint = link.GameObject.AddComponent<DistanceJoint>();
                joint.AutoConfigureDistance = false;
                joint.Distance = RestLengths[k];
                joint.BreakForce = 5000f;
                joint.ConnectedBody = bodies[bodies.Count - 1 - k];
            }

            bodies.Add(link);
            if (b >= length)
            {
                break;
            }
        }

        var end = bodies[^1];
        end.GameObject.AddComponent<FixedJoint>().BreakForce = 15000f;
        if (anchorJoint)
        {
            var carrier = end.GameObject.AddComponent<DistanceJoint>();
            carrier.AutoConfigureDistance = false;
            carrier.Distance = length;
            carrier.ConnectedBody = hanging;
        }

        return end;
    }

    /// <summary>A shaft of 300 static boxes, 8 ropes of 25 links hanging in it, one swinging with the spider.</summary>
    public static Rigidbody Shaft(World world)
    {
        world.Physics.SetLayerCollision(RopeLayer, RopeLayer, false);
        world.Physics.SetLayerCollision(RopeLayer, SpiderLayer, false);
        for (var row = 0; row < 100; row++)
        {
            var y = -row * 3f;
            Box(world, new Vector2(-16f, y), new Vector2(2f, 3f));
            Box(world, new Vector2(16f, y), new Vector2(2f, 3f));
            Box(world, new Vector2((row % 7 - 3) * 4f, y - 1.5f), new Vector2(3f, 0.5f));
        }

        Rigidbody? spider = null;
        for (var r = 0; r < 8; r++)
        {
            var top = new Vector2(-14f + r * 4f, -10f - r * 30f);
            // 25 links at 1.2 spacing span 28.8 units.
            var hangingEnd = Body(world, r == 0 ? "spider" : "loose end", top + new Vector2(28.8f * 0.7f, -28.8f * 0.7f), r == 0 ? 0.5f : LinkRadius, r == 0 ? SpiderMass : LinkMass, r == 0 ? SpiderLayer : RopeLayer);
            Rope(world, hangingEnd, top, anchorJoint: r == 0);
            spider ??= hangingEnd;
        }

        return spider!;
    }
}
