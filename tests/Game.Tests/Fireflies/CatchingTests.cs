/*
 * Checks how fireflies are caught, by the spider's body, by a rope link and by fired shots, and
 * that each catch is worth one level. Both classes work in a CatchRig, where gravity is off, so
 * positions given relative to the spider hold until something moves. Contact tests place a firefly
 * and step the physics; shooter tests hang one managed firefly above the spider and activate the
 * shooter. Results are read from the run's level and the fireflies' own flags.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Fireflies;

namespace Silkfall.Game.Tests.Fireflies;

public sealed class CatchingTests : IDisposable
{
    private readonly CatchRig rig = new();

    public void Dispose() => rig.Dispose();

    private Vector2 SpiderAt => rig.Character!.Transform.Position2D;

    [Fact]
    public void The_body_and_a_rope_each_catch_one_firefly_for_one_level()
    {
        var touched = rig.Firefly(SpiderAt + new Vector2(0.5f, 0f));
        rig.Steps(2);
        Assert.Equal(1, rig.Level);
        Assert.True(touched.wasEaten);
        Assert.True(touched.GameObject.IsDestroyed);

        rig.RopeLink(SpiderAt + new Vector2(8f, 0f));
        // Only 0.4 from the link but 8.4 from the spider, so the rope alone can catch it.
        rig.Firefly(SpiderAt + new Vector2(8.4f, 0f));
        rig.Steps(2);
        Assert.Equal(2, rig.Level);

        // Further steps with both catchers still in place show that a catch is not counted again
        // later.
        rig.Steps(10);
        Assert.Equal(2, rig.Level);
    }

    [Fact]
    public void A_firefly_touching_the_body_and_a_rope_in_one_step_counts_once()
    {
        // The firefly sits halfway between the spider and the link, 0.6 from each, so both touch
        // it in the same step. The first to eat it wins, and TryToEat returns false from then on.
        rig.RopeLink(SpiderAt + new Vector2(1.2f, 0f));
        var both = rig.Firefly(SpiderAt + new Vector2(0.6f, 0f));

        rig.Steps(3);

        Assert.True(both.wasEaten);
        Assert.Equal(1, rig.Level);
        Assert.False(both.TryToEat());
    }

    [Fact]
    public void A_blue_firefly_hands_the_spider_a_shield()
    {
        Assert.False(rig.Character!.HasShield());

        rig.Firefly(SpiderAt + new Vector2(0.5f, 0f), shield: true);
        rig.Steps(2);

        Assert.True(rig.Character.HasShield());
        Assert.Equal(1, rig.Level);
    }

    [Fact]
    public void A_blue_firefly_caught_by_a_rope_after_death_still_counts()
    {
        // Read before the death, because SpiderAt needs a living character and there is none two
        // steps later.
        var at = SpiderAt + new Vector2(10f, 0f);
        rig.Gm.Death();
        rig.Steps(2);
        Assert.Null(rig.Gm.character);

        rig.RopeLink(at);
        // There is no spider left to take the shield, yet the catch must still go through and
        // raise the level.
        rig.Firefly(at + new Vector2(0.3f, 0f), shield: true);
        rig.Steps(2);

        Assert.Equal(1, rig.Level);
    }

    [Fact]
    public void An_eaten_firefly_bursts_and_leaves_its_trail_to_fade()
    {
        var f = rig.Firefly(SpiderAt + new Vector2(6f, 0f));
        // Six units away nothing can catch it, and the 30 steps give its trail time to leave
        // particles behind.
        rig.Steps(30);
        var trail = f.GetComponentInChildren<FireflyTrail>()!;
        var burst = f.GetComponent<Silkfall.Game.Cosmetics.ParticleEmitter>()!;
        Assert.True(trail.System!.Count > 0);

        Assert.True(f.TryToEat());
        rig.Steps(1);

        // The trail must outlive the firefly it belonged to, stop emitting, and be destroyed only
        // after its last particles have had their lifetime.
        Assert.False(trail.GameObject.IsDestroyed);
        Assert.False(trail.IsEmitting);
        Assert.True(burst.LastBurst!.Count > 0);
        rig.Steps((int)(trail.StartLifetime / rig.World.Time.FixedDeltaTime) + 2);
        Assert.True(trail.GameObject.IsDestroyed);
    }
}

/// <summary>
/// Covers aiming and flight. Fireflies made with the rig's helper are not spawned by the manager,
/// so Target stays the one it lists, while the others serve as bystanders that a shot could wrongly
/// catch.
/// </summary>
public sealed class CatcherShooterTests : IDisposable
{
    private readonly CatchRig rig = new();
    private readonly FireflyManager manager;
    private readonly FireflyProjectileCatcherShooter shooter;

    public CatcherShooterTests()
    {
        var generator = rig.World.CreateObject("Level");
        manager = FireflyTemplates.AddFireflyManager(generator);
        var spawner = generator.GetComponent<FireflySpawner>()!;

        // One firefly at the top of the column and the next far out of reach.
        spawner.spawnRates = [new FireflySpawner.SpawnRate(0, 10_000, 10_000, 0f)];
        manager.xMax = 0f;
        // Set up 30 below the spider, so the firefly does not start in its mouth.
        manager.Setup(-30);
        Target.flapForce = 0f;
        shooter = FireflyTemplates.AddShooter(rig.Character!.Transform);
        rig.Steps();
    }

    public void Dispose() => rig.Dispose();

    private FireflyObject Target => manager.Objects.First!.Value;

    /// <summary>
    /// Sets minY to the new height as well, so the firefly's lower limit goes with it.
    /// </summary>
    private void Place(FireflyObject f, Vector2 at)
    {
        f.Transform.Position = new Vector3(at, 0f);
        f.minY = at.Y;
    }

    [Fact]
    public void The_shot_eats_the_firefly_it_was_fired_at_and_nothing_else()
    {
        var spider = rig.Character!.Transform.Position2D;
        var target = Target;
        Place(target, spider + new Vector2(0f, 10f));
        // One bystander hangs two units past the target on the same line, the other three units to
        // the side. A shot that flew on after its catch would take the first.
        var behind = rig.Firefly(spider + new Vector2(0f, 12f));
        var aside = rig.Firefly(spider + new Vector2(3f, 10f));

        shooter.Activate();
        rig.T.RunUntil(() => target.wasEaten, 600, rig.World.Time.FixedDeltaTime);
        // Keeps running after the catch, so a late second catch or another shot would show up in
        // the level.
        rig.Steps(200);

        Assert.Equal(1, rig.Level);
        Assert.False(behind.wasEaten);
        Assert.False(aside.wasEaten);
        Assert.Equal(0, manager.LiveCount);
    }

    [Fact]
    public void The_first_shot_waits_its_time_after_activation()
    {
        Place(Target, rig.Character!.Transform.Position2D + new Vector2(0f, 10f));
        shooter.Activate();

        // No shot after 100 steps but one after 130, which places the delay between the two.
        rig.T.Step(100);

        Assert.Null(rig.World.FindObjectOfType<FireflyProjectileCatcher>());
        rig.T.Step(30);
        Assert.NotNull(rig.World.FindObjectOfType<FireflyProjectileCatcher>());
    }

    [Fact]
    public void A_firefly_behind_a_wall_is_not_shot_at()
    {
        var spider = rig.Character!.Transform.Position2D;
        Place(Target, spider + new Vector2(0f, 10f));
        // Halfway along the line to the firefly, and wide enough to block it: the wall spans two
        // units to either side.
        rig.Wall(spider + new Vector2(0f, 5f), new Vector2(4f, 1f));
        shooter.Activate();

        rig.T.Step(360);

        Assert.False(shooter.FindShotDirectionInSight(out _));
        Assert.Null(rig.World.FindObjectOfType<FireflyProjectileCatcher>());
        Assert.Equal(0, rig.Level);
    }

    /// <summary>
    /// The limit itself is out of reach: 49.9 gives a direction, 50 does not.
    /// </summary>
    [Theory]
    [InlineData(49.9f, true)]
    [InlineData(50f, false)]
    public void Out_of_range_is_out_of_reach(float distance, bool shoots)
    {
        Place(Target, rig.Character!.Transform.Position2D + new Vector2(0f, distance));

        Assert.Equal(shoots, shooter.FindShotDirectionInSight(out _));
    }

    [Fact]
    public void A_shot_keeps_its_line_while_the_spider_swings_away_under_it()
    {
        var spider = rig.Character!;
        var start = spider.Transform.Position2D;
        var target = Target;
        Place(target, start + new Vector2(0f, 20f));
        shooter.Activate();
        rig.T.RunUntil(() => rig.World.FindObjectOfType<FireflyProjectileCatcher>() != null, 600, rig.World.Time.FixedDeltaTime);
        var shot = rig.World.FindObjectOfType<FireflyProjectileCatcher>()!;

        // Pushes the spider sideways and down just after the shot has left. If the shot moved with
        // its shooter, its X would drift from the starting X, which is compared to two decimals at
        // every step.
        spider.GetRB()!.Velocity = new Vector2(8f, -8f);
        for (var i = 0; i < 60 && !shot.IsDestroyed; i++)
        {
            rig.Steps();
            Assert.Equal(start.X, shot.Transform.Position.X, 2);
        }

        rig.T.RunUntil(() => target.wasEaten, 600, rig.World.Time.FixedDeltaTime);
        Assert.Equal(1, rig.Level);
    }

    [Fact]
    public void A_shot_still_flying_when_the_spider_dies_is_spent_and_raises_nothing()
    {
        var start = rig.Character!.Transform.Position2D;
        var target = Target;
        // At 40 the target is within the range of 50, yet far enough for the shot to be still in
        // flight when the spider dies.
        Place(target, start + new Vector2(0f, 40f));
        shooter.Activate();
        rig.T.RunUntil(() => rig.World.FindObjectOfType<FireflyProjectileCatcher>() != null, 600, rig.World.Time.FixedDeltaTime);
        var shot = rig.World.FindObjectOfType<FireflyProjectileCatcher>()!;

        rig.Gm.Death();
        rig.Steps(600);

        Assert.False(shot.GameObject.ActiveInHierarchy);
        Assert.False(target.wasEaten);
        Assert.Equal(0, rig.Level);
    }

    [Fact]
    public void A_shot_that_meets_a_surface_is_gone()
    {
        var spider = rig.Character!.Transform.Position2D;
        var wall = rig.Wall(spider + new Vector2(0f, 6f), new Vector2(4f, 1f));
        // Built straight from the template and not taken from the pool, so this shot is destroyed
        // at the wall instead of being switched off for reuse. The wall's lower face is at 5.5,
        // just over half a second away at speed 10.
        var shot = FireflyTemplates.Pellet.Instantiate(rig.World, new Vector3(spider, 0f));
        shot.Body!.Velocity = new Vector2(0f, 10f);

        rig.T.RunUntil(() => shot.GameObject.IsDestroyed, 240, rig.World.Time.FixedDeltaTime);

        Assert.False(wall.IsDestroyed);
    }
}
