using System.Numerics;

namespace Silkfall.Game.Level.Navigation;

/// <summary>The openings (x intervals) of one horizontal line at height <see cref="y"/>.</summary>
public sealed class NavPositionRangeGroup : PositionRangeGroup
{
    private static readonly Comparison<PositionRange> ByMin = static (a, b) => a.min.CompareTo(b.min);

    public NavPositionRangeGroup(float y)
    {
        this.y = y;
        PathNode = new LinkedListNode<NavPositionRangeGroup>(this);
        OwnerNode = new LinkedListNode<NavPositionRangeGroup>(this);
    }

    /// <summary>Height of the line the openings lie on, in the manager's frame.</summary>
    public float y;

    /// <summary>This group's node in the obstacle manager's shared path, reused for every insertion.</summary>
    internal LinkedListNode<NavPositionRangeGroup> PathNode { get; }

    /// <summary>This group's node in its obstacle's own path.</summary>
    internal LinkedListNode<NavPositionRangeGroup> OwnerNode { get; }

    public bool IsEmpty() => ranges.Count == 0;

    /// <summary>A new group at <paramref name="atY"/> holding the same range records as this one.</summary>
    public NavPositionRangeGroup Duplicate(float atY)
    {
        var copy = new NavPositionRangeGroup(atY);
        sharesRecords = true;
        copy.sharesRecords = true;
        for (var i = 0; i < ranges.Count; i++)
        {
            copy.AddShared(ranges[i]);
        }

        return copy;
    }

    /// <summary>Keeps only the parts of this group's ranges that also lie inside <paramref name="otherGroup"/>'s.</summary>
    public void MergeHoles(NavPositionRangeGroup otherGroup)
    {
        otherGroup.ranges.Sort(ByMin);
        var previous = -UNBOUNDED;
        for (var i = 0; i < otherGroup.ranges.Count; i++)
        {
            var r = otherGroup.ranges[i];
            RemoveRange(previous, r.min);
            previous = r.max;
        }

        RemoveRange(previous, UNBOUNDED);
    }

    /// <summary>Where the line from p0 to p1 crosses this group, moved into the nearest opening.</summary>
    public bool TryGetPassthroughPosition(Vector2 p0, Vector2 p1, float radius, out Vector2 point)
    {
        if (IsEmpty())
        {
            point = Vector2.Zero;
            return false;
        }

        var x = p0.X + (p1.X - p0.X) * (y - p0.Y) / (p1.Y - p0.Y);
        if (!float.IsFinite(x))
        {
            // A level line from p0 to p1: aim straight down the shaft from p0.
            x = p0.X;
        }

        point = new Vector2(GetClosestPoint(x, radius), y);
        return true;
    }

    public override string ToString() => $"y {y}: {base.ToString()}";
}
