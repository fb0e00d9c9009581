using System.Numerics;
using Silkfall.Engine.Diagnostics;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Silkfall.Engine.Physics;

// A collider's Aether fixtures: built from its shapes in its body's space, reshaped in place where
// the shape kind allows, and kept as spares when the collider moves to another body.
public sealed partial class PhysicsWorld
{
    private readonly List<Shape> scratchShapes = new(8);

    internal void RebuildShapes(Collider collider)
    {
        var host = collider.Host!;
        var toBody = ToBodySpace(collider, host);
        if (collider.TryUpdateShapesInPlace(collider.Fixtures, toBody))
        {
            collider.Proxies = null;
            host.Rigidbody?.ApplyMass();
            // Re-synchronising the fixture refreshes its broad-phase box, so a grown shape meets new colliders.
            var body = host.Body;
            body.SetTransform(body.Position, body.Rotation);
            return;
        }

        DestroyFixtures(collider);
        BuildFixtures(collider);
    }

    private static Matrix3x2 ToBodySpace(Collider collider, PhysicsBody host)
    {
        var hostTransform = host.Transform;
        Matrix3x2.Invert(AetherMath.Pose(hostTransform.Position2D, hostTransform.Rotation * AetherMath.DegToRad), out var worldToBody);
        return collider.Transform.WorldMatrix * worldToBody;
    }

    private void BuildFixtures(Collider collider)
    {
        var host = collider.Host!;
        if (TryReuseSpareFixtures(collider, host))
        {
            return;
        }

        scratchShapes.Clear();
        var toBody = ToBodySpace(collider, host);
        try
        {
            collider.CreateShapes(toBody, scratchShapes);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{collider.GetType().Name} on '{collider.Name}' has a shape Aether rejects");
            scratchShapes.Clear();
        }

        for (var i = 0; i < scratchShapes.Count; i++)
        {
            var fixture = host.Body.CreateFixture(scratchShapes[i]);
            fixture.Tag = collider;
            collider.Fixtures.Add(fixture);
        }

        scratchShapes.Clear();
        FinishFixtures(collider, host);

        // Made with the fixtures (when an object is built), not at the first overlap test in the middle of play.
        ProxiesOf(collider);
    }

    private bool TryReuseSpareFixtures(Collider collider, PhysicsBody host)
    {
        var spares = collider.SpareFixtures;
        if (spares.Count == 0)
        {
            return false;
        }

        var toBody = ToBodySpace(collider, host);
        if (!collider.TryUpdateShapesInPlace(spares, toBody))
        {
            spares.Clear();
            return false;
        }

        for (var i = 0; i < spares.Count; i++)
        {
            host.Body.Add(spares[i]);
            collider.Fixtures.Add(spares[i]);
        }

        spares.Clear();
        FinishFixtures(collider, host);
        return true;
    }

    /// <summary>New or handed-over fixtures take the collider's material, layer and the body's mass.</summary>
    private void FinishFixtures(Collider collider, PhysicsBody host)
    {
        collider.ApplyMaterial();
        collider.Proxies = null;
        RefreshFilter(collider);
        host.Rigidbody?.ApplyMass();
    }

    /// <summary>Takes the collider's fixtures off its body and keeps them for the next body it joins.</summary>
    private static void RetireFixtures(Collider collider)
    {
        var host = collider.Host;
        if (host == null || host.Removed || IsGoing(collider))
        {
            DestroyFixtures(collider);
            return;
        }

        collider.SpareFixtures.Clear();
        for (var i = 0; i < collider.Fixtures.Count; i++)
        {
            host.Body.Remove(collider.Fixtures[i]);
            collider.SpareFixtures.Add(collider.Fixtures[i]);
        }

        collider.Fixtures.Clear();
        collider.Proxies = null;
    }

    private static void DestroyFixtures(Collider collider)
    {
        var host = collider.Host;
        if (host != null && !host.Removed)
        {
            for (var i = 0; i < collider.Fixtures.Count; i++)
            {
                host.Body.Remove(collider.Fixtures[i]);
            }
        }

        collider.Fixtures.Clear();
        collider.Proxies = null;
    }
}
