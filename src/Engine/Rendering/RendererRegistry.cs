namespace Silkfall.Engine.Rendering;

/// <summary>Every live renderer, so the host draws without walking the scene.</summary>
public sealed class RendererRegistry
{
    private readonly List<Renderer> items = new(256);

    public int Count => items.Count;

    public Renderer this[int index] => items[index];

    internal void Add(Renderer renderer) => items.Add(renderer);

    internal void Remove(Renderer renderer)
    {
        var i = items.IndexOf(renderer);
        if (i >= 0)
        {
            items[i] = items[^1];
            items.RemoveAt(items.Count - 1);
        }
    }

    /// <summary>Fills <paramref name="results"/> with the live renderers in draw order.</summary>
    public void CollectSorted(List<Renderer> results)
    {
        results.Clear();
        results.AddRange(items);
        results.Sort(DrawOrder);
    }

    // A comparison, not a comparer: sorting through a comparer makes a delegate of it on every call,
    // and this runs every frame.
    private static readonly Comparison<Renderer> DrawOrder = static (a, b) =>
    {
        var layer = a.SortingLayer.CompareTo(b.SortingLayer);
        if (layer != 0)
        {
            return layer;
        }

        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : a.GameObject.Id.CompareTo(b.GameObject.Id);
    };
}
