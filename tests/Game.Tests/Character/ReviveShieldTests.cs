using Silkfall.Engine.Core;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Level.Cave;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Character;

public class ReviveShieldTests
{
    // A seed whose first screen holds a dynamite slab, 24 units below the start.
    private const int SEED_WITH_SLAB = 5;

    [Fact]
    public void A_revive_in_the_game_scene_bursts_a_shield_that_clears_the_dynamite_quietly_and_leaves_the_ledges()
    {
        using var t = new TestWorld(SEED_WITH_SLAB, runStartupHooks: false);
        t.World.RunStartupHooks(Scenes.StartupHooks);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = SEED_WITH_SLAB }));
        t.Step(2);
        var manager = GameManager.GetInstance(t.World)!;
        manager.StartGame();
        t.Step(60);
        var obstacles = t.World.FindObjectOfType<ObstacleManager>()!;
        var slab = FindSlab(obstacles);
        var ledges = obstacles.Objects.Count - 1;

        // Through the revive's own path: the death screen, the ad, and the app coming back from it.
        manager.Death();
        t.RunUntil(() => manager.State.Phase == RunPhase.GameOver, 600);
        manager.WaitCloseAdUnpause();
        t.World.NotifyPause(true);
        t.World.NotifyPause(false);
        var spider = (CharacterController)manager.character!;
        Assert.True(spider.SpriteHandler!.IsInvincible(), "the revive's shield burst at once");

        t.RunUntil(() => !slab.GameObject.ActiveInHierarchy, 900);
        Assert.DoesNotContain(slab, obstacles.Objects);
        Assert.NotNull(slab.GetComponent<ParticleEmitter>()!.LastBurst);
        Assert.False(slab.GetComponent<OnShieldDestruction>()!.isDestroyed, "back in the pool, it can be cleared on its next use");
        Assert.Null(t.World.Physics.OverlapPoint(slab.Transform.Position2D, 1 << DeathDangerField.DANGER_FIELD_LAYER));

        Assert.False(spider.IsDestroyed);
        Assert.Same(spider, manager.character);
        Assert.True(obstacles.Objects.Count >= ledges, "ledges are not the shield's to clear");
    }

    private static CavePlatformDynamite FindSlab(ObstacleManager obstacles)
    {
        foreach (var o in obstacles.Objects)
        {
            if (o is CavePlatformDynamite slab)
            {
                return slab;
            }
        }

        Assert.Fail("no slab on the first screen");
        return null!;
    }
}
