namespace Silkfall.Game.Core;

/// <summary>Loops through its frames, one per <see cref="SpriteSwitcher.spriteDuration"/>, frozen while paused.</summary>
public sealed class SpriteIterator : SpriteSwitcher
{
    /// <summary>The frame the loop starts from.</summary>
    public int currentIndex;

    protected override void Start()
    {
        base.Start();
        SetSprite(currentIndex);
    }

    protected override void Update()
    {
        if (PauseManager.IsPause(World) || spriteQueue.Count > 0 || sprites.Length == 0)
        {
            return;
        }

        currentIndex = (currentIndex + 1) % sprites.Length;
        SetSprite(currentIndex);
    }
}
