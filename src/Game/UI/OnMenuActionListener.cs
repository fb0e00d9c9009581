using Silkfall.Engine.Core;

namespace Silkfall.Game.UI;

/// <summary>A component under the player-information menu that reacts to the menu showing and hiding.</summary>
public abstract class OnMenuActionListener : Component
{
    public abstract void OnMenuDisplayed();

    public abstract void OnMenuHidden();
}
