using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>A component that measures against a position someone else owns (the character, the camera).</summary>
public abstract class Trackable : Component
{
    protected Transform? positionChecker;

    public void SetPositionChecker(Transform positionChecker) => this.positionChecker = positionChecker;
}
