namespace Silkfall.Game.Core;

/// <summary>Loops a UI image's frames while told to play; on unscaled time when it must run during a pause.</summary>
public sealed class LoadingSpriteIterator : UiSpriteAnimator
{
    public bool isPlayingFromStart;

    /// <summary>Advance on real time, so the animation runs while the game is paused.</summary>
    public bool isPlayedPaused;

    private bool isPlaying;

    public bool IsPlaying => isPlaying;

    /// <summary>Starts or stops the loop; either way the queue empties and the frame timer restarts.</summary>
    public void SetPlay(bool isPlaying)
    {
        this.isPlaying = isPlaying;
        sinceLastRender = 0f;
        spriteQueue.Clear();
    }

    protected override void Start()
    {
        isPlaying = isPlayingFromStart;
        base.Start();
    }

    protected override void Update()
    {
        if (!isPlaying)
        {
            return;
        }

        sinceLastRender += isPlayedPaused ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (spriteQueue.Count == 0)
        {
            for (var i = 0; i < sprites.Length; i++)
            {
                SetSprite(i);
            }
        }

        ShowNextWhenDue();
    }
}
