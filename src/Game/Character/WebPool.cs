using Silkfall.Engine.Core;

namespace Silkfall.Game.Character;

/// <summary>
/// The scene's spare ropes and links. Every shot would otherwise build a rope of a dozen bodies with three
/// joints each, and drop it a second later; here a faded rope and its links wait switched off, joints and
/// all, for the next shot. One pool per scene, made on first use; it dies with the scene.
/// </summary>
public sealed class WebPool : Component
{
    private readonly List<Shelf<WebController>> ropes = new(2);
    private readonly List<Shelf<WebLink>> links = new(2);

    /// <summary>The pool of <paramref name="world"/>'s current scene.</summary>
    public static WebPool Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Looked up on every use: remembered in the world rather than searched for.
        if (world.Services.Find<WebPool>() is { IsDestroyed: false } pool)
        {
            return pool;
        }

        pool = world.FindObjectOfType<WebPool>() ?? world.CreateObject("Web pool").AddComponent<WebPool>();
        world.Services.Set(pool);
        return pool;
    }

    /// <summary>Ropes waiting, for tests and tools.</summary>
    public int SpareRopeCount => Count(ropes);

    /// <summary>Links waiting, for tests and tools.</summary>
    public int SpareLinkCount => Count(links);

    /// <summary>A rope of <paramref name="template"/>, switched on under <paramref name="parent"/>, its tuning as the template has it.</summary>
    public WebController TakeRope(Template<WebController> template, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        var rope = Take(ropes, template, parent);
        rope.ResetFrom(template.Prototype(World), template);
        return rope;
    }

    /// <summary>A link of <paramref name="template"/> under <paramref name="parent"/>, switched on at the pose it is given first.</summary>
    public WebLink TakeLink(Template<WebLink> template, Transform parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Take(links, template, parent);
    }

    /// <summary>
    /// Builds spare ropes of <paramref name="rope"/>, and spare links with the joints a shot gives them, until
    /// <paramref name="ropeCount"/> and <paramref name="linkCount"/> wait: done as the scene loads, so a swing
    /// longer than any before never builds a rope in the middle of a run.
    /// </summary>
    public void Warm(Template<WebController> rope, int ropeCount, int linkCount)
    {
        ArgumentNullException.ThrowIfNull(rope);
        var prototype = rope.Prototype(World);

        // Building must not move the run's random sequence: put it back afterwards.
        var random = World.Random.State;
        var ropeShelf = ShelfOf(ropes, rope);
        while (ropeShelf.Items.Count < ropeCount)
        {
            Put(ropes, rope, rope.Instantiate(World, Transform));
        }

        if (prototype.linkTemplate is { } linkTemplate)
        {
            var linkShelf = ShelfOf(links, linkTemplate);
            while (linkShelf.Items.Count < linkCount)
            {
                var link = linkTemplate.Instantiate(World, Transform);
                link.PrepareSpareJoints(prototype.connectedLinkCount);
                Put(links, linkTemplate, link);
            }
        }

        World.Random.State = random;
    }

    internal void Return(WebController rope, Template<WebController> template) => Put(ropes, template, rope);

    internal void Return(WebLink link, Template<WebLink> template) => Put(links, template, link);

    private T Take<T>(List<Shelf<T>> shelves, Template<T> template, Transform? parent) where T : Component
    {
        var shelf = ShelfOf(shelves, template);
        while (shelf.Items.TryPop(out var item))
        {
            // Something else may have destroyed a spare; it can't come back.
            if (!item.IsDestroyed && !item.GameObject.IsDestroyed)
            {
                item.Transform.SetParent(parent, keepWorldPosition: false);
                item.GameObject.Layer = template.Layer;
                item.GameObject.SetActive(true);
                return item;
            }
        }

        return template.Instantiate(World, parent);
    }

    private void Put<T>(List<Shelf<T>> shelves, Template<T> template, T item) where T : Component
    {
        if (item.IsDestroyed || item.GameObject.IsDestroyed || IsDestroyed)
        {
            return;
        }

        item.GameObject.SetActive(false);
        item.Transform.SetParent(Transform, keepWorldPosition: false);
        ShelfOf(shelves, template).Items.Push(item);
    }

    private static Shelf<T> ShelfOf<T>(List<Shelf<T>> shelves, Template<T> template) where T : Component
    {
        for (var i = 0; i < shelves.Count; i++)
        {
            if (ReferenceEquals(shelves[i].Template, template))
            {
                return shelves[i];
            }
        }

        var shelf = new Shelf<T>(template);
        shelves.Add(shelf);
        return shelf;
    }

    private static int Count<T>(List<Shelf<T>> shelves) where T : Component
    {
        var count = 0;
        for (var i = 0; i < shelves.Count; i++)
        {
            count += shelves[i].Items.Count;
        }

        return count;
    }

    private sealed class Shelf<T>(Template<T> template) where T : Component
    {
        public Template<T> Template { get; } = template;

        public Stack<T> Items { get; } = new(32);
    }
}
