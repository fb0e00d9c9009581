namespace Silkfall.Game.UI;

/// <summary>The pause screen; the pause control shows it in place of the HUD.</summary>
public sealed class PauseMenuDisplay : MenuDisplay
{
}
