using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tutorial;

/// <summary>
/// The highlight ring: pulses its opacity on real time while flashing, and fades out and rests at 0 once
/// told to stop. It is put once over a thing in the world and does not follow it.
/// </summary>
public class TutorialRing : Component
{
    /// <summary>Opacity per second: one rise takes 1/3 s at full opacity.</summary>
    public float deltaAlpha = 3f;

    private UiImage? image;
    private float maxAlpha = 1f;
    private bool isFlashing;
    private int flashDirection = 1;

    public bool IsFlashing => isFlashing;

    public float Alpha => image?.Alpha ?? 0f;

    public void SetFlashing(bool isFlashing)
    {
        this.isFlashing = isFlashing;
        flashDirection = isFlashing ? 1 : -1;
    }

    /// <summary>Moves the ring over <paramref name="obj"/>'s place in the world, as the main camera shows it.</summary>
    public void FocusOn(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var camera = World.FindObjectOfType<Camera>();
        var rect = GetComponent<UiRect>();
        var parent = Transform.Parent?.GameObject.GetComponent<UiRect>();
        if (camera == null || rect == null || parent == null)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(obj.Transform.Position2D);
        if (parent.ScreenToLocalPoint(screen, out var local))
        {
            rect.AnchoredPosition = local - AnchorOffset(parent, rect);
        }
    }

    protected virtual bool ShouldChangeDirection() => true;

    protected override void Awake()
    {
        image = GetComponent<UiImage>();
        if (image != null)
        {
            maxAlpha = image.Alpha;
            image.SetAlpha(0f);
        }
    }

    protected override void Update()
    {
        if (image == null || PauseManager.IsGamePause(World) || (!isFlashing && image.Alpha <= 0f))
        {
            return;
        }

        var alpha = Math.Clamp(image.Alpha + Time.UnscaledDeltaTime * flashDirection * deltaAlpha, 0f, maxAlpha);
        image.SetAlpha(alpha);
        if (isFlashing && ShouldChangeDirection())
        {
            if (alpha >= maxAlpha)
            {
                flashDirection = -1;
            }
            else if (alpha <= 0f)
            {
                flashDirection = 1;
            }
        }
    }

    // Where an anchored position of zero sits in the parent's local space.
    private static Vector2 AnchorOffset(UiRect parent, UiRect rect)
    {
        var r = parent.Rect;
        var anchor = (rect.AnchorMin + rect.AnchorMax) * 0.5f;
        return new Vector2(r.X + r.Width * anchor.X, r.Y + r.Height * anchor.Y);
    }
}
