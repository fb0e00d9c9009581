using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Level;

/// <summary>
/// Shows one of several drawings of the same piece, picked each time the piece enters play: from the layout
/// stream of the level object it is a part of, so the same ledge of the same shaft looks the same.
/// </summary>
public sealed class SpriteVariant : Component
{
    public Sprite[] sprites = [];

    protected override void OnEnable()
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer != null && sprites.Length > 0)
        {
            renderer.Sprite = sprites[(GetComponentInParent<LevelObject>()?.Layout ?? Random).Range(0, sprites.Length)];
        }
    }
}
