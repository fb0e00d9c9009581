/*
 * Checks the scenery behind the run level: layers that move with the camera by their parallax,
 * columns of tiles, the cell on dungeon tiles and scrolling materials. Tile positions are relative
 * to their layer, so the layer's height is added before they are compared with the camera or with
 * a biome's start. The column test repeats its checks all the way down and collects the joining
 * tiles, whose names and heights it compares at the end.
 */
using System.Numerics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Backgrounds;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Tests.Level.Backgrounds;

public sealed class BackdropTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void A_layer_follows_the_camera_by_its_parallax(float parallax)
    {
        using var rig = new LevelRig();
        var generator = rig.Start(LevelTemplates.Run);
        var near = generator.GetComponent<BackgroundManager>()!;
        near.parallax = parallax;

        rig.DescendTo(-40f, 2f);

        // At -40 a parallax of 0 leaves the layer at 0, 0.6 puts it at -24 and 1 moves it fully
        // with the camera.
        Assert.Equal(-40f * parallax, near.ParallaxLayer!.LocalPosition.Y, 3);
        // The more a layer keeps up with the camera, the less must be laid ahead: a parallax of 1
        // gives 0. The cast drops fractions.
        Assert.Equal((int)((1f - parallax) * near.spawnDistance), near.AdjustedSpawnDistance());
    }

    [Fact]
    public void Both_columns_cover_the_view_with_touching_tiles_through_every_biome_and_each_biome_opens_with_its_join()
    {
        using var rig = new LevelRig(3);
        var generator = rig.Start(LevelTemplates.Run);
        var near = generator.GetComponent<BackgroundManager>()!;
        var far = generator.GetComponent<DistantBackgroundManager>()!;
        var joins = new List<(string Name, float Y)>();
        // Keyed by tile and top: a tile that stays in view for many steps counts once, but a
        // pooled tile laid again at another height counts anew.
        var seen = new HashSet<(BackgroundObject, float)>();

        void Check<S>(ParallaxManagerT<S> column) where S : ParallaxSpawnerT
        {
            var layer = column.ParallaxLayer!.Position.Y;
            float? previousBottom = null;
            foreach (var tile in column.Objects)
            {
                // Null only before the first tile, which has nothing above it to touch.
                if (previousBottom is { } bottom)
                {
                    Assert.Equal(bottom, tile.GetTop(), 3);
                }

                previousBottom = tile.GetBottom();
                // Only joins of the near column are collected. The cast to object makes this a
                // reference comparison between two differently typed managers.
                if (seen.Add((tile, tile.GetTop())) && tile.Name.Contains("join", StringComparison.Ordinal) && column == (object)near)
                {
                    joins.Add((tile.Name, tile.GetTop() + layer));
                }
            }

            // The view is 40 units tall around the camera.
            var camera = rig.Follow.Position.Y;
            // With the camera at -100 the column has to reach from -80 or higher down to -120 or
            // lower.
            Assert.True(column.Objects.First!.Value.GetTop() + layer >= camera + 20f, $"{column.GetType().Name}: gap above the view at {camera}");
            Assert.True(column.Objects.Last!.Value.GetBottom() + layer <= camera - 20f, $"{column.GetType().Name}: gap below the view at {camera}");
        }

        rig.DescendTo(-8000f, 4f, () =>
        {
            Check(near);
            Check(far);
        });

        // Sky, dungeon, cave again, twice: each opens with its joining tile where its band begins as seen
        // through the layer. The band is entered the layer's adjusted spawn distance early, and the tile is
        // laid when the layer's row comes up, by which time the layer has sunk a few tiles more.
        Assert.Equal(["Sky near join", "Dungeon near join", "Cave near join", "Sky near join", "Dungeon near join", "Cave near join"], joins.Select(j => j.Name));
        // Starts 3, 4 and 5 are the first sky, dungeon and cave; the second round lies lower by
        // the three sizes added together.
        var starts = new[] { 3, 4, 5 }.Select(LevelTemplates.BiomeStart).ToList();
        var round = LevelTemplates.SKY_SIZE + LevelTemplates.DUNGEON_SIZE + LevelTemplates.CAVE_SIZE;
        // ToList finishes the query before AddRange changes the list it reads from; enumerating a
        // list while it grows throws.
        starts.AddRange(starts.Select(s => s - round).ToList());
        for (var i = 0; i < joins.Count; i++)
        {
            // Allows one unit above the expected height and five tile heights below it. The name
            // check above has already fixed the count at six, so both lists match by index.
            Assert.InRange(joins[i].Y, starts[i] + near.AdjustedSpawnDistance() - 5 * BackdropTemplates.TILE_HEIGHT, starts[i] + near.AdjustedSpawnDistance() + 1f);
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void A_dungeon_tile_shows_its_cell_as_often_as_its_rate_says(float rate, bool shows)
    {
        using var rig = new LevelRig(8);
        var tile = (DungeonBackgroundObject)BackdropTemplates.DungeonNear.Tiles[0].Instantiate(rig.World);
        tile.cellSpawnRate = rate;
        // One generator serves all 60 calls, so the cell's place can vary while the run stays
        // repeatable.
        var scenery = new Silkfall.Engine.Core.Rng(5);
        var places = new HashSet<float>();
        for (var i = 0; i < 60; i++)
        {
            tile.Decorate(scenery);
            var cell = tile.Transform.GetChild(0);
            Assert.Equal(shows, cell.GameObject.ActiveSelf);
            if (shows)
            {
                places.Add(cell.LocalPosition.X);
            }
        }

        // Over 60 draws the cell has to appear in all three places, left, middle and right, and
        // nowhere else. Order sorts them to match.
        Assert.Equal(shows ? [-tile.cellSpawnX, 0f, tile.cellSpawnX] : [], places.Order());
    }

    /// <summary>
    /// The offset grows by delta times seconds: 20 * 0.06 = 1.2 wraps to 0.2, while 20 * 0.05 = 1
    /// equals the maximum and stays.
    /// </summary>
    [Theory]
    [InlineData(20f, 1f, 0.06f, 0.2f)]
    [InlineData(20f, 1f, 0.05f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0.5f)]
    public void A_scrolled_material_wraps_its_offset_below_the_maximum(float delta, float max, float seconds, float expected)
    {
        var material = new Material("m", "scroll");
        var record = new AutoMaterialOffsetModifier.MaterialToOffset(material) { deltaOffset = delta, maxOffset = max };

        record.Advance(seconds);

        Assert.Equal(expected, record.offset, 4);
        // The new offset has to reach the material as well, not only the record.
        Assert.Equal(expected, material.Defaults.GetFloat(AutoMaterialOffsetModifier._Offset), 4);
    }
}
