namespace Silkfall.Game.Core;

/// <summary>
/// Frame indices waiting to be shown, so a burst of requests plays in order instead of only its last
/// frame. A request equal to the one just made is dropped, even if that frame has not shown yet.
/// </summary>
public sealed class SpriteFrameQueue
{
    private readonly Queue<int> spriteQueue = new(8);

    /// <summary>The index most recently queued. Starts at 0, so a first request for frame 0 is dropped.</summary>
    public int previousSprite { get; private set; }

    public int Count => spriteQueue.Count;

    /// <summary>Queues <paramref name="index"/> if it is one of <paramref name="spriteCount"/> frames and differs from the last request.</summary>
    public void SetSprite(int index, int spriteCount)
    {
        if (index < 0 || index >= spriteCount || index == previousSprite)
        {
            return;
        }

        spriteQueue.Enqueue(index);
        previousSprite = index;
    }

    public int Take() => spriteQueue.Dequeue();

    /// <summary>Empties the queue; the last request is still remembered.</summary>
    public void Clear() => spriteQueue.Clear();
}
