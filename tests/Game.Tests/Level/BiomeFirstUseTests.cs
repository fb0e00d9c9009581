using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Tests.Level;

[Collection(QuietCollection.Name)]
public sealed class BiomeFirstUseTests
{
    [Fact]
    public void Entering_the_dungeon_and_the_cave_below_it_builds_nothing_in_play_even_the_first_time()
    {
        // Another world first, so the process has run every line once: what is left is this world's own first uses.
        using (var other = new LevelRig(11))
        {
            Descend(other);
        }

        using var rig = new LevelRig(12);
        var frames = Descend(rig);

        Assert.True(frames.Count == 0, $"{frames.Count} frames built objects: {string.Join(", ", frames)}");
    }

    // From the sky's last stretch through the dungeon into the cave again, the pool warmed at the start.
    private static List<string> Descend(LevelRig rig)
    {
        rig.Start(LevelTemplates.Run, LevelTemplates.BiomeStart(4) + 100);
        rig.Frame();
        var frames = new List<string>();
        for (var y = rig.Follow.Position.Y - 2f; y > LevelTemplates.BiomeStart(5) - 300; y -= 2f)
        {
            var objects = rig.World.ObjectCount;
            rig.MoveTo(y);
            if (rig.World.ObjectCount > objects)
            {
                frames.Add($"{rig.World.ObjectCount - objects} at {y}");
            }
        }

        return frames;
    }
}
