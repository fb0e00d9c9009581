namespace Silkfall.Engine.Core;

/// <summary>
/// The world's "one X" of each kind: whatever a game holds once per world (its pause state, its pools,
/// its player data) is registered here by type and resolved through the world, so two worlds in one
/// process never share it. Main thread only, like the rest of the world.
/// </summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new(16);

    /// <summary>Registers <paramref name="service"/> as the world's <typeparamref name="T"/>, replacing any before it.</summary>
    public void Set<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        services[typeof(T)] = service;
    }

    /// <summary>The world's <typeparamref name="T"/>, or null when none is registered.</summary>
    public T? Find<T>() where T : class => services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>The world's <typeparamref name="T"/>, made and registered the first time it is asked for.</summary>
    public T GetOrAdd<T>() where T : class, new()
    {
        if (Find<T>() is not { } service)
        {
            service = new T();
            services[typeof(T)] = service;
        }

        return service;
    }

    /// <summary>The world's <typeparamref name="T"/>; a missing one is a set-up mistake.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"The world has no {typeof(T).Name}: register it when the scene is built.");

    /// <summary>Forgets the world's <typeparamref name="T"/> if it is still <paramref name="service"/>; a newer one stays.</summary>
    public bool Remove<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        if (services.TryGetValue(typeof(T), out var found) && ReferenceEquals(found, service))
        {
            return services.Remove(typeof(T));
        }

        return false;
    }

    public bool Contains<T>() where T : class => services.ContainsKey(typeof(T));
}
