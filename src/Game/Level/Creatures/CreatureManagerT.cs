using Silkfall.Engine.Core;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Creatures;

/// <summary>Gaps between a band's creatures, drawn per spawn.</summary>
public abstract class CreatureSpawnerT<O> : ObjectSpawnerT<O>
    where O : LevelObject
{
    public int distanceBetweenMin = 40;
    public int distanceBetweenMax = 80;

    public override int GetDistanceBeforeNext() => Layout.Range(distanceBetweenMin, distanceBetweenMax + 1);
}

/// <summary>
/// A band's creatures: none near a run's start, each placed in the column's middle and lifted up out of
/// any obstacle it would start inside.
/// </summary>
public abstract class CreatureManagerT<O, S> : BiomeObjectManagerT<O, S>
    where O : LevelObject
    where S : ObjectSpawnerT<O>
{
    private RunStartClearance clearance;

    protected ObstacleManager? Obstacles { get; private set; }

    public override void Setup(int y)
    {
        clearance.Begin(y);
        base.Setup(y);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        Obstacles = GetComponent<ObstacleManager>();
    }

    protected override int SpawnNewObjects(S spawner, int y)
    {
        if (clearance.IsCleared(y))
        {
            return spawner.GetFirstTemplateHeight();
        }

        var creature = spawner.Spawn(Transform, y, 0f, 1f);
        CreatureLift.LiftOutOfObstacles(Obstacles, creature);
        AddObject(creature);
        return creature.height;
    }
}
