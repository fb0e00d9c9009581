using Silkfall.Engine.Core;
using Silkfall.Game.Core;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Creatures;

/// <summary>Gaps between bats, drawn per spawn.</summary>
public sealed class BatSpawner : CreatureSpawnerT<BatObject>
{
}

/// <summary>The column's bats: placed clear of the ledges, steered by their openings, hanging under them.</summary>
public sealed class BatManager : CreatureManagerT<BatObject, BatSpawner>
{
    private FireflyManager? fireflyManager;

    protected override void OnCreated()
    {
        base.OnCreated();
        fireflyManager = GetComponent<FireflyManager>();
    }

    protected override void OnInitObject(BatObject bat)
    {
        fireflyManager ??= GetComponent<FireflyManager>();
        bat.Init(this, Obstacles, fireflyManager);
        if (Obstacles != null)
        {
            bat.SetNavigationHandler(Obstacles);
        }
    }

    // Every bat that leaves squeaks; one despawned far above is too far to be heard.
    protected override void OnDestroyObject(BatObject bat) => SoundManager.PlayAudio(bat, bat.deathClip, 0.7f);
}

/// <summary>Lifts a newly spawned creature up out of any obstacle it was placed in.</summary>
public static class CreatureLift
{
    public static void LiftOutOfObstacles(ObstacleManager? obstacles, LevelObject creature)
    {
        if (obstacles == null)
        {
            return;
        }

        var p = creature.Transform.LocalPosition;
        p.Y = obstacles.GetUpperNonOverlappingPosition(p.Y, creature.height);
        creature.Transform.LocalPosition = p;
    }
}
