using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Silkfall.Engine.Core;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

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

    internal PhysicsBody? HostA { get; set; }

    internal PhysicsBody? HostB { get; set; }

    /// <summary>Index in the physics world's live joint list.</summary>
    internal int LiveIndex { get; set; } = -1;

    protected internal override void OnEnable() => World.Physics.CreateJoint(this);

    protected internal override void OnDisable() => World.Physics.RemoveJoint(this);

    /// <summary>Builds the Aether joint between two world anchor points.</summary>
    internal abstract AetherJoint Build(Body a, Body b, Vector2 worldAnchorA, Vector2 worldAnchorB);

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

    internal override AetherJoint Build(Body a, Body b, Vector2 worldAnchorA, Vector2 worldAnchorB)
    {
        if (AutoConfigureDistance)
        {
            distance = Vector2.Distance(worldAnchorA, worldAnchorB);
        }

        return new nkast.Aether.Physics2D.Dynamics.Joints.RopeJoint(a, b, worldAnchorA.ToAether(), worldAnchorB.ToAether(), true)
        {
            MaxLength = MathF.Max(distance, MinLength),
        };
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

    internal override AetherJoint Build(Body a, Body b, Vector2 worldAnchorA, Vector2 worldAnchorB)
    {
        return new nkast.Aether.Physics2D.Dynamics.Joints.WeldJoint(a, b, worldAnchorA.ToAether(), worldAnchorB.ToAether(), true)
        {
            FrequencyHz = Frequency,
            DampingRatio = DampingRatio,
        };
    }
}
