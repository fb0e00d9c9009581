using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Silkfall.Engine.Diagnostics;
using Transform = Silkfall.Engine.Core.Transform;

namespace Silkfall.Engine.Physics;

// One fixed step: transforms moved by hand teleport their bodies, moves become velocities for a step,
// Aether solves, and the simulated poses are written back to the transforms.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> writeOrder = new(256);
    private int writeOrderVersion = -1;
    private int nonFiniteReports;

    // Far less than a pixel.
    private const float NON_FINITE_NUDGE = 2e-3f;

    internal void Step(float dt)
    {
        if (disposed)
        {
            return;
        }

        LiveBodies();
        var anyContinuous = PrepareBodies(dt);
        Aether.Step(dt, ref iterations);
        SolverTicksTotal += Aether.UpdateTime.Ticks;
        if (anyContinuous)
        {
            SweepContinuousBodies();
        }

        FinishMoves();
        FindBrokenJoints(1f / dt);
        FindKinematicOverlaps();
        WritePoses();

        stepIndex++;
    }

    /// <summary>Teleports moved bodies, turns moves into velocities, applies scaled gravity; true if a body is continuous.</summary>
    private bool PrepareBodies(float dt)
    {
        var anyContinuous = false;
        var gravity = Aether.Gravity;
        for (var i = 0; i < live.Count; i++)
        {
            var host = live[i];
            var body = host.Body;
            if (!body.Enabled)
            {
                continue;
            }

            if (host.TransformMoved())
            {
                Teleport(host);
            }

            var rb = host.Rigidbody;
            if (rb == null || body.BodyType == BodyType.Static)
            {
                continue;
            }

            anyContinuous |= rb.IsContinuous;
            if (rb.MoveTarget is { } target)
            {
                host.VelocityBeforeMove = body.LinearVelocity;
                body.LinearVelocity = ((target - body.Position.ToNumerics()) / dt).ToAether();
                host.Moving = true;
            }

            if (rb.MoveRotationTarget is { } degrees)
            {
                host.AngularVelocityBeforeMove = body.AngularVelocity;
                body.AngularVelocity = (degrees * AetherMath.DegToRad - body.Rotation) / dt;
                host.Turning = true;
            }

            if (body.BodyType == BodyType.Dynamic && rb.GravityScale != 1f && rb.GravityScale != 0f)
            {
                body.ApplyForce(gravity * (body.Mass * rb.GravityScale));
            }

            host.PreviousPosition = body.Position.ToNumerics();
            host.PreviousRadians = body.Rotation;
            host.PreviousVelocity = body.LinearVelocity.ToNumerics();
            host.PreviousAngularVelocity = body.AngularVelocity;
        }

        return anyContinuous;
    }

    /// <summary>A move lasts one step: the body keeps the velocity it had before it.</summary>
    private void FinishMoves()
    {
        for (var i = 0; i < liveRigid.Count; i++)
        {
            var host = liveRigid[i];
            if (host.Moving)
            {
                host.Moving = false;
                host.Rigidbody!.MoveTarget = null;
                host.Body.LinearVelocity = host.VelocityBeforeMove;
            }

            if (host.Turning)
            {
                host.Turning = false;
                host.Rigidbody!.MoveRotationTarget = null;
                host.Body.AngularVelocity = host.AngularVelocityBeforeMove;
            }
        }
    }

    /// <summary>Writes simulated poses to transforms, parents before children so neither undoes the other.</summary>
    private void WritePoses()
    {
        if (ground != null && !IsFinitePose(ground))
        {
            ground.SetTransform(default, 0f);
        }

        // The order holds from step to step until a body comes, goes, changes type or moves in the hierarchy.
        var reorder = writeOrderVersion != liveVersion;
        for (var i = 0; i < live.Count; i++)
        {
            var host = live[i];
            if (!IsFinitePose(host.Body))
            {
                RecoverFromNonFinitePose(host, bodies.IndexOf(host));
            }

            if (host.Body.BodyType != BodyType.Static)
            {
                var depth = host.Depth;
                reorder |= host.HierarchyDepth() != depth;
            }
        }

        if (reorder)
        {
            writeOrder.Clear();
            for (var i = 0; i < live.Count; i++)
            {
                var host = live[i];
                if (host.Body.BodyType != BodyType.Static)
                {
                    InsertByDepth(host);
                }
            }

            writeOrderVersion = liveVersion;
        }

        // Parents first: a parent written here dirties its children, so their check below sees it.
        for (var i = 0; i < writeOrder.Count; i++)
        {
            var host = writeOrder[i];
            host.SkippedWrite = host.WouldWriteSamePose();
            if (!host.SkippedWrite)
            {
                host.Transform.SetWorldPoseFromDriver(host.Body.Position.ToNumerics(), host.Body.Rotation * AetherMath.RadToDeg);
            }
        }

        for (var i = 0; i < writeOrder.Count; i++)
        {
            var host = writeOrder[i];
            if (!host.SkippedWrite)
            {
                host.RememberTransformPose();
                host.RememberWrittenPose();
            }
        }
    }

    private static bool IsFinitePose(Body body)
    {
        var p = body.Position;
        return float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(body.Rotation);
    }

    /// <summary>
    /// A solver step that divided by nothing leaves a body nowhere: Aether's rope solver does when two
    /// roped bodies meet on one point, which a hanging rope far down the shaft, where floats are coarse,
    /// can reach. The body goes back to where it was before the step with its velocity, nudged off the
    /// line by a hair (a different way for each body) so the same step doesn't divide by nothing again.
    /// </summary>
    private void RecoverFromNonFinitePose(PhysicsBody host, int index)
    {
        var position = host.PreviousPosition;
        var radians = host.PreviousRadians;

        // A static body is where its transform says (the solver writes back every body of an island,
        // a rock welded to a rope included).
        if (host.Body.BodyType == BodyType.Static || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(radians))
        {
            position = host.Transform.Position2D;
            radians = host.Transform.Rotation * AetherMath.DegToRad;
        }

        // A few float steps at this distance from the origin, never less than the fixed hair, and a
        // different length for every body, so two bodies that met on a point are apart afterwards.
        var hair = MathF.Max(NON_FINITE_NUDGE, (MathF.Abs(position.X) + MathF.Abs(position.Y)) * 5e-7f);
        var spread = 1f + ((index * 0.618034f) % 1f);
        var nudge = host.Body.BodyType == BodyType.Static ? Vector2.Zero : new Vector2((index & 1) == 0 ? hair * spread : -hair * spread, 0f);
        host.Body.SetTransform((position + nudge).ToAether(), radians);
        var velocity = host.PreviousVelocity;
        var spin = host.PreviousAngularVelocity;
        host.Body.LinearVelocity = float.IsFinite(velocity.X) && float.IsFinite(velocity.Y) ? velocity.ToAether() : default;
        host.Body.AngularVelocity = float.IsFinite(spin) ? spin : 0f;
        ReportNonFinite(host, "left the step at a pose that is not a number; put back where it was");
    }

    private void ReportNonFinite(PhysicsBody host, string what)
    {
        nonFiniteReports++;

        // A stuck case repeats every step: the first line says what, later ones only how often.
        if (nonFiniteReports == 1 || nonFiniteReports % 1000 == 0)
        {
            Log.Warning($"physics: body '{host.Transform.GameObject.Name}' {what} (step {stepIndex}, {nonFiniteReports} so far)");
        }
    }

    /// <summary>How many times a body's pose stopped being a number and was recovered.</summary>
    public int NonFiniteRecoveries => nonFiniteReports;

    private void InsertByDepth(PhysicsBody host)
    {
        // Nearly always appended: bodies keep their depth from step to step.
        var index = writeOrder.Count;
        while (index > 0 && writeOrder[index - 1].Depth > host.Depth)
        {
            index--;
        }

        writeOrder.Insert(index, host);
    }

    internal void Teleport(PhysicsBody host)
    {
        if (host.Removed || Aether.IsLocked)
        {
            return;
        }

        var position = host.Transform.Position2D;
        var radians = host.Transform.Rotation * AetherMath.DegToRad;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(radians))
        {
            // A pose that is not a number would poison the broad phase's tree for good.
            ReportNonFinite(host, "was moved to a pose that is not a number; it stays where it was");
            return;
        }

        var rescaled = host.ScaleChanged();
        host.Body.SetTransform(position.ToAether(), radians);
        host.RememberTransformPose();
        if (rescaled)
        {
            // Shapes are built in world units: a new scale means new shapes.
            for (var i = 0; i < host.Colliders.Count; i++)
            {
                RebuildShapes(host.Colliders[i]);
            }
        }

        host.PreviousPosition = position;
        host.PreviousRadians = radians;
        ShowPlainly(host);
    }
}
