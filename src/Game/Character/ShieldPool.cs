using Silkfall.Engine.Core;

namespace Silkfall.Game.Character;

/// <summary>
/// The world's spare shields: a blue firefly caught in play takes one that waits switched off instead of
/// building a ring, and a burst shield that has grown out comes back here. Restarts keep it.
/// </summary>
public sealed class ShieldPool : Component
{
    public const string OBJECT_NAME = "Shield pool";

    /// <summary>Shields built as the scene loads: one worn, one still growing from the last burst.</summary>
    public const int WARMED = 2;

    private const int SHELF_ROOM = 4;

    private TemplatePool<CharacterShieldController>? shelf;

    /// <summary>The pool of <paramref name="world"/>, made on first use.</summary>
    public static ShieldPool Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.SceneService<ShieldPool>(OBJECT_NAME);
    }

    public int BuiltCount => shelf?.BuiltCount ?? 0;

    /// <summary>A fresh shield of <paramref name="template"/> under <paramref name="parent"/>, appearing.</summary>
    public CharacterShieldController Take(Template<CharacterShieldController> template, Transform parent)
    {
        var shield = ShelfOf(template).Take(parent);
        shield.pool = this;
        return shield;
    }

    /// <summary>Builds shields until <paramref name="count"/> exist, so catching one in play builds none.</summary>
    public void Warm(Template<CharacterShieldController> template, int count) => ShelfOf(template).Warm(count);

    internal void GiveBack(CharacterShieldController shield)
    {
        if (shelf == null || !shelf.GiveBack(shield))
        {
            World.Destroy(shield.GameObject);
        }
    }

    private TemplatePool<CharacterShieldController> ShelfOf(Template<CharacterShieldController> template)
    {
        // One template per world: the character's.
        shelf ??= new TemplatePool<CharacterShieldController>(template, Transform, new PoolSettings(PoolOrder.NewestFirst, SHELF_ROOM, RestoreLayer: true));
        return shelf;
    }
}
