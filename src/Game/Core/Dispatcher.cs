using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Core;

/// <summary>
/// Runs callbacks on the main thread in the world's next frame. Queueing is safe from any thread; physics
/// and contact callbacks use it to act after the step instead of inside it.
/// </summary>
public sealed class Dispatcher : Component
{
    private const int INITIAL_CAPACITY = 8;

    private readonly object gate = new();
    private volatile bool _queued;
    private List<Action> _backlog = new(INITIAL_CAPACITY);
    private List<Action> _actions = new(INITIAL_CAPACITY);

    /// <summary>Creates the persistent "Dispatcher" object of <paramref name="world"/>, unless it has one.</summary>
    public static void Initialize(World world) => Of(world);

    /// <summary>The world's dispatcher, made on demand.</summary>
    public static Dispatcher Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.Find<Dispatcher>() is { IsDestroyed: false } live)
        {
            return live;
        }

        var obj = world.CreateObject("Dispatcher");
        var created = obj.AddComponent<Dispatcher>();
        world.MakePersistent(obj);
        world.Services.Set(created);
        return created;
    }

    /// <summary>Queues <paramref name="action"/> for <paramref name="world"/>'s next frame. Main thread: it resolves the world's dispatcher.</summary>
    public static void RunOnMainThread(World world, Action action) => Of(world).RunOnMainThread(action);

    /// <summary>Queues <paramref name="action"/> for the next frame, from any thread; callbacks run in the order queued.</summary>
    public void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            _backlog.Add(action);
            _queued = true;
        }
    }

    protected override void Update()
    {
        if (!_queued)
        {
            return;
        }

        List<Action> actions;
        lock (gate)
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
