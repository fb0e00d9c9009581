/*
 * Checks that a new obstacle can lay out its navigation data without allocating managed memory
 * during the call. TwoLinePlatform provides a fixed layout; one instance runs it as a warm-up, and
 * a second is measured and then inspected to show that the layout really was made.
 */
using Silkfall.Game.Level;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Tests.Level.Obstacles;

[Collection(QuietCollection.Name)]
public sealed class ObstacleNavigationTests
{
    [Fact]
    public void A_new_platform_lays_out_its_openings_and_hanging_line_from_what_it_was_built_with()
    {
        using var test = new TestWorld();
        // Another platform first, so only the fresh one's own work is measured (not the code's first run).
        test.World.CreateObject("Platform").AddComponent<TwoLinePlatform>().SetupNavigationRanges();

        var fresh = test.World.CreateObject("Platform").AddComponent<TwoLinePlatform>();
        // The component is created before this reading, so its construction is not counted. The
        // counter covers this thread only, and the asserts, which allocate themselves, come after
        // the second reading.
        var before = GC.GetAllocatedBytesForCurrentThread();
        fresh.SetupNavigationRanges();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(2, fresh.NavigationPath.Count);
        Assert.Equal([4, 4], fresh.NavigationPath.Select(g => g.Count));
        Assert.Equal(-1f, fresh.HangingRange!.y);
        Assert.Equal(2, fresh.WallClearingLeft.Count);
    }

    /// <summary>A slab with four openings on each of its two lines, a hanging line and two wall contacts.</summary>
    private sealed class TwoLinePlatform : ObstacleObject
    {
        public override int GetConfigCount() => 1;

        public override void Align(WallManager? wallManager)
        {
        }

        public override void InternalInit()
        {
        }

        public override void SetupNavigationRanges()
        {
            for (var line = 0; line < 2; line++)
            {
                var group = PushNavigationPathNode(line);
                for (var i = 0; i < 4; i++)
                {
                    // Gives 0:1, 2:3, 4:5 and 6:7. The gaps keep AddRange from joining them, which
                    // the expected count of 4 depends on.
                    group.AddRange(i * 2f, i * 2f + 1f);
                }
            }

            CreateHangingRange(-1f);
            AddWallClearingLeft(0f, 1f);
            AddWallClearingLeft(3f, 1f);
        }
    }
}
