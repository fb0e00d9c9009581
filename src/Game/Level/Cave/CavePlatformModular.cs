using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Level.Navigation;

namespace Silkfall.Game.Level.Cave;

/// <summary>
/// A platform assembled at set-up from identical square segments of width <see cref="platformBaseWidth"/>
/// plus rounded corner pieces at its free ends. Openings keep <c>a = w × 4/5</c> from a platform end and
/// 2 from a wall.
/// </summary>
public abstract class CavePlatformModular : CavePlatform
{
    public Template<BoxCollider>? platformBaseTemplate;
    public Template? platformCornerTemplate;

    /// <summary>w: the width of one segment in world units.</summary>
    public int platformBaseWidth = 2;

    // The most parts a layout takes: two segments and their corners, with room to spare.
    private const int MAX_PARTS = 6;

    private readonly List<GameObject> parts = new(MAX_PARTS);
    private LevelObjectPool? pool;

    /// <summary>The clearance a creature keeps from a platform end.</summary>
    protected float PlatformClearing => platformBaseWidth * 4f / 5f;

    /// <summary>W: the x at which a segment touches the right wall (−W the left).</summary>
    protected float WallHugging => xMax - platformBaseWidth / 2f;

    public IReadOnlyList<GameObject> Parts => parts;

    // Parts join this object at every placement; made room for now, while the level warms up.
    protected override void Awake()
    {
        Transform.EnsureChildCapacity(Transform.ChildCount + MAX_PARTS);

        // A moving platform's parts ride its body.
        GetComponent<Rigidbody>()?.ReserveColliders(MAX_PARTS);
    }

    public override BoxCollider? GetBox() => platformBaseTemplate?.Prototype(World);

    public void SpawnPlatform(float x, bool cornerLeft, bool cornerRight, bool addHangingRange)
    {
        if (platformBaseTemplate != null)
        {
            Place(platformBaseTemplate, x, 1f);
        }

        var w = platformBaseWidth;
        if (cornerLeft)
        {
            SpawnCorner(x - w / 2f, 1f);
        }

        if (cornerRight)
        {
            SpawnCorner(x + w / 2f, -1f);
        }

        if (addHangingRange)
        {
            AddHangingRange(x);
        }
    }

    /// <summary>A rounded end piece at x; direction −1 mirrors it to face the other way.</summary>
    public void SpawnCorner(float x, float direction)
    {
        if (platformCornerTemplate != null)
        {
            Place(platformCornerTemplate, x, direction);
        }
    }

    /// <summary>A hanging spot one segment wide under the segment centred on <paramref name="center"/>.</summary>
    public void AddHangingRange(float center)
    {
        if (HangingRange == null)
        {
            CreateHangingRange(HangingRangeY());
        }

        AddHangingRange(center, platformBaseWidth);
    }

    // The setters replace the openings of both lines. A moving platform passes its direction as
    // movementOffset: the side it travels toward keeps half a clearance more.

    /// <summary>One opening between a segment at <paramref name="xLeft"/> and one at <paramref name="xRight"/>.</summary>
    public void SetCenterNavigation(float xLeft, float xRight, float movementOffset)
    {
        var a = PlatformClearing;
        ClearNavigation();
        AddOpening(xLeft + a + (movementOffset > 0 ? a / 2f : 0f), xRight - a - (movementOffset < 0 ? a / 2f : 0f));
    }

    /// <summary>One opening from the left wall to a segment at x.</summary>
    public void SetLeftNavigation(float x)
    {
        OpenFromLeftWall(x - PlatformClearing);
    }

    /// <summary>One opening from a segment at x to the right wall.</summary>
    public void SetRightNavigation(float x)
    {
        OpenToRightWall(x + PlatformClearing);
    }

    /// <summary>An opening on each side of a segment at x.</summary>
    public void SetLeftRightNavigation(float x, float movementOffset)
    {
        var a = PlatformClearing;
        ClearNavigation();
        AddOpening(-xMax + GetWallClearing(), x - a - (movementOffset < 0 ? a / 2f : 0f));
        AddOpening(x + a + (movementOffset > 0 ? a / 2f : 0f), xMax - GetWallClearing());
    }

    /// <summary>One group at the top edge and one just under the box; the setters fill both alike.</summary>
    public override void SetupNavigationRanges()
    {
        PushNavigationPathNode(Transform.LocalPosition.Y + height / 2f);
        PushNavigationPathNode(HangingRangeY() + 0.1f);
    }

    public override void OnReturnToPool()
    {
        for (var i = 0; i < parts.Count; i++)
        {
            LevelObjectPool.Release(pool, parts[i]);
        }

        parts.Clear();

        // The pool front belongs to the generator that built the ledge; the next one may be another's.
        pool = null;

        // The segment's shape is read from its template's prototype at every layout: made here, while the
        // level warms up, the first layout in play builds nothing.
        platformBaseTemplate?.Prototype(World);
        base.OnReturnToPool();
    }

    private void Place(Template template, float x, float xScale)
    {
        pool ??= GetComponentInParent<LevelObjectPool>();
        var part = LevelObjectPool.Acquire(pool, template, Transform);
        var t = part.Transform;
        var p = t.LocalPosition;
        t.LocalPosition = new Vector3(p.X + x, p.Y, p.Z);
        if (xScale != 1f)
        {
            var s = t.LocalScale;
            t.LocalScale = new Vector3(xScale, s.Y, s.Z);
        }

        // A part under a moving ledge is a shape of the ledge's body, fixed where it joined: join it again
        // now that it sits in place.
        if (GetComponent<Rigidbody>() != null)
        {
            part.SetActive(false);
            part.SetActive(true);
        }

        parts.Add(part);
    }
}
