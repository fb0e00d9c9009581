/*
 * Checks that descending through one biome allocates no managed memory once its pieces have been
 * used. The level is built from the named biome alone and warmed up to -2000, then each move of 2
 * units down to -3500 is measured by itself.
 */
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Tests.Level;

[Collection(QuietCollection.Name)]
public sealed class BiomeDescentTests
{
    public static TheoryData<string> Biomes { get; } = ["Sky", "Dungeon", "Cave again"];

    [Theory]
    [MemberData(nameof(Biomes))]
    public void A_descent_through_a_biome_allocates_nothing_once_its_pieces_are_warm(string name)
    {
        using var rig = new LevelRig(11);
        // Single throws if the name matches no biome or more than one.
        var biome = LevelTemplates.RunBiomes.Single(b => b.Name == name);
        rig.Start(LevelTemplates.CreateLevelGenerator([biome]));

        // A stretch first: every piece has been handed out once and every list has grown to its size.
        rig.DescendTo(-2000f, 2f);
        var frames = 0;
        long bytes = 0;
        for (var y = -2000f; y > -3500f; y -= 2f)
        {
            // This counter covers the current thread only, so work done on other threads is not
            // measured.
            var before = GC.GetAllocatedBytesForCurrentThread();
            rig.MoveTo(y);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated > 0)
            {
                frames++;
                bytes += allocated;
            }
        }

        Assert.True(frames == 0, $"{frames} frames allocated {bytes} B in 1500 units of {name}");
    }
}
