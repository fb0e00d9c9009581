namespace Silkfall.Engine.Core;

/// <summary>
/// A component on the root of a pooled instance that hears when a <see cref="TemplatePool{T}"/> hands the
/// instance out again or puts it away. Both hooks are empty by default; implement the one you need.
/// </summary>
public interface IPoolable
{
    /// <summary>
    /// The instance is handed out again: it is already under its new parent and still switched off, so what
    /// is set here is in place before anything hears it wake. Not called for a freshly built instance.
    /// </summary>
    void OnTakenFromPool()
    {
    }

    /// <summary>
    /// The instance leaves play: called while it is still switched on, before it goes under the pool's
    /// holder. Undo what the last use built, so the next use starts as the template did.
    /// </summary>
    void OnPutAway()
    {
    }
}
