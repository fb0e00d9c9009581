using Silkfall.Engine.Core;
using Silkfall.Game.Core;
using Silkfall.Game.UI;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// The game, with a run that starts by itself and a spider that dies a few seconds into each life: for
/// seeing the revive offer, its ad and the revived spider without playing down to a hazard.
/// </summary>
public sealed class ReviveShowcaseScene(LaunchOptions? options = null) : Scene
{
    public const string SceneName = "revive";

    public override string Name => SceneName;

    public override void Build(World world)
    {
        new GameScene(options).Build(world);
        world.CreateObject("ReviveShowcase").AddComponent<ReviveShowcaseDriver>();
    }
}

/// <summary>Starts the first run, then ends every life after <see cref="lifeSeconds"/>.</summary>
public sealed class ReviveShowcaseDriver : Component
{
    public float lifeSeconds = 2.5f;

    private float alive;

    protected override void Update()
    {
        if (GameManager.GetInstance(World) is not { } manager)
        {
            return;
        }

        if (manager.State.Phase == RunPhase.Menu)
        {
            // Through the title's own button, so the menus change as they do for a player.
            World.FindObjectOfType<StartButton>()?.Button?.OnClick.Invoke();
            return;
        }

        if (manager.State.Phase != RunPhase.Running || PauseManager.IsPause(World))
        {
            alive = 0f;
            return;
        }

        alive += Time.DeltaTime;
        if (alive >= lifeSeconds)
        {
            alive = 0f;
            manager.Death();
        }
    }
}
