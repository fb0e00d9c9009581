using Silkfall.Engine.Core;

namespace Silkfall.Game.Level.Obstacles;

/// <summary>A hazard mounted on a side wall.</summary>
public class WallObstacleObject : LevelObject
{
}

/// <summary>A wall hazard with a cycle of its own (flamethrower, spike shooter).</summary>
public class WallObstacleSpecialObject : WallObstacleObject
{
    public WallObstacleSpecialController? controller;
}

/// <summary>Drives a special wall hazard's cycle; starting fractions keep neighbours out of phase.</summary>
public abstract class WallObstacleSpecialController : Component
{
    /// <summary>Jumps to that fraction (0 to 1) of the hazard's cycle.</summary>
    public abstract void SetLifetimeFraction(float value);
}

/// <summary>Wall hazards in groups: runs of hazards alternate with runs of empty slots.</summary>
public class WallObstacleSpawner : ObjectSpawnerT<WallObstacleObject>
{
    public Template<WallObstacleObject>[] specialObjectTemplates = [];

    /// <summary>Probability that a group holds one special hazard.</summary>
    public float specialObstacleSpawnRate;

    /// <summary>Inclusive bounds of the group lengths, in slots.</summary>
    public int minObstacleGroup = 1;
    public int maxObstacleGroup = 3;
    public int minEmptyGroup = 2;
    public int maxEmptyGroup = 5;

    /// <summary>The next spawn picks from the special templates.</summary>
    public bool spawnSpecial;

    /// <summary>The band opens with an empty stretch, so its first hazard is never at the band's edge.</summary>
    public bool startsEmpty;

    public override int GetDistanceBeforeNext() => 0;

    public override Template<WallObstacleObject>[] GetTemplateList() =>
        spawnSpecial && specialObjectTemplates.Length > 0 ? specialObjectTemplates : objectTemplates;

    public override WallObstacleObject Spawn(Transform parent, int y, float xOffset, float xDirection)
    {
        var o = base.Spawn(parent, y, xOffset, xDirection);
        if (o is WallObstacleSpecialObject special && special.controller != null)
        {
            special.controller.SetLifetimeFraction(Layout.Range(0f, 1f));
        }

        return o;
    }
}

/// <summary>The hazards on one side wall, kept clear of the platforms' wall contacts.</summary>
public sealed class WallObstacleManager : BiomeObjectManagerT<WallObstacleObject, WallObstacleSpawner>
{
    public enum Direction
    {
        Left = -1,
        Right = 1,
    }

    /// <summary>Horizontal offset of the hazards from the column's centre.</summary>
    public float x = 6f;

    public Direction direction = Direction.Right;

    private bool isSpawning;
    private int spawnCountLeft;
    private int specialSpawnIndex = -1;
    private WallObstacleSpawner? previousSpawner;
    private ObstacleManager? obstacleManager;
    private RunStartClearance clearance;

    // Both walls' columns spawn in turns at every frame: each has its own stream.
    protected override string StreamKey => direction == Direction.Left ? "WallObstacleManager.Left" : "WallObstacleManager.Right";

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

    protected override int SpawnNewObjects(WallObstacleSpawner spawner, int y)
    {
        if (!ReferenceEquals(spawner, previousSpawner))
        {
            previousSpawner = spawner;

            // Drawn either way, so a band's other draws stay where they were.
            var coin = Layout.Range(0, 2) == 0;
            isSpawning = coin && !spawner.startsEmpty;
            StartGroup(spawner);
        }

        // Two groups of length 0 in a row would flip for ever; a few flips and the slot stays empty.
        for (var flips = 0; spawnCountLeft == 0 && flips < 4; flips++)
        {
            isSpawning = !isSpawning;
            StartGroup(spawner);
        }

        var h = spawner.GetFirstTemplateHeight();
        if (spawnCountLeft == 0 || clearance.IsCleared(y))
        {
            return h;
        }

        if (!isSpawning)
        {
            spawnCountLeft--;
            return h;
        }

        spawner.spawnSpecial = spawnCountLeft == specialSpawnIndex + 1;
        var o = spawner.Spawn(Transform, y, x, (int)direction);
        if (obstacleManager == null || obstacleManager.CanSpawnWallObject(direction, o))
        {
            spawnCountLeft--;
            return AddObject(o);
        }

        ReleaseObject(o);
        return h;
    }

    private void StartGroup(WallObstacleSpawner spawner)
    {
        if (isSpawning)
        {
            spawnCountLeft = Layout.Range(spawner.minObstacleGroup, spawner.maxObstacleGroup + 1);
            specialSpawnIndex = Layout.Value() <= spawner.specialObstacleSpawnRate ? Layout.Range(0, spawnCountLeft) : -1;
        }
        else
        {
            spawnCountLeft = Layout.Range(spawner.minEmptyGroup, spawner.maxEmptyGroup + 1);
        }
    }

    protected override void OnInitObject(WallObstacleObject o)
    {
    }

    protected override void OnDestroyObject(WallObstacleObject o)
    {
    }
}
