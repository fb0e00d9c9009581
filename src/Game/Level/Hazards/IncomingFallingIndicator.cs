using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Level.Hazards;

/// <summary>The marker at the top of the view over a boulder still above it: amber while far, red when close.</summary>
public sealed class IncomingFallingIndicator : Component
{
    public SpriteRenderer? sprite;

    /// <summary>Units above the view below which the marker turns to danger.</summary>
    public float dangerDistance = 12f;

    public Color dangerColor = Color.FromRgb(0xff3b3b);
    public Color warningColor = Color.FromRgb(0xffc23b);

    public bool IsVisible => sprite != null && sprite.Enabled;

    public Color ShownColor => sprite?.Color ?? default;

    public void SetVisible(float x, float y, float distance)
    {
        if (sprite == null)
        {
            return;
        }

        sprite.Enabled = true;
        sprite.Color = distance < dangerDistance ? dangerColor : warningColor;
        Transform.Position = new Vector3(x, y, Transform.Position.Z);
        Transform.Rotation = 0f;
    }

    public void SetInvisible()
    {
        if (sprite != null)
        {
            sprite.Enabled = false;
        }
    }

    protected override void Awake()
    {
        sprite ??= GetComponent<SpriteRenderer>();
        SetInvisible();
    }
}
