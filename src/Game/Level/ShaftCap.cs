using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level;

/// <summary>
/// The shaft above the live walls: walls are only spawned going down and despawned behind, so a spider
/// that climbs above the start, or back up after a dip, would otherwise see them end in void. Two tall,
/// solid wall strips stand on the highest live wall piece (the first band's top at most); their drawing
/// grows with the view, in whole wall pieces so the pattern never slides.
/// </summary>
public sealed class ShaftCap : Component
{
    /// <summary>Units drawn above the followed height: the view's half height (20) and a piece to spare.</summary>
    public const float VIEW_REACH = 28f;

    /// <summary>The two strips' renderers.</summary>
    public SpriteRenderer[] strips = [];

    /// <summary>The two strips' bodies, each standing on its object's height.</summary>
    public Transform[] solids = [];

    /// <summary>Height of one wall piece, units: the strips grow by whole pieces.</summary>
    public float pieceHeight = 4f;

    /// <summary>Width of a strip, units.</summary>
    public float depth = 4f;

    private LevelGenerator? generator;
    private WallManager? walls;

    /// <summary>The highest the strips stand: the top of the first band.</summary>
    public static float Bottom => LevelGenerator.DESPAWN_DISTANCE;

    /// <summary>Where the strips stand now: on the highest live wall piece.</summary>
    public float StandsAt { get; private set; } = Bottom;

    /// <summary>How tall the strips are drawn now.</summary>
    public float DrawnHeight { get; private set; }

    protected override void Awake()
    {
        generator = GetComponent<LevelGenerator>();
        walls = GetComponent<WallManager>();
    }

    protected override void LateUpdate()
    {
        var follow = generator?.positionFollow;
        if (follow == null || follow.GameObject.IsDestroyed)
        {
            return;
        }

        var stand = Bottom;
        if (walls?.Objects.First?.Value is { IsDestroyed: false } highest)
        {
            stand = MathF.Min(Bottom, highest.GetTop());
        }

        if (stand != StandsAt)
        {
            StandsAt = stand;
            for (var i = 0; i < solids.Length; i++)
            {
                var p = solids[i].LocalPosition;
                solids[i].LocalPosition = new Vector3(p.X, stand, p.Z);
            }

            // Drawn again below from the new foot.
            DrawnHeight = -1f;
        }

        var reach = follow.Position.Y + VIEW_REACH - stand;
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
            strip.Transform.LocalPosition = new Vector3(p.X, stand + height / 2f, p.Z);
        }
    }
}
