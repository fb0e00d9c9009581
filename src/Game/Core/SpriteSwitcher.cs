using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Core;

/// <summary>
/// Switches the sprite of the world sprite on its object through a queue. A longer queue plays faster,
/// so a burst of requests finishes in about <see cref="spriteDuration"/>.
/// </summary>
public class SpriteSwitcher : Component
{
    public Sprite[] sprites = [];

    /// <summary>Seconds the whole queue takes to play.</summary>
    public float spriteDuration = 0.1f;

    protected readonly SpriteFrameQueue spriteQueue = new();
    protected SpriteRenderer? spriteDisplay;
    protected float sinceLastRender;

    public int previousSprite => spriteQueue.previousSprite;

    public void SetSprite(int index) => spriteQueue.SetSprite(index, sprites.Length);

    protected override void Start() => spriteDisplay = GetComponent<SpriteRenderer>();

    protected override void OnAfterRender()
    {
        sinceLastRender += Time.DeltaTime;
        var queued = spriteQueue.Count;
        if (queued > 0 && sinceLastRender > spriteDuration / queued)
        {
            var index = spriteQueue.Take();
            if (spriteDisplay != null)
            {
                spriteDisplay.Sprite = sprites[index];
            }

            sinceLastRender = 0f;
        }
    }
}
