using Silkfall.Engine.Physics;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Cave;

/// <summary>A rock platform of the cave: an obstacle whose body is one box (or a row of box segments).</summary>
public abstract class CavePlatform : ObstacleObject
{
    public override void Align(WallManager? wallManager)
    {
    }

    /// <summary>The box that represents the platform's body.</summary>
    public abstract BoxCollider? GetBox();

    /// <summary>Height of the box's bottom edge in the manager's frame: bats hang there.</summary>
    public float HangingRangeY()
    {
        var box = GetBox();
        var y = Transform.LocalPosition.Y;
        return box == null ? y - height / 2f : y + box.Offset.Y - box.Size.Y / 2f;
    }
}
