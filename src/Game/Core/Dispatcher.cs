using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Core;

/// <summary>
/// Runs callbacks on the main thread in the next frame. Safe to call from any thread; physics and
/// contact callbacks use it to act after the step instead of inside it.
/// </summary>
public sealed class Dispatcher : Component
{
    private const int INITIAL_CAPACITY = 8;

    private static readonly object Gate = new();
    private static Dispatcher? _instance;
    private static volatile bool _queued;
    private static List<Action> _backlog = new(INITIAL_CAPACITY);
    private static List<Action> _actions = new(INITIAL_CAPACITY);

    /// <summary>Creates the persistent "Dispatcher" object of <paramref name="world"/>, unless it has one.</summary>
    public static void Initialize(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_instance != null && !_instance.IsDestroyed && ReferenceEquals(_instance.World, world))
        {
            return;
        }

        lock (Gate)
        {
            // Work queued for a world that is gone must not run in the new one.
            _backlog.Clear();
            _queued = false;
        }

        var obj = world.CreateObject("Dispatcher");
        _instance = obj.AddComponent<Dispatcher>();
        world.MakePersistent(obj);
    }

    public static void Initialize()
    {
        if (World.Current is { } world)
        {
            Initialize(world);
        }
    }

    /// <summary>Queues <paramref name="action"/> for the next frame; callbacks run in the order queued.</summary>
    public static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Gate)
        {
            _backlog.Add(action);
            _queued = true;
        }
    }

    protected override void Update()
    {
        if (!_queued || !ReferenceEquals(_instance, this))
        {
            return;
        }

        List<Action> actions;
        lock (Gate)
        {
            (_backlog, _actions) = (_actions, _backlog);
            _queued = false;
            actions = _actions;
        }

        // Outside the lock: a callback that queues more lands in the other list, for the next frame.
        for (var i = 0; i < actions.Count; i++)
        {
            try
            {
                actions[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "Dispatched callback failed");
            }
        }

        actions.Clear();
    }
}
