namespace Silkfall.Game.UI;

/// <summary>The settings screen, opened by the settings buttons; it starts hidden.</summary>
public sealed class SettingsMenuDisplay : MenuDisplay
{
    protected override void Start()
    {
        base.Start();
        InstantHide();
    }
}
