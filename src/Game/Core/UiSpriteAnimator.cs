using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;

namespace Silkfall.Game.Core;

/// <summary>A UI image whose queued frames each stay <see cref="spriteDuration"/> on screen.</summary>
public abstract class UiSpriteAnimator : Component
{
    public Sprite[] sprites = [];

    public float spriteDuration = 0.1f;

    protected readonly SpriteFrameQueue spriteQueue = new();
    protected float sinceLastRender;
    private UiImage? image;

    public int previousSprite => spriteQueue.previousSprite;

    public void SetSprite(int index) => spriteQueue.SetSprite(index, sprites.Length);

    /// <summary>Fetches the image and drops a first request for frame 0: the image keeps its authored sprite.</summary>
    protected override void Start()
    {
        image = GetComponent<UiImage>();
        SetSprite(0);
    }

    /// <summary>Shows the oldest queued frame once the current one has had its time.</summary>
    protected void ShowNextWhenDue()
    {
        if (spriteQueue.Count == 0 || sinceLastRender <= spriteDuration)
        {
            return;
        }

        var index = spriteQueue.Take();
        if (image != null)
        {
            image.Sprite = sprites[index];
        }

        sinceLastRender = 0f;
    }
}
