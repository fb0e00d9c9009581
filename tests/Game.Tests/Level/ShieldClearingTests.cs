/*
 * Checks what a shield does to nearby threats and to flames, using real templates in a running
 * world. Each test places threats around the standing spider through ThreatRig, gives it a shield,
 * advances the frames and then reads which objects were destroyed and whether the spider lives.
 * Order matters: threats stand relative to SpiderAt, so the rig must have started the run first.
 */
using System.Numerics;
using Silkfall.Game.Level.Hazards;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Tests.Level;

public class ShieldClearingTests
{
    [Fact]
    public void A_bursting_shield_clears_bats_ghosts_boulders_and_spikes_but_leaves_the_wall_fixtures()
    {
        using var rig = new ThreatRig();
        // All within a few units, where the ring reaches them in a moment.
        var bat = rig.Place(CreatureTemplates.Bat, rig.SpiderAt + new Vector2(3f, 3f));
        bat.HangHere();
        var ghost = rig.Place(CreatureTemplates.Ghost, rig.SpiderAt + new Vector2(-3f, 3f));
        var boulder = rig.Place(HazardTemplates.Boulder, rig.SpiderAt + new Vector2(-1f, 5f));
        var spike = rig.Place(HazardTemplates.Spike, rig.SpiderAt + new Vector2(2f, 1f));
        spike.Fire(1f);
        var thrower = rig.Place(HazardTemplates.Flamethrower, rig.SpiderAt + new Vector2(8f, 6f));
        var shooter = rig.Place(HazardTemplates.SpikeShooter, rig.SpiderAt + new Vector2(-8f, 12f));

        rig.Spider.AddExplodingShield();
        rig.Seconds(0.4);

        // A cleared threat is a destroyed game object, so the references taken when placing them
        // stay usable for this check, and the message names the one left over.
        Assert.All([bat.GameObject, ghost.GameObject, boulder.GameObject, spike.GameObject], o => Assert.True(o.IsDestroyed, $"{o.Name} was not cleared"));
        Assert.False(thrower.IsDestroyed);
        Assert.False(shooter.IsDestroyed);
        Assert.False(rig.SpiderDead);
    }

    [Fact]
    public void A_shield_absorbs_one_flame_and_the_next_one_after_the_blinks_kills()
    {
        using var rig = new ThreatRig();
        rig.Spider.AddShield();
        rig.Seconds(0.5);
        var o = rig.Place(HazardTemplates.Flamethrower, rig.SpiderAt + new Vector2(4f, 0f));
        var thrower = (Flamethrower)((WallObstacleSpecialObject)o).controller!;
        thrower.timeInactive = 4f;
        thrower.timeActive = 2f;
        thrower.fullPropagationTime = 0.05f;
        // One cycle is 4 s idle plus 2 s burning, so 4/6 is the point where the idle part ends:
        // the flame comes at once instead of after a 4 s wait.
        thrower.SetLifetimeFraction(4f / 6f);

        rig.Seconds(0.5);
        Assert.False(rig.SpiderDead, "the shield did not take the first flame");
        Assert.True(rig.Spider.SpriteHandler!.IsInvincible());
        rig.Seconds(1.5);
        // Invincibility has to be over before the next burn, or that burn could not show that the
        // shield was used up.
        Assert.False(rig.Spider.SpriteHandler!.IsInvincible(), "the blinks outlasted their three bounces");

        // The next burn finds no shield: this time it kills.
        Assert.True(rig.Rig.RunUntil(() => rig.SpiderDead, 960), "the spider outlived its shield in the flame");
        Assert.Equal(FlamethrowerNozzle.State.ACTIVE, thrower.State);
    }
}
