using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Cosmetics.Branching;

/// <summary>A small sprite hung on a rope segment (a leaf, a light), taken from its kind's pool.</summary>
public class BranchingObject : Component
{
    protected SpriteRenderer? sprite;

    /// <summary>The modifier holding it and the shot it was taken for; null while it waits in its pool.</summary>
    internal BranchingWebModifier? owner;
    internal int ownerShot;

    public SpriteRenderer? Sprite => sprite;

    public void SetVisible(bool isVisible)
    {
        if (sprite != null && sprite.Enabled != isVisible)
        {
            sprite.Enabled = isVisible;
        }
    }

    public float GetAlpha() => sprite?.Color.A ?? 0f;

    public virtual void SetAlpha(float alpha)
    {
        if (sprite != null)
        {
            sprite.Color = sprite.Color.WithAlpha(alpha);
        }
    }

    protected override void Awake() => sprite = GetComponent<SpriteRenderer>();
}
