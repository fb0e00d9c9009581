using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>
/// Runs callbacks on the main thread in the world's next frame. Queueing is safe from any thread; physics
/// and contact callbacks use it to act after the step instead of inside it.
/// </summary>
public sealed class Dispatcher : Component
{
    private const int INITIAL_CAPACITY = 8;

    // Its own queue rather than the world's: dispatched work runs at this component's place in the frame.
    private readonly MainThreadQueue queue = new(INITIAL_CAPACITY);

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
    public void RunOnMainThread(Action action) => queue.Post(action);

    // A callback that queues more lands in the other list, for the next frame.
    protected override void Update() => queue.Drain();
}
