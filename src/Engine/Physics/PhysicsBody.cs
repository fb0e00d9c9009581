using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Silkfall.Engine.Core;
using Transform = Silkfall.Engine.Core.Transform;

namespace Silkfall.Engine.Physics;

/// <summary>
/// One Aether body and the transform it drives: a <see cref="Rigidbody"/>'s, or the static body a
/// collider-only object gets. Keeps the pose last synced with the transform, so a move made by game
/// code (or by a parent moving) is seen and becomes a teleport before the next step.
/// </summary>
internal sealed class PhysicsBody : ITransformDriver
{
    private Vector2 syncedPosition;
    private float syncedRotation;
    private Vector3 syncedScale;

    public PhysicsBody(PhysicsWorld physics, Transform transform, Rigidbody? rigidbody, BodyType type)
    {
        Physics = physics;
        Transform = transform;
        Rigidbody = rigidbody;
        var position = transform.Position2D;
        var radians = transform.Rotation * AetherMath.DegToRad;
        Body = physics.Aether.CreateBody(position.ToAether(), radians, type);
        Body.Tag = this;
        Body.SleepingAllowed = false;
        syncedPosition = position;
        syncedRotation = transform.Rotation;
        syncedScale = transform.LossyScale;
        PreviousPosition = position;
        PreviousRadians = radians;
        transform.Driver = this;
    }

    public PhysicsWorld Physics { get; }

    public Transform Transform { get; }

    /// <summary>Null for the implicit static body of a collider-only object.</summary>
    public Rigidbody? Rigidbody { get; }

    public Body Body { get; }

    public List<Collider> Colliders { get; } = new(2);

    public bool Removed { get; private set; }

    /// <summary>Pose before the last step, for render interpolation.</summary>
    public Vector2 PreviousPosition { get; set; }

    public float PreviousRadians { get; set; }

    /// <summary>Velocities before the last step, to take a body back to if the step leaves it nowhere.</summary>
    public Vector2 PreviousVelocity { get; set; }

    public float PreviousAngularVelocity { get; set; }

    public bool Interpolates => Rigidbody is { Interpolate: true } && Body.BodyType != BodyType.Static;

    public Matrix3x2 RenderCorrection { get; set; } = Matrix3x2.Identity;

    /// <summary>A <see cref="Rigidbody.MovePosition"/> set this step's velocity; the old one comes back after.</summary>
    public bool Moving;

    public bool Turning;

    public nkast.Aether.Physics2D.Common.Vector2 VelocityBeforeMove;

    public float AngularVelocityBeforeMove;

    /// <summary>Depth in the hierarchy: parents' poses are written before their children's.</summary>
    public int Depth;

    public void OnTransformMoved() => Physics.Teleport(this);

    /// <summary>True when the transform no longer shows the pose physics last gave it.</summary>
    public bool TransformMoved() => Transform.Position2D != syncedPosition || Transform.Rotation != syncedRotation || ScaleChanged();

    /// <summary>The shapes were built at another scale and must be rebuilt.</summary>
    public bool ScaleChanged() => Transform.LossyScale != syncedScale;

    public void RememberTransformPose()
    {
        syncedPosition = Transform.Position2D;
        syncedRotation = Transform.Rotation;
        syncedScale = Transform.LossyScale;
    }

    public void MarkRemoved()
    {
        Removed = true;
        if (ReferenceEquals(Transform.Driver, this))
        {
            Transform.Driver = null;
        }
    }
}
