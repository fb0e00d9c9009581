using Silkfall.Engine.Core;

namespace Silkfall.Game.Level.Hazards;

/// <summary>Gaps between falling objects, drawn per spawn.</summary>
public sealed class FallingObjectSpawner : ObjectSpawnerT<FallingObject>
{
    public int distanceBetweenMin = 60;
    public int distanceBetweenMax = 120;

    public override int GetDistanceBeforeNext() => Layout.Range(distanceBetweenMin, distanceBetweenMax + 1);
}

/// <summary>
/// Drops boulders: each starts far above its slot, so it falls into view from the top, and goes once it
/// has fallen well past the followed height.
/// </summary>
public sealed class FallingObjectManager : BiomeObjectManagerT<FallingObject, FallingObjectSpawner>
{
    /// <summary>Half the width over which falling objects are spread.</summary>
    public float xMax = 6f;

    /// <summary>Height above the slot at which they start, on top of the spawn distance.</summary>
    public int yTop = 40;

    private RunStartClearance clearance;

    public override void Setup(int y)
    {
        clearance.Begin(y);
        base.Setup(y);
    }

    protected override int SpawnNewObjects(FallingObjectSpawner spawner, int y)
    {
        if (clearance.IsCleared(y))
        {
            return spawner.GetFirstTemplateHeight();
        }

        var x = Layout.Range(-xMax, xMax);
        var o = spawner.Spawn(Transform, y + yTop + spawnDistance, x, 1f);
        AddObject(o);
        return o.height;
    }

    // One that fell well past the followed height goes; so does one the spider outran, left far above
    // (it could never come back into view).
    protected override bool ShouldDespawn(int y, FallingObject levelObject)
    {
        var bottom = levelObject.GetLowerBound();
        return bottom < y - 2 * LevelGenerator.DESPAWN_DISTANCE || bottom > y + 2 * LevelGenerator.DESPAWN_DISTANCE;
    }

    protected override void OnInitObject(FallingObject o)
    {
    }

    protected override void OnDestroyObject(FallingObject o)
    {
    }
}
