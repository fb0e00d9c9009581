using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Level.Cave;

/// <summary>Plays the frames of a blast once, then removes itself: back to the level's pool when it came from it.</summary>
public sealed class BlastEffect : Component, IPoolReset
{
    public Sprite[] frames = [];

    /// <summary>Seconds each frame shows.</summary>
    public float frameTime = 0.07f;

    private SpriteRenderer? spriteRenderer;
    private float age;
    private bool done;
    private readonly Action release;

    // Made with the effect, while the level warms up: queuing it later allocates nothing.
    public BlastEffect() => release = Release;

    protected override void Awake()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer != null && frames.Length > 0)
        {
            spriteRenderer.Sprite = frames[0];
        }
    }

    /// <summary>Ready to play again from the first frame.</summary>
    public void OnReturnToPool()
    {
        age = 0f;
        done = false;
        if (spriteRenderer != null && frames.Length > 0)
        {
            spriteRenderer.Sprite = frames[0];
        }
    }

    // The last frame still shows in this frame, as it did when the blast was destroyed here.
    private void Finish()
    {
        if (GetComponent<PooledObject>() != null && Transform.Parent?.GameObject.GetComponent<LevelPoolHolder>() is { } store)
        {
            store.AtFrameEnd(release);
        }
        else
        {
            World.Destroy(GameObject);
        }
    }

    private void Release()
    {
        if (!IsDestroyed && Transform.Parent?.GameObject.GetComponent<LevelPoolHolder>() is { } store)
        {
            store.Give(GameObject);
        }
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        var frame = (int)(age / frameTime);
        if (frame >= frames.Length)
        {
            if (!done)
            {
                done = true;
                Finish();
            }

            return;
        }

        if (spriteRenderer != null)
        {
            spriteRenderer.Sprite = frames[frame];
        }
    }
}
