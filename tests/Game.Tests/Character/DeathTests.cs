/*
 * Plays short runs in a simulated world and checks when a touch ends the run, what a shield does
 * about it, and what a burst leaves behind. The tests that need a run call NewRun, step four
 * frames and then read manager.character, cast to CharacterController. Hazards are rocks laid over
 * the spider and made triggers, after which more frames are stepped so that physics can report the
 * touch. The last two tests start no run and call SpawnObject on a DeathDangerField directly.
 */
using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Tests.Data;

namespace Silkfall.Game.Tests.Character;

public class DeathTests
{
    [Theory]
    [InlineData(6, true)]
    [InlineData(12, true)]
    [InlineData(11, false)]
    [InlineData(10, false)]
    public void Touching_a_lethal_layer_ends_the_run(int layer, bool dies)
    {
        using var rig = new CharacterRig().WithGameServices();
        var manager = NewRun(rig);
        rig.Frames(4);
        var spider = (CharacterController)manager.character!;

        // Only the layer differs between the rows, so it alone decides the outcome. Centred half a
        // unit below the spider and one unit tall, the box has its top edge level with the
        // spider's centre, so the two overlap from the start.
        var hazard = rig.Rock(spider.Transform.Position2D + new Vector2(0f, -0.5f), new Vector2(3f, 1f), layer);
        // As a trigger the box reports the overlap without pushing the spider away; a solid box
        // would shove it out instead.
        hazard.GetComponent<BoxCollider>()!.IsTrigger = true;
        rig.Frames(10);

        // Death shows in two places, the manager letting go of its character and the spider object
        // being destroyed. Comparing both with the flag also proves that layers 10 and 11 leave
        // both alone.
        Assert.Equal(dies, manager.character == null);
        Assert.Equal(dies, spider.IsDestroyed);
    }

    [Fact]
    public void A_shielded_spider_bursts_its_shield_blinks_and_lives()
    {
        using var rig = new CharacterRig().WithGameServices();
        var manager = NewRun(rig);
        rig.Frames(4);
        var spider = (CharacterController)manager.character!;
        spider.AddShield();
        rig.Frames(2);

        var hazard = rig.Rock(spider.Transform.Position2D, new Vector2(3f, 3f), CharacterDeathDetector.LETHAL_LAYER);
        hazard.GetComponent<BoxCollider>()!.IsTrigger = true;
        rig.Frames(10);

        Assert.False(spider.IsDestroyed);
        Assert.True(spider.SpriteHandler!.IsInvincible());
    }

    // Spikes are lethal triggers, not the danger areas the ring bursts on by itself: the touch must still
    // spend it, or a spider left on spikes would take fresh blinks at every touch for ever.
    [Theory]
    [InlineData(CharacterDeathDetector.LETHAL_LAYER)]
    [InlineData(DeathDangerField.DANGER_FIELD_LAYER)]
    public void A_shielded_spider_left_on_a_hazard_spends_its_shield_once_and_dies_when_the_blinks_end(int layer)
    {
        using var rig = new CharacterRig().WithGameServices();
        var manager = NewRun(rig);
        rig.Frames(4);
        var spider = (CharacterController)manager.character!;
        var shield = spider.AddShield()!;
        rig.Frames(40);

        var hazard = rig.Rock(spider.Transform.Position2D, new Vector2(3f, 3f), layer);
        hazard.GetComponent<BoxCollider>()!.IsTrigger = true;
        rig.Frames(10);
        Assert.True(shield.IsExpanding(), "the touch burst the shield");
        Assert.True(spider.SpriteHandler!.IsInvincible());

        // The blinks take 1.8 s; the spider, held by its safestop, never leaves the hazard.
        rig.Frames(200);
        Assert.False(spider.IsDestroyed, "dead before its blinks were over");
        // The ring has to be in play still at this point, so that the death checked next happens
        // while it grows: a burst shield gives no cover beyond the blinks.
        Assert.True(shield.IsExpanding() && shield.InPlay, "the burst ring is still growing");
        // The two waits bracket the end of the blinks. About 210 frames after the touch the spider
        // must be alive and about 270 frames after it must be dead, so 1.8 s has to fall between
        // them; that works only for a rig frame of roughly 6.7 to 8.5 ms.
        rig.Frames(60);
        Assert.True(spider.IsDestroyed, "the spider outlived its blinks on the hazard");
        Assert.Null(manager.character);
    }

    [Fact]
    public void A_burst_25_units_away_shakes_the_camera_at_half_strength_and_leaves_a_lethal_area()
    {
        using var rig = new CharacterRig().WithGameServices();
        var manager = NewRun(rig);
        rig.Frames(4);
        var spider = (CharacterController)manager.character!;
        var barrel = rig.Rock(spider.Transform.Position2D + new Vector2(0f, -25f), new Vector2(2f, 2f), 15);
        // Half a second is short enough for the 70 frames stepped below to outlast the area.
        barrel.AddComponent<DeathDangerField>().duration = 0.5f;

        // Destroying the barrel is all that sets off the burst. The shake and the area are both
        // read before another frame is stepped, so both must come about inside this call.
        rig.World.Destroy(barrel);
        var shakes = manager.mainCamera!.ShakeCount;
        Assert.Equal(1, shakes);
        // The mask has only the danger field's bit set, so neither a wall nor the barrel on layer
        // 15 can answer the query.
        var area = rig.World.Physics.OverlapPoint(spider.Transform.Position2D + new Vector2(0f, -25f), 1 << DeathDangerField.DANGER_FIELD_LAYER);
        Assert.NotNull(area);
        Assert.True(area!.IsTrigger);
        rig.Frames(70);
        Assert.Null(rig.World.Physics.OverlapPoint(spider.Transform.Position2D + new Vector2(0f, -25f), 1 << DeathDangerField.DANGER_FIELD_LAYER));
    }

    [Fact]
    public void A_bursting_shield_clears_a_destructible_object_once_and_the_spider_blinks()
    {
        using var rig = new CharacterRig().WithGameServices();
        var manager = NewRun(rig);
        rig.Frames(4);
        var spider = (CharacterController)manager.character!;
        // The boulder is one unit wide and centred 4 units away, so its near face lies 3.5 units
        // from the spider's centre and the ring has to grow out to it.
        var boulder = rig.Rock(spider.Transform.Position2D + new Vector2(4f, 0f), new Vector2(1f, 1f), 15);
        var destructible = boulder.AddComponent<OnShieldDestruction>();
        var cleared = 0;
        // The action counts its calls, so a second clear of the same boulder would show as 2.
        destructible.SetDestroyAction(() => cleared++);

        spider.AddExplodingShield();
        Assert.True(spider.SpriteHandler!.IsInvincible());
        Assert.True(rig.RunUntil(() => boulder.IsDestroyed, 120), "the growing shield reached the boulder");
        // Ten more frames with the ring still expanding give a repeated clear the chance to happen
        // before the count is read.
        rig.Frames(10);

        Assert.Equal(1, cleared);
        Assert.False(spider.IsDestroyed);
        Assert.True(spider.HasShield(), "an expanding shield still counts as the spider's");
    }

    [Fact]
    public void A_shield_that_grew_out_comes_back_whole_for_the_next_blue_firefly()
    {
        using var rig = new CharacterRig().WithGameServices();
        var manager = NewRun(rig);
        rig.Frames(4);
        var spider = (CharacterController)manager.character!;
        var first = spider.AddShield()!;
        // Bursts the shield directly, so no hazard is left near the spider to interfere with the
        // second shield.
        first.Explode();
        // HasShield stays true while the ring expands, so its turning false marks the end of the
        // growth. The limit of 3000 frames only keeps a ring that never finishes from hanging the
        // test.
        Assert.True(rig.RunUntil(() => !spider.HasShield(), 3000), "the burst shield grew out");

        var second = spider.AddShield()!;
        rig.Frames(2);

        // The same instance and a build count of 1 together show that the second shield came out
        // of the pool. The checks after them cover what a burst or a return to the pool could have
        // left changed: the expanding flag, the layer, the parent and the position.
        Assert.Same(first, second);
        Assert.Equal(1, ShieldPool.Of(rig.World).BuiltCount);
        Assert.False(second.IsExpanding());
        Assert.Equal(CharacterShieldController.INTACT_LAYER, second.GameObject.Layer);
        Assert.Same(spider.Transform, second.Transform.Parent);
        Assert.Equal(spider.Transform.Position2D, second.Transform.Position2D);

        // Whole again, it takes the next hit for the spider.
        var flame = rig.Rock(spider.Transform.Position2D, new Vector2(3f, 3f), Layers.DANGER);
        flame.GetComponent<BoxCollider>()!.IsTrigger = true;
        rig.Frames(10);
        Assert.False(spider.IsDestroyed);
        Assert.True(second.IsExpanding());
    }

    /// <summary>
    /// A shield worn at a restart rode in the spider's tree and went with it, while the pool still counted it
    /// as built: a later run built a shield in the middle of play.
    /// </summary>
    [Fact]
    public void A_shield_worn_at_a_restart_goes_back_to_the_pool_for_the_next_run()
    {
        using var rig = new CharacterRig().WithGameServices();
        var manager = NewRun(rig);
        rig.Frames(4);
        var worn = ((CharacterController)manager.character!).AddShield()!;
        rig.Frames(2);

        manager.Restart();
        rig.Frames(4);

        Assert.False(worn.IsDestroyed, "the shield went with the spider");
        // The character is read from the manager again, because the spider that wore the first
        // shield belongs to the run that Restart ended.
        var next = ((CharacterController)manager.character!).AddShield()!;
        Assert.Same(worn, next);
        Assert.Equal(1, ShieldPool.Of(rig.World).BuiltCount);
    }

    [Fact]
    public void A_bursting_box_leaves_a_lethal_copy_of_its_box_grown_by_the_multiplier_with_its_material()
    {
        using var rig = new CharacterRig().WithGameServices();
        var crate = rig.Rock(new Vector2(30f, 0f), new Vector2(2f, 1f), 15);
        var box = crate.GetComponent<BoxCollider>()!;
        // Offset, friction, bounciness and density all get different values, so a property that is
        // skipped or copied into the wrong place shows up in the comparison.
        box.Offset = new Vector2(0.5f, -0.25f);
        box.Friction = 0.9f;
        box.Bounciness = 0.3f;
        box.Density = 2f;
        var field = crate.AddComponent<DeathDangerField>();
        field.sizeMultiplier = 2f;

        var area = field.SpawnObject()!.GetComponent<BoxCollider>()!;

        Assert.True(area.IsTrigger);
        Assert.True(area.Enabled);
        // The multiplier applies to the size alone: 2 × 1 doubled is 4 × 2, while the offset stays
        // at (0.5, -0.25).
        Assert.Equal(new Vector2(4f, 2f), area.Size);
        Assert.Equal(box.Offset, area.Offset);
        Assert.Equal((0.9f, 0.3f, 2f), (area.Friction, area.Bounciness, area.Density));
        Assert.Equal(DeathDangerField.DANGER_FIELD_LAYER, area.GameObject.Layer);
    }

    [Fact]
    public void A_bursting_polygon_leaves_its_outline_unscaled_and_says_its_shape_has_no_setup()
    {
        using var rig = new CharacterRig().WithGameServices();
        using var log = new CapturedLog();
        var spike = rig.World.CreateObject("spike");
        spike.Transform.Position = new Vector3(30f, 0f, 0f);
        Vector2[] outline = [new(-1f, 0f), new(1f, 0f), new(0f, 2f)];
        spike.AddComponent<PolygonCollider>().Points = outline;
        var field = spike.AddComponent<DeathDangerField>();
        // A multiplier other than 1 is needed here: with 1, a scaled outline would look the same
        // as an unscaled one.
        field.sizeMultiplier = 3f;

        var area = field.SpawnObject()!.GetComponent<PolygonCollider>()!;

        Assert.True(area.IsTrigger);
        Assert.Equal(outline, area.Points);
        Assert.True(log.Contains("Missing particle shape setup for collider PolygonCollider"));
        // The query point is one unit above the spike's origin, where the triangle reaches from
        // -0.5 to 0.5 either side of its axis. A hit therefore proves that the area stands at the
        // spike's position and is live in physics.
        Assert.NotNull(rig.World.Physics.OverlapPoint(new Vector2(30f, 1f), 1 << DeathDangerField.DANGER_FIELD_LAYER));
    }

    /// <summary>
    /// Builds a started run between two walls whose inner faces are at x = -9.5 and 9.5. The
    /// manager's fields are filled in before StartGame, which takes no arguments and so has to find
    /// the camera and the character template there.
    /// </summary>
    private static GameManager NewRun(CharacterRig rig)
    {
        var camera = CharacterTemplates.CreateCamera(rig.World);
        rig.Rock(new Vector2(-10f, 0f), new Vector2(1f, 30f));
        rig.Rock(new Vector2(10f, 0f), new Vector2(1f, 30f));
        var manager = rig.World.CreateObject("GameManager").AddComponent<GameManager>();
        manager.mainCamera = camera.GetComponent<CameraController>();
        manager.characterTemplate = CharacterTemplates.RunCharacter;
        manager.StartGame();
        return manager;
    }
}
