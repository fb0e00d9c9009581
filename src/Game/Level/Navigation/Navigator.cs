using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Game.Level.Navigation;

/// <summary>
/// Steers one creature through the openings of the navigation path: it tracks the groups just above and
/// below the creature and aims at the next opening between it and its destination. The path changes under
/// it (obstacles spawn below and despawn above); a lost place is found again on the next request.
/// </summary>
public sealed class Navigator
{
    private Transform? body;
    private LinkedList<NavPositionRangeGroup> rangeGroups;
    private LinkedListNode<NavPositionRangeGroup>? above;
    private LinkedListNode<NavPositionRangeGroup>? below;

    public Navigator(Transform? body, float radius, LinkedList<NavPositionRangeGroup> rangeGroups)
    {
        this.body = body;
        this.radius = radius;
        this.rangeGroups = rangeGroups ?? throw new ArgumentNullException(nameof(rangeGroups));
    }

    /// <summary>Starts over for another body and path, as a new navigator would: a pooled creature keeps its own.</summary>
    public Navigator Reset(Transform? body, float radius, LinkedList<NavPositionRangeGroup> rangeGroups)
    {
        this.body = body;
        this.radius = radius;
        this.rangeGroups = rangeGroups ?? throw new ArgumentNullException(nameof(rangeGroups));
        above = null;
        below = null;
        return this;
    }

    /// <summary>The clearance the creature needs inside an opening.</summary>
    public float radius;

    public NavPositionRangeGroup? Above => above?.Value;

    public NavPositionRangeGroup? Below => below?.Value;

    /// <summary>A unit direction toward <paramref name="destination"/> through the next opening.</summary>
    public bool TryNavigateTo(Vector2 destination, out Vector2 direction) =>
        TryNavigate(body?.Position2D ?? Vector2.Zero, destination, out direction);

    /// <summary>As <see cref="TryNavigateTo"/>, from an explicit position.</summary>
    public bool TryNavigate(Vector2 p, Vector2 destination, out Vector2 direction)
    {
        UpdateTracking(p.Y);
        if (IsBetween(above, below, destination.Y))
        {
            direction = Direction(p, destination);
            return true;
        }

        var group = above != null && destination.Y > above.Value.y ? above.Value : below!.Value;
        if (!group.TryGetPassthroughPosition(p, destination, radius, out var pass))
        {
            direction = Vector2.Zero;
            return false;
        }

        direction = Direction(p, pass);
        return true;
    }

    /// <summary>Brings <see cref="Above"/> and <see cref="Below"/> to the groups around height y.</summary>
    public void UpdateTracking(float y)
    {
        if (IsLost())
        {
            FindPosition(y);
            return;
        }

        if (IsBetween(above, below, y))
        {
            return;
        }

        if (!IsAbove(above, y))
        {
            // Rose past the group above: shift up.
            while (!IsBetween(above, below, y))
            {
                below = above;
                above = above!.Previous;
            }
        }
        else
        {
            while (!IsBetween(above, below, y))
            {
                above = below;
                below = below!.Next;
            }
        }
    }

    // Nodes are reused by the path, so besides membership the two must still be neighbours.
    private bool IsLost() =>
        above == null || below == null
        || !ReferenceEquals(above.List, rangeGroups) || !ReferenceEquals(below.List, rangeGroups)
        || !ReferenceEquals(above.Next, below);

    private void FindPosition(float y)
    {
        above = null;
        below = null;
        var first = rangeGroups.First;
        var last = rangeGroups.Last;
        if (first == null || last == null)
        {
            return;
        }

        if (first.Value.y < y)
        {
            below = first;
            return;
        }

        if (y <= last.Value.y)
        {
            above = last;
            return;
        }

        for (var node = last; node.Previous != null; node = node.Previous)
        {
            if (IsBetween(node.Previous, node, y))
            {
                above = node.Previous;
                below = node;
                return;
            }
        }
    }

    private static bool IsAbove(LinkedListNode<NavPositionRangeGroup>? node, float y) => node == null || y <= node.Value.y;

    private static bool IsBelow(LinkedListNode<NavPositionRangeGroup>? node, float y) => node == null || node.Value.y < y;

    private static bool IsBetween(LinkedListNode<NavPositionRangeGroup>? a, LinkedListNode<NavPositionRangeGroup>? b, float y) =>
        IsAbove(a, y) && IsBelow(b, y);

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var length = d.Length();
        return length > 0f ? d / length : Vector2.Zero;
    }
}
