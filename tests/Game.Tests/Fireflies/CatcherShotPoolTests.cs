/*
 * Checks that catcher shots are reused: a spent shot catches nothing while its trail fades, goes
 * inactive, and is later handed out again as a fresh one. The constructor hangs a single still
 * firefly in a real firefly manager and puts a shooter on the rig's spider. Tests move that
 * firefly to choose the flight they need, activate the shooter, and follow the shot through the
 * world's pool. The last test also measures that steady shooting allocates no memory.
 */
using System.Numerics;
using Silkfall.Game.Fireflies;

namespace Silkfall.Game.Tests.Fireflies;

[Collection(QuietCollection.Name)]
public sealed class CatcherShotPoolTests : IDisposable
{
    private readonly CatchRig rig = new();
    private readonly FireflyManager manager;
    private readonly FireflyProjectileCatcherShooter shooter;
    private readonly CatcherShotPool pool;

    public CatcherShotPoolTests()
    {
        var generator = rig.World.CreateObject("Level");
        manager = FireflyTemplates.AddFireflyManager(generator);
        var spawner = generator.GetComponent<FireflySpawner>()!;

        // One still firefly at the top of the column, the next far out of reach.
        spawner.spawnRates = [new FireflySpawner.SpawnRate(0, 10_000, 10_000, 0f)];
        // With no sideways spread and a spawn gap of 10,000, the manager's first firefly is the
        // only one that matters to these tests.
        manager.xMax = 0f;
        manager.Setup(-30);
        Target.flapForce = 0f;
        shooter = FireflyTemplates.AddShooter(rig.Character!.Transform);
        pool = CatcherShotPool.Of(rig.World);
        rig.Steps();
    }

    public void Dispose() => rig.Dispose();

    private FireflyObject Target => manager.Objects.First!.Value;

    private Vector2 Spider => rig.Character!.Transform.Position2D;

    private float Fixed => rig.World.Time.FixedDeltaTime;

    /// <summary>
    /// Moves minY along with the position, so the firefly's lower limit agrees with the height it
    /// was put at.
    /// </summary>
    private void PlaceTarget(Vector2 at)
    {
        Target.Transform.Position = new Vector3(at, 0f);
        Target.minY = at.Y;
    }

    /// <summary>
    /// Steps at the fixed rate until a shot exists, since activation does not fire at once; the
    /// target must already be in place.
    /// </summary>
    private FireflyProjectileCatcher FirstShot()
    {
        shooter.Activate();
        rig.T.RunUntil(() => rig.World.FindObjectOfType<FireflyProjectileCatcher>() != null, 600, Fixed);
        return rig.World.FindObjectOfType<FireflyProjectileCatcher>()!;
    }

    [Fact]
    public void A_spent_shot_catches_nothing_more_while_its_trail_fades_then_comes_back_as_a_new_shot()
    {
        // Held in a local because Target reads the head of the manager's list anew at each use,
        // and that list changes once the firefly is eaten.
        var target = Target;
        PlaceTarget(Spider + new Vector2(0f, 10f));
        var shot = FirstShot();
        rig.T.RunUntil(() => target.wasEaten, 600, Fixed);
        var trail = shot.GetComponentInChildren<FireflyTrail>()!;
        var spentAt = shot.Transform.Position2D;

        // Another firefly right where the spent shot hangs is left alone.
        var bystander = rig.Firefly(spentAt);
        rig.Steps(5);
        Assert.False(bystander.wasEaten);
        Assert.False(trail.IsEmitting);
        Assert.True(trail.System!.Count > 0);
        Assert.True(shot.GameObject.ActiveInHierarchy);

        // Turns the trail's lifetime in seconds into fixed steps; the extra two cover the fraction
        // lost by the cast and the step that retires the shot.
        rig.Steps((int)(trail.StartLifetime / Fixed) + 2);
        Assert.False(shot.GameObject.ActiveInHierarchy);
        Assert.False(shot.IsDestroyed);

        var again = pool.Take(FireflyTemplates.Pellet, shooter.Transform);
        Assert.Same(shot, again);
        Assert.False(again.destroyed);
        Assert.True(trail.IsEmitting);
        Assert.Equal(0, trail.System.Count);
        // The position and velocity must be reset too, or the reused shot would start with its
        // last flight's range and motion.
        Assert.Equal(Spider, again.startPosition);
        Assert.Equal(Vector2.Zero, again.Body!.Velocity);

        // Sent at the bystander, it flies and catches as a new shot would.
        again.Fire(Spider, Vector2.Normalize(spentAt - Spider) * shooter.shotSpeed, shooter.maxShootingRange);
        rig.T.RunUntil(() => bystander.wasEaten, 600, Fixed);
        Assert.True(bystander.wasEaten);
        // One level for the target and one for the bystander, both caught by the same shot object.
        Assert.Equal(2, rig.Level);
    }

    [Fact]
    public void A_shot_in_flight_when_the_spider_dies_is_spent_and_comes_back_to_the_pool()
    {
        PlaceTarget(Spider + new Vector2(0f, 40f));
        var shot = FirstShot();
        // Taken before the death, so an unchanged count at the end proves that the next spider's
        // shot was reused and not built.
        var built = pool.BuiltCount;

        rig.Gm.Death();
        rig.Steps(600);

        // Spent with the run: it caught nothing, and it waits in the pool instead of dying with the spider.
        Assert.False(shot.IsDestroyed);
        Assert.False(shot.GameObject.ActiveInHierarchy);
        Assert.False(Target.wasEaten);
        Assert.Equal(0, rig.Level);
        var holder = rig.World.CreateObject("Next spider");
        var next = pool.Take(FireflyTemplates.Pellet, holder.Transform);
        Assert.Same(shot, next);
        Assert.Equal(built, pool.BuiltCount);
    }

    [Fact]
    public void Steady_shooting_allocates_nothing_once_warm()
    {
        // A target the shots fly through: every shot runs its full range, so the most are out at once.
        PlaceTarget(Spider + new Vector2(0f, 30f));
        // Only the children on the firefly layer are switched off: shots then have nothing to
        // touch, while the firefly itself stays in place to be aimed at.
        for (var i = 0; i < Target.Transform.ChildCount; i++)
        {
            var child = Target.Transform.GetChild(i).GameObject;
            if (child.Layer == FireflyTemplates.FIREFLY_LAYER)
            {
                child.SetActive(false);
            }
        }

        pool.Warm(FireflyTemplates.Pellet, CatcherShotPool.WARMED_SHOTS);
        shooter.Activate();
        // Ten seconds of shooting before measuring, so that one-time allocations and pool growth
        // are already over.
        rig.Steps((int)(10f / Fixed));
        var built = pool.BuiltCount;

        var shots = 0;
        var last = shooter.lastShotTime;
        // Counts this thread's allocations only, so the loop below must not allocate anything
        // itself.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < (int)(10f / Fixed); i++)
        {
            rig.Steps();
            // The value grows between shots and drops when one is fired, so each fall is one shot:
            // 0.9, 1.0, 0.0 would count once.
            if (shooter.lastShotTime < last)
            {
                shots++;
            }

            last = shooter.lastShotTime;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this check the test would also pass if the shooter had stayed idle.
        Assert.True(shots >= 8, $"{shots} shots");
        Assert.Equal(built, pool.BuiltCount);
        Assert.False(Target.wasEaten);
    }
}
