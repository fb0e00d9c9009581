using Silkfall.Game.Level.Navigation;

namespace Silkfall.Game.Level.Obstacles;

/// <summary>
/// A platform of the column: it fits itself to the walls, builds one of its configurations, and declares
/// its wall contacts, the spots bats hang from and the openings creatures fly through.
/// </summary>
public abstract class ObstacleObject : LevelObject
{
    // Creatures and hanging spots keep this far from each wall.
    private const int WALL_CLEARING = 2;

    protected readonly PositionRangeGroup wallClearingLeft = new();
    protected readonly PositionRangeGroup wallClearingRight = new();
    protected NavPositionRangeGroup? hangingRange;

    /// <summary>Openings this obstacle leaves, by decreasing height.</summary>
    protected readonly LinkedList<NavPositionRangeGroup> navigationPath = new();

    /// <summary>Half the width of the playable column, from the manager.</summary>
    public int xMax;

    /// <summary>Which of the <see cref="GetConfigCount"/> layouts <see cref="InternalInit"/> builds; the spawner chooses it.</summary>
    public int configNumber;

    /// <summary>Built without spikes or flames: a ledge a deep start may drop the spider on.</summary>
    public bool hazardFree;

    // Groups of earlier uses, kept for the next use of a pooled instance.
    // Made with the obstacle, while the level's pool warms up: a platform's openings (two lines) and its
    // hanging line are then reused from its first placement on, not built in the middle of play.
    private const int SPARE_GROUPS = 2;
    private readonly Stack<NavPositionRangeGroup> spareGroups = NewSpareGroups();
    private NavPositionRangeGroup? spareHanging = new(0f);

    public PositionRangeGroup WallClearingLeft => wallClearingLeft;

    public PositionRangeGroup WallClearingRight => wallClearingRight;

    public NavPositionRangeGroup? HangingRange => hangingRange;

    public LinkedList<NavPositionRangeGroup> NavigationPath => navigationPath;

    public abstract int GetConfigCount();

    private static Stack<NavPositionRangeGroup> NewSpareGroups()
    {
        var groups = new Stack<NavPositionRangeGroup>(SPARE_GROUPS);
        for (var i = 0; i < SPARE_GROUPS; i++)
        {
            groups.Push(new NavPositionRangeGroup(0f));
        }

        return groups;
    }

    /// <summary>Whether a body dropped straight down at x lands on this obstacle (built) instead of passing it.</summary>
    public virtual bool CatchesDropAt(float x) => true;

    /// <summary>Fits the obstacle to the walls at its height.</summary>
    public abstract void Align(WallManager? wallManager);

    /// <summary>Builds the chosen configuration.</summary>
    public abstract void InternalInit();

    /// <summary>Fills the navigation path, the hanging range and the wall clearings.</summary>
    public abstract void SetupNavigationRanges();

    public void SetConfigNumber(int n) => configNumber = n;

    /// <summary>How far creatures and hanging spots keep from each wall, world units.</summary>
    public int GetWallClearing() => WALL_CLEARING;

    /// <summary>Declares that the obstacle touches the left wall over that height: wall hazards keep clear of it.</summary>
    public void AddWallClearingLeft(float center, float size) => wallClearingLeft.AddCenteredRange(center, size);

    public void AddWallClearingRight(float center, float size) => wallClearingRight.AddCenteredRange(center, size);

    /// <summary>A wall contact on the left over the obstacle's full height around its centre.</summary>
    public void AddWallClearingLeft() => AddWallClearingLeft(Transform.LocalPosition.Y, height);

    public void AddWallClearingRight() => AddWallClearingRight(Transform.LocalPosition.Y, height);

    /// <summary>Starts the obstacle's hanging line at height y (reusing the group of a pooled instance's last use).</summary>
    public void CreateHangingRange(float y)
    {
        var group = spareHanging ?? new NavPositionRangeGroup(y);
        spareHanging = null;
        group.Reset();
        group.y = y;
        hangingRange = group;
    }

    /// <summary>A hanging spot, kept <see cref="GetWallClearing"/> from each wall.</summary>
    public void AddHangingRange(float center, float size)
    {
        hangingRange?.AddRange(MathF.Max(center - size / 2f, -xMax + WALL_CLEARING), MathF.Min(center + size / 2f, xMax - WALL_CLEARING));
    }

    /// <summary>A new, empty opening line at height y in this obstacle's path.</summary>
    public NavPositionRangeGroup PushNavigationPathNode(float y)
    {
        NavPositionRangeGroup group;
        if (spareGroups.Count > 0)
        {
            group = spareGroups.Pop();
            group.Reset();
            group.y = y;
        }
        else
        {
            group = new NavPositionRangeGroup(y);
        }

        PushNavigationPathNode(group);
        return group;
    }

    /// <summary>Inserts after the last group at or above its height (equal heights keep insertion order).</summary>
    public void PushNavigationPathNode(NavPositionRangeGroup group)
    {
        LinkedListNode<NavPositionRangeGroup>? after = null;
        for (var node = navigationPath.First; node != null; node = node.Next)
        {
            if (node.Value.y >= group.y)
            {
                after = node;
            }
        }

        var own = group.OwnerNode;
        if (own.List != null)
        {
            own.List.Remove(own);
        }

        if (after == null)
        {
            navigationPath.AddFirst(own);
        }
        else
        {
            navigationPath.AddAfter(after, own);
        }
    }

    /// <summary>Empties every group of the path (setters then add the openings anew).</summary>
    protected void ClearNavigation()
    {
        for (var node = navigationPath.First; node != null; node = node.Next)
        {
            node.Value.Clear();
        }
    }

    /// <summary>Adds the opening from <paramref name="min"/> to <paramref name="max"/> to every group of the path.</summary>
    protected void AddOpening(float min, float max)
    {
        for (var node = navigationPath.First; node != null; node = node.Next)
        {
            node.Value.AddRange(min, max);
        }
    }

    /// <summary>One opening from the left wall's clearing to <paramref name="edge"/>, the only one.</summary>
    protected void OpenFromLeftWall(float edge)
    {
        ClearNavigation();
        AddOpening(-xMax + GetWallClearing(), edge);
    }

    /// <summary>One opening from <paramref name="edge"/> to the right wall's clearing, the only one.</summary>
    protected void OpenToRightWall(float edge)
    {
        ClearNavigation();
        AddOpening(edge, xMax - GetWallClearing());
    }

    public override void OnReturnToPool()
    {
        while (navigationPath.First != null)
        {
            var group = navigationPath.First.Value;
            navigationPath.RemoveFirst();
            spareGroups.Push(group);
        }

        if (hangingRange != null)
        {
            spareHanging = hangingRange;
            hangingRange = null;
        }

        wallClearingLeft.Reset();
        wallClearingRight.Reset();
        configNumber = 0;
        hazardFree = false;
    }
}
