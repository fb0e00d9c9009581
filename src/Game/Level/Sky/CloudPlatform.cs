using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Sky;

/// <summary>A cloud of the sky: an obstacle drawn and bounced by one cloud piece.</summary>
public abstract class CloudPlatform : ObstacleObject
{
    public override void Align(WallManager? wallManager)
    {
    }

    /// <summary>The collider that represents the cloud.</summary>
    public abstract PolygonCollider? GetCollider();

    /// <summary>Height of the collider's underside in the manager's frame.</summary>
    public float HangingRangeY()
    {
        var collider = GetCollider();
        var y = Transform.LocalPosition.Y;
        if (collider == null)
        {
            return y - height / 2f;
        }

        // The piece measured its outline when it was built; reading the points again would copy them.
        var outline = collider.GetComponent<CloudController>()?.OutlineHeight ?? OutlineHeight(collider);
        return y - outline / 2f - collider.Offset.Y;
    }

    /// <summary>The outline's height: the span of its points.</summary>
    public static float OutlineHeight(PolygonCollider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var points = collider.Points;
        var min = float.MaxValue;
        var max = float.MinValue;
        for (var i = 0; i < points.Length; i++)
        {
            min = MathF.Min(min, points[i].Y);
            max = MathF.Max(max, points[i].Y);
        }

        return points.Length == 0 ? 0f : max - min;
    }
}

/// <summary>
/// A cloud made of one piece, sampled from several looks each time it enters play. Openings keep
/// <c>a = w × 3/4</c> from the cloud's end and 2 from a wall.
/// </summary>
public abstract class CloudPlatformModular : CloudPlatform
{
    public Template<PolygonCollider>[] platformBaseTemplates = [];

    /// <summary>w: the cloud's width in world units.</summary>
    public int platformBaseWidth = 6;

    private Template<PolygonCollider>? sampledTemplate;
    private GameObject? piece;
    private LevelObjectPool? pool;

    public Template<PolygonCollider>? SampledTemplate => sampledTemplate;

    public GameObject? Piece => piece;

    protected float PlatformClearing => platformBaseWidth * 3f / 4f;

    protected float WallHugging => xMax - platformBaseWidth / 2f;

    protected override void Awake() => Transform.EnsureChildCapacity(Transform.ChildCount + 1);

    // Placing is the first thing the manager does with a spawned cloud: it picks its look then.
    public override void Align(WallManager? wallManager) => Sample();

    public override PolygonCollider? GetCollider() => sampledTemplate?.Prototype(World);

    /// <summary>Chooses this use's look; a platform samples once each time it is spawned.</summary>
    public void Sample() => sampledTemplate = platformBaseTemplates.Length == 0
        ? null
        : platformBaseTemplates[Layout.Range(0, platformBaseTemplates.Length)];

    /// <summary>The sampled piece as a child, shifted by x. Clouds never carry hanging spots.</summary>
    public GameObject? SpawnPlatform(float x, bool addHangingRange)
    {
        if (sampledTemplate == null)
        {
            return null;
        }

        pool ??= GetComponentInParent<LevelObjectPool>();
        piece = LevelObjectPool.Acquire(pool, sampledTemplate, Transform);
        var t = piece.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new System.Numerics.Vector3(p.X + x, p.Y, p.Z);
        if (addHangingRange)
        {
            if (HangingRange == null)
            {
                CreateHangingRange(HangingRangeY());
            }

            AddHangingRange(x, platformBaseWidth);
        }

        return piece;
    }

    public void SetLeftNavigation(float x)
    {
        OpenFromLeftWall(x - PlatformClearing);
    }

    public void SetRightNavigation(float x)
    {
        OpenToRightWall(x + PlatformClearing);
    }

    /// <summary>An opening each side; the side a moving cloud travels toward keeps a whole clearance more.</summary>
    public void SetLeftRightNavigation(float x, float movementOffset)
    {
        var a = PlatformClearing;
        ClearNavigation();
        AddOpening(-xMax + GetWallClearing(), x - a - (movementOffset < 0 ? a : 0f));
        AddOpening(x + a + (movementOffset > 0 ? a : 0f), xMax - GetWallClearing());
    }

    public override void SetupNavigationRanges()
    {
        PushNavigationPathNode(Transform.LocalPosition.Y + height / 2f);
        PushNavigationPathNode(HangingRangeY() + 0.1f);
    }

    public override void OnReturnToPool()
    {
        if (piece != null)
        {
            LevelObjectPool.Release(pool, piece);
            piece = null;
        }

        pool = null;
        for (var i = 0; i < platformBaseTemplates.Length; i++)
        {
            platformBaseTemplates[i].Prototype(World);
        }

        base.OnReturnToPool();
    }
}

/// <summary>One cloud: against the left wall, in the middle, or against the right wall (configurations 0, 1, 2).</summary>
public sealed class CloudPlatformSingle : CloudPlatformModular
{
    public override int GetConfigCount() => 3;

    public override void InternalInit()
    {
        var r = configNumber - 1;
        var x = WallHugging * r;
        var cloud = SpawnPlatform(x, false);
        if (cloud != null)
        {
            // A cloud faces away from its wall; a centred one either way.
            var mirrored = x > 0f || (x == 0f && Layout.Range(0, 2) == 0);
            var s = cloud.Transform.LocalScale;
            cloud.Transform.LocalScale = new System.Numerics.Vector3(mirrored ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        }

        switch (r)
        {
            case 1:
                AddWallClearingRight();
                SetLeftNavigation(x);
                break;
            case 0:
                SetLeftRightNavigation(x, 0f);
                break;
            default:
                AddWallClearingLeft();
                SetRightNavigation(x);
                break;
        }
    }
}
