using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Physics;

/// <summary>
/// What a collision callback is told, seen from the receiving side: <see cref="Collider"/> is the
/// receiver's, <see cref="Normal"/> points from the other collider towards it (the way it is pushed),
/// <see cref="RelativeVelocity"/> is the other's velocity minus the receiver's at <see cref="Point"/>,
/// taken when the contact began (before the solver acted).
/// </summary>
public readonly record struct Collision(Collider Collider, Collider OtherCollider, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity)
{
    /// <summary>The other collider's object.</summary>
    public GameObject Other => OtherCollider.GameObject;

    public Rigidbody? OtherRigidbody => OtherCollider.AttachedRigidbody;
}
