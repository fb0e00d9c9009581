using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// One shot of the automatic catcher: flies straight until it catches a firefly, hits a surface, or runs out
/// of range. A shot from the world's <see cref="CatcherShotPool"/> goes back to it once its trail has faded;
/// one built on its own is destroyed.
/// </summary>
public sealed class FireflyProjectileCatcher : CharacterFireflyCatcher, IPoolable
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
    private Collider? trigger;
    private SpriteRenderer? look;
    private FireflyTrail? trail;
    private TemplatePool<FireflyProjectileCatcher>? pool;
    private readonly Action returnAction;

    // Made with the shot, while the scene loads: scheduling its return allocates nothing.
    public FireflyProjectileCatcher() => returnAction = ReturnToPool;

    public Rigidbody? Body => rb;

    /// <summary>Whether this shot goes back to a pool when spent, rather than being destroyed.</summary>
    public bool IsPooled => pool != null;

    /// <summary>Sends the shot off from <paramref name="from"/>: its range is measured from there.</summary>
    public void Fire(Vector2 from, Vector2 velocity, float range)
    {
        Transform.Position = new Vector3(from, 0f);
        startPosition = from;
        maxRange = range;
        if (rb != null)
        {
            rb.Velocity = velocity;
        }
    }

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

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        trigger = GetComponent<Collider>();
        look = GetComponent<SpriteRenderer>();
        trail = GetComponentInChildren<FireflyTrail>();
    }

    protected override void Start() => startPosition = rb?.Position ?? Transform.Position2D;

    protected override void FixedUpdate()
    {
        var p = rb?.Position ?? Transform.Position2D;
        if (Vector2.DistanceSquared(p, startPosition) > maxRange * maxRange)
        {
            DestroyProjectile();
        }
    }

    internal static FireflyProjectileCatcher Mark(GameObject root, TemplatePool<FireflyProjectileCatcher> shelf)
    {
        var shot = root.GetComponent<FireflyProjectileCatcher>()
            ?? throw new InvalidOperationException($"'{root.Name}' carries no catcher shot.");
        shot.pool = shelf;
        return shot;
    }

    void IPoolable.OnTakenFromPool()
    {
        destroyed = false;
        Transform.LocalPosition = Vector3.Zero;
        startPosition = Transform.Position2D;
        SetFlying(true);
        trail?.Restart();
    }

    void IPoolable.OnPutAway() => trail?.System?.ClearParticles();

    /// <summary>Spends the shot now: it stops and, if pooled, fades out of its shooter's tree and comes back.</summary>
    internal void Spend() => DestroyProjectile();

    private void DestroyProjectile()
    {
        if (destroyed)
        {
            return;
        }

        destroyed = true;
        if (pool != null)
        {
            // Spent: it catches and hits nothing more at once, but its trail still holds what it shed.
            // Out of the spider's tree, so a death does not cut the fade short.
            SetFlying(false);
            trail?.Stop();
            Transform.SetParent(pool.Holder, keepWorldPosition: true);
            World.Scheduler.After(trail?.StartLifetime ?? 0f, returnAction, this);
            return;
        }

        if (trail != null && !trail.IsDestroyed)
        {
            trail.Stop();
            trail.Transform.SetParent(null, keepWorldPosition: true);
            World.Destroy(trail.GameObject, trail.StartLifetime);
        }

        World.Destroy(GameObject);
    }

    // Everything but the trail: the body, its trigger, its look and its own steps.
    private void SetFlying(bool flying)
    {
        Enabled = flying;
        if (rb != null)
        {
            rb.Velocity = Vector2.Zero;
            rb.Enabled = flying;
        }

        if (trigger != null)
        {
            trigger.Enabled = flying;
        }

        if (look != null)
        {
            look.Enabled = flying;
        }
    }

    private void ReturnToPool() => pool?.GiveBack(this);
}
