using Silkfall.Engine.Core;

namespace Silkfall.Game.Level.Dungeon;

/// <summary>
/// A block fixture whose hazard is built as its child. The pool resets only what sits on the root it takes
/// back, so this passes the reset on: a flamethrower put out on one platform burns again on the next.
/// </summary>
public sealed class MountedHazard : Component, IPoolReset
{
    public IPoolReset[] parts = [];

    public void OnReturnToPool()
    {
        for (var i = 0; i < parts.Length; i++)
        {
            parts[i].OnReturnToPool();
        }
    }
}
