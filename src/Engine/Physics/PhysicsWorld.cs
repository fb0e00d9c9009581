using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using Settings = nkast.Aether.Physics2D.Settings;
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
    /// Velocity iterations per step. A chain of 25 links of 0.05 kg under a 1 kg body, swinging from
    /// horizontal, stays within 0.5 % of its length at 8 when one rope joint runs from the anchor link to
    /// the body; 12 or 20 iterations gain little and cost 40-100 % more step time. See the physics-ropes bench.
    /// </summary>
    public const int DefaultVelocityIterations = 8;

    /// <summary>Position iterations per step; Aether stops early once joints and contacts are solved.</summary>
    public const int DefaultPositionIterations = 3;

    /// <summary>Earth-like gravity in world units (metres) per second squared, pointing down.</summary>
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    private readonly List<PhysicsBody> bodies = new(256);
    private SolverIterations iterations;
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

    /// <summary>Aether's own steps added up since the world began, in stopwatch ticks, by Aether's timer (for benchmarks).</summary>
    public long SolverTicksTotal { get; private set; }

    internal AetherWorld Aether { get; }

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
        live.Clear();
        liveRigid.Clear();
        liveNotDynamic.Clear();
        liveRigidNotDynamic.Clear();
        livePending.Clear();
        writeOrder.Clear();
        staticHosts.Clear();
        liveJoints.Clear();
    }
}
