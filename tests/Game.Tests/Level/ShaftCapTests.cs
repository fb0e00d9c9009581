using System.Numerics;
using Silkfall.Game.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Tests.Level;

public sealed class ShaftCapTests
{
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
        var top = ShaftCap.Bottom + cap.DrawnHeight;
        Assert.True(top >= climb + 20f, $"drawn to {top} with the view's top at {climb + 20f}");
        Assert.Equal(0f, cap.DrawnHeight % CaveTemplates.WALL_PIECE_HEIGHT);
        Assert.All(cap.strips, s => Assert.Equal(s.Transform.Position.Y - cap.DrawnHeight / 2f, ShaftCap.Bottom, 3));

        // Solid on both sides at the view's top, where a rope aimed at the wall would strike.
        foreach (var side in new[] { -1f, 1f })
        {
            var rock = new Vector2(side * (LevelTemplates.X_MAX + 1f), climb + 19f);
            Assert.NotNull(rig.World.Physics.OverlapPoint(rock, 1 << Layers.SURFACE));
            Assert.Null(rig.World.Physics.OverlapPoint(new Vector2(side * (LevelTemplates.X_MAX - 1f), climb + 19f), 1 << Layers.SURFACE));
        }
    }
}
