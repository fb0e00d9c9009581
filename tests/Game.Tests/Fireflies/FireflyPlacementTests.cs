/*
 * Descends a run level from three seeds and checks that no firefly's starting height overlaps a
 * ledge's. The template adds a firefly manager to the run generator, and Look, handed to the
 * descent, notes the vertical band of objects as they first appear in either manager's list. The
 * bands are compared only after the descent, when both lists are complete.
 */
using Silkfall.Engine.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;
using Silkfall.Game.Tests.Level;

namespace Silkfall.Game.Tests.Fireflies;

public sealed class FireflyPlacementTests
{
    private static readonly Template<LevelGenerator> RunLevel = new("LevelGenerator", root =>
    {
        LevelTemplates.BuildRunGenerator(root);
        FireflyTemplates.AddFireflyManager(root);
    });

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void No_firefly_starts_inside_a_ledge_even_one_made_after_it(int seed)
    {
        using var rig = new LevelRig(seed);
        FireflyTemplates.ConfigureLayers(rig.World.Physics);
        ParticleEmitterTemplate.Register(rig.World.Resources);
        var generator = rig.Start(RunLevel);
        var fireflies = generator.GetComponent<FireflyManager>()!;
        var obstacles = generator.GetComponent<ObstacleManager>()!;

        // Every band ever taken, noted when it first shows: a ledge made after a firefly counts too.
        var ledges = new List<(float bottom, float top)>();
        var starts = new List<(float bottom, float top)>();
        var seenLedges = new HashSet<LevelObject>();
        var seenFireflies = new HashSet<LevelObject>();
        void Note(IEnumerable<LevelObject> live, HashSet<LevelObject> seen, List<(float, float)> bands)
        {
            // A pooled object handed out again is a new one.
            seen.IntersectWith(live);
            foreach (var o in live)
            {
                if (seen.Add(o))
                {
                    // The position is the middle of the object, so one at -10 with a height of 2
                    // gives the band (-11, -9).
                    var centre = o.Transform.Position.Y;
                    bands.Add((centre - o.height / 2f, centre + o.height / 2f));
                }
            }
        }

        void Look()
        {
            Note(obstacles.Objects, seenLedges, ledges);
            Note(fireflies.Objects, seenFireflies, starts);
        }

        // Notes what the start laid before the descent moves or recycles it.
        Look();
        rig.DescendTo(-1500f, 1f, Look);

        // With too few objects the loops below would pass while checking next to nothing.
        Assert.True(starts.Count > 50, $"{starts.Count} fireflies");
        Assert.True(ledges.Count > 50, $"{ledges.Count} ledges");
        foreach (var (bottom, top) in starts)
        {
            foreach (var (lb, lt) in ledges)
            {
                // A firefly lifted onto a ledge touches its top edge; a hundredth more is inside.
                var overlap = MathF.Min(top, lt) - MathF.Max(bottom, lb);
                // Bands that lie apart give a negative overlap: a firefly at [-9, -8] over a ledge
                // at [-12, -10] gives -10 - -9 = -1.
                Assert.True(overlap <= 0.01f, $"firefly [{bottom}, {top}] starts inside the ledge [{lb}, {lt}]");
            }
        }
    }
}
