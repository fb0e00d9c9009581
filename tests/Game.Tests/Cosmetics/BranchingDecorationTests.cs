/*
 * Checks the decorations hung along a web rope: the colour order and chase of the festive lights,
 * their look after release, and how a single decoration swings. The light tests dress a spider
 * through RopeStyleRig, shoot a rope and read the modifier found under it. The swing test needs no
 * rope: it drives a PositionHandler by hand with two segment ends, so each number can be followed.
 */
using System.Numerics;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Cosmetics.Branching;

namespace Silkfall.Game.Tests.Cosmetics;

public sealed class BranchingDecorationTests
{
    [Fact]
    public void Lights_are_coloured_in_pairs_along_the_rope()
    {
        using var rig = new RopeStyleRig();
        rig.Wear(WebStyles.FESTIVE);
        var lights = (WebModifierChristmasLights)RopeStyleRig.Modifier(rig.Shoot())!;
        Assert.True(lights.Lights.Count >= 5, $"{lights.Lights.Count} lights");

        // Two neighbours share a colour, and the fifth light is back at 0, so the pattern repeats
        // after four lights.
        int[] expected = [0, 0, 1, 1, 0];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], lights.Lights[i].ColorIndex);
        }
    }

    [Fact]
    public void Every_fifth_light_is_lit_and_the_lit_set_moves_on_one_light_a_second()
    {
        using var rig = new RopeStyleRig();
        rig.Wear(WebStyles.FESTIVE);
        // One frame after the shot: the chase has just begun.
        var lights = (WebModifierChristmasLights)RopeStyleRig.Modifier(rig.Shoot(frames: 1))!;
        Assert.True(lights.Lights.Count >= 6, $"{lights.Lights.Count} lights");

        // A zero step only applies the current phase. The two half seconds then add up to one, so
        // the lit set moves only on the second of them.
        lights.Chase(0f);
        Assert.Equal(0, LitPhase(lights));
        lights.Chase(0.5f);
        Assert.Equal(0, LitPhase(lights));
        lights.Chase(0.5f);
        Assert.Equal(1, LitPhase(lights));
    }

    [Fact]
    public void A_released_rope_shows_its_lights_switched_off()
    {
        using var rig = new RopeStyleRig();
        rig.Wear(WebStyles.FESTIVE);
        var lights = (WebModifierChristmasLights)RopeStyleRig.Modifier(rig.Shoot())!;
        rig.Spider.ReleaseAllWebs();
        rig.Rig.Frame();

        Assert.All(lights.Lights, light => Assert.False(light.IsOn));
        Assert.All(lights.Lights, light => Assert.Equal(WebStyles.LightOffColors[light.ColorIndex].R, light.Sprite!.Color.R, 3));
    }

    [Fact]
    public void A_decoration_swept_sideways_trails_the_movement_then_settles_back_to_its_angle()
    {
        using var rig = new RopeStyleRig();
        var leaf = rig.Rig.World.CreateObject("leaf").AddComponent<BranchingObject>();
        var handler = new BranchingWebModifier.PositionHandler();
        var a = new Vector2(0f, 0f);
        var b = new Vector2(0f, -1f);
        // The leaf hangs at ratio 0.5 of the segment from (0, 0) to (0, -1), which is (0, -0.5).
        handler.Set(leaf, a, b, 0.5f, MathF.PI / 2f);
        var expected = handler.GetExpectedDirection(a, b);

        // The segment jumps a unit to the right in one frame: the leaf swings to the left of where it wants to be.
        var shift = new Vector2(1f, 0f);
        handler.Update(a + shift, b + shift, Vector2.Zero, 1f);
        Assert.True(handler.direction.X < expected.X - 0.1f, $"{handler.direction} trails behind {expected}");

        var error = Vector2.Distance(handler.direction, expected);
        for (var i = 0; i < 4; i++)
        {
            // The ends stay where the last call left them, so nothing pushes the leaf any more and
            // the error shrinks by the same ratio on each update.
            handler.Update(a + shift, b + shift, Vector2.Zero, 1f);
            var next = Vector2.Distance(handler.direction, expected);
            Assert.Equal(error * (1f - BranchingWebModifier.PositionHandler.RECOVERY_RATIO), next, 4);
            error = next;
        }

        Assert.True(error < 0.01f);
        // The position follows the segment with no lag, to (1, -0.5); only the direction trails.
        Assert.Equal(new Vector2(0f, -0.5f) + shift, leaf.Transform.Position2D);
    }

    /// <summary>
    /// Returns the index modulo 5 that the lit lights share, or -1 when none is lit, and fails if
    /// two lit lights disagree. Lights 1, 6 and 11 give phase 1.
    /// </summary>
    private static int LitPhase(WebModifierChristmasLights lights)
    {
        var phase = -1;
        for (var j = 0; j < lights.Lights.Count; j++)
        {
            if (lights.Lights[j].IsOn)
            {
                Assert.True(phase < 0 || phase == j % 5, $"light {j} lit out of step with phase {phase}");
                phase = j % 5;
            }
        }

        return phase;
    }
}
