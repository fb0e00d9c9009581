/*
 * Turns an aim's start and end into an angle, then swings the arrow around its parent's origin by
 * that angle and tilts it to match. The sprite found in Awake is what Enable and Disable switch.
 */
using System.Numerics;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Character;

/// <summary>An arrow that circles the spider and points along the aim.</summary>
public sealed class ArrowAim : Aim
{
    private Vector3 originalPosition;
    private SpriteRenderer? sprite;

    public override int GetLevel() => 0;

    public override void SetAim(Vector2 start, Vector2 end)
    {
        var d = end - start;
        if (d == Vector2.Zero)
        {
            return;
        }

        // The rotation that turns the up axis onto the aim.
        var radians = MathF.Atan2(-d.X, d.Y);
        var (sin, cos) = MathF.SinCos(radians);
        // Rotating the resting offset, not the current one, keeps turns from adding up: aiming
        // right gives −90°, so an arrow resting at (0, 2) moves to (2, 0).
        var o = originalPosition;
        Transform.LocalPosition = new Vector3(o.X * cos - o.Y * sin, o.X * sin + o.Y * cos, o.Z);
        Transform.Rotation = radians * (180f / MathF.PI);
    }

    public override void Enable()
    {
        if (sprite != null)
        {
            sprite.Enabled = true;
        }
    }

    public override void Disable()
    {
        if (sprite != null)
        {
            sprite.Enabled = false;
        }
    }

    protected override void Awake() => sprite = GetComponent<SpriteRenderer>();

    protected override void Start() => originalPosition = Transform.LocalPosition;
}
