using Silkfall.Engine.Core;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Creatures;

/// <summary>Gaps between ghosts, drawn per spawn.</summary>
public sealed class GhostSpawner : ObjectSpawnerT<GhostObject>
{
    public int distanceBetweenMin = 50;
    public int distanceBetweenMax = 100;

    public override int GetDistanceBeforeNext() => Random.Range(distanceBetweenMin, distanceBetweenMax + 1);
}

/// <summary>The column's ghosts: they fly through rock, so they are only lifted clear of it where they appear.</summary>
public sealed class GhostManager : BiomeObjectManagerT<GhostObject, GhostSpawner>
{
    private ObstacleManager? obstacleManager;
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
    }

    protected override int SpawnNewObjects(GhostSpawner spawner, int y)
    {
        if (clearance.IsCleared(y))
        {
            return spawner.GetFirstTemplateHeight();
        }

        var ghost = spawner.Spawn(Transform, y, 0f, 1f);
        CreatureLift.LiftOutOfObstacles(obstacleManager, ghost);
        AddObject(ghost);
        return ghost.height;
    }

    protected override void OnInitObject(GhostObject o)
    {
    }

    protected override void OnDestroyObject(GhostObject o)
    {
    }
}
