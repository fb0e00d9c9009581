/*
 * Checks that a run begun deep in the dungeon clears the hazards around its start and leaves those
 * further down in place. StartAt loads the real game scene at a chosen depth and begins the run.
 * One test then lets the spider fall and watches for its death, while the other moves it down and
 * counts hazards on the ledges that were built.
 */
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Dungeon;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Level.Dungeon;

public sealed class DeepStartTests
{
    // Deep in the dungeon's first band (it runs from distance 281 to 401).
    public static TheoryData<int, int> Starts { get; } = new()
    {
        { 1, 300 }, { 2, 300 }, { 3, 300 }, { 4, 300 }, { 5, 300 }, { 6, 300 },
        { 1, 340 }, { 2, 355 }, { 3, 370 },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_run_started_deep_in_the_dungeon_drops_the_spider_onto_no_spikes_or_flames(int seed, int depth)
    {
        // The startup hooks are held back here because StartAt runs the scene's own list of them.
        using var t = new TestWorld(seed, runStartupHooks: false);
        var manager = StartAt(t, seed, depth);
        var spider = (CharacterController)manager.character!;

        // Let go of the start's safestop and fall, as a player who does nothing but tap once would.
        spider.ReleaseAllWebs();
        var died = false;
        // Subscribed before time runs on, so a death in the first steps of the fall is caught too.
        manager.RunResultRecorded += _ => died = true;
        t.Step(4 * 120);

        Assert.False(died, $"the spider died {spider.Transform.Position.Y - DistanceUtils.DistanceToY(depth):0.0} units below its start");
        Assert.False(spider.IsDestroyed);
        // A spider that met no ledge would survive as well, but it would still be falling fast.
        Assert.True(spider.GetRB()!.Velocity.Length() < 1f, "it came to rest on a ledge");
    }

    [Theory]
    [InlineData(1, 300)]
    [InlineData(2, 300)]
    [InlineData(1, 360)] // a flame tunnel about the start
    public void Only_the_ledges_about_a_deep_start_lose_their_spikes_and_flames(int seed, int depth)
    {
        using var t = new TestWorld(seed, runStartupHooks: false);
        var manager = StartAt(t, seed, depth);
        var startY = DistanceUtils.DistanceToY(depth);

        // The camera taken a screen and a half down, so the level is built past the kept stretch.
        var spider = (CharacterController)manager.character!;
        // The webs are let go first, as they would hold the spider near its start.
        spider.ReleaseAllWebs();
        spider.Transform.Position = spider.Transform.Position with { Y = startY - 60f };
        // Gives the camera time to follow and the level time to build down there.
        t.Step(60);
        var obstacles = t.World.FindObjectOfType<ObstacleManager>()!;
        var near = 0;
        var below = 0;
        for (var node = obstacles.Objects.First; node != null; node = node.Next)
        {
            if (node.Value is not DungeonObstacle o)
            {
                continue;
            }

            var fixtures = Hazards(o);
            if (o.hazardFree)
            {
                near++;
                Assert.True(fixtures == 0, $"{o.Name} at {o.Transform.Position.Y - startY:0.0} from the start carries {fixtures} spikes, flames or buttons");
            }
            else
            {
                // Holds for each unmarked dungeon ledge, with or without hazards, so one at or
                // above the start must be marked as well.
                Assert.True(o.Transform.Position.Y < startY - RunStartClearanceDepth, $"{o.Name} {o.Transform.Position.Y - startY:0.0} from the start kept its spikes");
                below += fixtures;
            }
        }

        // Both counts must be above zero, or the loop could have passed by finding only one sort
        // of ledge.
        Assert.True(near > 0, "the start has ledges about it");
        Assert.True(below > 0, $"further down the dungeon bristles as ever (camera at {manager.mainCamera!.Transform.Position.Y - startY:0.0})");
    }

    /// <summary>
    /// Takes the game's own constant, so the test follows when the clearance is changed.
    /// </summary>
    private const int RunStartClearanceDepth = Silkfall.Game.Level.RunStartClearance.DEFAULT_CLEARANCE;

    /// <summary>
    /// The order matters: hooks before the scene, and the scene before the manager is looked up.
    /// The steps after StartGame let the run get going before a test takes over.
    /// </summary>
    private static GameManager StartAt(TestWorld t, int seed, int depth)
    {
        t.World.RunStartupHooks(Scenes.StartupHooks);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = seed, StartDepth = depth }));
        var manager = GameManager.GetInstance(t.World)!;
        t.Step(2);
        manager.StartGame();
        t.Step(30);
        // Heights fall with depth, so a start below the biome's top has the smaller value.
        Assert.True(LevelTemplates.BiomeStart(4) > DistanceUtils.DistanceToY(depth), "the start lies in the dungeon");
        return manager;
    }

    /// <summary>
    /// Counts the fixtures that are lethal, hold a flamethrower or are a stop button. One that fits
    /// several of these counts once, and parts without a DungeonBlock are passed over.
    /// </summary>
    private static int Hazards(DungeonObstacle o)
    {
        var count = 0;
        foreach (var part in o.Parts)
        {
            if (part.GetComponent<DungeonBlock>() is not { } block)
            {
                continue;
            }

            foreach (var fixture in block.Fixtures)
            {
                // A flame tunnel's button counts too: without its flames it would stop nothing.
                if (fixture.Layer == Layers.LETHAL || fixture.GetComponentInChildren<Silkfall.Game.Level.Hazards.Flamethrower>() != null
                    || fixture.GetComponent<Silkfall.Game.Level.Hazards.FlameStopButton>() != null)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
