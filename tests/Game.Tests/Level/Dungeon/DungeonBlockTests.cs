/*
 * Builds small clusters of dungeon blocks cell by cell and checks the spikes, seams, flamethrower
 * mounts and navigation lines that come out. Each test makes its own BlockRig, takes a builder at
 * a chosen x, places cells with RelativeSpawn and, where seams, spikes or openings matter, ends
 * with Finalize or the obstacle's FinalizeBuilder. Cells are column and row numbers, two units
 * apart, so expected positions can be worked out from them. Fixtures and seams are recognised by
 * their template's name.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Level.Dungeon;
using Silkfall.Game.Level.Navigation;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Tests.Level.Dungeon;

public sealed class DungeonBlockTests
{
    /// <summary>A dungeon obstacle standing alone at height 10 in a 16-unit column, its supplier ready.</summary>
    private sealed class BlockRig : IDisposable
    {
        public BlockRig()
        {
            Rig = new LevelRig();
            // The obstacle gets no layout here, so the parts and fixtures that the tests count
            // come from their own builders.
            Obstacle = (DungeonObstacle)DungeonTemplates.DoublePlatform.Instantiate(Rig.World, new Vector3(0f, 10f, 0f));
            Obstacle.xMax = LevelTemplates.X_MAX;
        }

        public LevelRig Rig { get; }

        public DungeonObstacle Obstacle { get; }

        public DungeonBlockSupplier.Builder Builder(float x0 = 0f) => Obstacle.supplier!.GetBuilder(Obstacle, x0, 0f);

        public int Count(DungeonBlock block, Template fixture) => block.Fixtures.Count(f => f.Name == fixture.Name);

        public int Seams => Obstacle.Parts.Count(p => p.Name == DungeonTemplates.Seam.Name);

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_cell_is_built_once()
    {
        using var rig = new BlockRig();
        var builder = rig.Builder();

        Assert.NotNull(builder.RelativeSpawn(0, 0));
        // Asking again for a taken cell gives null and leaves the block list at one.
        Assert.Null(builder.RelativeSpawn(0, 0));
        Assert.Single(builder.Blocks);
    }

    [Fact]
    public void A_single_block_gets_spikes_left_right_and_on_top_never_below_and_no_seams()
    {
        using var rig = new BlockRig();
        var builder = rig.Builder();
        var block = builder.RelativeSpawn(0, 0)!;

        builder.Finalize(6f, placeSpikes: true);

        Assert.Equal(2, rig.Count(block, DungeonTemplates.VerticalSpikes));
        Assert.Equal(1, rig.Count(block, DungeonTemplates.HorizontalSpikes));
        // The flags record which faces are taken; BOTTOM stays clear because spikes are not put
        // underneath.
        Assert.Equal(DungeonBlock.LEFT | DungeonBlock.RIGHT | DungeonBlock.TOP, block.obstacleFlags);
        Assert.Equal(0, rig.Seams);
    }

    [Fact]
    public void Side_by_side_blocks_share_one_seam_and_keep_spikes_on_their_outer_sides()
    {
        using var rig = new BlockRig();
        var builder = rig.Builder();
        var left = builder.RelativeSpawn(0, 0)!;
        var right = builder.RelativeSpawn(1, 0)!;

        builder.Finalize(6f, placeSpikes: true);

        Assert.Equal(1, rig.Seams);
        Assert.Equal(DungeonBlock.LEFT | DungeonBlock.TOP, left.obstacleFlags);
        Assert.Equal(DungeonBlock.RIGHT | DungeonBlock.TOP, right.obstacleFlags);
        var seam = rig.Obstacle.Parts.Single(p => p.Name == DungeonTemplates.Seam.Name);
        // The cells are centred at x = 0 and x = 2, so the shared edge lies at x = 1. A
        // side-by-side seam has z = -0.1, a stacked one +0.1.
        Assert.Equal(new Vector3(1f, 0f, -0.1f), seam.Transform.LocalPosition);
    }

    [Fact]
    public void Stacked_blocks_get_a_seam_between_them()
    {
        using var rig = new BlockRig();
        var builder = rig.Builder();
        builder.RelativeSpawn(0, 0);
        // Row -1 is below row 0, which puts the joint one unit under the upper block's centre.
        builder.RelativeSpawn(0, -1);

        builder.Finalize(6f, placeSpikes: false);

        var seam = rig.Obstacle.Parts.Single(p => p.Name == DungeonTemplates.Seam.Name);
        Assert.Equal(new Vector3(0f, -1f, 0.1f), seam.Transform.LocalPosition);
    }

    [Fact]
    public void A_face_takes_one_fixture_first_come_first_served()
    {
        using var rig = new BlockRig();
        var block = rig.Builder().RelativeSpawn(0, 0)!;

        // The second call finds the right face already spiked and adds nothing; the third takes
        // the free left face, hence one fixture of each sort.
        block.SpawnSideSpikes(1).SpawnSideFlamethrower(1, 0.5f).SpawnSideFlamethrower(-1, 0f);

        Assert.Equal(1, rig.Count(block, DungeonTemplates.VerticalSpikes));
        Assert.Equal(1, rig.Count(block, DungeonTemplates.FlamethrowerMount));
        var mount = block.Fixtures.Single(f => f.Name == DungeonTemplates.FlamethrowerMount.Name);
        Assert.Equal(-1f, mount.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_downward_flamethrower_sits_under_the_block_turned_to_face_down()
    {
        using var rig = new BlockRig();
        var block = rig.Builder().RelativeSpawn(0, 0)!;

        block.SpawnTopBottomFlamethrower(-1, 0f);

        var mount = Assert.Single(block.Fixtures);
        Assert.Equal(new Vector2(0f, -1f), mount.Transform.LocalPosition2D());
        Assert.Equal(90f, mount.Transform.LocalRotation);
        Assert.Equal(DungeonBlock.BOTTOM, block.obstacleFlags);
    }

    [Fact]
    public void A_row_of_two_blocks_leaves_its_row_a_line_under_it_and_one_above_it()
    {
        using var rig = new BlockRig();
        var builder = rig.Builder(-7f);
        builder.RelativeSpawn(0, 0);
        builder.RelativeSpawn(1, 0);

        var groups = builder.Finalize(6f, placeSpikes: false);

        // These heights are relative to the obstacle: the row itself, a line just under it and one
        // above it.
        Assert.Equal([0f, -0.9f, 2.5f], groups.Select(g => MathF.Round(g.y, 4)));
        foreach (var g in groups)
        {
            // Blocks at −7 and −5 cut [−8, −2]: the opening runs from there to the safe edge.
            var r = Assert.Single(g.Ranges);
            Assert.Equal((-2f, 6f), (r.min, r.max));
        }
    }

    [Fact]
    public void Two_clusters_at_one_height_leave_only_the_openings_both_leave()
    {
        using var rig = new BlockRig();
        var obstacle = rig.Obstacle;
        var left = rig.Builder(-7f);
        left.RelativeSpawn(0, 0);
        obstacle.FinalizeBuilder(left, false, true);
        var right = rig.Builder(7f);
        right.RelativeSpawn(0, 0);
        // The left block ends at -6 and the right one starts at 6. With two units of clearance
        // each, they leave up to 4 and from -4, and the merged lines keep the overlap.
        obstacle.FinalizeBuilder(right, false, true);

        Assert.Equal(3, obstacle.NavigationPath.Count);
        foreach (var g in obstacle.NavigationPath)
        {
            var r = Assert.Single(g.Ranges);
            Assert.Equal((-4f, 4f), (r.min, r.max));
        }

        // FinalizeBuilder stores world heights, so the obstacle's 10 is added to 2.5, 0 and -0.9,
        // listed from the top down.
        Assert.Equal([12.5f, 10f, 9.1f], obstacle.NavigationPath.Select(g => MathF.Round(g.y, 4)));
    }
}

internal static class TransformTestExtensions
{
    /// <summary>
    /// Rounding to four decimals absorbs float noise, so positions can be compared exactly.
    /// </summary>
    public static Vector2 LocalPosition2D(this Transform t) => new(MathF.Round(t.LocalPosition.X, 4), MathF.Round(t.LocalPosition.Y, 4));
}
