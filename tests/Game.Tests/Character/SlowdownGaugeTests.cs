/*
 * Checks which sprite a TimerPercentageCycler picks for a ratio, and that it starts full and
 * hidden before it fades in. Both tests build the gauge with NewGauge and step a frame before they
 * use it.
 */
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;

namespace Silkfall.Game.Tests.Character;

public class SlowdownGaugeTests
{
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 5)]
    [InlineData(0.25f, 2)]
    [InlineData(0.35f, 4)]
    [InlineData(0.06f, 1)]
    [InlineData(0.049f, 0)]
    public void An_eleven_step_gauge_shows_the_nearest_step_halves_to_even(float ratio, int step)
    {
        using var rig = new CharacterRig();
        var gauge = NewGauge(rig);
        rig.Frame();

        // Eleven sprites make steps 0 to 10, so the ratio is multiplied by 10 and rounded: 0.25
        // gives 2.5 and goes to the even 2, 0.35 gives 3.5 and goes to 4, and 0.049 gives 0.49 and
        // goes to 0.
        gauge.SetPercentage(ratio);

        Assert.Equal(step, gauge.previousSprite);
        Assert.Equal(step == 0, gauge.IsZero());
        Assert.Equal(step == 10, gauge.IsHundred());
    }

    [Fact]
    public void The_gauge_starts_full_and_hidden_and_fades_to_its_alpha()
    {
        using var rig = new CharacterRig();
        var gauge = NewGauge(rig);
        rig.Frame();
        Assert.True(gauge.IsHundred());
        Assert.False(gauge.IsVisible());

        gauge.FadeIn();
        rig.Frames(74);
        // Not visible after 74 frames of fading but visible after 76: IsVisible means that the
        // fade is complete, not that it has begun.
        Assert.False(gauge.IsVisible());
        rig.Frames(2);
        Assert.True(gauge.IsVisible());
        Assert.Equal(gauge.fadeInAlpha, gauge.Alpha, 4);
    }

    private static TimerPercentageCycler NewGauge(CharacterRig rig)
    {
        var texture = new Texture("gauge", 1, 1, new byte[4]);
        var obj = rig.World.CreateObject("gauge");
        obj.AddComponent<SpriteRenderer>();
        var gauge = obj.AddComponent<TimerPercentageCycler>();
        gauge.sprites = new Sprite[11];
        for (var i = 0; i < 11; i++)
        {
            gauge.sprites[i] = new Sprite("step " + i, texture, 8f);
        }

        return gauge;
    }
}
