/*
 * Empties the two queues that the Destroy overloads fill. FlushDestroys ends queued components
 * first, then queued objects, and repeats while callbacks add more. Both paths meet in
 * EndCallbacks and MarkDestroyed, whose state flags let each component end once however often it
 * is reached. Outside a frame Destroy flushes at once, so a callback here can re-enter
 * FlushDestroys.
 */
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.Core;

// Destruction: everything destroyed in a frame goes at its end, children first, then scene loads.
public sealed partial class World
{
    private void FlushDestroys()
    {
        var guard = 0;
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (++guard > 64)
            {
                Log.Error("Destroy cascade did not settle after 64 rounds; the rest waits for the next frame.");
                break;
            }

            // Count is read again each pass: a callback may append to the queue, or a nested flush
            // may clear it and so end this loop.
            for (var i = 0; i < componentDestroyQueue.Count; i++)
            {
                DestroyComponentNow(componentDestroyQueue[i]);
            }

            componentDestroyQueue.Clear();
            for (var i = 0; i < destroyQueue.Count; i++)
            {
                DestroyNow(destroyQueue[i]);
            }

            destroyQueue.Clear();
        }
    }

    private void DestroyNow(GameObject obj)
    {
        // A queued child may already have gone with its parent.
        if (obj.IsDestroyed)
        {
            return;
        }

        var parent = obj.Transform.Parent;
        TearDown(obj);
        parent?.DetachChild(obj.Transform);
    }

    private void TearDown(GameObject obj)
    {
        // Set before any callback runs, so a Destroy of this object from inside one returns early.
        obj.IsDestroyed = true;
        SceneVersion++;
        for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            TearDown(obj.Transform.GetChild(i).GameObject);
        }

        // All of an object's components hear their end before any is gone, so an OnDestroy can still
        // read its siblings (say, the shape of its object's collider).
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            EndCallbacks(obj.ComponentAt(i));
        }

        for (var i = 0; i < obj.ComponentCount; i++)
        {
            MarkDestroyed(obj.ComponentAt(i));
        }

        var index = objects.IndexOf(obj);
        if (index >= 0)
        {
            objects.RemoveAt(index);
        }
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.State.Destroyed)
        {
            return;
        }

        EndComponent(component);
        component.GameObject.RemoveDestroyedComponent(component);
    }

    private void EndComponent(Component component)
    {
        EndCallbacks(component);
        MarkDestroyed(component);
    }

    private void EndCallbacks(Component component)
    {
        if (component.State.Destroyed || component.State.Ended)
        {
            return;
        }

        // Set first, so a re-entrant call cannot send the callbacks twice.
        component.State.Ended = true;
        if (component.State.Live)
        {
            component.State.Live = false;
            UpdateRunning(component);
            Guard(component, Callback.Disable);
        }

        // A component that never woke gets no Destroy callback.
        if (component.State.Awoken)
        {
            Guard(component, Callback.Destroy);
        }
    }

    private void MarkDestroyed(Component component)
    {
        if (component.State.Destroyed)
        {
            return;
        }

        component.State.Destroyed = true;
        SceneVersion++;
        UpdateRunning(component);
    }

    private void LoadSceneNow(Scene scene)
    {
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            // One Destroy can remove several entries. With ten objects, if the root at 9 has
            // children at 7 and 8, Count drops to 7, so 8 and 7 are skipped and 6 is next.
            if (i >= objects.Count)
            {
                continue;
            }

            var obj = objects[i];
            if (obj.Transform.Parent == null && !obj.IsPersistent)
            {
                Destroy(obj);
            }
        }

        FlushDestroys();
        ActiveScene = scene;
        try
        {
            scene.Build(this);
        }
        catch (Exception ex)
        {
            // ActiveScene stays set to the failed scene, along with whatever it had built.
            Log.Exception(ex, $"Scene '{scene.Name}' failed to build");
        }
    }
}
