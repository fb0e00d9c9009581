using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Level.Navigation;

namespace Silkfall.Game.Level.Obstacles;

/// <summary>
/// The platforms of the column. Strings their openings into one navigation path (top down) that every
/// creature's navigator walks, and answers where other objects may go without touching a platform.
/// </summary>
public sealed class ObstacleManager : BiomeObjectManagerT<ObstacleObject, ObstacleSpawner>, INavigationHandler
{
    /// <summary>Half the width of the playable column.</summary>
    public int xMax = 6;

    private readonly LinkedList<NavPositionRangeGroup> navigationPath = new();
    private readonly LinkedList<NavPositionRangeGroup> hangingRanges = new();
    private WallManager? wallManager;
    private RunStartClearance landing;
    private bool keepLandingClear;
    private bool landingCaught;
    private int startY;

    public LinkedList<NavPositionRangeGroup> NavigationPath => navigationPath;

    public LinkedList<NavPositionRangeGroup> HangingRanges => hangingRanges;

    protected override void OnCreated()
    {
        base.OnCreated();
        wallManager = GetComponent<WallManager>();
    }

    /// <summary>Obstacles about the start are built without what kills on touch (see <see cref="LevelGenerator.StartDeep"/>).</summary>
    public void KeepLandingClear() => keepLandingClear = true;

    public override void Setup(int y)
    {
        if (keepLandingClear)
        {
            landing.Begin(y);
            startY = y;
            landingCaught = false;
        }

        base.Setup(y);
    }

    public Navigator GetNavigator(Transform body, float radius) => new(body, radius, navigationPath);

    public Navigator GetNavigator(Transform body, float radius, Navigator? spare) =>
        spare?.Reset(body, radius, navigationPath) ?? new(body, radius, navigationPath);

    protected override int SpawnNewObjects(ObstacleSpawner spawner, int y)
    {
        var o = spawner.Spawn(Transform, y, 0f, 1f);
        // The first screen, and on down to the first ledge a straight drop from the start meets: the spider
        // starts over the column's middle, and a fall through the gaps may go further than a screen.
        o.hazardFree = landing.IsCleared(y) || (keepLandingClear && !landingCaught);
        var used = AddObject(o);
        if (o.hazardFree && y < startY && o.CatchesDropAt(0f))
        {
            landingCaught = true;
        }

        return used;
    }

    protected override void OnInitObject(ObstacleObject o)
    {
        o.xMax = xMax;
        o.Align(wallManager);
        o.SetupNavigationRanges();
        o.InternalInit();
        for (var node = o.NavigationPath.First; node != null; node = node.Next)
        {
            var pathNode = node.Value.PathNode;
            pathNode.List?.Remove(pathNode);
            navigationPath.AddLast(pathNode);
        }

        if (o.HangingRange != null)
        {
            var hangingNode = o.HangingRange.PathNode;
            hangingNode.List?.Remove(hangingNode);
            hangingRanges.AddLast(hangingNode);
        }
    }

    protected override void OnDestroyObject(ObstacleObject o)
    {
        // Groups are matched by height, walking the shared path once from its top.
        var cursor = navigationPath.First;
        for (var g = o.NavigationPath.First; g != null && cursor != null; g = g.Next)
        {
            while (cursor != null && cursor.Value.y != g.Value.y)
            {
                cursor = cursor.Next;
            }

            if (cursor == null)
            {
                break;
            }

            var next = cursor.Next;
            navigationPath.Remove(cursor);
            cursor = next;
        }

        if (o.HangingRange != null && ReferenceEquals(o.HangingRange.PathNode.List, hangingRanges))
        {
            hangingRanges.Remove(o.HangingRange.PathNode);
        }
    }

    /// <summary>The lowest centre at or above y where an object of this height overlaps no obstacle.</summary>
    public float GetUpperNonOverlappingPosition(float y, float height)
    {
        for (var node = os.Last; node != null; node = node.Previous)
        {
            var o = node.Value;
            var center = o.Transform.Position.Y;
            var bottom = center - o.height / 2f;
            if (bottom >= y + height / 2f)
            {
                break;
            }

            var top = center + o.height / 2f;
            if (top >= y - height / 2f)
            {
                y = top + height / 2f;
            }
        }

        return y;
    }

    /// <summary>The nearest hanging spot at or above a creature.</summary>
    public bool TryGetClosestHangingPosition(Vector2 from, float radius, out Vector2 position)
    {
        for (var node = hangingRanges.Last; node != null; node = node.Previous)
        {
            var group = node.Value;
            if (group.y < from.Y + radius / 2f)
            {
                continue;
            }

            position = new Vector2(group.GetClosestPoint(from.X, radius), group.y);
            return true;
        }

        position = Vector2.Zero;
        return false;
    }

    /// <summary>Whether a wall object on that side stays clear of every obstacle's wall contact.</summary>
    public bool CanSpawnWallObject(WallObstacleManager.Direction direction, LevelObject levelObject)
    {
        var c = levelObject.Transform.LocalPosition.Y;
        var h = levelObject.height;
        for (var node = os.Last; node != null; node = node.Previous)
        {
            var o = node.Value;
            if (o.GetBottom() > c + h / 2f)
            {
                break;
            }

            var clearing = direction == WallObstacleManager.Direction.Right ? o.WallClearingRight : o.WallClearingLeft;
            if (clearing.HasOverlap(c - h / 2f, c + h / 2f))
            {
                return false;
            }
        }

        return true;
    }
}
