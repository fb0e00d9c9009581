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

    // The transform's version when the synced pose was read; the same version means the same pose.
    private long syncedVersion = -1;

    // What the last step wrote to the transform, and the transform's version just after.
    private float writtenX;
    private float writtenY;
    private float writtenRadians;
    private long writtenVersion = -1;

    private long depthVersion = -1;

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
        syncedVersion = transform.PoseVersion;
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

    /// <summary>Where it stands in the world's body list: bodies only ever join at its end.</summary>
    public long Order;

    /// <summary>In the live lists; waiting for them to be brought up to date.</summary>
    public bool Listed;
    public bool LivePending;

    /// <summary>Pose before the last step, for render interpolation.</summary>
    public Vector2 PreviousPosition { get; set; }

    public float PreviousRadians { get; set; }

    /// <summary>Velocities before the last step, to take a body back to if the step leaves it nowhere.</summary>
    public Vector2 PreviousVelocity { get; set; }

    public float PreviousAngularVelocity { get; set; }

    public bool Interpolates => Rigidbody is { Interpolate: true } && Body.BodyType != BodyType.Static;

    public Matrix3x2 RenderCorrection { get; set; } = Matrix3x2.Identity;

    /// <summary>This step's pose write was left out: it would have written what is already there.</summary>
    public bool SkippedWrite;

    /// <summary>A <see cref="Rigidbody.MovePosition"/> set this step's velocity; the old one comes back after.</summary>
    public bool Moving;

    public bool Turning;

    public nkast.Aether.Physics2D.Common.Vector2 VelocityBeforeMove;

    public float AngularVelocityBeforeMove;

    public void OnTransformMoved() => Physics.Teleport(this);

    /// <summary>Depth in the hierarchy, as of this step: parents' poses are written before their children's.</summary>
    public int Depth;

    /// <summary>Counts the transform's parents, or says what it counted last if the chain can't have changed.</summary>
    public int HierarchyDepth()
    {
        // Reparenting marks the transform dirty, so an unchanged version means an unchanged chain.
        if (depthVersion != Transform.PoseVersion || !Transform.IsPoseFresh)
        {
            Depth = 0;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                Depth++;
            }

            depthVersion = Transform.IsPoseFresh ? Transform.PoseVersion : -1;
        }

        return Depth;
    }

    /// <summary>Rendering copied the body's pose as it is now, without interpolation: nothing to redo until it moves.</summary>
    public bool RenderedPlainly(Body body) => renderedPlain && SameBits(body.Position.X, renderedX) && SameBits(body.Position.Y, renderedY) && SameBits(body.Rotation, renderedRadians);

    public void RememberPlainRender(Body body, bool plain)
    {
        renderedPlain = plain;
        renderedX = body.Position.X;
        renderedY = body.Position.Y;
        renderedRadians = body.Rotation;
    }

    private bool renderedPlain;
    private float renderedX;
    private float renderedY;
    private float renderedRadians;

    /// <summary>True when the transform no longer shows the pose physics last gave it.</summary>
    public bool TransformMoved()
    {
        if (Transform.IsPoseFresh && Transform.PoseVersion == syncedVersion)
        {
            return false;
        }

        if (Transform.Position2D != syncedPosition || Transform.Rotation != syncedRotation || ScaleChanged())
        {
            return true;
        }

        // The same pose after all (a parent touched and put back): remember that, so the next step needn't look.
        syncedVersion = Transform.PoseVersion;
        return false;
    }

    /// <summary>
    /// Writing the body's pose now would write what the last step wrote into a transform nobody has touched
    /// since: the same values, so the write (and its children's refresh) can be left out.
    /// </summary>
    public bool WouldWriteSamePose()
    {
        var p = Body.Position;
        return writtenVersion == Transform.PoseVersion && Transform.IsPoseFresh
            && SameBits(p.X, writtenX) && SameBits(p.Y, writtenY) && SameBits(Body.Rotation, writtenRadians);
    }

    /// <summary>After a step wrote the body's pose to the transform and the synced pose was read back.</summary>
    public void RememberWrittenPose()
    {
        var p = Body.Position;
        writtenX = p.X;
        writtenY = p.Y;
        writtenRadians = Body.Rotation;
        writtenVersion = Transform.IsPoseFresh ? Transform.PoseVersion : -1;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>The shapes were built at another scale and must be rebuilt.</summary>
    public bool ScaleChanged() => Transform.LossyScale != syncedScale;

    public void RememberTransformPose()
    {
        syncedPosition = Transform.Position2D;
        syncedRotation = Transform.Rotation;
        syncedScale = Transform.LossyScale;
        syncedVersion = Transform.PoseVersion;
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
