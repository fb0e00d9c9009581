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
    private const int SEED = 8;

    [Fact]
    public void A_revive_in_the_game_scene_bursts_a_shield_that_clears_the_dynamite_quietly_and_leaves_the_ledges()
    {
        using var t = new TestWorld(SEED, runStartupHooks: false);
        t.World.RunStartupHooks(Scenes.StartupHooks);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = SEED }));
        t.Step(2);
        var manager = GameManager.GetInstance(t.World)!;
        manager.StartGame();
        t.Step(60);
        var obstacles = t.World.FindObjectOfType<ObstacleManager>()!;

        // The first stretch holds no slab: carry the spider down past it until one is laid, then just above it.
        var spiderBody = ((CharacterController)manager.character!).GetRB()!;
        CavePlatformDynamite? found = null;
        for (var y = -400f; y > -800f && found == null; y -= 20f)
        {
            Hold(t, spiderBody, y);
            found = FindSlab(obstacles);
        }

        Assert.True(found != null, "no slab in the first cave's first 400 units");
        var slab = found!;
        Hold(t, spiderBody, slab.Transform.Position.Y + 4f);
        var ledges = LedgesNear(obstacles, slab.Transform.Position.Y);
        Assert.NotEmpty(ledges);

        // Through the revive's own path: the death screen, the ad, and the app coming back from it.
        manager.Death();
        t.RunUntil(() => manager.State.Phase == RunPhase.ReviveOffer, 600);
        manager.WaitCloseAdUnpause();
        t.World.NotifyPause(true);
        t.World.NotifyPause(false);
        var spider = (CharacterController)manager.character!;
        Assert.True(spider.SpriteHandler!.IsInvincible(), "the revive's shield burst at once");

        // Held where it came back, so the level around it stays in view while the shield works.
        var revived = spider.GetRB()!;
        var at = revived.Position;
        for (var i = 0; i < 900 && slab.GameObject.ActiveInHierarchy; i++)
        {
            revived.Position = at;
            revived.Velocity = System.Numerics.Vector2.Zero;
            t.Step(1);
        }

        Assert.DoesNotContain(slab, obstacles.Objects);
        Assert.NotNull(slab.GetComponent<ParticleEmitter>()!.LastBurst);
        Assert.False(slab.GetComponent<OnShieldDestruction>()!.isDestroyed, "back in the pool, it can be cleared on its next use");
        Assert.Null(t.World.Physics.OverlapPoint(slab.Transform.Position2D, 1 << DeathDangerField.DANGER_FIELD_LAYER));

        Assert.False(spider.IsDestroyed);
        Assert.Same(spider, manager.character);
        Assert.All(ledges, ledge => Assert.Contains(ledge, obstacles.Objects));
    }

    // The ledges on screen around the slab: the shield clears slabs, never these. (Ledges far above may
    // leave the level in the meantime as it follows the camera.)
    private static List<ObstacleObject> LedgesNear(ObstacleManager obstacles, float y)
    {
        var near = new List<ObstacleObject>();
        foreach (var o in obstacles.Objects)
        {
            if (o is not CavePlatformDynamite && MathF.Abs(o.Transform.Position.Y - y) < 20f)
            {
                near.Add(o);
            }
        }

        return near;
    }

    private static void Hold(TestWorld t, Silkfall.Engine.Physics.Rigidbody body, float y)
    {
        for (var i = 0; i < 240; i++)
        {
            body.Position = new System.Numerics.Vector2(0f, y);
            body.Velocity = System.Numerics.Vector2.Zero;
            t.Step(1);
        }
    }

    private static CavePlatformDynamite? FindSlab(ObstacleManager obstacles)
    {
        foreach (var o in obstacles.Objects)
        {
            if (o is CavePlatformDynamite slab)
            {
                return slab;
            }
        }

        return null;
    }
}
