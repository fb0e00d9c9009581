/*
 * Checks how fireflies are spaced, coloured and looked up, and how a single one flies. The
 * constructor sets up a manager and spawner without gravity or a run level, so only the spawn
 * rates shape the column. Tests set spawnRates before SpawnDownTo, because Setup spawns the whole
 * column at once. The flight tests skip the manager and instantiate the firefly template directly.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Core;
using Silkfall.Game.Fireflies;
using Type = Silkfall.Game.Fireflies.FireflyObject.FireflyType;

namespace Silkfall.Game.Tests.Fireflies;

public sealed class FireflySpawnTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly FireflyManager manager;
    private readonly FireflySpawner spawner;

    public FireflySpawnTests()
    {
        t.World.Physics.Gravity = Vector2.Zero;
        var generator = t.World.CreateObject("Level");
        manager = FireflyTemplates.AddFireflyManager(generator);
        spawner = generator.GetComponent<FireflySpawner>()!;
        manager.spawnDistance = 0;
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Takes a negative y: -100 sets a spawnDistance of 100. The result is a copy ordered from the
    /// top down, so tests can index it.
    /// </summary>
    private List<FireflyObject> SpawnDownTo(int y)
    {
        // Set-up alone fills the column down to spawnDistance below: nothing is despawned yet.
        manager.spawnDistance = -y;
        manager.Setup(0);
        return [.. manager.Objects];
    }

    /// <summary>
    /// The count is one over the ratio: 0.25 gives 4. It is held to 100, where 0.001 alone would
    /// give 1000, and a ratio of 0 gives -1 for no shield at all.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 4)]
    [InlineData(1f, 1)]
    [InlineData(0.001f, 100)]
    [InlineData(0f, -1)]
    public void The_share_of_shields_sets_how_many_until_the_next(float ratio, int n)
    {
        spawner.spawnRates = [new FireflySpawner.SpawnRate(0, 5, 5, ratio)];
        // Setup is not run here, so the band in use is set by hand.
        spawner.currentSpawnRate = 0;

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(n, spawner.SampleUntilShield());
        }
    }

    [Fact]
    public void Every_fourth_firefly_is_blue()
    {
        spawner.spawnRates = [new FireflySpawner.SpawnRate(0, 3, 3, 0.25f)];

        var fireflies = SpawnDownTo(-100);

        // Twelve fireflies make three full rounds of four, with blue ones at indexes 3, 7 and 11.
        Assert.True(fireflies.Count >= 12);
        for (var i = 0; i < fireflies.Count; i++)
        {
            Assert.Equal(i % 4 == 3 ? Type.SHIELD : Type.NORMAL, fireflies[i].type);
        }
    }

    [Fact]
    public void Above_the_first_band_fireflies_come_every_ten_and_never_blue()
    {
        spawner.spawnRates = [new FireflySpawner.SpawnRate(60, 4, 4, 1f)];

        var fireflies = SpawnDownTo(-120);

        var tops = fireflies.ConvertAll(f => f.GetTop());
        var height = fireflies[0].height;
        for (var i = 1; i < fireflies.Count; i++)
        {
            // Measures from the bottom of the upper firefly to the top of the next: tops at -10
            // and -21 with a height of 1 leave a gap of 10.
            var gap = tops[i - 1] - tops[i] - height;
            // The gap depends on the depth of the upper firefly's bottom, but the colour on the
            // next one's own top. With a bottom at 56 the gap is still 10, yet the next firefly,
            // at 66, is already blue.
            var inBand = -tops[i - 1] + height >= 60;
            Assert.Equal(inBand ? 4f : 10f, gap, 3);
            Assert.Equal(-tops[i] >= 60 ? Type.SHIELD : Type.NORMAL, fireflies[i].type);
        }

        // Shows that the column reached the band; the first firefly shows that it began above it.
        Assert.Contains(fireflies, f => f.type == Type.SHIELD);
        Assert.Equal(Type.NORMAL, fireflies[0].type);
    }

    [Fact]
    public void The_nearest_of_a_kind_ignores_nearer_fireflies_of_the_other()
    {
        spawner.spawnRates = [new FireflySpawner.SpawnRate(0, 3, 3, 0.25f)];
        var fireflies = SpawnDownTo(-40);
        var top = fireflies[0];

        Assert.Same(top, manager.GetClosestFirefly(top.Transform.Position2D, Type.NONE));
        // At a ratio of 0.25 the first blue one is at index 3, behind two nearer normal ones and
        // the one at the query point itself. NONE accepts either kind.
        Assert.Same(fireflies[3], manager.GetClosestFirefly(top.Transform.Position2D, Type.SHIELD));
    }

    [Fact]
    public void A_firefly_never_sinks_below_where_it_appeared()
    {
        var f = FireflyTemplates.Firefly.Instantiate(t.World, new Vector3(0f, -5f, 0f));
        t.Step(2, t.World.Time.FixedDeltaTime);

        // Put a unit below its starting height, the firefly has to be back at -5 or above within
        // two steps.
        f.Transform.Position = new Vector3(0f, -6f, 0f);
        t.Step(2, t.World.Time.FixedDeltaTime);

        Assert.True(f.Transform.Position.Y >= -5f - 1e-4f, $"at {f.Transform.Position.Y}");
    }

    [Fact]
    public void A_paused_firefly_neither_turns_nor_flickers()
    {
        var f = FireflyTemplates.Firefly.Instantiate(t.World, new Vector3(0f, -5f, 0f));
        var light = f.GetComponentInChildren<FireflyLight>()!;
        // Lets the firefly get into flight first, so the values held through the pause are not
        // just its initial ones.
        t.Step(90);
        PauseManager.SetTutorialPause(t.World, true);
        var direction = f.direction;
        var alpha = light.alpha;

        t.Step(240);

        Assert.Equal(direction, f.direction);
        Assert.Equal(alpha, light.alpha);
    }

    [Fact]
    public void A_blue_firefly_strays_a_quarter_turn_either_side_like_any_other()
    {
        var f = FireflyTemplates.Firefly.Instantiate(t.World, new Vector3(0f, -5f, 0f));
        // Read before SetShield, so both kinds are measured on the same firefly.
        var normal = f.rangeAngle;

        f.SetShield();

        Assert.Equal(MathF.PI / 2f, normal, 5);
        Assert.Equal(MathF.PI / 2f, f.rangeAngle, 5);
    }

    [Fact]
    public void A_flight_angle_stays_within_its_range_of_the_wanted_one()
    {
        var rng = new Rng(3);
        for (var i = 0; i < 2000; i++)
        {
            // A normal distribution has no bounds of its own, so the method has to keep its
            // results between the two limits.
            Assert.InRange(FireflyObject.RandomGaussian(rng, 1f, 2f), 1f, 2f);
        }
    }
}
