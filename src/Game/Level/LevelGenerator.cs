using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level;

/// <summary>
/// Follows a height (the main camera's) and lets every object manager on its scene object spawn below it
/// and despawn above it. Managers work in the generator's local frame, so its object must sit at the world
/// origin without rotation or scale.
/// </summary>
public sealed class LevelGenerator : Component, ILevelGenerator
{
    /// <summary>World units above the followed height that objects survive before they are despawned.</summary>
    public const int DESPAWN_DISTANCE = 50;

    /// <summary>The object whose world height is followed.</summary>
    public Transform? positionFollow;

    private readonly List<BaseObjectManager> managers = new(12);
    private readonly List<Biome> biomes = new(8);
    private float yPrevious;
    private bool isSetUp;
    private GameManager? resetSource;
    private Action? onLevelReset;

    public IReadOnlyList<Biome> Biomes => biomes;

    public void SetPositionFollow(Transform follow) => positionFollow = follow;

    /// <summary>
    /// A deep start lands the spider in the middle of a band, on whatever is there: its first ledges are
    /// built without spikes or flames. The top of the shaft needs none of this, it opens empty.
    /// </summary>
    public void StartDeep()
    {
        if (GetComponent<ObstacleManager>() is { } obstacles)
        {
            obstacles.KeepLandingClear();
        }
    }

    /// <summary>Every column's layout stream starts over from the shaft's seed.</summary>
    public void PlayShaft(int shaftSeed) => ShaftRandom.Of(World).Reseed(shaftSeed);

    /// <summary>The followed world height, truncated toward zero.</summary>
    public int GetY() => (int)FollowedHeight();

    /// <summary>The followed height's change since the last call.</summary>
    public float GetDY()
    {
        var y = FollowedHeight();
        var dy = y - yPrevious;
        yPrevious = y;
        return dy;
    }

    /// <summary>Room for the generator's children: the column's objects, their spawned shots and creatures.</summary>
    private const int CHILDREN_ROOM = 256;

    protected override void Awake()
    {
        // Made as the level is, so a crowded stretch in play does not grow the list.
        Transform.EnsureChildCapacity(CHILDREN_ROOM);
        resetSource = GameManager.GetInstance(World);
        if (resetSource != null)
        {
            onLevelReset = OnLevelReset;
            resetSource.LevelReset += onLevelReset;
        }
    }

    protected override void OnDestroy()
    {
        if (resetSource != null && onLevelReset != null)
        {
            resetSource.LevelReset -= onLevelReset;
        }

        resetSource = null;
    }

    private void OnLevelReset()
    {
        // Only the run's own generator is thrown away with it.
        var owned = resetSource?.ResettableObjects;
        for (var i = 0; owned != null && i < owned.Count; i++)
        {
            if (ReferenceEquals(owned[i], GameObject))
            {
                HandBackToPool();
                return;
            }
        }
    }

    /// <summary>
    /// The run is over and this generator is about to be destroyed: its live objects go back to the pool,
    /// which outlasts it, so the next run's generator reuses them instead of building them again.
    /// </summary>
    public void HandBackToPool()
    {
        isSetUp = false;
        GameObject.GetComponents(managers);
        for (var i = 0; i < managers.Count; i++)
        {
            managers[i].ReleaseAll();
        }

        // What no manager keeps, a spike still in flight beside its shooter, goes back too: destroyed with the
        // generator, it would be lost to the pool, which still counts it as built and would not build it again
        // before the next run, so a later run would build it in the middle of play.
        var pool = GetComponent<LevelObjectPool>();
        for (var i = Transform.ChildCount - 1; pool != null && i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.ActiveSelf && child.GetComponent<PooledObject>() != null)
            {
                pool.Give(child);
            }
        }
    }

    protected override void Start()
    {
        GetComponent<LevelObjectPool>()?.Warm();
        yPrevious = FollowedHeight();
        GameObject.GetComponents(managers);
        GameObject.GetComponentsInChildren(biomes, includeInactive: true);
        if (biomes.Count == 0)
        {
            Log.Warning("=== LevelGenerator has no biome; the level stays empty");
        }

        for (var i = 0; i < managers.Count; i++)
        {
            managers[i].SetupBiomeSpawners(biomes);
        }

        // Largest spawn distance first; a stable order among equals keeps runs reproducible.
        for (var i = 1; i < managers.Count; i++)
        {
            var m = managers[i];
            var j = i - 1;
            while (j >= 0 && managers[j].spawnDistance < m.spawnDistance)
            {
                managers[j + 1] = managers[j];
                j--;
            }

            managers[j + 1] = m;
        }

        var y = GetY();
        for (var i = 0; i < managers.Count; i++)
        {
            managers[i].Setup(y);
        }

        isSetUp = true;
    }

    protected override void Update()
    {
        if (!isSetUp)
        {
            return;
        }

        // A height that is not a number would step every manager down to the smallest int: the game would hang.
        if (!float.IsFinite(FollowedHeight()))
        {
            return;
        }

        var y = GetY();
        var dy = GetDY();
        for (var i = 0; i < managers.Count; i++)
        {
            managers[i].UpdateOffset(dy);
            managers[i].Step(y);
        }
    }

    private float FollowedHeight()
    {
        if (positionFollow == null || positionFollow.GameObject.IsDestroyed)
        {
            return yPrevious;
        }

        return positionFollow.Position.Y;
    }
}
