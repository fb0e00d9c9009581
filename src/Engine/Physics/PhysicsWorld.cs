using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Settings = nkast.Aether.Physics2D.Settings;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Transform = Silkfall.Engine.Core.Transform;
using World = Silkfall.Engine.Core.World;

namespace Silkfall.Engine.Physics;

/// <summary>
/// The world's 2D physics over Aether.Physics2D: bodies and colliders of the scene's components, the layer
/// collision matrix, queries, and the contacts and joint breaks of each step, handed to components after
/// the step (never from inside the solver).
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>
    /// Velocity iterations per step. A web rope (25 links of 0.05 kg under a 1 kg spider, swinging from
    /// level) stays within 0.5 % of its length at 8 when one rope joint runs from the anchor link to the
    /// spider; 12 or 20 iterations gain little and cost 40-100 % more step time. See the physics-ropes bench.
    /// </summary>
    public const int DefaultVelocityIterations = 8;

    /// <summary>Position iterations per step; Aether stops early once joints and contacts are solved.</summary>
    public const int DefaultPositionIterations = 3;

    /// <summary>Earth-like gravity in world units (metres) per second squared, pointing down.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    private readonly uint[] layerRows = new uint[32];
    private readonly List<PhysicsBody> bodies = new(256);
    private readonly List<PhysicsBody> writeOrder = new(256);
    private readonly Dictionary<GameObject, PhysicsBody> staticHosts = new(256);
    private readonly List<Joint> liveJoints = new(256);
    private readonly List<Joint> brokenJoints = new(16);
    private readonly List<Shape> scratchShapes = new(8);
    private readonly List<Collider> scratchColliders = new(16);
    private readonly List<Joint> scratchJoints = new(16);
    private SolverIterations iterations;
    private Body? ground;
    private int nextColliderId;
    private bool disposed;

    // Aether's time-of-impact pass is a process-wide switch and allocates on every step it runs;
    // continuous bodies are swept by our own pass instead (see SweepContinuousBodies).
    static PhysicsWorld() => Settings.ContinuousPhysics = false;

    internal PhysicsWorld(World world)
    {
        World = world;
        Aether = new AetherWorld(DefaultGravity.ToAether());
        // Single-threaded solving keeps the simulation bit-identical run to run.
        Aether.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        Aether.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        Aether.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        Aether.ContactManager.BeginContact = OnBeginContact;
        Aether.ContactManager.EndContact = OnEndContact;
        Aether.ContactManager.PreSolve = OnPreSolve;
        Array.Fill(layerRows, uint.MaxValue);
        iterations = new SolverIterations
        {
            VelocityIterations = DefaultVelocityIterations,
            PositionIterations = DefaultPositionIterations,
            TOIVelocityIterations = Settings.TOIVelocityIterations,
            TOIPositionIterations = Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        rayCallback = OnRayFixture;
        sweepCallback = OnSweepFixture;
        queryCallback = OnQueryFixture;
        pointCallback = OnPointFixture;
        collectCallback = OnCollectFixture;
        InitQueries();
    }

    public World World { get; }

    public Vector2 Gravity
    {
        get => Aether.Gravity.ToNumerics();
        set => Aether.Gravity = value.ToAether();
    }

    public int VelocityIterations
    {
        get => iterations.VelocityIterations;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            iterations.VelocityIterations = value;
        }
    }

    public int PositionIterations
    {
        get => iterations.PositionIterations;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            iterations.PositionIterations = value;
        }
    }

    /// <summary>Bodies in the world (rigidbodies and the static bodies of collider-only objects).</summary>
    public int BodyCount => bodies.Count;

    public int JointCount => liveJoints.Count;

    /// <summary>Contacts Aether keeps between fixtures whose boxes overlap, touching or not.</summary>
    public int ContactCount => Aether.ContactManager.ContactCount;

    /// <summary>How long Aether's part of the last step took, by the timer it keeps itself (for benchmarks).</summary>
    /// <remarks>Aether hands out its stopwatch's raw ticks as if they were TimeSpan ticks; converted here.</remarks>
    public TimeSpan LastSolverStepTime => TimeSpan.FromSeconds(Aether.UpdateTime.Ticks / (double)System.Diagnostics.Stopwatch.Frequency);

    internal AetherWorld Aether { get; }

    #region Layers

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet (collide or trigger).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            layerRows[a] |= 1u << b;
            layerRows[b] |= 1u << a;
        }
        else
        {
            layerRows[a] &= ~(1u << b);
            layerRows[b] &= ~(1u << a);
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var colliders = bodies[i].Colliders;
            for (var c = 0; c < colliders.Count; c++)
            {
                var layer = colliders[c].GameObject.Layer;
                if (layer == a || layer == b)
                {
                    RefreshFilter(colliders[c]);
                }
            }
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (layerRows[a] & (1u << b)) != 0;
    }

    /// <summary>Mask of the layers that <paramref name="layer"/> meets.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return unchecked((int)layerRows[layer]);
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
        }
    }

    internal void RefreshFilter(Collider collider)
    {
        var layer = collider.GameObject.Layer;
        var category = (Category)unchecked((int)(1u << layer));
        var collidesWith = (Category)unchecked((int)layerRows[layer]);
        for (var i = 0; i < collider.Fixtures.Count; i++)
        {
            var fixture = collider.Fixtures[i];
            fixture.CollisionCategories = category;
            fixture.CollidesWith = collidesWith;
        }
    }

    #endregion

    #region Step

    internal void Step(float dt)
    {
        if (disposed)
        {
            return;
        }

        var anyContinuous = PrepareBodies(dt);
        Aether.Step(dt, ref iterations);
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
        for (var i = 0; i < bodies.Count; i++)
        {
            var host = bodies[i];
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
        }

        return anyContinuous;
    }

    /// <summary>A move lasts one step: the body keeps the velocity it had before it.</summary>
    private void FinishMoves()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var host = bodies[i];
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
        writeOrder.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var host = bodies[i];
            if (host.Body.Enabled && host.Body.BodyType != BodyType.Static)
            {
                host.Depth = DepthOf(host.Transform);
                InsertByDepth(host);
            }
        }

        for (var i = 0; i < writeOrder.Count; i++)
        {
            var host = writeOrder[i];
            host.Transform.SetWorldPoseFromDriver(host.Body.Position.ToNumerics(), host.Body.Rotation * AetherMath.RadToDeg);
        }

        for (var i = 0; i < writeOrder.Count; i++)
        {
            writeOrder[i].RememberTransformPose();
        }
    }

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

    private static int DepthOf(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t != null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    internal void Teleport(PhysicsBody host)
    {
        if (host.Removed || Aether.IsLocked)
        {
            return;
        }

        var position = host.Transform.Position2D;
        var radians = host.Transform.Rotation * AetherMath.DegToRad;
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
    }

    #endregion

    #region Interpolation

    internal void UpdateInterpolation()
    {
        var alpha = World.Time.StepAlpha;
        for (var i = 0; i < bodies.Count; i++)
        {
            var host = bodies[i];
            var rb = host.Rigidbody;
            if (rb == null)
            {
                continue;
            }

            var position = host.Body.Position.ToNumerics();
            var radians = host.Body.Rotation;
            if (!host.Interpolates || !host.Body.Enabled)
            {
                rb.RenderPosition = position;
                rb.RenderRotation = radians * AetherMath.RadToDeg;
                host.RenderCorrection = Matrix3x2.Identity;
                continue;
            }

            var renderPosition = Vector2.Lerp(host.PreviousPosition, position, alpha);
            var renderRadians = host.PreviousRadians + (radians - host.PreviousRadians) * alpha;
            rb.RenderPosition = renderPosition;
            rb.RenderRotation = renderRadians * AetherMath.RadToDeg;
            host.RenderCorrection = RenderCorrection(position, renderPosition, renderRadians - radians);
        }
    }

    /// <summary>
    /// From the simulated pose to the render pose: turn by <paramref name="turn"/> about the body's
    /// position, then move it to <paramref name="renderPosition"/>. Most bodies do not turn between steps.
    /// </summary>
    internal static Matrix3x2 RenderCorrection(Vector2 position, Vector2 renderPosition, float turn)
    {
        if (turn == 0f)
        {
            return Matrix3x2.CreateTranslation(renderPosition - position);
        }

        var rotation = Matrix3x2.CreateRotation(turn);
        rotation.Translation = renderPosition - Vector2.Transform(position, rotation);
        return rotation;
    }

    #endregion

    #region Bodies and colliders

    internal PhysicsBody CreateRigidbodyHost(Rigidbody rb)
    {
        // Colliders that sat on this object's own static body move onto the new one.
        scratchColliders.Clear();
        if (staticHosts.TryGetValue(rb.GameObject, out var implicitHost))
        {
            scratchColliders.AddRange(implicitHost.Colliders);
            for (var i = 0; i < scratchColliders.Count; i++)
            {
                DetachCollider(scratchColliders[i]);
            }
        }

        var host = new PhysicsBody(this, rb.Transform, rb, Rigidbody.ToAether(rb.BodyType));
        host.Body.Enabled = rb.GameObject.ActiveInHierarchy;
        bodies.Add(host);
        rb.Host = host;

        // Colliders below that belonged to a body further up (or to their own) now belong here.
        var count = scratchColliders.Count;
        rb.GameObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
        for (var i = count; i < scratchColliders.Count; i++)
        {
            var collider = scratchColliders[i];
            if (collider.Host != null && !ReferenceEquals(collider.Host, host) && ReferenceEquals(FindRigidbody(collider), rb))
            {
                DetachCollider(collider);
            }
            else
            {
                scratchColliders[i] = null!;
            }
        }

        for (var i = 0; i < scratchColliders.Count; i++)
        {
            var collider = scratchColliders[i];
            if (collider != null && collider.IsActiveAndEnabled)
            {
                AttachCollider(collider);
            }
        }

        scratchColliders.Clear();
        return host;
    }

    internal void EnableBody(PhysicsBody host, bool enabled)
    {
        if (host.Removed || host.Body.Enabled == enabled)
        {
            return;
        }

        host.Body.Enabled = enabled;
        if (enabled)
        {
            Teleport(host);
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        rb.TearingDown = true;
        var host = rb.Host;
        if (host == null)
        {
            return;
        }

        scratchColliders.Clear();
        scratchColliders.AddRange(host.Colliders);
        RemoveHost(host);
        rb.Host = null;

        // Colliders that outlive the body fall back to the next body up, or a static body of their own.
        for (var i = 0; i < scratchColliders.Count; i++)
        {
            var collider = scratchColliders[i];
            collider.Host = null;
            collider.Fixtures.Clear();
            collider.Proxies = null;
            if (collider.IsActiveAndEnabled && !collider.GameObject.IsDestroyed)
            {
                AttachCollider(collider);
            }
        }

        scratchColliders.Clear();
    }

    private void RemoveHost(PhysicsBody host)
    {
        // Aether drops the joints of a removed body; the components must forget them too.
        scratchJoints.Clear();
        for (var i = 0; i < liveJoints.Count; i++)
        {
            var joint = liveJoints[i];
            if (ReferenceEquals(joint.HostA, host) || ReferenceEquals(joint.HostB, host))
            {
                scratchJoints.Add(joint);
            }
        }

        for (var i = 0; i < scratchJoints.Count; i++)
        {
            RemoveJoint(scratchJoints[i]);
        }

        scratchJoints.Clear();
        if (!host.Removed)
        {
            Aether.Remove(host.Body);
            host.MarkRemoved();
        }

        host.Colliders.Clear();
        bodies.Remove(host);
        if (host.Rigidbody == null)
        {
            staticHosts.Remove(host.Transform.GameObject);
        }
    }

    internal void AttachCollider(Collider collider)
    {
        if (collider.Parked)
        {
            if (collider.Host is { Removed: false } parkedHost)
            {
                Unpark(collider, parkedHost);
                return;
            }

            // Its body went away while it was parked: build it afresh below.
            collider.Parked = false;
            collider.Host = null;
        }

        if (collider.Host != null || disposed)
        {
            return;
        }

        if (collider.Id == 0)
        {
            collider.Id = ++nextColliderId;
        }

        var rb = FindRigidbody(collider);
        PhysicsBody host;
        if (rb != null)
        {
            host = rb.EnsureHost();
        }
        else if (!staticHosts.TryGetValue(collider.GameObject, out host!))
        {
            host = new PhysicsBody(this, collider.Transform, null, BodyType.Static);
            bodies.Add(host);
            staticHosts.Add(collider.GameObject, host);
        }

        collider.Host = host;
        host.Colliders.Add(collider);
        BuildFixtures(collider);
    }

    internal void DetachCollider(Collider collider)
    {
        var host = collider.Host;
        if (host == null || collider.Parked)
        {
            return;
        }

        if (CanPark(collider, host))
        {
            Park(collider, host);
            return;
        }

        RetireFixtures(collider);
        collider.Host = null;
        host.Colliders.Remove(collider);
        if (host.Rigidbody == null && host.Colliders.Count == 0)
        {
            RemoveHost(host);
        }
        else
        {
            host.Rigidbody?.ApplyMass();
        }
    }

    /// <summary>The collider is gone for good: drop its shapes, parked or not.</summary>
    internal void ForgetCollider(Collider collider)
    {
        collider.SpareFixtures.Clear();
        if (collider.Parked)
        {
            collider.Parked = false;
            var host = collider.Host;
            DestroyFixtures(collider);
            collider.Host = null;
            if (host != null)
            {
                host.Colliders.Remove(collider);
                if (host.Rigidbody == null && host.Colliders.Count == 0)
                {
                    RemoveHost(host);
                }
            }

            return;
        }

        DetachCollider(collider);
    }

    // Pooled objects are switched off and on all the time. When the whole body goes inactive with its
    // object, its shapes stay built and only the body is switched off: rebuilding fixtures costs kilobytes.
    private static bool CanPark(Collider collider, PhysicsBody host) =>
        !host.Removed
        && !host.Transform.GameObject.ActiveInHierarchy
        && !IsGoing(collider);

    private static bool IsGoing(Collider collider) =>
        collider.GameObject.IsDestroyed || collider.GameObject.DestroyQueued || collider.State.DestroyQueued;

    private void Park(Collider collider, PhysicsBody host)
    {
        collider.Parked = true;
        if (host.Rigidbody != null)
        {
            // The rigidbody switches its own body off as its object goes inactive.
            return;
        }

        for (var i = 0; i < host.Colliders.Count; i++)
        {
            if (!host.Colliders[i].Parked)
            {
                return;
            }
        }

        host.Body.Enabled = false;
    }

    private void Unpark(Collider collider, PhysicsBody host)
    {
        collider.Parked = false;
        if (host.Rigidbody == null && !host.Body.Enabled)
        {
            host.Body.Enabled = true;
            Teleport(host);

            // A sibling collider disabled while its object was away must not come back with the body.
            for (var i = host.Colliders.Count - 1; i >= 0; i--)
            {
                var other = host.Colliders[i];
                if (other.Parked && !other.Enabled)
                {
                    other.Parked = false;
                    DestroyFixtures(other);
                    other.Host = null;
                    host.Colliders.RemoveAt(i);
                }
            }
        }

        // Its layer may have changed while it was parked and deaf to layer changes.
        RefreshFilter(collider);
    }

    internal void RebuildShapes(Collider collider)
    {
        var host = collider.Host!;
        var toBody = ToBodySpace(collider, host);
        if (collider.TryUpdateShapesInPlace(collider.Fixtures, toBody))
        {
            collider.Proxies = null;
            host.Rigidbody?.ApplyMass();
            // Re-synchronising the fixture refreshes its broad-phase box, so a grown shape meets new colliders.
            var body = host.Body;
            body.SetTransform(body.Position, body.Rotation);
            return;
        }

        DestroyFixtures(collider);
        BuildFixtures(collider);
    }

    /// <summary>The nearest live rigidbody at or above the collider's object.</summary>
    private static Rigidbody? FindRigidbody(Collider collider)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && !rb.TearingDown)
            {
                return rb;
            }
        }

        return null;
    }

    private static Matrix3x2 ToBodySpace(Collider collider, PhysicsBody host)
    {
        var hostTransform = host.Transform;
        Matrix3x2.Invert(AetherMath.Pose(hostTransform.Position2D, hostTransform.Rotation * AetherMath.DegToRad), out var worldToBody);
        return collider.Transform.WorldMatrix * worldToBody;
    }

    private void BuildFixtures(Collider collider)
    {
        var host = collider.Host!;
        if (TryReuseSpareFixtures(collider, host))
        {
            return;
        }

        scratchShapes.Clear();
        var toBody = ToBodySpace(collider, host);
        try
        {
            collider.CreateShapes(toBody, scratchShapes);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"{collider.GetType().Name} on '{collider.Name}' has a shape Aether rejects");
            scratchShapes.Clear();
        }

        for (var i = 0; i < scratchShapes.Count; i++)
        {
            var fixture = host.Body.CreateFixture(scratchShapes[i]);
            fixture.Tag = collider;
            collider.Fixtures.Add(fixture);
        }

        scratchShapes.Clear();
        FinishFixtures(collider, host);

        // Made with the fixtures (when an object is built), not at the first overlap test in the middle of play.
        ProxiesOf(collider);
    }

    private bool TryReuseSpareFixtures(Collider collider, PhysicsBody host)
    {
        var spares = collider.SpareFixtures;
        if (spares.Count == 0)
        {
            return false;
        }

        var toBody = ToBodySpace(collider, host);
        if (!collider.TryUpdateShapesInPlace(spares, toBody))
        {
            spares.Clear();
            return false;
        }

        for (var i = 0; i < spares.Count; i++)
        {
            host.Body.Add(spares[i]);
            collider.Fixtures.Add(spares[i]);
        }

        spares.Clear();
        FinishFixtures(collider, host);
        return true;
    }

    /// <summary>New or handed-over fixtures take the collider's material, layer and the body's mass.</summary>
    private void FinishFixtures(Collider collider, PhysicsBody host)
    {
        collider.ApplyMaterial();
        collider.Proxies = null;
        RefreshFilter(collider);
        host.Rigidbody?.ApplyMass();
    }

    /// <summary>Takes the collider's fixtures off its body and keeps them for the next body it joins.</summary>
    private static void RetireFixtures(Collider collider)
    {
        var host = collider.Host;
        if (host == null || host.Removed || IsGoing(collider))
        {
            DestroyFixtures(collider);
            return;
        }

        collider.SpareFixtures.Clear();
        for (var i = 0; i < collider.Fixtures.Count; i++)
        {
            host.Body.Remove(collider.Fixtures[i]);
            collider.SpareFixtures.Add(collider.Fixtures[i]);
        }

        collider.Fixtures.Clear();
        collider.Proxies = null;
    }

    private static void DestroyFixtures(Collider collider)
    {
        var host = collider.Host;
        if (host != null && !host.Removed)
        {
            for (var i = 0; i < collider.Fixtures.Count; i++)
            {
                host.Body.Remove(collider.Fixtures[i]);
            }
        }

        collider.Fixtures.Clear();
        collider.Proxies = null;
    }

    #endregion

    #region Joints

    internal void CreateJoint(Joint joint)
    {
        if (joint.AetherJoint != null || joint.IsBroken || disposed)
        {
            return;
        }

        var rb = joint.GetComponent<Rigidbody>();
        if (rb == null || rb.TearingDown)
        {
            Log.Warning($"{joint.GetType().Name} on '{joint.Name}' needs a Rigidbody on the same object; it holds nothing.");
            return;
        }

        var connected = joint.ConnectedBody;
        if (connected != null && (connected.IsDestroyed || connected.TearingDown))
        {
            Log.Warning($"{joint.GetType().Name} on '{joint.Name}' is connected to a destroyed body; it holds nothing.");
            return;
        }

        var a = rb.EnsureHost();
        var b = connected?.EnsureHost();
        if (ReferenceEquals(a, b))
        {
            Log.Warning($"{joint.GetType().Name} on '{joint.Name}' is connected to its own body; it holds nothing.");
            return;
        }

        var worldA = rb.Transform.TransformPoint(joint.Anchor);
        Vector2 worldB;
        if (joint.AutoConfigureConnectedAnchor)
        {
            worldB = worldA;
            joint.SetConfiguredConnectedAnchor(connected != null ? connected.Transform.InverseTransformPoint(worldA) : worldA);
        }
        else
        {
            worldB = connected != null ? connected.Transform.TransformPoint(joint.ConnectedAnchor) : joint.ConnectedAnchor;
        }

        var aetherJoint = joint.Build(joint.SpareAetherJoint, a.Body, b?.Body ?? Ground(), worldA, worldB);
        joint.SpareAetherJoint = null;
        aetherJoint.CollideConnected = joint.EnableCollision;
        Aether.Add(aetherJoint);
        joint.AetherJoint = aetherJoint;
        joint.HostA = a;
        joint.HostB = b;
        joint.LiveIndex = liveJoints.Count;
        liveJoints.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        var aetherJoint = joint.AetherJoint;
        if (aetherJoint == null)
        {
            return;
        }

        if (aetherJoint.World != null)
        {
            Aether.Remove(aetherJoint);
        }

        joint.AetherJoint = null;
        joint.SpareAetherJoint = aetherJoint;
        joint.HostA = null;
        joint.HostB = null;
        RemoveLive(joint);
    }

    private void RemoveLive(Joint joint)
    {
        var index = joint.LiveIndex;
        if (index < 0)
        {
            return;
        }

        var last = liveJoints.Count - 1;
        if (index != last)
        {
            liveJoints[index] = liveJoints[last];
            liveJoints[index].LiveIndex = index;
        }

        liveJoints.RemoveAt(last);
        joint.LiveIndex = -1;
    }

    private void FindBrokenJoints(float invDt)
    {
        for (var i = 0; i < liveJoints.Count; i++)
        {
            var joint = liveJoints[i];
            var aetherJoint = joint.AetherJoint!;
            var force = aetherJoint.GetReactionForce(invDt).ToNumerics();
            var torque = aetherJoint.GetReactionTorque(invDt);
            joint.ReactionForce = force;
            joint.ReactionTorque = torque;
            if (force.Length() > joint.BreakForce || MathF.Abs(torque) > joint.BreakTorque)
            {
                brokenJoints.Add(joint);
            }
        }

        for (var i = 0; i < brokenJoints.Count; i++)
        {
            var joint = brokenJoints[i];
            if (!joint.IsBroken)
            {
                // Aether would only disable a broken joint; ours leaves the world at once.
                joint.IsBroken = true;
                Aether.Remove(joint.AetherJoint!);
                joint.AetherJoint = null;
                RemoveLive(joint);
            }
        }
    }

    private void DeliverJointBreaks()
    {
        for (var i = 0; i < brokenJoints.Count; i++)
        {
            var joint = brokenJoints[i];
            var obj = joint.GameObject;
            if (!obj.IsDestroyed && obj.ActiveInHierarchy)
            {
                for (var c = 0; c < obj.ComponentCount; c++)
                {
                    var component = obj.ComponentAt(c);
                    if (!component.State.Live)
                    {
                        continue;
                    }

                    try
                    {
                        component.OnJointBreak(joint);
                    }
                    catch (Exception ex)
                    {
                        Silkfall.Engine.Core.World.LogCallbackFailure(component, nameof(Component.OnJointBreak), ex);
                    }
                }
            }

            World.Destroy(joint);
        }

        brokenJoints.Clear();
    }

    private Body Ground()
    {
        ground ??= Aether.CreateBody(nkast.Aether.Physics2D.Common.Vector2.Zero, 0f, BodyType.Static);
        return ground;
    }

    #endregion

    internal void DeliverEvents()
    {
        if (disposed)
        {
            return;
        }

        DeliverContacts();
        DeliverJointBreaks();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        Aether.ContactManager.BeginContact = null;
        Aether.ContactManager.EndContact = null;
        Aether.ContactManager.PreSolve = null;
        Aether.Clear();
        bodies.Clear();
        staticHosts.Clear();
        liveJoints.Clear();
    }
}
