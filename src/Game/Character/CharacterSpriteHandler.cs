using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>Picks the spider's look from its velocity, and blinks it while it is invincible.</summary>
public sealed class CharacterSpriteHandler : SpriteSwitcher
{
    public enum SpriteTypes
    {
        BASE = 0,
        LEFT_0 = 1,
        LEFT_1 = 2,
        RIGHT_0 = 3,
        RIGHT_1 = 4,
        DOWN_0 = 5,
        DOWN_1 = 6,
    }

    /// <summary>Speed (units/s) above which a moving look is shown: a hanging spider sways slower than this.</summary>
    public float switchSpeed0 = 4f;

    /// <summary>Speed along the main direction above which the stretched look is shown: a hard swing or a free fall.</summary>
    public float switchSpeed1 = 14f;

    public int invincibilityBounceCount = 3;

    /// <summary>Alpha change per second of blinking.</summary>
    public float deltaAlpha = 0.1f;

    public float minAlpha = 0.1f;

    public float bouncesLeft;

    public int alphaDirection = -1;

    private Rigidbody? rb;
    private float alpha = 1f;

    /// <summary>The look on screen now (the queue may still hold later ones).</summary>
    public int ShownSprite { get; private set; }

    public float Alpha => alpha;

    public bool IsInvincible() => bouncesLeft > 0f;

    public void SetInvincible()
    {
        bouncesLeft = invincibilityBounceCount;
        alphaDirection = -1;
    }

    /// <summary>−1 or +1 when moving mostly sideways, 0 when mostly vertically.</summary>
    public int GetDirection()
    {
        var v = rb?.Velocity ?? default;
        if (MathF.Abs(v.X) * 2f > MathF.Abs(v.Y))
        {
            return v.X < 0f ? -1 : 1;
        }

        return 0;
    }

    protected override void Start()
    {
        base.Start();
        SetSprite((int)SpriteTypes.BASE);
        rb = GetComponentInParent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (rb == null)
        {
            return;
        }

        var v = rb.Velocity;
        if (v.Length() <= switchSpeed0)
        {
            SetSprite((int)SpriteTypes.BASE);
            return;
        }

        var d = GetDirection();
        var first = d switch
        {
            -1 => SpriteTypes.RIGHT_0,
            0 => SpriteTypes.DOWN_0,
            _ => SpriteTypes.LEFT_0,
        };
        var along = d != 0 ? MathF.Abs(v.X) : MathF.Abs(v.Y);
        if (along > switchSpeed1)
        {
            // Pass through the first look of that direction on the way to the stretched one.
            var current = previousSprite;
            if (current != (int)first && current != (int)first + 1)
            {
                SetSprite((int)first);
            }

            SetSprite((int)first + 1);
        }
        else
        {
            SetSprite((int)first);
        }
    }

    protected override void OnAfterRender()
    {
        base.OnAfterRender();
        if (spriteDisplay?.Sprite is { } shown)
        {
            ShownSprite = Math.Max(0, Array.IndexOf(sprites, shown));
        }
    }

    protected override void Update()
    {
        if (bouncesLeft <= 0f || PauseManager.IsPause(World))
        {
            return;
        }

        // A turn keeps what the frame carried past it, so the blinks last the same game time at any frame rate.
        alpha += deltaAlpha * alphaDirection * Time.DeltaTime;
        if (alpha <= minAlpha)
        {
            alpha = MathF.Min(2f * minAlpha - alpha, 1f);
            alphaDirection = 1;
        }
        else if (alpha >= 1f)
        {
            alphaDirection = -1;
            bouncesLeft--;
            alpha = bouncesLeft > 0f ? MathF.Max(2f - alpha, minAlpha) : 1f;
        }

        if (spriteDisplay != null)
        {
            spriteDisplay.Color = spriteDisplay.Color.WithAlpha(alpha);
        }
    }
}
