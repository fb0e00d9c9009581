/*
 * Requests go into a queue as sprite indices, and after each render at most one is taken out and
 * shown once the current look has had its time. Awake queues closed wings, so the renderer gets
 * its first sprite through the same path.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;

namespace Silkfall.Game.Level.Creatures;

/// <summary>A bat's look: requests play in order, each shown for at least <see cref="spriteDuration"/>, so quick wing beats still read.</summary>
public sealed class BatSpriteHandler : Component
{
    public enum SpriteType
    {
        UPSIDE_DOWN = 0,
        WINGS_OPEN = 1,
        WINGS_CLOSED = 2,
    }

    /// <summary>Seconds each look stays at least.</summary>
    public float spriteDuration = 0.1f;

    /// <summary>
    /// Indexed by the SpriteType value, so the order must match the enum.
    /// </summary>
    public Sprite?[] sprites = new Sprite?[3];
    public SpriteRenderer? spriteRenderer;

    private readonly SpriteFrameQueue spriteQueue = new();
    private float sinceLastRender;

    public SpriteType Shown { get; private set; } = SpriteType.WINGS_CLOSED;

    public void SetSprite(SpriteType type) => spriteQueue.SetSprite((int)type, sprites.Length);

    protected override void Awake()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        SetSprite(SpriteType.WINGS_CLOSED);
    }

    protected override void OnAfterRender()
    {
        sinceLastRender += Time.DeltaTime;
        // The timer also runs while the queue is empty, so a request after a long pause shows at
        // the next render.
        if (spriteQueue.Count > 0 && sinceLastRender > spriteDuration)
        {
            Shown = (SpriteType)spriteQueue.Take();
            if (spriteRenderer != null)
            {
                spriteRenderer.Sprite = sprites[(int)Shown];
            }

            sinceLastRender = 0f;
        }
    }
}
