/*
 * Runs flamethrowers, spike shooters and falling boulders in a simulated world and checks when
 * they warn, when they strike and what the player sees of them. Each test builds its own
 * ThreatRig, places hazards from HazardTemplates, advances the clock with Seconds or Frame, and
 * then reads the hazard's state. Time adds up across the Seconds calls of a test, so later
 * expectations count from the moment the hazard's cycle was set. Wall hazards are driven through
 * the controller of the placed object, while boulders are read directly or through the indicator
 * below them.
 */
using System.Numerics;
using Silkfall.Game.Character;
using Silkfall.Game.Level.Hazards;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;
using Vector3 = System.Numerics.Vector3;

namespace Silkfall.Game.Tests.Level;

public class HazardTests
{
    private static Flamethrower FlamethrowerBeside(ThreatRig rig, float inactive = 4f, float active = 2f, float propagation = 0.1f)
    {
        // On a right-hand wall 4 units from the spider: its flame reaches across the spider's place.
        var o = rig.Place(HazardTemplates.Flamethrower, rig.SpiderAt + new Vector2(4f, 0f));
        // The placed object is the wall piece; the timing and flame logic sit in its controller,
        // so the settings go there.
        var thrower = (Flamethrower)((WallObstacleSpecialObject)o).controller!;
        thrower.timeInactive = inactive;
        thrower.timeActive = active;
        thrower.fullPropagationTime = propagation;
        // Set last, so that the cycle starts at its beginning with the timings given above: with
        // the defaults, 4 s off and then 2 s burning.
        thrower.SetLifetimeFraction(0f);
        return thrower;
    }

    /// <summary>
    /// With 4 s off and 2 s on, the warning starts at 3 s (three quarters of 4), the flame at 4 s,
    /// and the next idle phase at 6 s. The samples lie 0.1 s either side of those changes, so frame
    /// rounding does not decide the result.
    /// </summary>
    [Theory]
    [InlineData(1.0, FlamethrowerNozzle.State.INACTIVE)]
    [InlineData(2.9, FlamethrowerNozzle.State.INACTIVE)]
    [InlineData(3.1, FlamethrowerNozzle.State.PREPARING)]
    [InlineData(3.9, FlamethrowerNozzle.State.PREPARING)]
    [InlineData(4.1, FlamethrowerNozzle.State.ACTIVE)]
    [InlineData(5.9, FlamethrowerNozzle.State.ACTIVE)]
    [InlineData(6.1, FlamethrowerNozzle.State.INACTIVE)]
    public void A_flamethrower_idles_three_quarters_of_its_off_time_warns_the_last_quarter_then_burns(double at, FlamethrowerNozzle.State expected)
    {
        using var rig = new ThreatRig();
        var thrower = FlamethrowerBeside(rig);
        // Moved out of the flame's way, so that a death cannot disturb the cycle being timed.
        rig.Spider.Transform.Position = new Vector3(-20f, 0f, 0f);

        rig.Seconds(at);

        Assert.Equal(expected, thrower.State);
        Assert.Equal(expected == FlamethrowerNozzle.State.ACTIVE, thrower.IsLethal);
    }

    /// <summary>
    /// The fraction covers the whole cycle, off and on together: 0.5 of 4 + 2 s is 3 s, exactly
    /// where the last quarter of the off time begins. The timer reads 0 there because it counts
    /// within the current state, not from the cycle's start.
    /// </summary>
    [Fact]
    public void Started_halfway_through_its_cycle_it_is_just_beginning_to_warn()
    {
        using var rig = new ThreatRig();
        var thrower = FlamethrowerBeside(rig, inactive: 4f, active: 2f);

        thrower.SetLifetimeFraction(0.5f);

        Assert.Equal(FlamethrowerNozzle.State.PREPARING, thrower.State);
        Assert.Equal(0f, thrower.Timer, 4);
    }

    [Fact]
    public void A_flame_kills_only_while_it_burns_not_while_it_warns()
    {
        using var rig = new ThreatRig();
        var thrower = FlamethrowerBeside(rig);

        rig.Seconds(3.9);
        Assert.Equal(FlamethrowerNozzle.State.PREPARING, thrower.State);
        Assert.False(rig.SpiderDead, "the warning already killed");

        // Now at 4.3 s: the flame has burned for 0.3 s, longer than the 0.1 s it needs to reach
        // full length, so it spans the 4 units to the spider.
        rig.Seconds(0.4);
        Assert.True(rig.SpiderDead, "the burning flame across the spider did not kill it");
    }

    [Fact]
    public void A_flame_grows_from_the_nozzle_and_a_short_burn_never_reaches_full_length()
    {
        using var rig = new ThreatRig();
        var thrower = FlamethrowerBeside(rig, inactive: 4f, active: 0.5f, propagation: 1f);
        rig.Spider.Transform.Position = new Vector3(-20f, 0f, 0f);
        var box = thrower.deathCollider!;

        // The flame lit at 4 s and takes 1 s to grow fully, so 0.25 s later it is at about a
        // quarter of its length. The burn lasts 0.5 s, which caps it near one half.
        rig.Seconds(4.25);
        Assert.InRange(thrower.FlameFraction, 0.2f, 0.3f);
        Assert.Equal(HazardTemplates.FLAME_LENGTH * thrower.FlameFraction, box.Size.X, 2);

        // The fixed end stays at the nozzle: the box's end nearest the wall does not move as it grows.
        var fixedEnd = box.Offset.X + box.Size.X / 2f;
        // At 4.45 s the flame is still burning, 0.05 s before it goes out, so the box can be
        // compared at two lengths of one burn.
        rig.Seconds(0.2);
        Assert.Equal(fixedEnd, box.Offset.X + box.Size.X / 2f, 3);
        Assert.InRange(thrower.FlameFraction, 0.4f, 0.5f);
    }

    [Fact]
    public void The_flame_stop_button_puts_out_every_flamethrower_of_its_platform_for_good_continuous_ones_too()
    {
        using var rig = new ThreatRig();
        var platform = rig.World.CreateObject("platform");
        platform.Transform.Position = new Vector3(0f, -30f, 0f);
        var handler = platform.AddComponent<FlameStopHandler>();
        var cycling = (Flamethrower)((WallObstacleSpecialObject)HazardTemplates.Flamethrower.Instantiate(rig.World, platform.Transform)).controller!;
        var continuous = (Flamethrower)((WallObstacleSpecialObject)HazardTemplates.Flamethrower.Instantiate(rig.World, platform.Transform)).controller!;
        cycling.SetLifetimeFraction(0.9f);
        // A negative fraction makes the flamethrower burn without a cycle, which the lethal check
        // below confirms before the button is pressed.
        continuous.SetLifetimeFraction(-1f);
        rig.Seconds(0.1);
        Assert.True(continuous.IsLethal);
        var button = rig.World.CreateObject("button", platform.Transform).AddComponent<InteractibleItem>();

        handler.Handle(button);
        // Two minutes give the cycling flamethrower time to light again if the stop had merely
        // ended its current burn.
        rig.Seconds(120);

        Assert.All([cycling, continuous], t =>
        {
            Assert.Equal(FlamethrowerNozzle.State.INACTIVE, t.State);
            Assert.False(t.IsLethal);
        });
    }

    [Fact]
    public void A_spike_shooter_puffs_from_sixty_percent_of_its_beat_and_fires_both_barrels_across_the_column()
    {
        using var rig = new ThreatRig();
        var o = rig.Place(HazardTemplates.SpikeShooter, new Vector2(8f, 30f));
        var shooter = (SpikeShooter)((WallObstacleSpecialObject)o).controller!;
        // Two shots a second make a beat of 0.5 s, so the puff should begin at 0.3 s. The three
        // looks below fall at 0.25, 0.35 and 0.55 s: before the puff, during it, and just after
        // the shot, when the next beat is still quiet.
        shooter.shotsPerSecond = 2f;
        shooter.SetLifetimeFraction(0f);
        var nozzles = new List<SpikeShooterNozzle>();
        o.GameObject.GetComponentsInChildren(nozzles);

        rig.Seconds(0.25);
        Assert.All(nozzles, n => Assert.False(n.IsEmitting));
        rig.Seconds(0.1);
        Assert.All(nozzles, n => Assert.True(n.IsEmitting));
        rig.Seconds(0.2);
        Assert.All(nozzles, n => Assert.False(n.IsEmitting));

        var spikes = new List<SpikeBullet>();
        rig.World.FindObjectsOfType(spikes);
        // One shot has been due by 0.55 s, so two spikes mean one from each barrel.
        Assert.Equal(2, spikes.Count);
        Assert.All(spikes, s => Assert.True(s.Transform.Position.X < 8f, "a spike flew into its own wall"));
    }

    [Fact]
    public void The_boulder_marker_shows_while_the_boulder_is_above_the_view_amber_far_and_red_close()
    {
        using var rig = new ThreatRig();
        var camera = rig.Manager.mainCamera!;
        var half = camera.GetCamera()!.OrthographicSize;
        // A function rather than a value, so each use takes the view's top from where the camera
        // is at that moment.
        float Top() => camera.Transform.Position.Y + half;

        // Measured from the view's top, the first boulder is 10 units beyond the danger distance
        // and the second 4 units inside it, one on each side of the colour change.
        var far = rig.Place(HazardTemplates.Boulder, new Vector2(2f, Top() + HazardTemplates.BOULDER_DANGER_DISTANCE + 10f));
        var near = rig.Place(HazardTemplates.Boulder, new Vector2(-2f, Top() + HazardTemplates.BOULDER_DANGER_DISTANCE - 4f));
        var inView = rig.Place(HazardTemplates.Boulder, new Vector2(0f, Top() - 5f));
        rig.Rig.Frame();

        var farMark = far.GetComponentInChildren<IncomingFallingIndicator>()!;
        var nearMark = near.GetComponentInChildren<IncomingFallingIndicator>()!;
        Assert.True(farMark.IsVisible);
        Assert.Equal(HazardTemplates.MarkerWarning, farMark.ShownColor);
        Assert.True(nearMark.IsVisible);
        Assert.Equal(HazardTemplates.MarkerDanger, nearMark.ShownColor);
        Assert.False(inView.GetComponentInChildren<IncomingFallingIndicator>()!.IsVisible);

        // The marker sits inside the view's top, over the boulder's column.
        Assert.InRange(farMark.Transform.Position.Y, camera.Transform.Position.Y, Top());
        Assert.Equal(2f, farMark.Transform.Position.X, 1);
    }

    /// <summary>
    /// The cases fit 1 - |distance| / 25, held at 0 from 25 on: 10 gives 1 - 0.4 = 0.6 both above
    /// and below the spider.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.6f)]
    [InlineData(-10f, 0.6f)]
    [InlineData(0f, 1f)]
    [InlineData(25f, 0f)]
    [InlineData(40f, 0f)]
    public void A_boulders_camera_shake_grows_as_it_nears_the_spider(float distance, float strength)
    {
        using var rig = new ThreatRig();
        var boulder = (BoulderObject)rig.Place(HazardTemplates.Boulder, new Vector2(5f, 200f));

        Assert.Equal(strength, boulder.ShakeStrength(distance), 4);
    }

    [Fact]
    public void A_passing_boulder_shakes_the_camera_only_within_its_reach()
    {
        using var rig = new ThreatRig();
        var camera = rig.Manager.mainCamera!;
        var boulder = rig.Place(HazardTemplates.Boulder, rig.SpiderAt + new Vector2(6f, 40f));
        rig.Rig.Frame();
        Assert.Equal(camera.ExpectedPosition, camera.Transform.Position);

        // The expected 0.6 is the strength for a distance of 10, so the 6 units sideways do not
        // count; the straight-line distance of about 11.7 would give roughly 0.53.
        boulder.Transform.Position = new Vector3(rig.SpiderAt + new Vector2(6f, 10f), 0f);
        rig.Rig.Frame();
        var offset = (camera.Transform.Position - camera.ExpectedPosition).Length();
        Assert.Equal(0.6f * camera.maxShakeOffset, offset, 3);
    }
}
