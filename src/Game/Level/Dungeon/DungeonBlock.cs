using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Dungeon;

/// <summary>
/// One square stone block of the dungeon grid. Each face takes at most one fixture (spikes, a
/// flamethrower, a custom item): the first asked for wins, later requests for that face do nothing.
/// </summary>
public sealed class DungeonBlock : Component, IPoolReset
{
    public const int LEFT = 1 << 0;
    public const int RIGHT = 1 << 1;
    public const int BOTTOM = 1 << 2;
    public const int TOP = 1 << 3;

    public Sprite[] blockSprites = [];
    public Template? horizontalSpikesTemplate;
    public Template? verticalSpikesTemplate;
    public Template? flamethrowerTemplate;

    /// <summary>The grid step, world units.</summary>
    public float width = 2f;
    public float height = 2f;

    // Four faces at most, each with one fixture.
    private const int MAX_FIXTURES = 4;

    private readonly List<GameObject> fixtures = new(MAX_FIXTURES);
    private BoxCollider? box;
    private LevelObjectPool? pool;

    /// <summary>Occupied faces: bit 0 left, 1 right, 2 bottom, 3 top.</summary>
    public int obstacleFlags;

    /// <summary>Spikes and flames asked for are left off (a deep start's first landing); other fixtures still go on.</summary>
    public bool hazardFree;

    // The obstacle a moving block belongs to, told when a shield smashes the block; the action is made
    // with the block, so handing it to the shield hook allocates nothing.
    internal DungeonObstacle? owner;
    internal readonly Action forgetAction;

    public DungeonBlock() => forgetAction = () => owner?.ForgetPart(GameObject);

    public BoxCollider? Box => box;

    public IReadOnlyList<GameObject> Fixtures => fixtures;

    protected override void Awake()
    {
        box = GetComponent<BoxCollider>();
        Transform.EnsureChildCapacity(Transform.ChildCount + MAX_FIXTURES);

        // A moving block's spikes and flames ride its body: room for them now, while the level warms up.
        GetComponent<Rigidbody>()?.ReserveColliders(MAX_FIXTURES);
    }

    /// <summary>Shows one of its looks, drawn from <paramref name="random"/>; the supplier asks each time the block is placed.</summary>
    public void PickSprite(Rng random)
    {
        var renderer = GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.Sprite = blockSprites.Length == 0 ? null : blockSprites[random.Range(0, blockSprites.Length)];
        }
    }

    public float GetBoxLowerBound() => Transform.LocalPosition.Y - (box?.Size.Y ?? height) / 2f;

    public DungeonBlock SpawnSideSpikes(int direction)
    {
        if (hazardFree)
        {
            return this;
        }

        SpawnObstacle(verticalSpikesTemplate, BoxSize.X * direction / 2f, 0f, direction, 0f, true, SideBit(direction));
        return this;
    }

    public DungeonBlock SpawnTopBottomSpikes(int direction)
    {
        if (hazardFree)
        {
            return this;
        }

        SpawnObstacle(horizontalSpikesTemplate, 0f, BoxSize.Y * direction / 2f + BoxOffsetY, direction, 0f, true, TopBottomBit(direction));
        return this;
    }

    public DungeonBlock SpawnSideFlamethrower(int direction, float fraction)
    {
        if (hazardFree)
        {
            return this;
        }

        var fixture = SpawnObstacle(flamethrowerTemplate, BoxSize.X * direction / 2f, 0f, direction, 0f, true, SideBit(direction));
        SetFraction(fixture, fraction);
        return this;
    }

    public DungeonBlock SpawnTopBottomFlamethrower(int direction, float fraction)
    {
        if (hazardFree)
        {
            return this;
        }

        var turn = direction < 0 ? 90f : -90f;
        var fixture = SpawnObstacle(flamethrowerTemplate, 0f, BoxSize.Y * direction / 2f + BoxOffsetY, direction, turn, true, TopBottomBit(direction));
        SetFraction(fixture, fraction);
        return this;
    }

    public DungeonBlock SpawnSideCustomItem(int direction, Template? template, bool destroyRb)
    {
        SpawnObstacle(template, BoxSize.X * direction / 2f, 0f, direction, 0f, destroyRb, SideBit(direction));
        return this;
    }

    /// <summary>Places a fixture on a free face; none when the face is taken or there is nothing to place.</summary>
    public GameObject? SpawnObstacle(Template? template, float x, float y, int direction, float rotateDegrees, bool destroyRb, int faceBit)
    {
        if (template == null || (obstacleFlags & faceBit) != 0)
        {
            return null;
        }

        obstacleFlags |= faceBit;
        pool ??= GetComponentInParent<LevelObjectPool>();
        var fixture = LevelObjectPool.Acquire(pool, template, Transform);
        if (destroyRb)
        {
            // The fixture moves with the block's own body instead of its own.
            var body = fixture.GetComponentInChildren<Rigidbody>();
            if (body != null)
            {
                body.Enabled = false;
            }
        }

        var t = fixture.Transform;
        t.LocalPosition = new Vector3(x, y, t.LocalPosition.Z);
        t.LocalRotation = rotateDegrees;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(x != 0f ? s.X * -direction : s.X, y != 0f ? s.Y * direction : s.Y, s.Z);
        // On a block with its own body the fixture is one of the body's shapes, fixed where it joined:
        // join it again now that it sits in place.
        if (GetComponent<Rigidbody>() != null)
        {
            fixture.SetActive(false);
            fixture.SetActive(true);
        }

        fixtures.Add(fixture);
        return fixture;
    }

    public void OnReturnToPool()
    {
        for (var i = 0; i < fixtures.Count; i++)
        {
            LevelObjectPool.Release(pool, fixtures[i]);
        }

        fixtures.Clear();
        obstacleFlags = 0;
        hazardFree = false;
        owner = null;
        pool = null;
    }

    private Vector2 BoxSize => box?.Size ?? new Vector2(width, height);

    private float BoxOffsetY => box?.Offset.Y ?? 0f;

    private static int SideBit(int direction) => 1 << ((direction + 1) / 2);

    private static int TopBottomBit(int direction) => 1 << ((direction + 1) / 2 + 2);

    private static void SetFraction(GameObject? fixture, float fraction)
    {
        if (fixture != null && fixture.Transform.ChildCount > 0
            && fixture.Transform.GetChild(0).GameObject.GetComponent<WallObstacleSpecialController>() is { } controller)
        {
            controller.SetLifetimeFraction(fraction);
        }
    }
}
