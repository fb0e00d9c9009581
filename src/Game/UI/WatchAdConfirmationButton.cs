namespace Silkfall.Game.UI;

/// <summary>The revive offer's "watch" button: runs what the offer hands it.</summary>
public sealed class WatchAdConfirmationButton : OnClickAction
{
    public Action? onClick;

    public override void OnClick() => onClick?.Invoke();
}
