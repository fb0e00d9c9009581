using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Fireflies;

/// <summary>A part of a firefly drawn in the colour of its kind (its light, its tail).</summary>
public abstract class FireflySprite : Component
{
    protected SpriteRenderer? sprite;

    public Color Color => (sprite ??= GetComponent<SpriteRenderer>())?.Color ?? Color.White;

    /// <summary>Replaces the whole colour, opacity included.</summary>
    public void SetColor(Color color)
    {
        sprite ??= GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.Color = color;
        }
    }

    protected override void Awake() => sprite = GetComponent<SpriteRenderer>();
}
