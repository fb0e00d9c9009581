using Silkfall.Engine.Core;

namespace Silkfall.Game.Character;

/// <summary>Reacts when one of the interactible items below it is pressed.</summary>
public abstract class InteractibleHandler : Component
{
    public abstract void Handle(InteractibleItem item);
}
