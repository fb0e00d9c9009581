namespace Silkfall.Game.UI;

/// <summary>The results screen after a death.</summary>
public sealed class GameOverMenuDisplay : MenuDisplay
{
}
