using System.Diagnostics;

namespace Silkfall.Engine.Core;

// A benchmark tells a stand-in player's thinking apart from the game's own work by timing its callbacks.
public sealed partial class World
{
    /// <summary>Clock ticks spent in the per-frame and fixed-step callbacks of components given to <see cref="TimeCallbacks"/>.</summary>
    public long TimedCallbackTicks { get; private set; }

    /// <summary>From now on, the time <paramref name="component"/>'s updates take is added to <see cref="TimedCallbackTicks"/>.</summary>
    public void TimeCallbacks(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.State.Timed = true;
    }

    private void TimedGuard(Component component, Callback callback)
    {
        var start = Stopwatch.GetTimestamp();
        Guard(component, callback);
        TimedCallbackTicks += Stopwatch.GetTimestamp() - start;
    }
}
