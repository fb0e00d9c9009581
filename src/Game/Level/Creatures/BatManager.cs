using Silkfall.Engine.Core;
using Silkfall.Game.Core;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Creatures;

/// <summary>Gaps between bats, drawn per spawn.</summary>
public sealed class BatSpawner : ObjectSpawnerT<BatObject>
{
    public int distanceBetweenMin = 40;
    public int distanceBetweenMax = 80;

    public override int GetDistanceBeforeNext() => Random.Range(distanceBetweenMin, distanceBetweenMax + 1);
}

/// <summary>The column's bats: placed clear of the ledges, steered by their openings, hanging under them.</summary>
public sealed class BatManager : BiomeObjectManagerT<BatObject, BatSpawner>
{
    private ObstacleManager? obstacleManager;
    private FireflyManager? fireflyManager;
    private RunStartClearance clearance;

    public override void Setup(int y)
    {
        clearance.Begin(y);
        base.Setup(y);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        obstacleManager = GetComponent<ObstacleManager>();
        fireflyManager = GetComponent<FireflyManager>();
    }

    protected override int SpawnNewObjects(BatSpawner spawner, int y)
    {
        if (clearance.IsCleared(y))
        {
            return spawner.GetFirstTemplateHeight();
        }

        var bat = spawner.Spawn(Transform, y, 0f, 1f);
        CreatureLift.LiftOutOfObstacles(obstacleManager, bat);
        AddObject(bat);
        return bat.height;
    }

    protected override void OnInitObject(BatObject bat)
    {
        fireflyManager ??= GetComponent<FireflyManager>();
        bat.Init(this, obstacleManager, fireflyManager);
        if (obstacleManager != null)
        {
            bat.SetNavigationHandler(obstacleManager);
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
