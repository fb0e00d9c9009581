using Silkfall.Engine.Core;

namespace Silkfall.Engine.Physics;

/// <summary>The world's 2D physics. (Filled in over Aether.Physics2D.)</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(World world)
    {
        World = world;
    }

    public World World { get; }

    internal void Step(float dt)
    {
    }

    internal void DeliverEvents()
    {
    }

    internal void UpdateInterpolation()
    {
    }

    public void Dispose()
    {
    }
}

/// <summary>A shape attached to a body (or to a static body of its own).</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}

/// <summary>A constraint between this object's body and another.</summary>
public abstract class Joint : Component
{
}

/// <summary>What a collision callback is told.</summary>
public readonly record struct Collision(Collider Collider, Collider OtherCollider, System.Numerics.Vector2 Point, System.Numerics.Vector2 Normal, System.Numerics.Vector2 RelativeVelocity);
