using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Level;

/// <summary>A manager with one spawner for the whole run: the <typeparamref name="S"/> on its own scene object.</summary>
public abstract class GeneralObjectManagerT<O, S> : ObjectManagerT<O, S>
    where O : LevelObject
    where S : ObjectSpawnerT<O>
{
    /// <summary>Top edge of the first object, relative to the followed height at set-up.</summary>
    public int startPosition;

    protected override void OnCreated()
    {
        base.OnCreated();
        currentSpawner = GetComponent<S>();
        if (currentSpawner == null)
        {
            Log.Warning($"=== {GetType().Name} has no {typeof(S).Name} on '{Name}'");
        }
    }

    public override void Setup(int y)
    {
        var top = y + LevelGenerator.DESPAWN_DISTANCE + 1;
        stepY = top + spawnDistance;
        nextPosition = y + startPosition;
        SetupFrom(y, top);
    }

    protected override int GetEmptySpawnerOffset() => currentSpawner != null ? Bind(currentSpawner).GetDistanceBeforeNext() : 1;
}
