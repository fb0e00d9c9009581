/*
 * Follows one firefly from being eaten, through its return to the pool, to its reuse as a new one.
 * The constructor starts a run level with seed 3 and runs 30 frames, so both tests begin with live
 * fireflies. The first test checks what happens at once, what waits for the next frame and what
 * waits for the trail to fade. The second moves down until the same instance is listed again, then
 * checks that nothing of its eaten state remains.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Templates;
using Silkfall.Game.Tests.Level;

namespace Silkfall.Game.Tests.Fireflies;

public sealed class FireflyPoolTests : IDisposable
{
    private static readonly Template<LevelGenerator> WithFireflies = new("LevelGenerator", root =>
    {
        LevelTemplates.BuildRunGenerator(root);
        FireflyTemplates.AddFireflyManager(root);
    });

    private readonly LevelRig rig = new(3);
    private readonly FireflyManager fireflies;
    private readonly LevelObjectPool pool;

    public FireflyPoolTests()
    {
        FireflyTemplates.ConfigureLayers(rig.World.Physics);
        ParticleEmitterTemplate.Register(rig.World.Resources);
        var generator = rig.Start(WithFireflies);
        fireflies = generator.GetComponent<FireflyManager>()!;
        pool = generator.GetComponent<LevelObjectPool>()!;
        Frames(30);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void An_eaten_firefly_is_seen_in_its_frame_then_hides_while_its_trail_fades_and_goes_back_to_the_pool()
    {
        var f = fireflies.Objects.First!.Value;
        var trail = f.GetComponentInChildren<FireflyTrail>()!;
        Assert.True(trail.System!.Count > 0);

        // The first call succeeds and takes the firefly off the manager's list at once; a second
        // is refused, so one firefly cannot be counted twice.
        Assert.True(f.TryToEat());
        Assert.False(f.TryToEat());
        Assert.DoesNotContain(f, fireflies.Objects);
        Assert.True(f.GetComponent<SpriteRenderer>()!.Enabled, "still drawn in the frame it was eaten in");

        rig.Frame();
        // Read after the frame, so the physics query below probes where the firefly is now and not
        // where it was eaten.
        var at = f.Transform.Position2D;
        Assert.True(f.GameObject.ActiveInHierarchy);
        Assert.False(f.GetComponent<SpriteRenderer>()!.Enabled);
        // The light's own object is inactive by now, so the lookup has to include inactive ones.
        Assert.False(f.GetComponentInChildren<FireflyLight>(includeInactive: true)!.GameObject.ActiveInHierarchy);
        Assert.Null(rig.World.Physics.OverlapPoint(at, 1 << FireflyTemplates.FIREFLY_LAYER));
        Assert.False(trail.IsEmitting);
        Assert.True(trail.System.Count > 0, "what the trail shed keeps fading");
        Assert.NotNull(f.Transform.Parent!.GameObject.GetComponent<LevelPoolHolder>());

        // Taken while the trail still fades, so the later rise of exactly one is this firefly's
        // return.
        var free = pool.FreeCount;
        // Turns the lifetime into frames at 60 a second. The cast drops the fraction, and the two
        // extra frames make up for it: 0.51 s would give 30 + 2.
        Frames((int)(trail.StartLifetime * 60f) + 2);
        Assert.False(f.GameObject.ActiveInHierarchy);
        Assert.False(f.GameObject.IsDestroyed);
        Assert.Equal(free + 1, pool.FreeCount);
    }

    [Fact]
    public void A_firefly_eaten_and_handed_out_again_glows_flies_and_is_caught_as_a_new_one()
    {
        var f = fireflies.Objects.First!.Value;
        // Kept to show below that reuse keeps the same navigator and does not make another.
        var navigator = f.Navigator;
        Assert.NotNull(navigator);
        f.TryToEat();
        Frames(90);
        Assert.False(f.GameObject.ActiveInHierarchy);

        // Down the shaft until the pool hands this very firefly out again.
        for (var i = 0; i < 3000 && !fireflies.Objects.Contains(f); i++)
        {
            // Each pass goes one unit deeper, 3000 at most; if the firefly has not come back by
            // then, the Contains check below fails.
            rig.MoveTo(rig.Follow.Position.Y - 1f);
        }

        Assert.Contains(f, fireflies.Objects);
        Assert.False(f.wasEaten);
        Assert.True(f.Enabled);
        Assert.True(f.Body!.Enabled);
        Assert.True(f.GetComponent<SpriteRenderer>()!.Enabled);
        var trail = f.GetComponentInChildren<FireflyTrail>()!;
        Assert.True(trail.IsEmitting);
        Assert.Same(navigator, f.Navigator);
        // The reused firefly may come back as either kind, so the expected colour follows its
        // present type.
        var color = f.type == FireflyObject.FireflyType.SHIELD ? FireflyTemplates.ShieldColor : FireflyTemplates.NormalColor;
        Assert.Equal(color, f.GetComponentInChildren<FireflyAbdomen>()!.Color);

        // It glows (its light swells or fades), sheds a trail and flutters off from where it appeared.
        var light = f.GetComponentInChildren<FireflyLight>()!;
        var start = f.Transform.Position2D;
        // A set keeps distinct values only: a light stuck at one alpha would leave a single entry.
        var alphas = new HashSet<float>();
        for (var i = 0; i < 120; i++)
        {
            rig.Frame();
            alphas.Add(light.alpha);
        }

        Assert.True(alphas.Count > 30, $"{alphas.Count} distinct glow values");
        Assert.True(trail.System!.Count > 0);
        Assert.True(Vector2.Distance(start, f.Transform.Position2D) > 0.2f, "the firefly never moved");
        // Fails only when both neighbours are null, as a firefly at the end of the list has just
        // one.
        Assert.NotNull(navigator!.Above ?? navigator.Below);

        // A rope link laid over it eats it.
        var link = rig.World.CreateObject("WebLink");
        link.Layer = Silkfall.Game.Core.Layers.LIVE_WEB;
        link.Transform.Position = new Vector3(f.Transform.Position2D, 0f);
        link.AddComponent<CircleCollider>().Radius = 0.3f;
        link.AddComponent<FireflyCatcher>();
        // The link only overlaps the firefly; the catch itself has to come from the frames that
        // follow.
        Frames(3);
        Assert.True(f.wasEaten);
        Assert.DoesNotContain(f, fireflies.Objects);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            rig.Frame();
        }
    }
}
