using Silkfall.Engine.Core;

namespace Silkfall.Engine.UI;

// The layout pass: fits root canvases to the view, syncs the rects queued since the last pass and
// puts control tints on when control state changed.
public sealed partial class UiSystem
{
    // Rects whose next layout pass may move them (reparented, or a rect above them came or went).
    // Everything else is already where the last change put it: layout edits sync their subtree at once.
    private readonly List<UiRect> pendingSyncs = new(32);
    private int tintedVersion = -1;

    /// <summary>
    /// Sizes root canvases to the game view, re-anchors rects and refreshes control tints. Only what
    /// changed since the last pass is redone, so a still interface costs next to nothing.
    /// </summary>
    public void UpdateLayout()
    {
        RefreshRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].FitRoot();
        }

        SyncPendingRects();
        if (tintedVersion != StateVersion)
        {
            tintedVersion = StateVersion;
            for (var i = 0; i < roots.Count; i++)
            {
                TintNode(roots[i].Transform);
            }
        }
    }

    /// <summary>The next layout pass that reaches <paramref name="rect"/> syncs it.</summary>
    internal void QueueSync(UiRect rect)
    {
        rect.SyncPending = true;
        if (!rect.QueuedForSync)
        {
            rect.QueuedForSync = true;
            pendingSyncs.Add(rect);
        }
    }

    /// <summary>Queues <paramref name="rect"/> and every rect whose size hangs on it (children with rects, and theirs).</summary>
    private void QueueChain(Transform transform, UiRect rect)
    {
        QueueSync(rect);
        QueueChildren(transform);
    }

    private void QueueChildren(Transform transform)
    {
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            var rect = child.GameObject.GetComponent<UiRect>();
            if (rect != null)
            {
                QueueChain(child, rect);
            }
        }
    }

    /// <summary>
    /// Syncs the queued rects that a full pass over the root canvases would reach (active ones under
    /// a root). A sync depends only on the rect and the sizes above it, so order does not matter.
    /// Inactive rects leave the queue and come back when they are enabled; a rect outside every root
    /// canvas waits in it.
    /// </summary>
    private void SyncPendingRects()
    {
        for (var i = pendingSyncs.Count - 1; i >= 0; i--)
        {
            var rect = pendingSyncs[i];
            bool done;
            if (rect.IsDestroyed || !rect.SyncPending)
            {
                done = true;
            }
            else if (!rect.GameObject.ActiveInHierarchy)
            {
                // An enabled rect hears OnEnable when its object comes back and queues itself again.
                done = rect.Enabled;
            }
            else if (IsUnderRoot(rect))
            {
                rect.Sync();
                done = true;
            }
            else
            {
                done = false;
            }

            if (done)
            {
                rect.QueuedForSync = false;
                var last = pendingSyncs.Count - 1;
                pendingSyncs[i] = pendingSyncs[last];
                pendingSyncs.RemoveAt(last);
            }
        }
    }

    private bool IsUnderRoot(UiRect rect)
    {
        var canvas = rect.FindRootCanvas();
        return canvas != null && roots.Contains(canvas);
    }

    /// <summary>Puts the state tints on in hierarchy order, so where two controls share a graphic the later one wins.</summary>
    private static void TintNode(Transform transform)
    {
        var obj = transform.GameObject;
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        obj.GetComponent<UiSelectable>()?.ApplyTint();
        for (var i = 0; i < transform.ChildCount; i++)
        {
            TintNode(transform.GetChild(i));
        }
    }
}
