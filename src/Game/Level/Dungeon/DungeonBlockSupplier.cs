using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Level.Navigation;

namespace Silkfall.Game.Level.Dungeon;

/// <summary>Places the dungeon's blocks and the seams between them, one cluster at a time.</summary>
public sealed class DungeonBlockSupplier : Component
{
    public Template<DungeonBlock>? blockTemplate;

    /// <summary>What a seam ("transition") is built from; it shows one of the seam sprites.</summary>
    public Template<SpriteRenderer>? transitionTemplate;

    public Sprite[] horizontalTransitionSprites = [];
    public Sprite? verticalTransitionSprite;

    // Builders are handed back after each obstacle is laid out; two clusters per obstacle at most, so a
    // few made now serve the whole run.
    private const int WARM_BUILDERS = 4;
    private readonly Stack<Builder> spare = new(WARM_BUILDERS);

    public DungeonBlockSupplier()
    {
        for (var i = 0; i < WARM_BUILDERS; i++)
        {
            spare.Push(new Builder(this));
        }
    }

    public float BlockWidth => Grid.X;

    public float BlockHeight => Grid.Y;

    // The grid step, read off the block template once. Built with the obstacle (while the level warms up),
    // so the first obstacle laid out in play builds no prototype block.
    private Vector2? grid;

    private Vector2 Grid
    {
        get
        {
            if (grid is not { } g)
            {
                var block = blockTemplate?.Prototype(World);
                g = new Vector2(block?.width ?? 2f, block?.height ?? 2f);
                grid = g;
            }

            return g;
        }
    }

    protected override void Awake() => _ = Grid;

    /// <summary>A builder for one cluster whose cell (0, 0) sits at (xStart, yStart) in <paramref name="destination"/>.</summary>
    public Builder GetBuilder(IBlockDestination destination, float xStart, float yStart)
    {
        var builder = spare.Count > 0 ? spare.Pop() : new Builder(this);
        builder.Begin(destination, xStart, yStart);
        return builder;
    }

    /// <summary>Takes a finished builder back for the next cluster.</summary>
    public void Release(Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.Begin(null, 0f, 0f);
        spare.Push(builder);
    }

    /// <summary>Lays out one cluster of blocks on the grid, then dresses and measures it.</summary>
    public sealed class Builder
    {
        // The largest cluster is four blocks; a row group each plus two copies.
        private const int CAPACITY = 8;

        private readonly DungeonBlockSupplier supplier;
        private readonly List<(DungeonBlock Block, int X, int Y)> blocks = new(CAPACITY);
        private readonly List<NavPositionRangeGroup> groups = new(CAPACITY);
        private readonly List<int> groupRows = new(CAPACITY);
        private IBlockDestination? destination;

        internal Builder(DungeonBlockSupplier supplier) => this.supplier = supplier;

        public float xStart { get; private set; }

        public float yStart { get; private set; }

        public IReadOnlyList<(DungeonBlock Block, int X, int Y)> Blocks => blocks;

        internal void Begin(IBlockDestination? to, float x, float y)
        {
            destination = to;
            xStart = x;
            yStart = y;
            blocks.Clear();
            groups.Clear();
            groupRows.Clear();
        }

        public bool IsTaken(int x, int y)
        {
            for (var i = 0; i < blocks.Count; i++)
            {
                if (blocks[i].X == x && blocks[i].Y == y)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>The block placed in cell (x, y), or none when the cell is taken; <paramref name="template"/> replaces the supplier's block.</summary>
        public DungeonBlock? RelativeSpawn(int x, int y, Template<DungeonBlock>? template = null)
        {
            template ??= supplier.blockTemplate;
            if (template == null || destination == null || IsTaken(x, y))
            {
                return null;
            }

            var at = new Vector3(supplier.BlockWidth * x + xStart, supplier.BlockHeight * y + yStart, 0f);
            var block = destination.Place(template, at).GetComponent<DungeonBlock>()!;
            block.PickSprite(destination.Layout);
            block.hazardFree = destination.HazardFree;
            blocks.Add((block, x, y));
            return block;
        }

        /// <summary>
        /// Seams between neighbours, spikes on exposed faces (never undersides), and the openings the cluster
        /// leaves: one line per row, then a copy just under the lowest row and one above the highest. The
        /// list belongs to the builder and is valid until it is released.
        /// </summary>
        public List<NavPositionRangeGroup> Finalize(float xMaxSafe, bool placeSpikes)
        {
            var width = supplier.BlockWidth;
            var height = supplier.BlockHeight;
            for (var i = 0; i < blocks.Count; i++)
            {
                var (block, x, y) = blocks[i];
                if (IsTaken(x + 1, y))
                {
                    Seam(PickHorizontal(), new Vector3((x + 0.5f) * width + xStart, y * height + yStart, -0.1f));
                }
                else if (placeSpikes)
                {
                    block.SpawnSideSpikes(1);
                }

                if (IsTaken(x, y - 1))
                {
                    Seam(supplier.verticalTransitionSprite, new Vector3(x * width + xStart, (y - 0.5f) * height + yStart, 0.1f));
                }

                if (placeSpikes)
                {
                    if (!IsTaken(x - 1, y))
                    {
                        block.SpawnSideSpikes(-1);
                    }

                    if (!IsTaken(x, y + 1))
                    {
                        block.SpawnTopBottomSpikes(1);
                    }
                }
            }

            DungeonBlock? top = null;
            DungeonBlock? bottom = null;
            int topRow = int.MinValue, bottomRow = int.MaxValue;
            NavPositionRangeGroup? topGroup = null, bottomGroup = null;
            for (var i = 0; i < blocks.Count && destination != null; i++)
            {
                var (block, _, y) = blocks[i];
                var local = block.Transform.LocalPosition;
                var group = RowGroup(y);
                if (group == null)
                {
                    group = destination.TakeGroup(local.Y);
                    group.AddRange(-xMaxSafe, xMaxSafe);
                    groups.Add(group);
                    groupRows.Add(y);
                }

                group.RemoveRange(local.X - (width / 2f + 2f), local.X + (width / 2f + 2f));
                if (y >= topRow)
                {
                    topRow = y;
                    top = block;
                    topGroup = group;
                }

                if (y <= bottomRow)
                {
                    bottomRow = y;
                    bottom = block;
                    bottomGroup = group;
                }
            }

            if (destination != null && top != null && bottom != null && topGroup != null && bottomGroup != null)
            {
                groups.Add(Copy(bottomGroup, bottom.GetBoxLowerBound() + 0.1f));
                groups.Add(Copy(topGroup, top.Transform.LocalPosition.Y + height / 2f + 1.5f));
            }

            return groups;
        }

        private NavPositionRangeGroup? RowGroup(int y)
        {
            for (var i = 0; i < groupRows.Count; i++)
            {
                if (groupRows[i] == y)
                {
                    return groups[i];
                }
            }

            return null;
        }

        private NavPositionRangeGroup Copy(NavPositionRangeGroup from, float y)
        {
            var copy = destination!.TakeGroup(y);
            var ranges = from.Ranges;
            for (var i = 0; i < ranges.Count; i++)
            {
                copy.AddRange(ranges[i].min, ranges[i].max);
            }

            return copy;
        }

        private Sprite? PickHorizontal()
        {
            var sprites = supplier.horizontalTransitionSprites;
            return sprites.Length == 0 || destination == null ? null : sprites[destination.Layout.Range(0, sprites.Length)];
        }

        private void Seam(Sprite? sprite, Vector3 at)
        {
            if (supplier.transitionTemplate == null || destination == null)
            {
                return;
            }

            var seam = destination.Place(supplier.transitionTemplate, at);
            var renderer = seam.GetComponent<SpriteRenderer>();
            if (renderer != null)
            {
                renderer.Sprite = sprite;
            }
        }
    }
}

/// <summary>Where a builder's pieces go: the obstacle that owns them, hands them back to the pool and lends opening lines.</summary>
public interface IBlockDestination
{
    /// <summary>A piece of <paramref name="template"/> as a child, at <paramref name="localPosition"/>.</summary>
    GameObject Place(Template template, Vector3 localPosition);

    /// <summary>An empty opening line at height y, in the destination's frame.</summary>
    NavPositionRangeGroup TakeGroup(float y);

    /// <summary>Blocks placed here take no spikes or flames.</summary>
    bool HazardFree { get; }

    /// <summary>What the blocks' looks and seams are drawn from: the obstacle's layout stream.</summary>
    Rng Layout { get; }
}
