/*
 * Aims a spider's rope at a tall wall with a held drag and checks the laser line and the marker at
 * its end. Each test puts the spider at the origin, steps two frames, finds the LaserAim among its
 * children and calls AimRight, which leaves the finger down because the marker shows only during
 * the aim. Where the laser is wanted, OnUpgrade(5) has to come before the drag; the last test
 * leaves it out.
 */
using System.Numerics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;

namespace Silkfall.Game.Tests.Character;

public class LaserAimTests
{
    private static readonly Vector2 Press = new(270f, 400f);

    [Theory]
    [InlineData(12f, true)]
    [InlineData(28f, true)]
    [InlineData(45f, false)]
    public void The_marker_shows_where_the_rope_would_stick_within_its_reach(float wallX, bool shown)
    {
        using var rig = new CharacterRig().WithGameServices();
        rig.Rock(new Vector2(wallX, 0f), new Vector2(1f, 60f));
        var spider = CharacterTemplates.Spider.Instantiate(rig.World, Vector3.Zero);
        rig.Frames(2);
        spider.OnUpgrade(5);
        var laser = spider.GetComponentInChildren<LaserAim>()!;

        AimRight(rig);

        Assert.Equal(shown, laser.ShowsStickPoint);
        // The wall is one unit thick, so its near face is half a unit before its centre: 11.5 for
        // a wall at 12.
        var face = wallX - 0.5f;
        var line = laser.GetComponent<LineRenderer>()!;
        // The line reaches the wall in all three rows, even at 44.5, where the marker is hidden
        // because the rope could not stick that far out.
        Assert.Equal(face, line.GetPosition(1).X, 0.05f);
        if (shown)
        {
            Assert.Equal(face, laser.StickPoint.X, 0.05f);
        }
    }

    [Fact]
    public void Letting_go_hides_the_line_and_the_marker()
    {
        using var rig = new CharacterRig().WithGameServices();
        rig.Rock(new Vector2(12f, 0f), new Vector2(1f, 60f));
        var spider = CharacterTemplates.Spider.Instantiate(rig.World, Vector3.Zero);
        rig.Frames(2);
        spider.OnUpgrade(5);
        var laser = spider.GetComponentInChildren<LaserAim>()!;
        AimRight(rig);
        Assert.True(laser.ShowsStickPoint);

        rig.Lift();
        rig.Frames(2);
        Assert.False(laser.ShowsStickPoint);
        Assert.False(laser.GetComponent<LineRenderer>()!.Enabled);
    }

    [Fact]
    public void The_arrow_aim_shows_no_marker()
    {
        using var rig = new CharacterRig().WithGameServices();
        rig.Rock(new Vector2(12f, 0f), new Vector2(1f, 60f));
        var spider = CharacterTemplates.Spider.Instantiate(rig.World, Vector3.Zero);
        rig.Frames(2);
        // Without the upgrade the laser may be inactive, and a plain search would then miss it.
        var laser = spider.GetComponentInChildren<LaserAim>(includeInactive: true)!;

        AimRight(rig);
        Assert.False(laser.ShowsStickPoint);
    }

    // Held: the aim shows while the finger is down past the swipe threshold.
    private static void AimRight(CharacterRig rig)
    {
        rig.Touch(Press);
        rig.Frame();
        // Twelve moves of 12 pixels, a frame each, carry the finger 144 pixels to the right.
        for (var i = 1; i <= 12; i++)
        {
            rig.Touch(Press + new Vector2(12f * i, 0f));
            rig.Frame();
        }
    }
}
