using System.Numerics;
using Silkfall.Game.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Tests.Level;

public sealed class ShaftCapTests
{
    [Fact]
    public void A_climb_back_up_after_a_dip_finds_rock_where_the_walls_were_despawned()
    {
        using var rig = new LevelRig(1);
        var generator = rig.Start(LevelTemplates.Run);
        var cap = generator.GetComponent<ShaftCap>()!;
        var walls = generator.GetComponent<WallManager>()!;
        rig.DescendTo(-30f, 2f);
        var highest = walls.Objects.First!.Value.GetTop();
        Assert.True(highest < ShaftCap.Bottom, "the dip despawned the top walls");
        rig.MoveTo(10f);
        rig.Frame();

        // The strips stand on the highest wall left, with no gap, and are solid there.
        Assert.Equal(highest, cap.StandsAt, 3);
        Assert.True(cap.StandsAt + cap.DrawnHeight >= 30f);
        Assert.NotNull(rig.World.Physics.OverlapPoint(new Vector2(LevelTemplates.X_MAX + 1f, highest + 1f), 1 << Layers.SURFACE));
        Assert.NotNull(rig.World.Physics.OverlapPoint(new Vector2(-LevelTemplates.X_MAX - 1f, ShaftCap.Bottom - 1f), 1 << Layers.SURFACE));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    [InlineData(333f)]
    public void The_walls_go_on_above_the_start_as_high_as_the_view_reaches(float climb)
    {
        using var rig = new LevelRig(1);
        var generator = rig.Start(LevelTemplates.Run);
        var cap = generator.GetComponent<ShaftCap>()!;
        rig.MoveTo(climb);
        rig.Frame();

        // Drawn from the first band's top to past the top of the view, in whole wall pieces.
        var top = cap.StandsAt + cap.DrawnHeight;
        Assert.True(top >= climb + 20f, $"drawn to {top} with the view's top at {climb + 20f}");
        Assert.Equal(0f, cap.DrawnHeight % CaveTemplates.WALL_PIECE_HEIGHT);
        Assert.All(cap.strips, s => Assert.Equal(s.Transform.Position.Y - cap.DrawnHeight / 2f, cap.StandsAt, 3));

        // Solid on both sides at the view's top, where a rope aimed at the wall would strike.
        foreach (var side in new[] { -1f, 1f })
        {
            var rock = new Vector2(side * (LevelTemplates.X_MAX + 1f), climb + 19f);
            Assert.NotNull(rig.World.Physics.OverlapPoint(rock, 1 << Layers.SURFACE));
            Assert.Null(rig.World.Physics.OverlapPoint(new Vector2(side * (LevelTemplates.X_MAX - 1f), climb + 19f), 1 << Layers.SURFACE));
        }
    }
}
