using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using Silkfall.Engine.Core;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector3 = nkast.Aether.Physics2D.Common.Vector3;
using RopeJoint = nkast.Aether.Physics2D.Dynamics.Joints.RopeJoint;
using WeldJoint = nkast.Aether.Physics2D.Dynamics.Joints.WeldJoint;

namespace Silkfall.Engine.Physics;

/// <summary>
/// A constraint between the <see cref="Rigidbody"/> on this object and <see cref="ConnectedBody"/> (or a
/// fixed point in the world when that is null). It exists while the component is live. When the reaction
/// force or torque of a step exceeds <see cref="BreakForce"/> or <see cref="BreakTorque"/>, the joint
/// stops acting, <see cref="Component.OnJointBreak"/> reaches this object's components after the step,
/// and the component is destroyed.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool autoConfigureConnectedAnchor;
    private bool enableCollision;

    protected Joint(bool autoConfigureConnectedAnchor)
    {
        this.autoConfigureConnectedAnchor = autoConfigureConnectedAnchor;
    }

    /// <summary>The other body; null joins this body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Recreate();
        }
    }

    /// <summary>Where the joint holds this body, in this object's local space (scale included).</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Recreate();
        }
    }

    /// <summary>
    /// Where the joint holds the connected body, in its object's local space (scale included); a world
    /// point when <see cref="ConnectedBody"/> is null.
    /// </summary>
    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            Recreate();
        }
    }

    /// <summary>When the joint is made, put the connected anchor where <see cref="Anchor"/> is in the world.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set
        {
            autoConfigureConnectedAnchor = value;
            Recreate();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            Recreate();
        }
    }

    /// <summary>Newtons of reaction force that break the joint.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    /// <summary>Newton-metres of reaction torque that break the joint.</summary>
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Force the joint applied to hold its bodies in the last step.</summary>
    public Vector2 ReactionForce { get; internal set; }

    public float ReactionTorque { get; internal set; }

    public bool IsBroken { get; internal set; }

    /// <summary>The body on this joint's own object.</summary>
    public Rigidbody? AttachedRigidbody => GetComponent<Rigidbody>();

    internal AetherJoint? AetherJoint { get; set; }

    /// <summary>The Aether joint of the last time this joint was in the world, rebuilt in place the next time.</summary>
    internal AetherJoint? SpareAetherJoint { get; set; }

    internal PhysicsBody? HostA { get; set; }

    internal PhysicsBody? HostB { get; set; }

    /// <summary>Index in the physics world's live joint list.</summary>
    internal int LiveIndex { get; set; } = -1;

    protected internal override void OnEnable() => World.Physics.CreateJoint(this);

    protected internal override void OnDisable() => World.Physics.RemoveJoint(this);

    /// <summary>Builds the Aether joint between two world anchor points, into <paramref name="spare"/> when it is of the right kind.</summary>
    internal abstract AetherJoint Build(AetherJoint? spare, Body a, Body b, Vector2 worldAnchorA, Vector2 worldAnchorB);

    /// <summary>Stores the connected anchor an automatic configuration computed.</summary>
    internal void SetConfiguredConnectedAnchor(Vector2 value) => connectedAnchor = value;

    protected void Recreate()
    {
        if (AetherJoint != null && !IsBroken)
        {
            World.Physics.RemoveJoint(this);
            World.Physics.CreateJoint(this);
        }
    }
}

/// <summary>
/// A rope: keeps the anchors at most <see cref="Distance"/> apart, lets them come closer. With
/// <see cref="AutoConfigureDistance"/> the length is the anchors' distance when the joint is made.
/// </summary>
public sealed class DistanceJoint : Joint
{
    private float distance = 1f;

    public DistanceJoint()
        : base(autoConfigureConnectedAnchor: false)
    {
    }

    public float Distance
    {
        get => distance;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            distance = value;
            if (AetherJoint is nkast.Aether.Physics2D.Dynamics.Joints.RopeJoint rope)
            {
                rope.MaxLength = MathF.Max(value, MinLength);
            }
        }
    }

    public bool AutoConfigureDistance { get; set; } = true;

    // Aether's rope solver needs a little length to find a direction.
    private static float MinLength => nkast.Aether.Physics2D.Settings.LinearSlop;

    internal override AetherJoint Build(AetherJoint? spare, Body a, Body b, Vector2 worldAnchorA, Vector2 worldAnchorB)
    {
        if (AutoConfigureDistance)
        {
            distance = Vector2.Distance(worldAnchorA, worldAnchorB);
        }

        RopeJoint rope;
        if (spare is RopeJoint reused)
        {
            rope = reused;
            AetherJointReuse.Rebind(rope, a, b);
            rope.LocalAnchorA = a.GetLocalPoint(worldAnchorA.ToAether());
            rope.LocalAnchorB = b.GetLocalPoint(worldAnchorB.ToAether());
            AetherJointReuse.Impulse(rope) = 0f;
        }
        else
        {
            rope = new RopeJoint(a, b, worldAnchorA.ToAether(), worldAnchorB.ToAether(), true);
        }

        rope.MaxLength = MathF.Max(distance, MinLength);
        return rope;
    }
}

/// <summary>A weld: holds the two bodies at their relative position and angle from when it was made.</summary>
public sealed class FixedJoint : Joint
{
    public FixedJoint()
        : base(autoConfigureConnectedAnchor: true)
    {
    }

    /// <summary>Angular spring frequency in hertz; 0 is rigid.</summary>
    public float Frequency { get; set; }

    public float DampingRatio { get; set; }

    internal override AetherJoint Build(AetherJoint? spare, Body a, Body b, Vector2 worldAnchorA, Vector2 worldAnchorB)
    {
        WeldJoint weld;
        if (spare is WeldJoint reused)
        {
            weld = reused;
            AetherJointReuse.Rebind(weld, a, b);
            weld.LocalAnchorA = a.GetLocalPoint(worldAnchorA.ToAether());
            weld.LocalAnchorB = b.GetLocalPoint(worldAnchorB.ToAether());
            weld.ReferenceAngle = b.Rotation - a.Rotation;
            AetherJointReuse.Impulse(weld) = default;
        }
        else
        {
            weld = new WeldJoint(a, b, worldAnchorA.ToAether(), worldAnchorB.ToAether(), true);
        }

        weld.FrequencyHz = Frequency;
        weld.DampingRatio = DampingRatio;
        return weld;
    }
}

/// <summary>
/// Puts a removed Aether joint back to what its constructor would make for new bodies, so a joint that
/// leaves the world and comes back (pooled objects do it all the time) allocates nothing. Aether keeps the
/// bodies' setters and the warm-start impulses to itself; these accessors reach them (Aether 2.2.0).
/// </summary>
internal static class AetherJointReuse
{
    public static void Rebind(AetherJoint joint, Body a, Body b)
    {
        SetBodyA(joint, a);
        SetBodyB(joint, b);
        joint.Enabled = true;
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_impulse")]
    public static extern ref float Impulse(RopeJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_impulse")]
    public static extern ref AVector3 Impulse(WeldJoint joint);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_BodyA")]
    private static extern void SetBodyA(AetherJoint joint, Body body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_BodyB")]
    private static extern void SetBodyB(AetherJoint joint, Body body);
}
