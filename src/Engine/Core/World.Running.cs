namespace Silkfall.Engine.Core;

// The per-frame callback lists hold only running components (woken, started, switched on, not gone), so a
// frame does not walk the many pooled pieces waiting on the shelf. Each list keeps wake order.
public sealed partial class World
{
    private long wakeCount;

    /// <summary>Puts <paramref name="component"/> into or out of the running lists its callbacks belong to, after a change of its state.</summary>
    private void UpdateRunning(Component component)
    {
        var callbacks = (CallbackMask)component.State.Callbacks;
        if (callbacks == CallbackMask.None)
        {
            return;
        }

        var state = component.State;
        var running = state.Live && state.Started && !state.Destroyed && !state.Ended;
        if ((callbacks & CallbackMask.FixedUpdate) != 0)
        {
            fixedUpdaters.Set(component, running);
        }

        if ((callbacks & CallbackMask.Update) != 0)
        {
            updaters.Set(component, running);
        }

        if ((callbacks & CallbackMask.LateUpdate) != 0)
        {
            lateUpdaters.Set(component, running);
        }

        if ((callbacks & CallbackMask.AfterRender) != 0)
        {
            afterRenderers.Set(component, running);
        }
    }

    /// <summary>The running components of one callback kind, in wake order.</summary>
    private sealed class CallbackList
    {
        public List<Component> Running { get; } = new(128);

        public void Set(Component component, bool running)
        {
            var order = component.State.WakeOrder;
            var at = After(Running, order - 1);
            var listed = at < Running.Count && ReferenceEquals(Running[at], component);
            if (running && !listed)
            {
                Running.Insert(at, component);
            }
            else if (!running && listed)
            {
                Running.RemoveAt(at);
            }
        }

        /// <summary>The index of the first component in <paramref name="list"/> that woke after <paramref name="order"/>.</summary>
        public static int After(List<Component> list, long order)
        {
            var lo = 0;
            var hi = list.Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (list[mid].State.WakeOrder <= order)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }

            return lo;
        }
    }
}
