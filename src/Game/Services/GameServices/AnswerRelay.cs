using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Core;

namespace Silkfall.Game.Services.GameServices;

/// <summary>
/// Hands a game-services provider's answers to the main thread through the world's dispatcher, from any
/// thread. Answers that come before the provider is given a dispatcher wait here and go, in order, when it is.
/// </summary>
internal sealed class AnswerRelay(string provider)
{
    private readonly object gate = new();
    private readonly List<Action> held = [];
    private Dispatcher? dispatcher;

    public bool DebugLogging { get; set; }

    /// <summary>The dispatcher given so far, or null.</summary>
    public Dispatcher? Target
    {
        get
        {
            lock (gate)
            {
                return dispatcher;
            }
        }
    }

    public void Connect(Dispatcher target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Action[] waiting;
        lock (gate)
        {
            dispatcher = target;
            waiting = [.. held];
            held.Clear();
        }

        foreach (var answer in waiting)
        {
            target.RunOnMainThread(answer);
        }
    }

    public void Deliver(Action answer)
    {
        Dispatcher? target;
        lock (gate)
        {
            target = dispatcher;
            if (target == null)
            {
                held.Add(answer);
                return;
            }
        }

        if (DebugLogging)
        {
            Log.Debug($"=== {provider}: answer queued");
        }

        target.RunOnMainThread(answer);
    }
}
