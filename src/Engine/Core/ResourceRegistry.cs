using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.Core;

/// <summary>
/// Resources and templates by path ("Prefabs/Emitter", "Images/Menu/Main", "Audio/Click"). The game
/// registers its content at start-up; a missing path is logged once and answers null.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> byPath = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    public int Count => byPath.Count;

    /// <summary>Registers <paramref name="resource"/> at <paramref name="path"/>, replacing what was there.</summary>
    public void Register(string path, object resource)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(resource);
        byPath[path] = resource;
    }

    public bool Contains(string path) => byPath.ContainsKey(path);

    /// <summary>The resource at <paramref name="path"/> if it is a T; otherwise null, and the miss is logged once per path.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (byPath.TryGetValue(path, out var resource) && resource is T typed)
        {
            return typed;
        }

        if (reportedMissing.Add(path))
        {
            Log.Warning(resource == null
                ? $"Missing resource '{path}'"
                : $"Resource '{path}' is a {resource.GetType().Name}, not a {typeof(T).Name}");
        }

        return null;
    }

    /// <summary>Every registered path and resource, for tools and tests.</summary>
    public IEnumerable<KeyValuePair<string, object>> All => byPath;
}
