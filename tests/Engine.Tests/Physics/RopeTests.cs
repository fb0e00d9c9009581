/*
 * Swings a ball on a rope built by RopeRig.Build and checks that it never gets farther from the
 * anchor than its starting distance plus two percent.
 */
using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

public sealed class RopeTests
{
    [Fact]
    public void A_web_rope_with_an_anchor_to_load_joint_holds_a_swinging_spider_at_its_length()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        // A level 30-unit rope: the spider drops from the end of it and swings under the anchor.
        var spider = world.Ball(new Vector2(0f, 0f), 0.5f, layer: 13, mass: 1f, name: "spider");
        var anchor = new Vector2(30f, 0f);
        RopeRig.Build(world, spider, anchor, linkMass: 0.1f, anchorToEndJoint: true);
        var length = Vector2.Distance(spider.Position, anchor);

        var longest = 0f;
        // The largest distance is kept over all 250 steps, because a stretch in mid-swing could be
        // gone again by the last one.
        for (var i = 0; i < 250; i++)
        {
            harness.Steps(1);
            longest = MathF.Max(longest, Vector2.Distance(spider.Position, anchor));
        }

        Assert.True(longest <= length * 1.02f, $"stretched {100f * (longest / length - 1f):F1} %");
    }
}
