using Silkfall.Engine.UI;

namespace Silkfall.Game.Tutorial;

/// <summary>
/// The parts of the tutorial menu every step drives. Making it registers a clean-up on the menu: whenever
/// the menu has been hidden, no text, hand or ring of the tutorial is left showing.
/// </summary>
public sealed record TutorialComponents
{
    public TutorialComponents(TutorialText text, TutorialAction action, TutorialRing ring, Silkfall.Game.UI.MenuDisplay menuDisplay, UiText? hint = null)
    {
        this.text = text ?? throw new ArgumentNullException(nameof(text));
        this.action = action ?? throw new ArgumentNullException(nameof(action));
        this.ring = ring ?? throw new ArgumentNullException(nameof(ring));
        this.menuDisplay = menuDisplay ?? throw new ArgumentNullException(nameof(menuDisplay));
        this.hint = hint;
        var copy = this with { };
        menuDisplay.AddOnHiddenCallback(copy.ClearVisibleElements);
    }

    public TutorialText text { get; }

    public TutorialAction action { get; }

    public TutorialRing ring { get; }

    public Silkfall.Game.UI.MenuDisplay menuDisplay { get; }

    /// <summary>The desktop gesture under the pointer ("click", "double click"), so a player who never used a phone knows what to do.</summary>
    public UiText? hint { get; }

    public void SetHint(string value)
    {
        if (hint != null)
        {
            hint.Text = value;
        }
    }

    public void ClearVisibleElements()
    {
        text.SetText(string.Empty);
        SetHint(string.Empty);
        action.StopPlayingAndClear();
        ring.SetFlashing(false);
    }
}
