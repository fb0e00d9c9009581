using Silkfall.Engine.Core;

namespace Silkfall.Engine.UI;

/// <summary>
/// The UI of one world: keeps the canvases, lays them out over the game view, answers hit tests and
/// routes the first finger to pointer handlers (enter, exit, down, up, click, drag) on the topmost
/// object hit or its nearest parent that handles the event. Hit tests see controls and graphics
/// that are raycast targets, topmost first: canvases by sort order, then hierarchy order, later
/// siblings over earlier ones and children over their parent.
/// </summary>
public sealed partial class UiSystem : IWorldSystem
{
    private readonly List<Canvas> canvases = new(8);
    private readonly List<Canvas> roots = new(8);
    private int rootsVersion = -1;

    internal UiSystem(World world)
    {
        World = world;
        world.AddSystem(this);
    }

    public World World { get; }

    /// <summary>Enabled canvases, nested ones included.</summary>
    public int CanvasCount => canvases.Count;

    /// <summary>Bumped by every change that can alter a rect's size: cached sizes are valid while it holds.</summary>
    internal int LayoutVersion { get; private set; }

    /// <summary>
    /// Bumped by every change that can alter which canvases are roots, which controls are
    /// interactable or what tint a control shows: hierarchy, activation, groups, control state.
    /// </summary>
    internal int StateVersion { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }

        StateVersion++;
    }

    internal void Unregister(Canvas canvas)
    {
        canvases.Remove(canvas);
        StateVersion++;
    }

    internal void OnLayoutChanged() => LayoutVersion++;

    internal void OnStateChanged() => StateVersion++;

    /// <summary>A graphic stopped or started taking hits.</summary>
    internal void OnHitChanged() => hitVersion++;

    /// <summary>From the scene graph: <paramref name="transform"/> moved from <paramref name="oldParent"/> to its current parent.</summary>
    void IWorldSystem.OnParentChanged(Transform transform, Transform? oldParent)
    {
        var rect = transform.GameObject.GetComponent<UiRect>();
        if (rect != null)
        {
            // Its reference point is now under another parent, and its size (so its children's) may differ.
            LayoutVersion++;
            StateVersion++;
            QueueChain(transform, rect);
            return;
        }

        // A plain object moving between plain objects carries its UI along unchanged.
        if (HasUiAtOrAbove(transform) || HasUiAtOrAbove(oldParent))
        {
            StateVersion++;
        }
    }

    /// <summary>From the scene graph: a component was added to an object.</summary>
    void IWorldSystem.OnComponentAttached(Component component)
    {
        if (component is UiRect rect)
        {
            LayoutVersion++;
            StateVersion++;
            QueueChain(rect.Transform, rect);
        }
        else if (IsUiState(component))
        {
            StateVersion++;
        }
    }

    /// <summary>From the scene graph: a destroyed component left an object that lives on.</summary>
    void IWorldSystem.OnComponentDetached(Component component)
    {
        if (component is UiRect rect)
        {
            LayoutVersion++;
            StateVersion++;
            QueueChildren(rect.Transform);
        }
        else if (IsUiState(component))
        {
            StateVersion++;
        }
    }

    private static bool IsUiState(Component component) => component is Canvas or UiGroup or UiSelectable;

    private static bool HasUiAtOrAbove(Transform? transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var obj = t.GameObject;
            for (var i = 0; i < obj.ComponentCount; i++)
            {
                // Every parent change in the game asks this: each component's kind is looked up once, not every time.
                if (HitParts.IsRectOrState(obj.ComponentAt(i)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Active, and not under a switched-off nested canvas (the root itself is known to be on).</summary>
    private static bool IsShown(GameObject obj, Canvas root)
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        var canvas = obj.GetComponent<Canvas>();
        return canvas == null || ReferenceEquals(canvas, root) || canvas.Enabled;
    }

    private static bool IsLive(Component? component) => component != null && component.IsActiveAndEnabled;

    /// <summary>Enabled root canvases by sort order, ties by creation; an insertion sort, as there are only a few.</summary>
    private void RefreshRoots()
    {
        if (rootsVersion == StateVersion)
        {
            return;
        }

        rootsVersion = StateVersion;
        roots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            var at = roots.Count;
            while (at > 0 && Before(canvas, roots[at - 1]))
            {
                at--;
            }

            roots.Insert(at, canvas);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.GameObject.Id < b.GameObject.Id;
}
