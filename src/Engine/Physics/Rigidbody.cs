using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Physics;

/// <summary>How a body moves: by forces, by game code only, or never.</summary>
public enum RigidbodyType
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or <see cref="Rigidbody.MovePosition"/>; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Never moves unless its transform is moved.</summary>
    Static,
}

/// <summary>How a force given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the coming step.</summary>
    Force,

    /// <summary>An instant change of momentum (newton-seconds).</summary>
    Impulse,
}

/// <summary>
/// A physics body for this object and the colliders on it and its children. After every step the body's
/// pose is written to the transform; moving the transform teleports the body. Angles are degrees,
/// counter-clockwise, like <see cref="Core.Transform.Rotation"/>.
/// </summary>
public sealed class Rigidbody : Component
{
    private RigidbodyType bodyType = RigidbodyType.Dynamic;
    private Vector2 velocity;
    private float angularVelocity;
    private float mass = 1f;
    private bool useAutoMass;
    private float gravityScale = 1f;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private bool freezeRotation;
    private bool sleepingAllowed;

    public RigidbodyType BodyType
    {
        get => bodyType;
        set
        {
            bodyType = value;
            if (Host != null)
            {
                Host.Body.BodyType = ToAether(value);
                Host.Physics.BodiesChanged();
                ApplyAll(keepVelocity: true);
            }
        }
    }

    public bool IsDynamic => bodyType == RigidbodyType.Dynamic;

    public bool IsKinematic => bodyType == RigidbodyType.Kinematic;

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Host != null ? Host.Body.LinearVelocity.ToNumerics() : velocity;
        set
        {
            velocity = value;
            if (Host != null && bodyType != RigidbodyType.Static)
            {
                Host.Body.LinearVelocity = value.ToAether();
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Host != null ? Host.Body.AngularVelocity * AetherMath.RadToDeg : angularVelocity;
        set
        {
            angularVelocity = value;
            if (Host != null && bodyType != RigidbodyType.Static)
            {
                Host.Body.AngularVelocity = value * AetherMath.DegToRad;
            }
        }
    }

    /// <summary>Mass in kilograms. Setting it turns <see cref="UseAutoMass"/> off.</summary>
    public float Mass
    {
        get => useAutoMass && Host != null ? Host.Body.Mass : mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            }

            mass = value;
            useAutoMass = false;
            ApplyMass();
        }
    }

    /// <summary>Mass from the colliders' areas and densities instead of <see cref="Mass"/>.</summary>
    public bool UseAutoMass
    {
        get => useAutoMass;
        set
        {
            useAutoMass = value;
            ApplyMass();
        }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            gravityScale = value;
            if (Host != null)
            {
                Host.Body.IgnoreGravity = value != 1f;
            }
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            linearDrag = value;
            if (Host != null)
            {
                Host.Body.LinearDamping = value;
            }
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            angularDrag = value;
            if (Host != null)
            {
                Host.Body.AngularDamping = value;
            }
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Host != null)
            {
                Host.Body.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    /// <summary>Draw the body between steps at a pose interpolated from the last two (see <see cref="Core.Transform.RenderMatrix"/>).</summary>
    public bool Interpolate { get; set; }

    /// <summary>
    /// Swept collision so a fast body cannot tunnel through thin static or kinematic walls: after a step
    /// in which the body moved farther than its own inner radius, a ray along its path puts it against the
    /// first such collider it crossed (its speed into it removed), and the contact follows at the next step.
    /// One ray cast per fast body and step; it allocates nothing.
    /// </summary>
    public bool IsContinuous { get; set; }

    /// <summary>Off by default: a resting body keeps reporting contacts and answers velocity changes at once.</summary>
    public bool SleepingAllowed
    {
        get => sleepingAllowed;
        set
        {
            sleepingAllowed = value;
            if (Host != null)
            {
                Host.Body.SleepingAllowed = value;
            }
        }
    }

    /// <summary>The body's world position (the transform's after each step).</summary>
    public Vector2 Position
    {
        get => Host != null ? Host.Body.Position.ToNumerics() : Transform.Position2D;
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => Host != null ? Host.Body.Rotation * AetherMath.RadToDeg : Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Where to draw the body this frame: interpolated when <see cref="Interpolate"/> is on.</summary>
    public Vector2 RenderPosition { get; internal set; }

    /// <summary>Degrees; interpolated like <see cref="RenderPosition"/>.</summary>
    public float RenderRotation { get; internal set; }

    internal PhysicsBody? Host { get; set; }

    private int reservedColliders;

    /// <summary>Set while the component is being destroyed, so colliders look past it.</summary>
    internal bool TearingDown { get; set; }

    internal Vector2? MoveTarget { get; set; }

    internal float? MoveRotationTarget { get; set; }

    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (Host == null || bodyType != RigidbodyType.Dynamic)
        {
            return;
        }

        if (mode == ForceMode.Impulse)
        {
            Host.Body.ApplyLinearImpulse(force.ToAether());
        }
        else
        {
            Host.Body.ApplyForce(force.ToAether());
        }
    }

    public void AddImpulse(Vector2 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>A force (or impulse) at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode mode = ForceMode.Force)
    {
        if (Host == null || bodyType != RigidbodyType.Dynamic)
        {
            return;
        }

        if (mode == ForceMode.Impulse)
        {
            Host.Body.ApplyLinearImpulse(force.ToAether(), position.ToAether());
        }
        else
        {
            Host.Body.ApplyForce(force.ToAether(), position.ToAether());
        }
    }

    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (Host == null || bodyType != RigidbodyType.Dynamic)
        {
            return;
        }

        if (mode == ForceMode.Impulse)
        {
            Host.Body.ApplyAngularImpulse(torque);
        }
        else
        {
            Host.Body.ApplyTorque(torque);
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next step with the velocity that gets it
    /// there, so it pushes what is in the way (a teleport would not). Meant for kinematic bodies.
    /// </summary>
    public void MovePosition(Vector2 position) => MoveTarget = position;

    /// <summary>Turns the body to <paramref name="degrees"/> during the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(float degrees) => MoveRotationTarget = degrees;

    /// <summary>Velocity of the body at a world point, rotation included.</summary>
    public Vector2 GetPointVelocity(Vector2 point) =>
        Host != null ? Host.Body.GetLinearVelocityFromWorldPoint(point.ToAether()).ToNumerics() : Vector2.Zero;

    protected internal override void Awake() => EnsureHost();

    protected internal override void OnEnable() => World.Physics.EnableBody(EnsureHost(), true);

    protected internal override void OnDisable()
    {
        if (Host != null)
        {
            World.Physics.EnableBody(Host, false);
        }
    }

    protected internal override void OnDestroy() => World.Physics.RemoveRigidbody(this);

    internal PhysicsBody EnsureHost()
    {
        if (Host == null)
        {
            Host = World.Physics.CreateRigidbodyHost(this);
            Host.Colliders.EnsureCapacity(Host.Colliders.Count + reservedColliders);
            ApplyAll(keepVelocity: false);
        }

        return Host;
    }

    /// <summary>
    /// Room on the body for <paramref name="more"/> colliders beyond those it has, for a body whose parts come
    /// and go (a pooled platform's segments): made while the level warms up, not at a placement in play.
    /// </summary>
    public void ReserveColliders(int more)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(more);
        reservedColliders = more;
        Host?.Colliders.EnsureCapacity(Host.Colliders.Count + more);
    }

    internal static BodyType ToAether(RigidbodyType type) => type switch
    {
        RigidbodyType.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>Mass from the colliders, then scaled to <see cref="Mass"/> unless auto mass is on.</summary>
    internal void ApplyMass()
    {
        if (Host == null || bodyType != RigidbodyType.Dynamic)
        {
            return;
        }

        var body = Host.Body;
        body.ResetMassData();
        if (useAutoMass)
        {
            return;
        }

        var autoMass = body.Mass;
        var autoInertia = body.Inertia;
        body.Mass = mass;
        if (autoMass > 0f && autoInertia > 0f && !freezeRotation)
        {
            // Same shape, different mass: the inertia scales with it.
            body.Inertia = autoInertia * (mass / autoMass);
        }
    }

    private void ApplyAll(bool keepVelocity)
    {
        if (Host == null)
        {
            return;
        }

        var body = Host.Body;
        body.LinearDamping = linearDrag;
        body.AngularDamping = angularDrag;
        body.IgnoreGravity = gravityScale != 1f;
        body.FixedRotation = freezeRotation;
        body.SleepingAllowed = sleepingAllowed;
        if (!keepVelocity && bodyType != RigidbodyType.Static)
        {
            body.LinearVelocity = velocity.ToAether();
            body.AngularVelocity = angularVelocity * AetherMath.DegToRad;
        }

        ApplyMass();
    }
}
