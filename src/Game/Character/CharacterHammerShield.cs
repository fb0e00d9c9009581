using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;

namespace Silkfall.Game.Character;

/// <summary>A shield the spider carries in front of it: it turns so that its top points where the spider is going.</summary>
public sealed class CharacterHammerShield : Component
{
    // Below this speed the heading is noise: the shield keeps its last one.
    private const float MIN_SPEED = 1e-3f;

    public Rigidbody? rb;

    protected override void Awake() => rb ??= GetComponentInParent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (rb == null)
        {
            return;
        }

        var v = rb.Velocity;
        if (v.LengthSquared() < MIN_SPEED * MIN_SPEED)
        {
            return;
        }

        // Up is 90 degrees on from the x axis.
        Transform.Rotation = MathF.Atan2(v.Y, v.X) * (180f / MathF.PI) - 90f;
    }
}
