using Silkfall.Engine.Core;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Cave;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// A cave of dynamite slabs only: the spider drops onto the first, whose plunger is pressed after a while,
/// so screenshots by frame count show an armed slab, its burning fuse and the blast.
/// </summary>
public sealed class DynamiteShowcaseScene(LaunchOptions? options = null) : Scene
{
    public const string SceneName = "dynamite";

    private static readonly BiomeTemplate Slabs = new("Dynamite cave", 5000, true, b =>
    {
        CaveTemplates.AddSpawners(b, withObstacles: true);
        b.GetComponent<ObstacleSpawner>()!.objectTemplates = [CaveTemplates.Dynamite];
    }, CaveTemplates.Warmup);

    // A short entrance, so the first slab stands in the first screen, under the spider.
    private static readonly BiomeTemplate Entrance = LevelTemplates.CaveEntrance with { YSize = 44 };

    private static readonly Template<ILevelGenerator> Level = LevelTemplates.CreateForGameManager([Entrance, Slabs]);

    public override string Name => SceneName;

    public override void Build(World world)
    {
        var manager = TestShaftScene.BuildRun(world, Level, options);
        manager.GameObject.AddComponent<PlungerPresser>();
    }
}

/// <summary>Presses the plunger of the highest slab once, <see cref="pressAt"/> seconds into the scene.</summary>
public sealed class PlungerPresser : Component
{
    /// <summary>Seconds before the press: time for the spider to land and the plunger to blink.</summary>
    public float pressAt = 3f;

    private float age;
    private bool pressed;

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (pressed || age < pressAt || World.FindObjectOfType<ObstacleManager>() is not { } obstacles)
        {
            return;
        }

        foreach (var o in obstacles.Objects)
        {
            if (o is CavePlatformDynamite slab && slab.GetComponentInChildren<InteractibleItem>() is { } plunger)
            {
                pressed = true;
                slab.GetComponent<DynamiteButtonPressHandler>()?.Handle(plunger);
                return;
            }
        }
    }
}
