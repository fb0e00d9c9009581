using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Tests.Core;

namespace Silkfall.Game.Tests.Fireflies;

/// <summary>
/// A run with the real upgrade manager and a weightless spider that catches with its body, plus helpers
/// to hang a rope link and fireflies anywhere. Gravity is off, so things stay where they are put.
/// </summary>
internal sealed class CatchRig : IDisposable
{
    public const int SURFACE_LAYER = 11;

    public CatchRig()
    {
        T = new TestWorld();
        var world = T.World;
        world.Physics.Gravity = Vector2.Zero;
        CharacterTemplates.ConfigureLayers(world.Physics);
        FireflyTemplates.ConfigureLayers(world.Physics);
        ParticleEmitterTemplate.Register(world.Resources);
        T.Add<StandInScreens>("Menus");
        Gm = T.Add<GameManager>();
        Gm.characterTemplate = Spider;
        Gm.upgradeManagerTemplate = ProgressionTemplates.UpgradeManager;
        T.Step();
        Gm.StartGame();
        T.Step();
    }

    public TestWorld T { get; }

    public GameManager Gm { get; }

    public World World => T.World;

    public UpgradeManager Upgrades => (UpgradeManager)Gm.upgradeManager!;

    public CharacterController? Character => Gm.character as CharacterController;

    public int Level => Upgrades.currentLevel;

    /// <summary>A spider that catches with its body, can take a shield, and floats.</summary>
    public static Template<IRunCharacter> Spider { get; } = new("Spider", root =>
    {
        var body = root.AddComponent<Rigidbody>();
        body.GravityScale = 0f;
        body.FreezeRotation = true;
        root.AddComponent<CircleCollider>().Radius = CharacterTemplates.CHARACTER_RADIUS;
        var spider = root.AddComponent<CharacterController>();
        spider.shieldTemplate = new Template<CharacterShieldController>("Shield", s => s.AddComponent<CharacterShieldController>());
        root.AddComponent<CharacterFireflyCatcher>();
    })
    { Layer = CharacterTemplates.CHARACTER_LAYER };

    /// <summary>One link of a rope, where the spider's ropes would be.</summary>
    public GameObject RopeLink(Vector2 at)
    {
        var link = World.CreateObject("WebLink");
        link.Layer = CharacterTemplates.WEB_LAYER;
        link.Transform.Position = new Vector3(at, 0f);
        var body = link.AddComponent<Rigidbody>();
        body.GravityScale = 0f;
        link.AddComponent<CircleCollider>().Radius = CharacterTemplates.LINK_RADIUS;
        link.AddComponent<CharacterFireflyCatcher>();
        return link;
    }

    /// <summary>A firefly that holds still (no flapping) at <paramref name="at"/>.</summary>
    public FireflyObject Firefly(Vector2 at, bool shield = false)
    {
        var f = FireflyTemplates.Firefly.Instantiate(World, new Vector3(at, 0f));
        f.flapForce = 0f;
        f.shieldFlapForce = 0f;
        if (shield)
        {
            f.SetShield();
        }

        return f;
    }

    public GameObject Wall(Vector2 at, Vector2 size)
    {
        var wall = World.CreateObject("Wall");
        wall.Layer = SURFACE_LAYER;
        wall.Transform.Position = new Vector3(at, 0f);
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    public void Steps(int n = 1) => T.Step(n, World.Time.FixedDeltaTime);

    public void Dispose() => T.Dispose();
}
