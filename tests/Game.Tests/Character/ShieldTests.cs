/*
 * Checks that the shield's fade-in and the spider's blinks follow game time and not the number of
 * frames. Each test runs the same seconds at 60, 120 and 240 frames a second through Advance and
 * expects the same values at the same moments.
 */
using Silkfall.Game.Character;

namespace Silkfall.Game.Tests.Character;

public class ShieldTests
{
    // The templates' tuning: the ring fades in by 0.1 per 1/60 s to 0.7; the spider blinks 3 times, 3 alpha a second, down to 0.1.
    private const float SHIELD_FADE_PER_SECOND = 6f;
    private const float BLINK_ALPHA_PER_SECOND = 3f;

    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(240)]
    public void A_new_shield_fades_in_over_the_same_game_time_at_any_frame_rate(int fps)
    {
        using var rig = new CharacterRig().WithGameServices();
        var shield = CharacterTemplates.Shield.Instantiate(rig.World);

        Advance(rig, fps, 0.05);
        // 0.05 s is 3, 6 or 12 frames, and 0.05 × 6 gives an alpha of 0.3 each time.
        Assert.Equal(0.05f * SHIELD_FADE_PER_SECOND, shield.GetAlpha(), 3);

        Advance(rig, fps, 0.25);
        // After 0.3 s the fade would stand at 1.8 if nothing held it, so the alpha must be exactly
        // the maximum.
        Assert.Equal(shield.maxAlpha, shield.GetAlpha());
    }

    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    [InlineData(240)]
    public void The_invincibility_blinks_last_the_same_game_time_at_any_frame_rate(int fps)
    {
        using var rig = new CharacterRig().WithGameServices();
        var spider = CharacterTemplates.Spider.Instantiate(rig.World);
        rig.Frame(1.0 / fps);
        var look = spider.SpriteHandler!;
        look.SetInvincible();

        // Down 0.9 alpha and back up takes 0.6 s a blink: three blinks, 1.8 s.
        (double At, float Bounces, float Alpha)[] checks =
        [
            (0.15, 3f, 1f - 0.15f * BLINK_ALPHA_PER_SECOND),
            (0.45, 3f, 0.1f + 0.15f * BLINK_ALPHA_PER_SECOND),
            (0.75, 2f, 1f - 0.15f * BLINK_ALPHA_PER_SECOND),
            (1.75, 1f, 0.1f + 0.25f * BLINK_ALPHA_PER_SECOND),
        ];
        var now = 0.0;
        // The times count from the start of the blinks, so each step advances by the difference.
        // At 1.75 s the third blink, begun at 1.2 s, has passed its low at 1.5 s and risen for
        // 0.25 s, to 0.85.
        foreach (var (at, bounces, alpha) in checks)
        {
            Advance(rig, fps, at - now);
            now = at;
            Assert.Equal(bounces, look.bouncesLeft);
            Assert.Equal(alpha, look.Alpha, 3);
        }

        Advance(rig, fps, 0.1);
        Assert.False(look.IsInvincible());
        Assert.Equal(1f, look.Alpha);
    }

    /// <summary>
    /// Rounded before the cast, since a product a hair under a whole number would otherwise lose a
    /// frame.
    /// </summary>
    private static void Advance(CharacterRig rig, int fps, double seconds) =>
        rig.Frames((int)Math.Round(seconds * fps), 1.0 / fps);
}
