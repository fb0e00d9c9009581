using System.Numerics;

namespace Silkfall.Game.Cosmetics.Branching;

/// <summary>Leaves along the rope, standing out on alternating sides.</summary>
public sealed class WebModifierLeaves : BranchingWebModifier
{
    /// <summary>Range of a leaf's angle to its segment, radians.</summary>
    public float leafMinAngle = MathF.PI / 5f;
    public float leafMaxAngle = MathF.PI / 3f;

    public override BranchingObjectCollector GetCollector() => LeafCollector.Of(World);

    protected override void CreateHandler(PositionHandler handler, BranchingObject obj, Vector2 linkStart, Vector2 linkEnd, int index)
    {
        var rng = CosmeticRandom.Of(World);
        var between = rng.Range(0.1f, 0.9f);
        var angle = rng.Range(leafMinAngle, leafMaxAngle);
        handler.Set(obj, linkStart, linkEnd, between, index % 2 == 0 ? -angle : angle);
    }
}
