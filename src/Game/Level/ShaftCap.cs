using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Level;

/// <summary>
/// The shaft above the first band: walls are only spawned going down, so a spider that climbs above the
/// start would otherwise see them end in void. Two tall wall strips stand from the top of the first band
/// upward; their drawing grows with the view, in whole wall pieces so the pattern never slides.
/// </summary>
public sealed class ShaftCap : Component
{
    /// <summary>Units drawn above the followed height: the view's half height (20) and a piece to spare.</summary>
    public const float VIEW_REACH = 28f;

    /// <summary>The two strips' renderers, their pivots on the band's top edge.</summary>
    public SpriteRenderer[] strips = [];

    /// <summary>Height of one wall piece, units: the strips grow by whole pieces.</summary>
    public float pieceHeight = 4f;

    /// <summary>Width of a strip, units.</summary>
    public float depth = 4f;

    private LevelGenerator? generator;

    /// <summary>The height the strips stand on: the top of the first band.</summary>
    public static float Bottom => LevelGenerator.DESPAWN_DISTANCE;

    /// <summary>How tall the strips are drawn now.</summary>
    public float DrawnHeight { get; private set; }

    protected override void Awake() => generator = GetComponent<LevelGenerator>();

    protected override void LateUpdate()
    {
        var follow = generator?.positionFollow;
        if (follow == null || follow.GameObject.IsDestroyed)
        {
            return;
        }

        var reach = follow.Position.Y + VIEW_REACH - Bottom;
        var height = reach <= 0f ? 0f : MathF.Ceiling(reach / pieceHeight) * pieceHeight;
        if (height == DrawnHeight)
        {
            return;
        }

        DrawnHeight = height;
        for (var i = 0; i < strips.Length; i++)
        {
            var strip = strips[i];
            strip.Enabled = height > 0f;
            strip.Size = new Vector2(depth, height);
            var p = strip.Transform.LocalPosition;
            strip.Transform.LocalPosition = new Vector3(p.X, Bottom + height / 2f, p.Z);
        }
    }
}
