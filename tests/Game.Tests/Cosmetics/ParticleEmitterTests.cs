/*
 * Checks the particle bursts that objects give off: how many particles each collider shape yields,
 * where they start, how they move, and how their systems are pooled. Tests build an object through
 * the Emitter helper, step the world, call Emit and inspect LastBurst. The world step matters on
 * both sides: it lets the emitter measure its velocity before a burst, and it runs the burst out
 * afterwards so that its system returns to BurstPool. The last test covers DeathParticleEmitter,
 * which bursts when its object is destroyed.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Tests.Data;

namespace Silkfall.Game.Tests.Cosmetics;

[Collection(QuietCollection.Name)]
public sealed class ParticleEmitterTests : IDisposable
{
    private readonly TestWorld t = new();

    /// <summary>
    /// The template is registered before a test can emit or warm the pool from it.
    /// </summary>
    public ParticleEmitterTests() => ParticleEmitterTemplate.Register(t.World.Resources);

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Adds and shapes the collider before the emitter, and does not step the world, so a test can
    /// still set the position or colour first.
    /// </summary>
    private ParticleEmitter Emitter<TCollider>(Action<TCollider> shape, Vector3? scale = null) where TCollider : Collider, new()
    {
        var obj = t.World.CreateObject("Burstable");
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var collider = obj.AddComponent<TCollider>();
        collider.IsTrigger = true;
        shape(collider);
        return obj.AddComponent<ParticleEmitter>();
    }

    /// <summary>
    /// The density works out at 15 per square unit: 2 x 1 gives 30, and doubling the X scale gives
    /// 60. The small box has an area of 0.01, so 0.15 of a particle, which comes to none.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 1f, 30)]
    [InlineData(2f, 1f, 2f, 60)]
    [InlineData(0.1f, 0.1f, 1f, 0)]
    public void A_box_bursts_its_area_times_the_density(float width, float height, float scaleX, int expected)
    {
        var emitter = Emitter<BoxCollider>(b => b.Size = new Vector2(width, height), new Vector3(scaleX, 1f, 1f));
        t.Step();

        emitter.Emit();

        Assert.Equal(expected, emitter.LastBurst!.Count);
    }

    /// <summary>
    /// The area is pi, and 3.14159 x 15 is about 47.1, which gives 47 whole particles.
    /// </summary>
    [Fact]
    public void A_circle_of_radius_one_bursts_forty_seven()
    {
        var emitter = Emitter<CircleCollider>(c => c.Radius = 1f);
        t.Step();

        emitter.Emit();

        Assert.Equal(47, emitter.LastBurst!.Count);
    }

    /// <summary>
    /// An unsupported shape still leaves a LastBurst, with no particles in it, and the log names
    /// the collider type.
    /// </summary>
    [Fact]
    public void A_polygon_bursts_nothing_and_says_why()
    {
        var emitter = Emitter<PolygonCollider>(_ => { });
        t.Step();
        using var log = new CapturedLog();

        emitter.Emit();

        Assert.Equal(0, emitter.LastBurst!.Count);
        Assert.True(log.Contains("Missing particle shape setup for collider PolygonCollider"));
    }

    [Fact]
    public void The_burst_takes_the_colour_and_fits_inside_the_shape()
    {
        var emitter = Emitter<BoxCollider>(b => b.Size = new Vector2(2f, 1f));
        emitter.Transform.Position = new Vector3(10f, -4f, 0f);
        emitter.particleColor = Color.FromRgb(0x44aaff);
        t.Step();

        emitter.Emit();

        foreach (var p in emitter.LastBurst!.Particles)
        {
            // The burst keeps the emitter's RGB but is drawn at half alpha.
            Assert.Equal(Color.FromRgb(0x44aaff, 0.5f), p.Color);
            // A 2 x 1 box centred on (10, -4) spans 9 to 11 across and -4.5 to -3.5 up.
            Assert.InRange(p.Position.X, 9f, 11f);
            Assert.InRange(p.Position.Y, -4.5f, -3.5f);
        }
    }

    /// <summary>
    /// The X scale of -1 would flip a velocity taken in local space, so this holds the particles to
    /// the movement in world space.
    /// </summary>
    [Fact]
    public void A_mirrored_object_still_sends_its_particles_the_way_it_moved()
    {
        var emitter = Emitter<CircleCollider>(c => c.Radius = 1f, new Vector3(-1f, 1f, 1f));
        t.Step();

        // Moving right at 5 units per second, one physics step at a time.
        for (var i = 0; i < 10; i++)
        {
            // Each move is 5 x FixedDeltaTime and is followed by one step of that length, so the
            // measured speed comes out at 5.
            emitter.Transform.Position += new Vector3(5f * t.World.Time.FixedDeltaTime, 0f, 0f);
            t.Step(1, t.World.Time.FixedDeltaTime);
        }

        emitter.Emit();

        Assert.Equal(5f, emitter.MeasuredVelocity.X, 2);
        foreach (var p in emitter.LastBurst!.Particles)
        {
            Assert.True(p.Velocity.X > 0f, $"particle moving {p.Velocity}");
        }
    }

    /// <summary>
    /// No step has run, so the emitter has no movement to pass on and its particles get zero
    /// velocity.
    /// </summary>
    [Fact]
    public void Before_its_first_step_an_emitter_bursts_at_rest()
    {
        var emitter = Emitter<CircleCollider>(c => c.Radius = 1f);

        emitter.Emit();

        Assert.All(emitter.LastBurst!.Particles.ToArray(), p => Assert.Equal(Vector2.Zero, p.Velocity));
    }

    [Fact]
    public void A_burst_goes_back_to_the_pool_after_its_duration_and_the_next_one_reuses_it_as_new()
    {
        var emitter = Emitter<CircleCollider>(c => c.Radius = 1f);
        emitter.Transform.Position = new Vector3(3f, -2f, 0f);
        t.Step();
        // Reseeding right before Emit fixes the draws that shape the burst, so the later reseed
        // with 7 can repeat them.
        t.World.Random.Reseed(7);
        emitter.Emit();
        var burst = emitter.LastBurst!;
        // The array is a copy, needed because the same system is emptied and filled again below.
        var fresh = burst.Particles.ToArray();

        // 120 steps of 1/120 make one second, enough for the burst to end and be put away.
        t.Step(120, 1.0 / 120.0);

        // Going back to the pool switches the object off and clears its particles, but does not
        // destroy it.
        Assert.False(burst.GameObject.IsDestroyed);
        Assert.False(burst.GameObject.ActiveInHierarchy);
        Assert.Equal(0, burst.Count);
        var pool = BurstPool.Of(t.World);
        Assert.Equal(1, pool.SpareCount);

        // The same draws give the same particles, from the same system, live again.
        t.World.Random.Reseed(7);
        emitter.Emit();
        Assert.Same(burst, emitter.LastBurst);
        Assert.True(burst.GameObject.ActiveInHierarchy);
        Assert.Equal(fresh, burst.Particles.ToArray());
        Assert.Equal(0, pool.SpareCount);
        Assert.Equal(1, pool.BuiltCount);

        // And it still fades and moves them as a new one does.
        t.Step(10, 1.0 / 120.0);
        Assert.All(burst.Particles.ToArray(), p => Assert.True(p.Life < p.Lifetime));
    }

    [Fact]
    public void Bursts_that_overlap_each_get_their_own_system_and_all_come_back()
    {
        var emitter = Emitter<CircleCollider>(c => c.Radius = 1f);
        t.Step();
        emitter.Emit();
        var first = emitter.LastBurst!;
        // Six steps are only 0.05 seconds, so the first burst is still live and its system cannot
        // be handed out again.
        t.Step(6, 1.0 / 120.0);
        emitter.Emit();

        Assert.NotSame(first, emitter.LastBurst);
        Assert.True(first.Count > 0);
        t.Step(120, 1.0 / 120.0);
        Assert.Equal(2, BurstPool.Of(t.World).SpareCount);
    }

    [Fact]
    public void Bursting_allocates_nothing_once_the_pool_is_warm()
    {
        var emitter = Emitter<CircleCollider>(c => c.Radius = 1f);
        t.Step();
        // Warm-up rounds build the system and run the code paths once, so that their one-time
        // allocations fall outside the measurement.
        for (var i = 0; i < 2; i++)
        {
            emitter.Emit();
            t.Step(120, 1.0 / 120.0);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 3; i++)
        {
            emitter.Emit();
            // Each burst runs out before the next, so one pooled system serves all three rounds
            // and the steps are measured too.
            t.Step(120, 1.0 / 120.0);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_warmed_pool_serves_overlapping_bursts_from_its_spares()
    {
        var emitter = Emitter<CircleCollider>(c => c.Radius = 1f);
        var pool = BurstPool.Of(t.World);
        pool.Warm(ParticleEmitterTemplate.Emitter, 3);
        t.Step();
        Assert.Equal(3, pool.SpareCount);
        Assert.Equal(3, pool.BuiltCount);
        var systems = new List<ParticleSystem>();
        // Spares are inactive, so the search must include inactive objects to find them.
        t.World.FindObjectsOfType(systems, includeInactive: true);
        Assert.Equal(3, systems.Count);
        Assert.All(systems, s => Assert.False(s.GameObject.ActiveInHierarchy));

        var bursts = new ParticleSystem?[3];
        for (var i = 0; i < bursts.Length; i++)
        {
            emitter.Emit();
            bursts[i] = emitter.LastBurst;
        }

        // Three emits without a step between them must take three different systems, which empties
        // the spares and builds nothing new.
        Assert.Equal(3, bursts.Distinct().Count());
        Assert.All(bursts, b => Assert.True(b!.GameObject.ActiveInHierarchy && b.Count > 0));
        Assert.Equal(0, pool.SpareCount);
        Assert.Equal(3, pool.BuiltCount);

        // Warming again tops up to the count, not past it.
        t.Step(120, 1.0 / 120.0);
        pool.Warm(ParticleEmitterTemplate.Emitter, 3);
        Assert.Equal(3, pool.SpareCount);
        Assert.Equal(3, pool.BuiltCount);
    }

    /// <summary>
    /// Destroying the object leaves one live burst behind in the world. After NotifyQuit the same
    /// destruction gives none, so the order of those two calls is what the second half tests.
    /// </summary>
    [Fact]
    public void A_death_emitter_bursts_once_when_destroyed_and_never_at_shutdown()
    {
        var obj = t.World.CreateObject("Bat");
        obj.AddComponent<CircleCollider>().Radius = 1f;
        var death = obj.AddComponent<DeathParticleEmitter>();
        t.Step();

        t.World.Destroy(obj);
        t.Step();

        Assert.NotNull(death.LastBurst);
        var bursts = new List<ParticleSystem>();
        // This search skips inactive objects, so it counts only a burst that is still playing.
        t.World.FindObjectsOfType(bursts);
        Assert.Single(bursts);

        var survivor = t.World.CreateObject("Ghost");
        survivor.AddComponent<CircleCollider>().Radius = 1f;
        var quiet = survivor.AddComponent<DeathParticleEmitter>();
        t.Step();
        t.World.NotifyQuit();
        t.World.Destroy(survivor);
        Assert.Null(quiet.LastBurst);
    }
}
