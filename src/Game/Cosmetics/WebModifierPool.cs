using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Character;

namespace Silkfall.Game.Cosmetics;

/// <summary>
/// The scene's spare web modifiers, one shelf per style's template. A launch keeps the modifier already on
/// its pooled rope when the style is the same, and otherwise swaps it for one from the shelf, so changing
/// style or shooting a thousand ropes builds no modifier after the first few.
/// </summary>
public sealed class WebModifierPool : Component
{
    // More ropes than a swing has out at once (the safestop alone shoots four).
    private const int SHELF_ROOM = 16;

    private readonly List<TemplatePool<WebModifier>> shelves = new(4);

    public static WebModifierPool Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.SceneService<WebModifierPool>("Web modifier pool");
    }

    /// <summary>Modifiers waiting, for tests and tools.</summary>
    public int SpareCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < shelves.Count; i++)
            {
                count += shelves[i].WaitingCount;
            }

            return count;
        }
    }

    /// <summary>Modifiers built so far, in use or waiting.</summary>
    public int BuiltCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < shelves.Count; i++)
            {
                count += shelves[i].BuiltCount;
            }

            return count;
        }
    }

    /// <summary>Gives <paramref name="rope"/> a modifier of <paramref name="template"/> (none when null) for its current shot.</summary>
    public void Dress(WebController rope, Template? template)
    {
        ArgumentNullException.ThrowIfNull(rope);
        var current = rope.GetComponentInChildren<WebModifier>();
        if (current != null && (template == null || !ReferenceEquals(current.template, template)))
        {
            GiveBack(current);
            current = null;
        }

        if (template == null)
        {
            return;
        }

        if (current == null)
        {
            current = ShelfOf(template).Take(rope.Transform);
            current.template = template;
        }
        else
        {
            current.Unbind();
        }

        current.SetParentController(rope);
    }

    /// <summary>Switches the modifier off under the pool, its shot over.</summary>
    public void GiveBack(WebModifier modifier)
    {
        ArgumentNullException.ThrowIfNull(modifier);
        modifier.Unbind();
        if (modifier.template is { } template)
        {
            ShelfOf(template).GiveBack(modifier);
        }
        else
        {
            Log.Warning($"=== {modifier} came from no pool; destroyed");
            World.Destroy(modifier.GameObject);
        }
    }

    /// <summary>Builds spare modifiers of <paramref name="template"/> up to <paramref name="count"/> as the scene loads.</summary>
    public void Warm(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        ShelfOf(template).Warm(count, prepare: m => m.template = template);
    }

    private TemplatePool<WebModifier> ShelfOf(Template template)
    {
        for (var i = 0; i < shelves.Count; i++)
        {
            if (ReferenceEquals(shelves[i].Template, template))
            {
                return shelves[i];
            }
        }

        var shelf = new TemplatePool<WebModifier>(template, Transform, RootOf, new PoolSettings(PoolOrder.NewestFirst, SHELF_ROOM, RestoreLayer: false));
        shelves.Add(shelf);
        return shelf;
    }

    private static WebModifier RootOf(GameObject root) =>
        root.GetComponent<WebModifier>() ?? throw new InvalidOperationException($"Template of {root} has no web modifier");
}
