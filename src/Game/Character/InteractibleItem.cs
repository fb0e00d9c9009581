using Silkfall.Engine.Physics;
using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>A target pressed once by the spider or a hanging web (level buttons).</summary>
public class InteractibleItem : AutoAimTarget
{
    // The character, and ropes that still hang from it; released ropes (layer 20) press nothing.
    private const int CHARACTER_LAYER = Layers.CHARACTER;
    private const int LIVE_WEB_LAYER = Layers.LIVE_WEB;

    protected InteractibleHandler? handler;
    protected bool wasPressed;

    public bool WasPressed => wasPressed;

    /// <summary>Pressable again: the item's object is reused from a pool.</summary>
    public void Rearm() => wasPressed = false;

    public virtual void CustomHandle()
    {
    }

    protected override void Awake() => handler = GetComponentInParent<InteractibleHandler>();

    protected override void OnCollisionEnter(in Collision collision)
    {
        var layer = collision.Other.Layer;
        if (wasPressed || (layer != CHARACTER_LAYER && layer != LIVE_WEB_LAYER))
        {
            return;
        }

        wasPressed = true;
        CustomHandle();
        handler?.Handle(this);
    }
}
