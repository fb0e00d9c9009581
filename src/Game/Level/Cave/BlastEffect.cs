using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Level.Cave;

/// <summary>
/// Plays the frames of a blast once on each of its puffs, then removes itself: back to the level's pool
/// when it came from it.
/// </summary>
public sealed class BlastEffect : Component, IPoolReset
{
    public Sprite[] frames = [];

    /// <summary>The fireballs drawn side by side; empty for one fireball on this object's own renderer.</summary>
    public SpriteRenderer[] puffs = [];

    /// <summary>Seconds each frame shows.</summary>
    public float frameTime = 0.07f;

    private float age;
    private bool done;
    private readonly Action release;

    // Made with the effect, while the level warms up: queuing it later allocates nothing.
    public BlastEffect() => release = Release;

    protected override void Awake()
    {
        if (puffs.Length == 0 && GetComponent<SpriteRenderer>() is { } own)
        {
            puffs = [own];
        }

        Show(0);
    }

    /// <summary>Ready to play again from the first frame.</summary>
    public void OnReturnToPool()
    {
        age = 0f;
        done = false;
        Show(0);
    }

    private void Show(int frame)
    {
        if (frame >= frames.Length)
        {
            return;
        }

        for (var i = 0; i < puffs.Length; i++)
        {
            puffs[i].Sprite = frames[frame];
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

        Show(frame);
    }
}
