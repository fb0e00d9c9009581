using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Engine.UI;

/// <summary>
/// Something a canvas draws over its rect: an image or a text. One graphic per object; draw order is
/// the hierarchy's.
/// </summary>
public abstract class UiGraphic : Component
{
    private UiRect? rect;
    private bool raycastTarget = true;

    /// <summary>Tint of the whole graphic; its alpha is the graphic's opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (and so be stopped by it).</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget != value)
            {
                raycastTarget = value;
                GameObject?.World.Ui.OnHitChanged();
            }
        }
    }

    /// <summary>A shader to draw with; the host draws plainly when it has no such shader.</summary>
    public Material? Material { get; set; }

    /// <summary>The state colour a control puts on its target graphic (hover, pressed, disabled).</summary>
    public Color ControlTint { get; internal set; } = Color.White;

    /// <summary>Extra opacity a control sets (a toggle's checkmark shows only while on).</summary>
    public float ControlAlpha { get; internal set; } = 1f;

    /// <summary>This object's rect, added when missing.</summary>
    public UiRect Rect => rect ??= GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    /// <summary>The colour to draw with before groups: <see cref="Color"/> × <see cref="ControlTint"/> × <see cref="ControlAlpha"/>.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * ControlTint;
            return c with { A = c.A * ControlAlpha };
        }
    }

    /// <summary>Sets the opacity, keeping red, green and blue.</summary>
    public void SetAlpha(float alpha) => Color = Color with { A = alpha };

    public float Alpha => Color.A;

    protected internal override void Awake() => _ = Rect;
}
