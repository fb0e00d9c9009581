namespace Silkfall.Game.Core;

/// <summary>
/// Plays a UI image's frames forward or backward, each for <see cref="UiSpriteAnimator.spriteDuration"/>
/// of game time, then calls back once, on the first render after the last frame showed.
/// </summary>
public sealed class SpriteTraversal : UiSpriteAnimator
{
    private Action? callback;
    private bool shouldBeNotified;

    public void TraverseForward(Action? callback)
    {
        this.callback = callback;
        for (var i = spriteQueue.previousSprite + 1; i < sprites.Length; i++)
        {
            SetSprite(i);
        }

        shouldBeNotified = true;
    }

    public void TraverseBackward(Action? callback)
    {
        this.callback = callback;
        for (var i = spriteQueue.previousSprite - 1; i >= 0; i--)
        {
            SetSprite(i);
        }

        shouldBeNotified = true;
    }

    protected override void OnAfterRender()
    {
        sinceLastRender += Time.DeltaTime;
        if (spriteQueue.Count > 0)
        {
            ShowNextWhenDue();
        }
        else if (shouldBeNotified)
        {
            // Cleared first: a callback that traverses again must get its own notification.
            shouldBeNotified = false;
            callback?.Invoke();
        }
    }
}
