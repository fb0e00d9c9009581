namespace Silkfall.Game.UI;

/// <summary>The title screen: the one menu that fades in at launch.</summary>
public sealed class StartMenuDisplay : MenuDisplay
{
    protected override void Start()
    {
        base.Start();
        Display();
    }
}
