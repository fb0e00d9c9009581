using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Level;

/// <summary>Shows one of several drawings of the same piece, picked each time the piece enters play.</summary>
public sealed class SpriteVariant : Component
{
    public Sprite[] sprites = [];

    protected override void OnEnable()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer != null && sprites.Length > 0)
        {
            renderer.Sprite = sprites[Random.Range(0, sprites.Length)];
        }
    }
}
