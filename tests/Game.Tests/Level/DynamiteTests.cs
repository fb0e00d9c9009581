/*
 * Follows a dynamite slab through its life in a generated cave: its plunger is pressed, the fuse
 * burns, the slab leaves the obstacles and the navigation path, and a blast and a lethal trigger
 * take its place. Slab, blast and trigger are switched off afterwards and reused, which two of the
 * tests check by object identity. Two tests call the press handler directly, and two go through
 * Press, which drops a body on the plunger. Progress is made frame by frame with rig.Frame, so
 * waits are counted in frames.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Cave;
using Silkfall.Game.Level.Navigation;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Tests.Level;

public sealed class DynamiteTests
{
    [Fact]
    public void Pressing_the_plunger_burns_the_fuse_then_takes_the_slab_out_of_the_column_and_the_path_at_once()
    {
        var biome = DynamiteCave(CaveTemplates.Single);
        using var rig = new LevelRig(2);
        var generator = rig.Start(LevelTemplates.CreateLevelGenerator([biome]));
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        var slab = obstacles.Objects.OfType<CavePlatformDynamite>().First();
        // A standing slab closes the column with a navigation line that has no openings, 0.1 above
        // its hanging height. The height is kept because the line is looked up by exact equality
        // before and after the blast.
        var sealedY = slab.HangingRangeY() + 0.1f;
        Assert.Contains(obstacles.NavigationPath, g => g.y == sealedY && g.IsEmpty());
        var hanging = obstacles.HangingRanges.Count;

        // A loose body resting on the slab, to be thrown by the blast.
        var slabTop = slab.Transform.Position.Y + 1f;
        var crate = rig.World.CreateObject("crate");
        crate.Transform.Position = new Vector3(-2f, slabTop, 0f);
        var body = crate.AddComponent<Silkfall.Engine.Physics.Rigidbody>();
        // Without gravity the body stays where it is, so the upward speed measured later comes
        // from the blast.
        body.GravityScale = 0f;
        crate.AddComponent<Silkfall.Engine.Physics.CircleCollider>().Radius = 0.4f;
        rig.Frame();

        var handler = slab.GetComponent<DynamiteButtonPressHandler>()!;
        // Calling the handler directly skips the fall onto the plunger, so the frames counted
        // below measure the fuse alone.
        handler.Handle(slab.GetComponentInChildren<Silkfall.Game.Character.InteractibleItem>()!);

        // The spark runs for the fuse's time; the slab stands and seals the column until it goes off.
        var fuse = slab.GetComponent<DynamiteFuse>()!;
        var frames = 0;
        // The limit of 120 ends the loop if the fuse does not. Once IsBurning is false the counter
        // is no longer raised, so it equals the frames run.
        while (fuse.IsBurning && frames++ < 120)
        {
            Assert.Contains(slab, obstacles.Objects);
            Assert.Null(rig.World.Find("Dynamite blast"));
            rig.Frame();
        }

        // The fuse can end only on a frame, hence the slack of 0.02 seconds either way.
        Assert.InRange(frames * LevelRig.FRAME, CaveTemplates.FUSE_TIME - 0.02, CaveTemplates.FUSE_TIME + 0.02);
        Assert.DoesNotContain(slab, obstacles.Objects);
        Assert.DoesNotContain(obstacles.NavigationPath, g => g.y == sealedY);
        Assert.Equal(hanging - 1, obstacles.HangingRanges.Count);
        // The box can still be read here because the slab is switched off, not destroyed.
        var slabBox = slab.GetBox()!.Size;
        // It went off inside that frame and was put away at its end.
        Assert.False(slab.GameObject.IsDestroyed);
        Assert.False(slab.GameObject.ActiveInHierarchy);
        // Its parent is now the pool holder, which shows that the slab was handed back for reuse.
        Assert.NotNull(slab.Transform.Parent!.GameObject.GetComponent<LevelPoolHolder>());
        Assert.NotNull(rig.World.Find("Dynamite blast"));

        // It leaves a lethal trigger over the whole slab, grown, on the danger layer, and throws the body up.
        var area = rig.World.Objects.Single(o => o.Layer == Silkfall.Game.Character.DeathDangerField.DANGER_FIELD_LAYER);
        var trigger = area.GetComponent<Silkfall.Engine.Physics.BoxCollider>()!;
        Assert.True(trigger.IsTrigger);
        Assert.Equal(slabBox * LevelHazards.BLAST_SIZE, trigger.Size);
        // The throw shows in the body's velocity only after another frame has run.
        rig.Frame();
        Assert.True(body.Velocity.Y > 1f, $"body velocity {body.Velocity}");
        for (var i = 0; i < 45; i++)
        {
            rig.Frame();
        }
        Assert.DoesNotContain(rig.World.Objects, o => o.Layer == Silkfall.Game.Character.DeathDangerField.DANGER_FIELD_LAYER && o.ActiveInHierarchy);
        // The blast object is kept for reuse, so Find is expected to pass over objects that are
        // switched off.
        Assert.Null(rig.World.Find("Dynamite blast"));
    }

    [Fact]
    public void A_slab_blown_up_and_handed_out_again_blows_up_like_a_new_one_with_the_same_blast_and_area()
    {
        var biome = DynamiteCave();
        using var rig = new LevelRig(4);
        var generator = rig.Start(LevelTemplates.CreateLevelGenerator([biome]));
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        var first = obstacles.Objects.OfType<CavePlatformDynamite>().First();
        rig.Frame();
        var (blast, area) = Press(rig, first);
        // Ninety frames outlast both the blast and its lethal area.
        for (var i = 0; i < 90; i++)
        {
            rig.Frame();
        }

        Assert.False(blast.ActiveInHierarchy);
        Assert.False(area.ActiveInHierarchy);

        // Descend until the pool hands the pressed slab out again.
        while (!obstacles.Objects.Contains(first) && rig.Follow.Position.Y > -3000f)
        {
            rig.MoveTo(rig.Follow.Position.Y - 2f);
        }

        Assert.Contains(first, obstacles.Objects);
        rig.Frame();
        Assert.True(first.GameObject.ActiveInHierarchy);
        var plunger = first.GetComponentInChildren<Silkfall.Game.Character.InteractibleItem>()!;
        // Reuse has to undo the press: a plunger still marked as pressed could not set off the
        // slab again.
        Assert.False(plunger.WasPressed);
        Assert.True(first.GetComponent<Silkfall.Game.Character.DeathDangerField>()!.shouldEmit);
        // Worked out afresh, because the slab now hangs at another height.
        var sealedY = first.HangingRangeY() + 0.1f;
        Assert.Contains(obstacles.NavigationPath, g => g.y == sealedY && g.IsEmpty());

        // Pressed again, it leaves the same blast and area objects where it now stands, and builds nothing.
        var (blastAgain, areaAgain) = Press(rig, first);
        Assert.Same(blast, blastAgain);
        Assert.Same(area, areaAgain);
        Assert.Equal(first.Transform.Position.Y, areaAgain.Transform.Position.Y, 3);
        // The physics query takes a bit mask, so the layer number is shifted into one. A hit at
        // the slab's centre shows that the reused collider works at the new place and has not
        // merely had its transform moved.
        Assert.NotNull(rig.World.Physics.OverlapPoint(first.GetBox()!.WorldCenter, 1 << Silkfall.Game.Character.DeathDangerField.DANGER_FIELD_LAYER));
        Assert.DoesNotContain(obstacles.NavigationPath, g => g.y == sealedY);
    }

    [Fact]
    public void A_slab_put_away_before_play_has_its_lethal_area_ready_and_blows_up_into_it()
    {
        var biome = DynamiteCave();
        using var rig = new LevelRig(4);
        var holder = LevelPoolHolder.For(rig.World);
        // Warming must come before the generator starts, so that the level takes its slabs from
        // these twelve.
        holder.Warm(CaveTemplates.Dynamite, 12, holder.Transform);

        // Each slab waits with its area made, switched off, shaped like a blast of its box.
        var waiting = rig.World.Objects.Where(o => o.Layer == Silkfall.Game.Character.DeathDangerField.DANGER_FIELD_LAYER).ToList();
        // One area per slab is expected, found by layer although all are switched off.
        Assert.Equal(12, waiting.Count);
        Assert.All(waiting, o => Assert.False(o.ActiveInHierarchy));

        var generator = rig.Start(LevelTemplates.CreateLevelGenerator([biome]));
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        var first = obstacles.Objects.OfType<CavePlatformDynamite>().First();
        rig.Frame();
        var (_, area) = Press(rig, first);

        // The area used by the blast is one of those made beforehand, so none was built when the
        // slab went off.
        Assert.Contains(area, waiting);
        Assert.True(area.GetComponent<Silkfall.Engine.Physics.BoxCollider>()!.IsTrigger);
        Assert.Equal(first.GetBox()!.Size * LevelHazards.BLAST_SIZE, area.GetComponent<Silkfall.Engine.Physics.BoxCollider>()!.Size);
        Assert.NotNull(rig.World.Physics.OverlapPoint(first.GetBox()!.WorldCenter, 1 << Silkfall.Game.Character.DeathDangerField.DANGER_FIELD_LAYER));
    }

    [Fact]
    public void An_armed_plunger_blinks_and_a_pressed_one_stays_lit_while_its_spark_runs_to_the_middle()
    {
        var biome = DynamiteCave();
        using var rig = new LevelRig(5);
        var generator = rig.Start(LevelTemplates.CreateLevelGenerator([biome]));
        var slab = generator.GetComponent<ObstacleManager>()!.Objects.OfType<CavePlatformDynamite>().First();
        var fuse = slab.GetComponent<DynamiteFuse>()!;
        var looks = new HashSet<Silkfall.Engine.Rendering.Sprite?>();
        // Sixty frames are enough for the blink to show both of its sprites; the set keeps each
        // once.
        for (var i = 0; i < 60; i++)
        {
            rig.Frame();
            looks.Add(fuse.plunger!.Sprite);
        }

        // False sorts before true, so the idle sprite comes first and the lit one second. A third
        // sprite would make the lists differ.
        Assert.Equal([fuse.plungerIdle, fuse.plungerLit], looks.OrderBy(l => l == fuse.plungerLit));
        Assert.False(fuse.spark!.GameObject.ActiveSelf);

        slab.GetComponent<DynamiteButtonPressHandler>()!.Handle(slab.GetComponentInChildren<Silkfall.Game.Character.InteractibleItem>()!);
        var plungerX = fuse.plunger!.Transform.LocalPosition.X;
        // Starts just beyond the plunger's distance from the middle, so that a first reading at
        // the plunger itself passes the strict comparison below.
        var last = Math.Abs(plungerX) + 0.01f;
        while (fuse.IsBurning)
        {
            Assert.Same(fuse.plungerLit, fuse.plunger.Sprite);
            Assert.True(fuse.spark.GameObject.ActiveSelf);
            // The absolute value makes the check work whichever side of the slab the plunger is
            // on.
            var x = Math.Abs(fuse.spark.LocalPosition.X);
            Assert.True(x < last, $"the spark went back to {x} from {last}");
            last = x;
            rig.Frame();
        }

        // The last reading is taken before the frame that ends the fuse, so the spark is still
        // slightly short of zero and needs this margin.
        Assert.True(last < 0.2f, $"the spark stopped at {last}, short of the middle");
    }

    /// <summary>A long cave band of dynamite slabs, and of <paramref name="others"/> between them.</summary>
    private static BiomeTemplate DynamiteCave(params Template<ObstacleObject>[] others) => new("Dynamite cave", 5000, true, b =>
    {
        CaveTemplates.AddSpawners(b, withObstacles: true);
        // Replaces the templates that AddSpawners set up; called with no others, the cave offers
        // dynamite slabs alone.
        b.GetComponent<ObstacleSpawner>()!.objectTemplates = [CaveTemplates.Dynamite, .. others];
    });

    /// <summary>Drops a body of the spider's layer on the plunger; returns the blast and the lethal area the slab left.</summary>
    private static (GameObject Blast, GameObject Area) Press(LevelRig rig, CavePlatformDynamite slab)
    {
        var plunger = slab.GetComponentInChildren<Silkfall.Game.Character.InteractibleItem>()!;
        var presser = rig.World.CreateObject("presser");
        presser.Layer = Silkfall.Game.Core.Layers.CHARACTER;
        // Starts two units above the plunger and falls at 10 units a second, so it lands in about
        // a fifth of a second.
        presser.Transform.Position = new Vector3(plunger.Transform.Position2D + new Vector2(0f, 2f), 0f);
        presser.AddComponent<Silkfall.Engine.Physics.CircleCollider>().Radius = 0.3f;
        presser.AddComponent<Silkfall.Engine.Physics.Rigidbody>().Velocity = new Vector2(0f, -10f);
        // Covers both the fall and the fuse, and stops as soon as the slab is put away. If 120
        // frames pass first, the assertion below fails.
        for (var i = 0; i < 120 && slab.GameObject.ActiveInHierarchy; i++)
        {
            rig.Frame();
        }

        // Removed so that it cannot drop on and press another slab further down.
        rig.World.Destroy(presser);
        Assert.False(slab.GameObject.ActiveInHierarchy);
        var blast = rig.World.Find("Dynamite blast")!;
        Assert.NotNull(blast);
        // Other slabs may have areas waiting switched off on this layer, so only the active one is
        // picked, and there must be exactly one.
        var area = rig.World.Objects.Single(o => o.Layer == Silkfall.Game.Character.DeathDangerField.DANGER_FIELD_LAYER && o.ActiveInHierarchy);
        return (blast, area);
    }
}
