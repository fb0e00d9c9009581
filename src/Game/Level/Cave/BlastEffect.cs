using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Level.Cave;

/// <summary>Plays the frames of a blast once, then removes itself.</summary>
public sealed class BlastEffect : Component
{
    public Sprite[] frames = [];

    /// <summary>Seconds each frame shows.</summary>
    public float frameTime = 0.07f;

    private SpriteRenderer? spriteRenderer;
    private float age;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer != null && frames.Length > 0)
        {
            spriteRenderer.Sprite = frames[0];
        }
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        var frame = (int)(age / frameTime);
        if (frame >= frames.Length)
        {
            World.Destroy(GameObject);
            return;
        }

        if (spriteRenderer != null)
        {
            spriteRenderer.Sprite = frames[frame];
        }
    }
}
