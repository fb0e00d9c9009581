using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;
using Silkfall.Game.Core;

namespace Silkfall.Game.Cosmetics;

/// <summary>Something the store sells. Its <see cref="name"/> is also its identity in the stored keys.</summary>
public abstract record Selection(string name, int price)
{
    public abstract string GetPrefix();

    /// <summary>The key its unlock flag is stored under ("Web_Silk").</summary>
    public string GetPrefixedName() => GetPrefix() + name;
}

/// <summary>A look for every web rope: the line's material and, optionally, a decoration living on the rope.</summary>
public sealed record WebSelection(string name, int price) : Selection(name, price), IRopeStyle
{
    public const string PREFIX = "Web_";

    /// <summary>False marks the item new the first time a store shows it.</summary>
    public bool isOld { get; init; } = true;

    /// <summary>Drawn along the rope; null keeps the rope's own plain silk.</summary>
    public Material? material { get; init; }

    /// <summary>Put on every rope of this style; null for none.</summary>
    public Template? webModifier { get; init; }

    /// <summary>The style's picture in the menus.</summary>
    public Sprite? image { get; init; }

    /// <summary>The picture's material in the menus; null draws it plainly.</summary>
    public Material? displayMaterial { get; init; }

    /// <summary>Animates the menu picture while its menu shows; null for none.</summary>
    public Template? displayModifier { get; init; }

    /// <summary>Builds the spares this style's ropes use (modifiers, decorations), so the swings after choosing it build none.</summary>
    public Action<World>? warm { get; init; }

    public override string GetPrefix() => PREFIX;

    /// <summary>
    /// Dresses a freshly launched rope: its line takes the material and the rope gets this style's modifier,
    /// reusing the one already on the pooled rope when it is of the same kind.
    /// </summary>
    public void Apply(WebController webController)
    {
        ArgumentNullException.ThrowIfNull(webController);
        if (webController.GetComponent<LineRenderer>() is { } line)
        {
            line.Material = material;
        }

        WebModifierPool.Of(webController.World).Dress(webController, webModifier);
    }
}

/// <summary>A spider the player may own. Kept and restored; nothing offers one for sale yet.</summary>
public sealed record CharacterSelection(string name, int price) : Selection(name, price)
{
    public const string PREFIX = "Character_";

    public Template<IRunCharacter>? character { get; init; }

    public override string GetPrefix() => PREFIX;
}
