using System.Numerics;
using Silkfall.Engine.UI;

namespace Silkfall.Game.UI;

/// <summary>An outline made of eight copies around the graphic: the four sides and the four corners.</summary>
public sealed class SquareOutline : UiShadow
{
    public override int CopyCount => 8;

    public override Vector2 GetCopyOffset(int index)
    {
        var d = EffectDistance;
        return index switch
        {
            0 => new Vector2(-d.X, 0f),
            1 => new Vector2(d.X, 0f),
            2 => new Vector2(0f, -d.Y),
            3 => new Vector2(0f, d.Y),
            4 => new Vector2(-d.X, -d.Y),
            5 => new Vector2(d.X, -d.Y),
            6 => new Vector2(-d.X, d.Y),
            _ => new Vector2(d.X, d.Y),
        };
    }
}
