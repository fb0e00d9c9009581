using System.Numerics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;

namespace Silkfall.Game.Cosmetics.Branching;

/// <summary>
/// Hangs one decoration on every segment of its rope at launch and lets each swing there: it trails the
/// segment's movement, sags with gravity and springs back to its preferred angle. A segment that loses a link
/// gives its decorations back; so does the whole rope when its shot is over.
/// </summary>
public abstract partial class BranchingWebModifier : WebModifier
{
    // Segments of the longest rope there is room for (the rope's own room for links).
    private const int SEGMENT_ROOM = 64;

    private readonly List<WebLink> links = new(SEGMENT_ROOM);
    private readonly PositionHandler[] handlers = new PositionHandler[SEGMENT_ROOM];
    private LineRenderer? line;
    private int segmentCount;
    private int shot;
    private bool generated;

    /// <summary>Counts this modifier's shots, so a decoration knows when the shot it was taken for is over.</summary>
    public int Shot => shot;

    /// <summary>Decorations it holds now, for tests and tools.</summary>
    public int DecorationCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < segmentCount; i++)
            {
                count += handlers[i].Alive ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>The handler of segment <paramref name="index"/>, while it has one.</summary>
    public PositionHandler? HandlerAt(int index) => index < segmentCount && handlers[index].Alive ? handlers[index] : null;

    public abstract BranchingObjectCollector GetCollector();

    /// <summary>Places <paramref name="obj"/> on segment <paramref name="index"/> through <paramref name="handler"/>.</summary>
    protected abstract void CreateHandler(PositionHandler handler, BranchingObject obj, Vector2 linkStart, Vector2 linkEnd, int index);

    protected virtual void InitGeneration()
    {
    }

    protected virtual void OnDestroyObject(BranchingObject obj)
    {
    }

    public override void OnLaunch()
    {
        if (controller == null)
        {
            return;
        }

        var ropeLinks = controller.GetLinks();
        if (ropeLinks.Count == 0)
        {
            return;
        }

        line = controller.GetComponent<LineRenderer>();
        links.Clear();
        for (var i = 0; i < ropeLinks.Count && i <= SEGMENT_ROOM; i++)
        {
            links.Add(ropeLinks[i]);
        }

        InitGeneration();
        var collector = GetCollector();
        segmentCount = Math.Max(links.Count - 1, 0);
        for (var i = 0; i < segmentCount; i++)
        {
            var obj = collector.NewAttached(this);
            CreateHandler(handlers[i], obj, links[i].Transform.Position2D, links[i + 1].Transform.Position2D, i);
        }

        generated = true;
    }

    protected override void Awake()
    {
        for (var i = 0; i < handlers.Length; i++)
        {
            handlers[i] = new PositionHandler();
        }
    }

    protected override void OnBound()
    {
        shot++;
        generated = false;
        segmentCount = 0;
        links.Clear();
    }

    protected override void OnReleased()
    {
        if (generated)
        {
            var collector = GetCollector();
            for (var i = 0; i < segmentCount; i++)
            {
                Remove(collector, i);
            }
        }

        generated = false;
        segmentCount = 0;
        links.Clear();
    }

    protected override void LateUpdate()
    {
        if (ReleaseIfStale() || !generated || controller == null)
        {
            return;
        }

        var shown = controller.GetShownLinkCount();
        var alpha = line?.StartColor.A ?? 1f;

        // The line starts at the spider while the rope hangs from it; the links follow.
        var first = controller.HasSource() ? 1 : 0;
        var points = line != null ? line.Points : default;
        var gravityStep = World.Physics.Gravity * Time.DeltaTime;
        BranchingObjectCollector? collector = null;
        for (var i = 0; i < segmentCount; i++)
        {
            var handler = handlers[i];
            if (!handler.Alive)
            {
                continue;
            }

            if (IsGone(links[i]) || IsGone(links[i + 1]))
            {
                Remove(collector ??= GetCollector(), i);
            }
            else if (i + 1 < shown && first + i + 1 < points.Length)
            {
                handler.SetVisible(true);
                handler.Update(Flat(points[first + i]), Flat(points[first + i + 1]), gravityStep, alpha);
            }
            else
            {
                handler.SetVisible(false);
            }
        }

        AfterDecorationsPlaced();
    }

    /// <summary>Runs every frame after the decorations were placed.</summary>
    protected virtual void AfterDecorationsPlaced()
    {
    }

    private void Remove(BranchingObjectCollector collector, int index)
    {
        var handler = handlers[index];
        if (!handler.Alive || handler.obj is not { } obj)
        {
            return;
        }

        handler.Clear();
        collector.Detach(this, obj);
        OnDestroyObject(obj);
    }

    // A link that went back to its pool or moved to the split-off part no longer holds this rope's segment.
    private bool IsGone(WebLink link) =>
        link.IsDestroyed || !ReferenceEquals(link.Rope, controller) || !link.GameObject.ActiveInHierarchy;

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
