using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>Hands a component to the objects below it: they find the provider among their parents.</summary>
public abstract class ComponentProviderT<T> : Component where T : class
{
    public T? component;
}
