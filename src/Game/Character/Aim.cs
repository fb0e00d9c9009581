using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Game.Character;

/// <summary>Shows where a web would go while the player drags. The character keeps one per run level.</summary>
public abstract class Aim : Component
{
    /// <summary>The run level from which this aim replaces the previous one.</summary>
    public abstract int GetLevel();

    public abstract void SetAim(Vector2 start, Vector2 end);

    public abstract void Enable();

    public abstract void Disable();
}
