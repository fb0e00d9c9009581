using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Game.Level.Backgrounds;

/// <summary>A backdrop tile: a level object with no members of its own; its height is the tile's.</summary>
public class BackgroundObject : LevelObject
{
    /// <summary>Dresses the tile as it enters play; scenery draws from its own generator, not the level's.</summary>
    public virtual void Decorate(Rng scenery)
    {
    }
}

/// <summary>
/// Tiles of one backdrop column: no gap between them, and the first tile of a biome from its joining
/// tiles. Scenery picks come from a generator of their own, seeded from the run's shaft, so the
/// backdrop never changes what the level or the creatures do.
/// </summary>
public abstract class ParallaxSpawnerT : TransitionSpawner<BackgroundObject>
{
    private const string SCENERY_KEY = "Scenery";

    // Made with the spawner and seeded at its first tile, from the shaft the run plays by then: the first
    // tile of a band allocates nothing.
    private readonly Rng scenery = new(0);
    private bool seeded;

    public Rng Scenery
    {
        get
        {
            if (!seeded)
            {
                scenery.Reseed(ShaftRandom.SeedOf(ShaftRandom.Of(World).ShaftSeed, SCENERY_KEY));
                seeded = true;
            }

            return scenery;
        }
    }

    public override int GetDistanceBeforeNext() => 0;

    public override BackgroundObject Spawn(Transform parent, int y, float xOffset, float xDirection)
    {
        var list = GetTemplateList();
        var tile = InstantiateTemplate(list[Scenery.Range(0, list.Length)], parent, y, xOffset, xDirection);
        tile.Decorate(Scenery);
        return tile;
    }
}

public sealed class BackgroundSpawner : ParallaxSpawnerT
{
}

public sealed class DistantBackgroundSpawner : ParallaxSpawnerT
{
}

/// <summary>
/// A backdrop column that follows the camera by <see cref="parallax"/> of its movement, so it seems to
/// move more slowly than the level. Its tiles live in a layer of their own; bands are entered when the
/// tile row reaches them as seen through the layer.
/// </summary>
public abstract class ParallaxManagerT<S> : BiomeObjectManagerT<BackgroundObject, S>
    where S : ParallaxSpawnerT
{
    /// <summary>The fraction of the camera's vertical movement the layer follows: 0 stays put, 1 moves with it.</summary>
    public float parallax = 0.5f;

    private Transform? parallaxLayer;

    protected abstract string LayerName { get; }

    public Transform? ParallaxLayer => parallaxLayer;

    /// <summary>L: the layer's current local height, truncated.</summary>
    public int LayerHeight => parallaxLayer == null ? 0 : (int)parallaxLayer.LocalPosition.Y;

    protected override void OnCreated()
    {
        base.OnCreated();
        parallaxLayer = World.CreateObject(LayerName, Transform).Transform;
        parallaxLayer.LocalPosition = new Vector3(0f, 0f, parallax * 10f + 5f);
    }

    /// <summary>A: how much nearer than the spawn distance the layer's bands are entered.</summary>
    public int AdjustedSpawnDistance() => (int)((1f - parallax) * spawnDistance);

    public override void UpdateOffset(float dy)
    {
        if (parallaxLayer == null)
        {
            return;
        }

        var p = parallaxLayer.LocalPosition;
        parallaxLayer.LocalPosition = new Vector3(p.X, p.Y + parallax * dy, p.Z);
    }

    public override void Step(int y) => base.Step(y - LayerHeight);

    protected override void PreSpawn(int nextPosition) => base.PreSpawn(nextPosition + LayerHeight - AdjustedSpawnDistance());

    protected override void PostSpawnObject(int nextPosition) => base.PostSpawnObject(nextPosition + LayerHeight - AdjustedSpawnDistance());

    protected override int SpawnNewObjects(S spawner, int y) =>
        AddObject(spawner.SpawnAndIncrement(parallaxLayer ?? Transform, y, 0f, 1f));

    protected override void InitNewSpawner(S spawner) => spawner.ResetSpawnCount();

    protected override void OnInitObject(BackgroundObject o)
    {
    }

    protected override void OnDestroyObject(BackgroundObject o)
    {
    }
}

/// <summary>The near backdrop column.</summary>
public sealed class BackgroundManager : ParallaxManagerT<BackgroundSpawner>
{
    protected override string LayerName => "Parallax Layer";
}

/// <summary>The distant backdrop column.</summary>
public sealed class DistantBackgroundManager : ParallaxManagerT<DistantBackgroundSpawner>
{
    protected override string LayerName => "Distant Parallax Layer";
}

/// <summary>A dungeon backdrop tile that may show a cell window, left, middle or right.</summary>
public sealed class DungeonBackgroundObject : BackgroundObject
{
    /// <summary>Horizontal offset of the cell from the tile's centre, units.</summary>
    public float cellSpawnX = 4f;

    /// <summary>Chance that the tile shows its cell.</summary>
    public float cellSpawnRate = 0.35f;

    public override void Decorate(Rng scenery)
    {
        if (Transform.ChildCount == 0)
        {
            return;
        }

        var cell = Transform.GetChild(0);
        var show = scenery.Value() <= cellSpawnRate;
        cell.GameObject.SetActive(show);
        if (show)
        {
            var k = scenery.Range(-1, 2);
            var p = cell.LocalPosition;
            cell.LocalPosition = new Vector3(cellSpawnX * k, p.Y, p.Z);
        }
    }
}
