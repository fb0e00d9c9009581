using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;

namespace Silkfall.Game.Level.Hazards;

/// <summary>
/// The button that puts out its platform's flames: pressed once by the spider or a hanging web, it stays
/// pushed in. It is a pooled fixture that moves between platforms, so it finds its handler when pressed,
/// not when built.
/// </summary>
public sealed class FlameStopButton : InteractibleItem, IPoolReset
{
    public SpriteRenderer? look;
    public Sprite? outSprite;
    public Sprite? pressedSprite;

    public override void CustomHandle()
    {
        handler = GetComponentInParent<InteractibleHandler>();
        if (look != null)
        {
            look.Sprite = pressedSprite;
        }
    }

    public void OnReturnToPool()
    {
        Rearm();
        handler = null;
        if (look != null)
        {
            look.Sprite = outSprite;
        }
    }
}
