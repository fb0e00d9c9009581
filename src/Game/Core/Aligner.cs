using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>Keeps its object upright however the parent turns.</summary>
public sealed class Aligner : Component
{
    protected override void Update()
    {
        if (Transform.Rotation != 0f)
        {
            Transform.Rotation = 0f;
        }
    }
}
