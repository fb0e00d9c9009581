using Silkfall.Engine.Core;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;
using Silkfall.Game.Scenarios;
using Silkfall.Game.Tests.Character;
using Xunit.Abstractions;

namespace Silkfall.Game.Tests.Scenarios;

public class AutoplayDynamiteTests(ITestOutputHelper output)
{
    // Nothing but fused slabs under a short entrance: every few metres the shaft is sealed again.
    private static readonly BiomeTemplate Slabs = new("Slab cave", 5000, true, b =>
    {
        CaveTemplates.AddSpawners(b, withObstacles: true);
        b.GetComponent<ObstacleSpawner>()!.objectTemplates = [CaveTemplates.Dynamite];
    }, CaveTemplates.Warmup);

    private static readonly Template<ILevelGenerator> Level =
        LevelTemplates.CreateForGameManager([LevelTemplates.CaveEntrance with { YSize = 44 }, Slabs]);

    /// <summary>
    /// A shot at a plunger lets go of every rope above and the fuse burns before the blast: a bot that
    /// waited out only the blast fell onto the slab as it went off. It must blow slab after slab and live.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_bot_blows_its_way_down_a_shaft_of_slabs_without_dying(int seed)
    {
        using var rig = new CharacterRig(seed);
        rig.World.LoadScene(new SlabShaftScene(new LaunchOptions { Seed = seed, Autoplay = true }));
        var manager = GameManager.GetInstance(rig.World)!;
        var deaths = 0;
        var wasDying = false;
        for (var frame = 0; frame < 120 * 60; frame++)
        {
            rig.Frame();
            deaths += manager.isDying && !wasDying ? 1 : 0;
            wasDying = manager.isDying;
        }

        var bot = rig.World.FindObjectOfType<AutoplayBot>()!;
        output.WriteLine($"seed {seed}: slabs fired {bot.SlabsFired}, deaths {deaths}, distance {manager.DistanceTravelled}");
        Assert.True(bot.SlabsFired >= 4, $"only {bot.SlabsFired} slabs set off in a minute");
        Assert.True(manager.DistanceTravelled >= 15, $"only {manager.DistanceTravelled} deep after a minute");
        Assert.Equal(0, deaths);
    }

    private sealed class SlabShaftScene(LaunchOptions options) : Scene
    {
        public override string Name => "slab shaft";

        public override void Build(World world) => TestShaftScene.BuildRun(world, Level, options);
    }
}
