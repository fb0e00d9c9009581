/*
 * Checks two questions put to ObstacleManager: how high a creature must go to stop overlapping
 * obstacles, and where the nearest hanging spot above it is. Column parses a text into
 * SlabLayouts, gives them to a SlabScript in a one-band level and starts that on a LevelRig, whose
 * first frame spawns the slabs. SlabScript chooses the spans itself, and Slab publishes its
 * hanging range from the layout it was given. The tests then query the manager without running
 * further frames.
 */
using System.Globalization;
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Tests.Level.Obstacles;

public sealed class ObstacleManagerTests
{
    /// <summary>
    /// Heights are the creature's centre. At 10 with height 4 it overlaps 8..12 and rises to 12 + 2
    /// = 14, where it spans 12..16. A slab at 16..20 only touches that and is fine, but one at
    /// 14..20 overlaps, so the lift goes on to 20 + 2 = 22. Touching needs no lift either: 6 and 14
    /// stay as they are.
    /// </summary>
    [Theory]
    [InlineData("8..12", 10f, 4, 14f)]
    [InlineData("12..20 8..12", 10f, 4, 22f)]
    [InlineData("16..20 8..12", 10f, 4, 14f)]
    [InlineData("14..20 8..12", 10f, 4, 22f)]
    [InlineData("15..20 8..12", 15f, 2, 21f)]
    [InlineData("30..34 8..12", 10f, 4, 14f)]
    [InlineData("8..12", 10f, 3, 13.5f)]
    [InlineData("8..12", 8f, 4, 14f)]
    [InlineData("8..12", 14f, 4, 14f)]
    [InlineData("8..12", 6f, 4, 6f)]
    [InlineData("8..12", 30f, 4, 30f)]
    public void A_creature_is_lifted_until_it_rests_on_or_clears_every_obstacle_it_would_overlap(string slabs, float y, int height, float expected)
    {
        using var rig = new LevelRig();
        var obstacles = Column(rig, slabs);

        Assert.Equal(expected, obstacles.GetUpperNonOverlappingPosition(y, height), 4);
    }

    /// <summary>
    /// The spot's x is the creature's own, moved into the range less its radius: x 3 in -2..2 with
    /// radius 0.5 gives 1.5. A spot too close overhead is refused, as 7.75 still finds the one at 8
    /// and 7.8 does not. Spots below are ignored, and a failed search leaves the spot at zero.
    /// </summary>
    [Theory]
    [InlineData("8:-2..2", 0f, 0f, 0.5f, true, 0f, 8f)]
    [InlineData("8:-2..2", 3f, 0f, 0.5f, true, 1.5f, 8f)]
    [InlineData("8:-2..2", 0f, 7.75f, 0.5f, true, 0f, 8f)]
    [InlineData("8:-2..2", 0f, 7.8f, 0.5f, false, 0f, 0f)]
    [InlineData("8:-2..2", 0f, 9f, 0.5f, false, 0f, 0f)]
    [InlineData("20:-3..-1 8:-2..2", 0f, 0f, 0.5f, true, 0f, 8f)]
    [InlineData("20:-3..-1 8:-2..2", 0f, 12f, 0.5f, true, -1.5f, 20f)]
    [InlineData("12 8:-2..2", 0f, 9f, 0.5f, false, 0f, 0f)]
    public void A_creature_finds_the_nearest_hanging_spot_above_it(string slabs, float x, float y, float radius, bool found, float spotX, float spotY)
    {
        using var rig = new LevelRig();
        var obstacles = Column(rig, slabs);

        Assert.Equal(found, obstacles.TryGetClosestHangingPosition(new Vector2(x, y), radius, out var spot));
        Assert.Equal(spotX, spot.X, 4);
        Assert.Equal(spotY, spot.Y, 4);
    }

    /// <summary>
    /// A generator whose obstacles are the listed slabs, top down, then filler far below them.
    /// "8..12" spans heights 8 to 12; "8:-2..2" is 2 tall from 8, with a hanging spot from x −2 to 2
    /// under it; "12" is 2 tall from 12, without one.
    /// </summary>
    private static ObstacleManager Column(LevelRig rig, string slabs)
    {
        var script = slabs.Split(' ').Select(Parse).ToArray();
        var generator = rig.Start(new Template<LevelGenerator>("Slab column", root =>
        {
            root.AddComponent<LevelObjectPool>();
            root.AddComponent<ObstacleManager>().spawnDistance = 60;
            root.AddComponent<LevelGenerator>();
            var band = root.World.CreateObject("Band", root.Transform);
            // Far larger than the spawn distance, so that this one band, and with it the script,
            // supplies the column.
            band.AddComponent<Biome>().ySize = 1000;
            var spawner = band.AddComponent<SlabScript>();
            spawner.objectTemplates = [SlabScript.SlabTemplate];
            spawner.script = script;
        }));

        var obstacles = generator.GetComponent<ObstacleManager>()!;
        Assert.True(obstacles.LiveCount > script.Length, "the column spawned every scripted slab and some filler");
        return obstacles;
    }

    private static SlabLayout Parse(string slab)
    {
        var parts = slab.Split(':');
        // The colon has to be ruled out first, since "8:-2..2" contains ".." as well but is a
        // bottom with a hanging range.
        if (parts.Length == 1 && slab.Contains(".."))
        {
            var span = Range(slab);
            return new SlabLayout((int)span.min, (int)span.max, null);
        }

        var bottom = int.Parse(parts[0], CultureInfo.InvariantCulture);
        return new SlabLayout(bottom, bottom + 2, parts.Length > 1 && parts[1].Length > 0 ? Range(parts[1]) : null);
    }

    private static (float min, float max) Range(string text)
    {
        var ends = text.Split("..");
        return (float.Parse(ends[0], CultureInfo.InvariantCulture), float.Parse(ends[1], CultureInfo.InvariantCulture));
    }
}

internal readonly record struct SlabLayout(int Bottom, int Top, (float min, float max)? Spot);

/// <summary>A plain platform, with a hanging spot under its bottom edge when it has one.</summary>
internal sealed class Slab : ObstacleObject
{
    /// <summary>
    /// Null means nothing to hang from; SetupNavigationRanges then creates no hanging range.
    /// </summary>
    public (float min, float max)? spot;

    public override int GetConfigCount() => 1;

    public override void Align(WallManager? wallManager)
    {
    }

    public override void InternalInit()
    {
    }

    public override void SetupNavigationRanges()
    {
        if (spot is { } s)
        {
            CreateHangingRange(GetBottom());
            // Takes a centre and a width: -2..2 becomes 0 and 4.
            AddHangingRange((s.min + s.max) / 2f, s.max - s.min);
        }
    }
}

/// <summary>
/// Places each spawn at the next scripted span, wherever the column's free height stands (the manager
/// only counts the slot), then 2-unit filler slabs far below, so the walk from the lowest obstacle up
/// passes obstacles that are no concern.
/// </summary>
internal sealed class SlabScript : ObstacleSpawner
{
    private const int FILLER_TOP = -1000;

    /// <summary>
    /// The height of 2 is only a starting value, as Spawn overwrites it from the layout.
    /// </summary>
    public static readonly Template<ObstacleObject> SlabTemplate = new("Slab", root => root.AddComponent<Slab>().height = 2);

    public SlabLayout[] script = [];

    /// <summary>
    /// Counts spawns and keeps growing past the end of the script, where it numbers the filler
    /// slabs.
    /// </summary>
    private int next;

    public override ObstacleObject Spawn(Transform parent, int y, float xOffset, float xDirection)
    {
        var slab = (Slab)InstantiateTemplate(SlabTemplate, parent, y, 0f, 1f);
        // Only meaningful once the script is used up: the first filler spans -1002..-1000, the
        // next -1012..-1010, so fillers never overlap each other.
        var filler = FILLER_TOP - 10 * (next - script.Length);
        var layout = next < script.Length ? script[next] : new SlabLayout(filler - 2, filler, null);
        next++;
        slab.height = layout.Top - layout.Bottom;
        slab.spot = layout.Spot;
        // A slab's position is its middle: 8..12 stands at 10 with height 4. This replaces the
        // height passed to InstantiateTemplate.
        slab.Transform.LocalPosition = new Vector3(0f, (layout.Bottom + layout.Top) / 2f, 0f);
        return slab;
    }
}
