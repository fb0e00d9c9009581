using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Game.Fireflies;

/// <summary>One shot of the automatic catcher: flies straight until it catches a firefly, hits a surface, or runs out of range.</summary>
public sealed class FireflyProjectileCatcher : CharacterFireflyCatcher
{
    /// <summary>The shot is spent: it caught or hit something, or flew out of range.</summary>
    public bool destroyed;

    /// <summary>Where the shot's range is measured from: its position on its first frame.</summary>
    public Vector2 startPosition;

    /// <summary>Distance after which the shot is gone, world units.</summary>
    public float maxRange = 50f;

    /// <summary>What stops the shot: the surfaces ropes attach to.</summary>
    public int layerMask = 2048;

    private Rigidbody? rb;

    public Rigidbody? Body => rb;

    public void Launch(Vector2 velocityDirection, float range)
    {
        maxRange = range;
        if (rb != null)
        {
            rb.Velocity = velocityDirection;
        }
    }

    protected override void IsCaught(FireflyObject firefly)
    {
        base.IsCaught(firefly);
        DestroyProjectile();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A spent shot still sees the rest of its step's contacts: it eats nothing more.
        if (destroyed)
        {
            return;
        }

        TryCatch(other);
        if ((layerMask & other.GameObject.LayerMask) != 0)
        {
            DestroyProjectile();
        }
    }

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void Start() => startPosition = rb?.Position ?? Transform.Position2D;

    protected override void FixedUpdate()
    {
        var p = rb?.Position ?? Transform.Position2D;
        if (Vector2.DistanceSquared(p, startPosition) > maxRange * maxRange)
        {
            DestroyProjectile();
        }
    }

    private void DestroyProjectile()
    {
        if (destroyed)
        {
            return;
        }

        destroyed = true;
        if (GetComponentInChildren<FireflyTrail>() is { } trail)
        {
            trail.Stop();
            trail.Transform.SetParent(null, keepWorldPosition: true);
            World.Destroy(trail.GameObject, trail.StartLifetime);
        }

        World.Destroy(GameObject);
    }
}
