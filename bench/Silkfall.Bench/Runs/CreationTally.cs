using Silkfall.Engine.Core;

namespace Silkfall.Bench.Runs;

/// <summary>
/// Names the objects built in steady play (by object and the root it was built under), for the allocation
/// trace: a template instantiated every few seconds is what an object pool should catch.
/// </summary>
internal sealed class CreationTally
{
    private readonly Dictionary<string, int> counts = [];
    private long lastSeenId = long.MaxValue;

    /// <summary>Steady frames that allocated without building any object: garbage of some other kind.</summary>
    public long QuietAllocatingFrames { get; private set; }

    public long QuietBytes { get; private set; }

    /// <summary>The largest such frame, and its number.</summary>
    public (long Frame, long Bytes) LargestQuiet { get; private set; }

    /// <summary>Call after a frame; objects newer than the last call are counted when <paramref name="count"/> is set.</summary>
    public void Scan(World world, bool count, long frameBytes)
    {
        var built = 0;
        var newest = lastSeenId == long.MaxValue ? 0 : lastSeenId;
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Id <= lastSeenId)
            {
                continue;
            }

            newest = Math.Max(newest, obj.Id);
            built++;
            if (!count)
            {
                continue;
            }

            var root = obj.Transform;
            while (root.Parent != null && root.Parent.Parent != null)
            {
                root = root.Parent;
            }

            var key = ReferenceEquals(root, obj.Transform) ? obj.Name : $"{obj.Name} (under {root.GameObject.Name})";
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        lastSeenId = newest;
        if (count && built == 0 && frameBytes > 0)
        {
            QuietAllocatingFrames++;
            QuietBytes += frameBytes;
            if (frameBytes > LargestQuiet.Bytes)
            {
                LargestQuiet = (world.Time.FrameCount, frameBytes);
            }
        }
    }

    public IReadOnlyList<(string Name, int Count)> Top(int count) =>
        counts.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value)).ToArray();
}
