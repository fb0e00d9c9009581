using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>A level trigger that throws the spider upwards: its sideways speed is kept, its vertical one replaced.</summary>
public sealed class BounceCharacter : Component
{
    public float bounceVelocity = 100f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != Layers.CHARACTER || other.AttachedRigidbody is not { } body)
        {
            return;
        }

        body.Velocity = new Vector2(body.Velocity.X, bounceVelocity);
    }
}
