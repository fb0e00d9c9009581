using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;
using Silkfall.Game.Content;
using Silkfall.Game.Core;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// A stand-in level: two rock walls and rock ledges to swing from, some of them topped with thorns, laid
/// out in bands below the camera and cleared above it. Seeded from the world, so a seed replays the shaft.
/// </summary>
public sealed class TestShaft : Component, ILevelGenerator
{
    #region Tuning

    /// <summary>Surfaces ropes stick to.</summary>
    public const int SURFACE_LAYER = Layers.SURFACE;

    /// <summary>Lethal to the spider.</summary>
    public const int THORN_LAYER = Layers.LETHAL;

    /// <summary>Inner faces of the walls at ±this: the 22.5-unit view shows a strip of rock on each side.</summary>
    public const float HALF_WIDTH = 9.5f;

    /// <summary>Wall thickness, enough to fill the view beyond the inner face.</summary>
    public const float WALL_THICKNESS = 6f;

    /// <summary>Height of one band of the shaft; each holds a wall piece and a few ledges.</summary>
    public const float BAND_HEIGHT = 24f;

    /// <summary>Bands kept ready below the followed position, and kept above it before they are cleared.</summary>
    public const int BANDS_AHEAD = 3;
    public const int BANDS_BEHIND = 2;

    /// <summary>Ledge thickness, world units: thin enough that a fast link would tunnel without the sweep.</summary>
    public const float LEDGE_THICKNESS = 1f;

    /// <summary>Chance that a ledge carries thorns on top: the hazard that ends runs.</summary>
    public const float THORN_CHANCE = 0.3f;

    // The first band starts below the spider's start, so the first drop is free.
    private const float FIRST_BAND_TOP = -8f;

    #endregion

    private const string ART = "Art/Character/testshaft.txt";

    private readonly List<GameObject> bands = new(8);
    private Transform? positionFollow;
    private int nextBand;
    private int firstLiveBand;
    private Rng? rng;

    public static Template<ILevelGenerator> Template { get; } = new("TestShaft", obj => obj.AddComponent<TestShaft>());

    public void SetPositionFollow(Transform follow) => positionFollow = follow;

    // The shaft is the same at every depth: its thorns are the point of it.
    public void StartDeep()
    {
    }

    protected override void Start()
    {
        rng = new Rng(World.Random.Seed ^ 0x5EED);
        BuildCeiling();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var y = positionFollow?.Position.Y ?? 0f;
        var wanted = (int)MathF.Floor((FIRST_BAND_TOP - y) / BAND_HEIGHT) + BANDS_AHEAD;
        while (nextBand <= wanted)
        {
            bands.Add(BuildBand(nextBand++));
        }

        while (bands.Count > 0 && BandTop(firstLiveBand) - BAND_HEIGHT > y + BANDS_BEHIND * BAND_HEIGHT)
        {
            World.Destroy(bands[0]);
            bands.RemoveAt(0);
            firstLiveBand++;
        }
    }

    private static float BandTop(int index) => FIRST_BAND_TOP - index * BAND_HEIGHT;

    private void BuildCeiling()
    {
        // Rock above the start: the walls go up far enough that the first safestop ropes find them.
        var band = World.CreateObject("Shaft top", Transform);
        AddWalls(band, FIRST_BAND_TOP + BAND_HEIGHT, BAND_HEIGHT);
        bands.Add(band);
        firstLiveBand = -1;
    }

    private GameObject BuildBand(int index)
    {
        var top = BandTop(index);
        var band = World.CreateObject("Band " + index, Transform);
        AddWalls(band, top, BAND_HEIGHT);

        // Two or three ledges, alternating sides so there is always something to aim at below.
        var count = 2 + rng!.Range(0, 2);
        var side = rng.Range(0, 2) == 0 ? -1f : 1f;
        for (var i = 0; i < count; i++)
        {
            var y = top - (i + 0.5f) * BAND_HEIGHT / count + rng.Range(-2f, 2f);
            var width = rng.Range(3.5f, 7.5f);
            var floating = rng.Value() < 0.25f;
            var x = floating ? rng.Range(-3f, 3f) : side * (HALF_WIDTH - width / 2f);
            AddLedge(band, new Vector2(x, y), width, rng.Value() < THORN_CHANCE);
            side = -side;
        }

        return band;
    }

    private void AddWalls(GameObject band, float top, float height)
    {
        var sheet = ContentLoader.LoadSheet(ART);

        // The shaft's far wall, dim, so the spider reads against rock rather than a void.
        var back = World.CreateObject("Back wall", band.Transform);
        back.Transform.Position = new Vector3(0f, top - height / 2f, 0f);
        var backSprite = back.AddComponent<SpriteRenderer>();
        backSprite.Sprite = sheet["BACK"];
        backSprite.Size = new Vector2(HALF_WIDTH * 2f, height);
        backSprite.Tiled = true;
        backSprite.SortingLayer = SortingLayers.Background;

        for (var s = -1; s <= 1; s += 2)
        {
            var wall = World.CreateObject("Wall", band.Transform);
            wall.Layer = SURFACE_LAYER;
            wall.Transform.Position = new Vector3(s * (HALF_WIDTH + WALL_THICKNESS / 2f), top - height / 2f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector2(WALL_THICKNESS, height);
            var sprite = wall.AddComponent<SpriteRenderer>();
            sprite.Sprite = sheet["WALL"];
            sprite.Size = new Vector2(WALL_THICKNESS, height);
            sprite.Tiled = true;
            sprite.SortingLayer = SortingLayers.Background + 10;
        }
    }

    private void AddLedge(GameObject band, Vector2 center, float width, bool thorns)
    {
        var sheet = ContentLoader.LoadSheet(ART);
        var ledge = World.CreateObject(thorns ? "Thorny ledge" : "Ledge", band.Transform);
        ledge.Layer = SURFACE_LAYER;
        ledge.Transform.Position = new Vector3(center, 0f);
        ledge.AddComponent<BoxCollider>().Size = new Vector2(width, LEDGE_THICKNESS);
        var sprite = ledge.AddComponent<SpriteRenderer>();
        sprite.Sprite = sheet["LEDGE"];
        sprite.Size = new Vector2(width, LEDGE_THICKNESS);
        sprite.Tiled = true;
        sprite.SortingLayer = SortingLayers.Background + 10;
        if (!thorns)
        {
            return;
        }

        var row = World.CreateObject("Thorns", ledge.Transform);
        row.Layer = THORN_LAYER;
        row.Transform.LocalPosition = new Vector3(0f, LEDGE_THICKNESS / 2f + 0.35f, 0f);
        var trigger = row.AddComponent<BoxCollider>();
        trigger.Size = new Vector2(width - 0.2f, 0.7f);
        trigger.IsTrigger = true;
        var spikes = row.AddComponent<SpriteRenderer>();
        spikes.Sprite = sheet["THORNS"];
        spikes.Size = new Vector2(width, 0.75f);
        spikes.Tiled = true;
        spikes.SortingLayer = SortingLayers.Background + 11;
    }
}
