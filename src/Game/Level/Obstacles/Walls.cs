namespace Silkfall.Game.Level.Obstacles;

/// <summary>A piece of a side wall.</summary>
public class WallObject : LevelObject
{
}

/// <summary>Wall pieces: no gap between them; the first pieces of a band come from its joining pieces.</summary>
public sealed class WallSpawner : TransitionSpawner<WallObject>
{
    public override int GetDistanceBeforeNext() => 0;
}

/// <summary>Both side walls, piece by piece: each slot is a right piece and its mirrored left piece.</summary>
public sealed class WallManager : BiomeObjectManagerT<WallObject, WallSpawner>
{
    /// <summary>Horizontal offset of the wall pieces (mirrored for the left wall).</summary>
    public float wallPosition = 7f;

    protected override int SpawnNewObjects(WallSpawner spawner, int y)
    {
        AddObject(spawner.Spawn(Transform, y, wallPosition, 1f));
        return AddObject(spawner.SpawnAndIncrement(Transform, y, wallPosition, -1f));
    }

    protected override void InitNewSpawner(WallSpawner spawner) => spawner.ResetSpawnCount();

    protected override void OnInitObject(WallObject o)
    {
    }

    protected override void OnDestroyObject(WallObject o)
    {
    }

    /// <summary>How far the wall piece covering height y extends above y; 0 when none does.</summary>
    public float GetWallOffsetAt(float y)
    {
        for (var node = os.Last; node != null; node = node.Previous)
        {
            var top = node.Value.GetTop();
            if (top < y)
            {
                continue;
            }

            return top - y;
        }

        return 0f;
    }
}
