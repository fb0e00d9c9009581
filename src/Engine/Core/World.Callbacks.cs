using System.Reflection;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.Core;

// Components: waking, enabling, starting and calling them, each call guarded so one failure stays one log line.
public sealed partial class World
{
    internal void OnComponentAdded(Component component)
    {
        if (constructionDepth > 0)
        {
            awakeQueue.Add(component);
            return;
        }

        if (component.GameObject.ActiveInHierarchy)
        {
            Wake(component);
        }
    }

    /// <summary>The object's active state changed: wake, enable or disable the component to match.</summary>
    internal void OnComponentActivity(Component component)
    {
        if (component.State.Destroyed || constructionDepth > 0 && !component.State.Awoken)
        {
            return;
        }

        if (!component.State.Awoken)
        {
            if (component.GameObject.ActiveInHierarchy)
            {
                Wake(component);
            }

            return;
        }

        SetComponentLive(component, component.Enabled && component.GameObject.ActiveInHierarchy);
    }

    internal void SetComponentLive(Component component, bool live)
    {
        // Once its end callbacks ran, nothing brings a component back.
        if (component.State.Live == live || (live && component.State.Ended))
        {
            return;
        }

        component.State.Live = live;
        UpdateRunning(component);
        if (live)
        {
            Guard(component, Callback.Enable);
            if (!component.State.Started && !component.State.InStartQueue)
            {
                component.State.InStartQueue = true;
                startQueue.Add(component);
            }
        }
        else
        {
            Guard(component, Callback.Disable);
        }
    }

    private void FlushAwakes()
    {
        // Wakes may build more templates; those queue behind and are woken in this same pass.
        for (var i = 0; i < awakeQueue.Count; i++)
        {
            var component = awakeQueue[i];
            if (!component.State.Destroyed && !component.State.Awoken && component.GameObject.ActiveInHierarchy)
            {
                Wake(component);
            }
        }

        awakeQueue.Clear();
    }

    private void Wake(Component component)
    {
        component.State.Awoken = true;
        component.State.WakeOrder = ++wakeCount;
        component.State.Callbacks = (byte)MaskOf(component.GetType());
        Guard(component, Callback.Awake);
        if (!component.State.Destroyed && component.Enabled && component.GameObject.ActiveInHierarchy)
        {
            SetComponentLive(component, true);
        }
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0)
        {
            return;
        }

        // Starts may create objects whose components queue here too; they start in this same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var component = startQueue[i];
            component.State.InStartQueue = false;
            if (component.State.Started || component.State.Destroyed)
            {
                continue;
            }

            if (!component.State.Live)
            {
                // Disabled before it started: it starts when it is next enabled.
                continue;
            }

            component.State.Started = true;
            UpdateRunning(component);
            Guard(component, Callback.Start);
        }

        startQueue.Clear();
    }

    /// <summary>
    /// Calls the running components of <paramref name="list"/> in wake order, as a walk over every woken one
    /// would: each is looked at when the walk reaches it, so one switched on or off by an earlier callback
    /// of this pass is called or skipped as it is by then, and one woken during the pass waits for the next.
    /// </summary>
    private void Invoke(CallbackList list, Callback callback)
    {
        var running = list.Running;
        var woken = wakeCount;
        var i = 0;
        while (i < running.Count)
        {
            var component = running[i];
            var order = component.State.WakeOrder;
            if (order > woken)
            {
                break;
            }

            if (component.State.Timed)
            {
                TimedGuard(component, callback);
            }
            else
            {
                Guard(component, callback);
            }

            // The callback may have switched components on or off, itself included: go on after its place.
            i = i < running.Count && ReferenceEquals(running[i], component) ? i + 1 : CallbackList.After(running, order);
        }
    }

    private void Broadcast(Callback callback, bool value)
    {
        scratchComponents.Clear();
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            for (var c = 0; c < obj.ComponentCount; c++)
            {
                scratchComponents.Add(obj.ComponentAt(c));
            }
        }

        foreach (var component in scratchComponents)
        {
            if (!component.State.Live)
            {
                continue;
            }

            try
            {
                switch (callback)
                {
                    case Callback.Focus:
                        component.OnApplicationFocus(value);
                        break;
                    case Callback.Pause:
                        component.OnApplicationPause(value);
                        break;
                    default:
                        component.OnApplicationQuit();
                        break;
                }
            }
            catch (Exception ex)
            {
                LogCallbackFailure(component, callback, ex);
            }
        }

        scratchComponents.Clear();
    }

    /// <summary>Runs one callback; an exception is logged with the object's name and the frame goes on.</summary>
    private static void Guard(Component component, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake:
                    component.Awake();
                    break;
                case Callback.Enable:
                    component.OnEnable();
                    break;
                case Callback.Disable:
                    component.OnDisable();
                    break;
                case Callback.Start:
                    component.Start();
                    break;
                case Callback.Update:
                    component.Update();
                    break;
                case Callback.FixedUpdate:
                    component.FixedUpdate();
                    break;
                case Callback.LateUpdate:
                    component.LateUpdate();
                    break;
                case Callback.AfterRender:
                    component.OnAfterRender();
                    break;
                case Callback.Destroy:
                    component.OnDestroy();
                    break;
            }
        }
        catch (Exception ex)
        {
            LogCallbackFailure(component, callback, ex);
        }
    }

    internal static void LogCallbackFailure(Component component, object callback, Exception ex)
    {
        var name = component.GameObject?.Name ?? "?";
        Log.Exception(ex, $"{component.GetType().Name}.{callback} on '{name}' threw");
    }

    private static CallbackMask MaskOf(Type type) => CallbackMasks.GetOrAdd(type, static t =>
    {
        var mask = CallbackMask.None;
        if (Overrides(t, nameof(Component.Update)))
        {
            mask |= CallbackMask.Update;
        }

        if (Overrides(t, nameof(Component.FixedUpdate)))
        {
            mask |= CallbackMask.FixedUpdate;
        }

        if (Overrides(t, nameof(Component.LateUpdate)))
        {
            mask |= CallbackMask.LateUpdate;
        }

        if (Overrides(t, nameof(Component.OnAfterRender)))
        {
            mask |= CallbackMask.AfterRender;
        }

        return mask;
    });

    private static bool Overrides(Type type, string method)
    {
        var info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info != null && info.GetBaseDefinition().DeclaringType == typeof(Component) && info.DeclaringType != typeof(Component);
    }

    private enum Callback
    {
        Awake,
        Enable,
        Disable,
        Start,
        Update,
        FixedUpdate,
        LateUpdate,
        AfterRender,
        Destroy,
        Focus,
        Pause,
        Quit,
    }

    [Flags]
    private enum CallbackMask
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
        AfterRender = 8,
    }
}
