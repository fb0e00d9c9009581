namespace Silkfall.Game.UI;

/// <summary>The in-game HUD: run level, distance, ability icons and the pause button.</summary>
public sealed class GameMenuDisplay : MenuDisplay
{
    private PauseButton? pauseButton;

    public override void Display()
    {
        pauseButton?.Display();
        base.Display();
    }

    protected override void Awake() => pauseButton = GetComponentInChildren<PauseButton>(includeInactive: true);
}
