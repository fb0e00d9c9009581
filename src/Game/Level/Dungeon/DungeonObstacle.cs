using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Level.Navigation;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Dungeon;

/// <summary>
/// A dungeon obstacle: one or more clusters of blocks laid out by <see cref="InternalInit"/>, sat half a
/// brick below a joint of the wall beside it. Its openings come from its clusters: where clusters share a
/// height only the space clear of all of them stays open.
/// </summary>
public abstract class DungeonObstacle : ObstacleObject, IBlockDestination
{
    /// <summary>The height of one wall brick.</summary>
    public const float WALL_BRICK_SIZE = 1.25f;

    public DungeonBlockSupplier? supplier;

    /// <summary>The underside of one or more blocks, world heights.</summary>
    public record struct HangingInfo(float y, float xMin, float xMax)
    {
        public readonly HangingInfo MergeXs(HangingInfo other) =>
            new(y, MathF.Min(xMin, other.xMin), MathF.Max(xMax, other.xMax));
    }

    // The most pieces a layout takes: eight blocks, their seams and room to spare.
    private const int MAX_PARTS = 16;

    // Opening lines: a few per cluster, two clusters; made with the obstacle, reused after.
    private const int SPARE_GROUPS = 8;

    private readonly List<GameObject> parts = new(MAX_PARTS);
    private readonly Stack<NavPositionRangeGroup> spare = new(SPARE_GROUPS);
    private LevelObjectPool? pool;

    protected DungeonObstacle()
    {
        for (var i = 0; i < SPARE_GROUPS; i++)
        {
            spare.Push(new NavPositionRangeGroup(0f));
        }
    }

    public IReadOnlyList<GameObject> Parts => parts;

    bool IBlockDestination.HazardFree => hazardFree;

    protected override void Awake()
    {
        supplier ??= GetComponent<DungeonBlockSupplier>();
        Transform.EnsureChildCapacity(Transform.ChildCount + MAX_PARTS);
    }

    /// <summary>The x of a block touching the right wall; its negation touches the left wall.</summary>
    public float GetNextToWallPosition() => xMax - (supplier?.BlockWidth ?? 2f) / 2f;

    public override void Align(WallManager? wallManager)
    {
        if (wallManager == null)
        {
            return;
        }

        var a = wallManager.GetWallOffsetAt(Transform.LocalPosition.Y);
        var shift = a - WALL_BRICK_SIZE * MathF.Truncate(a / WALL_BRICK_SIZE) - WALL_BRICK_SIZE / 2f;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y + shift, p.Z);
    }

    public override bool CatchesDropAt(float x)
    {
        // A body as wide as the spider still lands on a block's corner.
        const float BODY = 0.5f;
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].GetComponent<DungeonBlock>() is { } block && MathF.Abs(block.Transform.Position.X - x) < block.width / 2f + BODY)
            {
                return true;
            }
        }

        return false;
    }

    public override void SetupNavigationRanges()
    {
    }

    /// <summary>A builder for a cluster whose cell (0, 0) sits at (x0, 0) in this obstacle.</summary>
    protected DungeonBlockSupplier.Builder? Cluster(float x0) => supplier?.GetBuilder(this, x0, 0f);

    public HangingInfo GetBlockHangingInfo(DungeonBlock? block)
    {
        var box = block?.Box;
        if (block == null || box == null)
        {
            return default;
        }

        var p = block.Transform.Position;
        return new HangingInfo(
            p.Y + box.Offset.Y - box.Size.Y / 2f,
            p.X + box.Offset.X - box.Size.X / 2f,
            p.X + box.Offset.X + box.Size.X / 2f);
    }

    public void SetHangingRange(HangingInfo info)
    {
        CreateHangingRange(info.y);
        AddHangingRange(info);
    }

    public void AddHangingRange(HangingInfo info) =>
        AddHangingRange((info.xMin + info.xMax) / 2f, info.xMax - info.xMin);

    /// <summary>Seams and spikes, then (with navigation) the cluster's openings merged into the obstacle's path.</summary>
    public void FinalizeBuilder(DungeonBlockSupplier.Builder? builder, bool placeSpikes, bool addNavigation)
    {
        if (builder == null || supplier == null)
        {
            return;
        }

        var list = builder.Finalize(xMax - GetWallClearing(), placeSpikes);
        var y0 = Transform.LocalPosition.Y;
        for (var i = 0; i < list.Count; i++)
        {
            var group = list[i];
            if (!addNavigation)
            {
                GiveBack(group);
                continue;
            }

            group.y += y0;
            var shared = FindGroupAt(group.y);
            if (shared != null)
            {
                shared.MergeHoles(group);
                GiveBack(group);
            }
            else
            {
                PushNavigationPathNode(group);
            }
        }

        supplier.Release(builder);
    }

    public GameObject Place(Template template, Vector3 localPosition)
    {
        pool ??= GetComponentInParent<LevelObjectPool>();
        var part = LevelObjectPool.Acquire(pool, template, Transform);
        var z = part.Transform.LocalPosition.Z;
        part.Transform.LocalPosition = new Vector3(localPosition.X, localPosition.Y, localPosition.Z != 0f ? localPosition.Z : z);
        parts.Add(part);
        return part;
    }

    public NavPositionRangeGroup TakeGroup(float y)
    {
        var group = spare.Count > 0 ? spare.Pop() : new NavPositionRangeGroup(y);
        group.Reset();
        group.y = y;
        return group;
    }

    /// <summary>Forgets a part that left play on its own (a side block a shield smashed).</summary>
    public void ForgetPart(GameObject part) => parts.Remove(part);

    public override void OnReturnToPool()
    {
        for (var i = 0; i < parts.Count; i++)
        {
            LevelObjectPool.Release(pool, parts[i]);
        }

        parts.Clear();
        pool = null;

        // The lines go back to this obstacle's own spares, not the base's, so the next layout reuses them.
        while (navigationPath.First != null)
        {
            var group = navigationPath.First.Value;
            navigationPath.RemoveFirst();
            GiveBack(group);
        }

        base.OnReturnToPool();
    }

    private NavPositionRangeGroup? FindGroupAt(float y)
    {
        for (var node = navigationPath.First; node != null; node = node.Next)
        {
            if (MathF.Abs(node.Value.y - y) < 0.01f)
            {
                return node.Value;
            }
        }

        return null;
    }

    private void GiveBack(NavPositionRangeGroup group)
    {
        group.Reset();
        spare.Push(group);
    }
}
