using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Navigation;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// A firefly: flutters upward through the openings with a Gaussian spread around the way its navigator
/// points, never sinks below where it appeared, and is eaten at most once. Every N-th is a blue shield firefly.
/// </summary>
public sealed class FireflyObject : NavigatingCreatureObject
{
    public enum FireflyType
    {
        /// <summary>As a filter: any firefly.</summary>
        NONE = 0,
        NORMAL = 1,
        SHIELD = 2,
    }

    #region Tuning

    /// <summary>Name of the child that carries the glowing trail.</summary>
    public const string TRAIL_NAME = "ParticleEmitter";

    /// <summary>How close the spider comes before the firefly's tutorial is offered, world units.</summary>
    public const float EVENT_DISTANCE = 20f;

    /// <summary>How far above itself a firefly aims, world units.</summary>
    public const float DESTINATION_HEIGHT = 20f;

    /// <summary>Push of a normal firefly, newtons: with its mass and drag it drifts at about 2 units per second.</summary>
    public float flapForce = 0.5f;

    public float timeBetweenFlaps = 0.5f;

    /// <summary>Half-width of the spread around the desired direction, radians.</summary>
    public float rangeAngle = MathF.PI / 2f;

    public Color shieldColor = FireflyTemplates.ShieldColor;

    /// <summary>Shield fireflies dart a little faster: a prize worth the chase.</summary>
    public float shieldFlapForce = 0.65f;

    public float shieldTimeBetweenFlaps = 0.5f;

    /// <summary>As wide a spread as a normal firefly's, radians.</summary>
    public float shieldRangeAngle = MathF.PI / 2f;

    #endregion

    public FireflyType type = FireflyType.NORMAL;
    public bool wasCharacterApproached;
    public Vector2 direction;
    public float timer;
    public float minY = float.MinValue;
    public bool wasEaten;

    private FireflyLook normalLook;
    private FireflyFlight normalFlight;
    private FireflyManager? manager;
    private LevelPoolHolder? lingeringIn;
    private readonly Action lingerAction;
    private readonly Action returnAction;

    // Made with the firefly, while the level warms up: queuing them when it is eaten allocates nothing.
    public FireflyObject()
    {
        lingerAction = LingerWhileTrailFades;
        returnAction = ReturnToPool;
    }

    public bool IsType(FireflyType filter) => filter == FireflyType.NONE || filter == type;

    /// <summary>Turns this firefly blue: a shield for whoever catches it.</summary>
    public void SetShield()
    {
        type = FireflyType.SHIELD;
        ApplyLook(new FireflyLook(shieldColor, shieldColor, shieldColor));
        flapForce = shieldFlapForce;
        timeBetweenFlaps = shieldTimeBetweenFlaps;
        rangeAngle = shieldRangeAngle;
        Trail()?.Play();
    }

    /// <summary>Eats the firefly; true only for the call that ate it. Its trail is left behind to fade.</summary>
    public bool TryToEat()
    {
        if (wasEaten)
        {
            return false;
        }

        GetComponent<ParticleEmitter>()?.Emit();
        var store = GetComponentInParent<LevelObjectPool>()?.Store;
        if (manager != null && !manager.IsDestroyed)
        {
            manager.RemoveAndDestroyObject(this, false);
        }

        wasEaten = true;
        if (store != null && GetComponent<PooledObject>() != null)
        {
            // Seen in this frame still, as a destroyed one would be; hidden once it is drawn.
            lingeringIn = store;
            store.AtFrameEnd(lingerAction);
        }
        else
        {
            if (Trail() is { } trail)
            {
                trail.Stop();
                trail.Transform.SetParent(null, keepWorldPosition: true);
                World.Destroy(trail.GameObject, trail.StartLifetime);
            }

            World.Destroy(GameObject);
        }

        return true;
    }

    /// <summary>
    /// A normal variate (Marsaglia's polar method) centred between the two ends, three standard deviations
    /// to each, clamped to them.
    /// </summary>
    public static float RandomGaussian(Rng rng, float minValue, float maxValue)
    {
        ArgumentNullException.ThrowIfNull(rng);
        float u, v, s;
        do
        {
            u = 2f * rng.Value() - 1f;
            v = 2f * rng.Value() - 1f;
            s = u * u + v * v;
        }
        while (s <= 0f || s >= 1f);

        var n = u * MathF.Sqrt(-2f * MathF.Log(s) / s);
        var mean = (minValue + maxValue) / 2f;
        var sigma = (maxValue - mean) / 3f;
        return Math.Clamp(mean + sigma * n, minValue, maxValue);
    }

    internal void SetManager(FireflyManager? owner) => manager = owner;

    public override void OnReturnToPool()
    {
        base.OnReturnToPool();

        // The next spawn starts as the template did: a plain firefly, not yet eaten.
        type = FireflyType.NORMAL;
        ApplyLook(normalLook);
        (flapForce, timeBetweenFlaps, rangeAngle) = (normalFlight.Force, normalFlight.TimeBetweenFlaps, normalFlight.RangeAngle);
        wasCharacterApproached = false;
        wasEaten = false;
        direction = Vector2.Zero;
        timer = 0f;
        minY = float.MinValue;
        manager = null;

        // Switched off before the body comes back, so waking its parts builds nothing in the physics world.
        GameObject.SetActive(false);
        ShowBody(true);
        lingeringIn = null;
        Trail()?.Restart();
        GetComponentInChildren<FireflyLight>()?.Restart();
    }

    protected override void Awake()
    {
        base.Awake();
        normalFlight = new FireflyFlight(flapForce, timeBetweenFlaps, rangeAngle);
        normalLook = new FireflyLook(
            GetComponentInChildren<FireflyLight>()?.Color ?? Color.White,
            GetComponentInChildren<FireflyAbdomen>()?.Color ?? Color.White,
            Trail()?.startColor ?? Color.White);
    }

    protected override void Update()
    {
        if (PauseManager.IsPause(World))
        {
            return;
        }

        TakeSpawnHeight();
        // Facing flips now and then; an unchanged scale written back would re-place the body every frame.
        var scale = Transform.LocalScale;
        var facing = -GetMovementDirection();
        if (scale.X != facing)
        {
            Transform.LocalScale = scale with { X = facing };
        }

        timer += Time.DeltaTime;
        if (timer > timeBetweenFlaps)
        {
            direction = PickDirection();
            timer = 0f;
        }

        if (!wasCharacterApproached && GameManager.GetInstance(World)?.character is { } character
            && Vector2.Distance(character.Transform.Position2D, Transform.Position2D) <= EVENT_DISTANCE)
        {
            wasCharacterApproached = true;
            FireflyEvents.Of(World).OnCharacterApproached(type);
        }
    }

    protected override void FixedUpdate()
    {
        TakeSpawnHeight();

        // Zero until the first change of direction: a new firefly hangs still for a moment.
        Push(direction, flapForce);
        var y = Transform.LocalPosition.Y;
        if (y < minY && rb != null)
        {
            rb.Position += new Vector2(0f, minY - y);
        }
    }

    /// <summary>Where the navigator points, toward a spot straight above, or anywhere when it has no way; then spread.</summary>
    private Vector2 PickDirection()
    {
        var p = Transform.Position2D;
        Vector2 desired;
        if (TryNavigateTo(p + new Vector2(0f, DESTINATION_HEIGHT), out var way) && way != Vector2.Zero)
        {
            desired = Vector2.Normalize(way);
        }
        else
        {
            var angle = Random.Range(0f, 2f * MathF.PI);
            desired = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        var theta = MathF.Atan2(desired.Y, desired.X);
        var phi = RandomGaussian(Random, theta - rangeAngle, theta + rangeAngle);
        return new Vector2(MathF.Cos(phi), MathF.Sin(phi));
    }

    // The first frame or step after a spawn (or a reuse from the pool): this is as low as it may go.
    private void TakeSpawnHeight()
    {
        if (minY == float.MinValue)
        {
            minY = Transform.LocalPosition.Y;
        }
    }

    /// <summary>
    /// Out of play, but its trail still holds what it shed: hidden and still, the firefly waits in the pool's
    /// holder (which a restart leaves alone) until the last mote has faded, then goes back to the pool.
    /// </summary>
    private void LingerWhileTrailFades()
    {
        var store = lingeringIn;
        if (store == null || store.IsDestroyed || IsDestroyed)
        {
            return;
        }

        Transform.SetParent(store.Transform, keepWorldPosition: true);
        ShowBody(false);
        var trail = Trail();
        trail?.Stop();
        World.Scheduler.After(trail?.StartLifetime ?? 0f, returnAction, this);
    }

    private void ReturnToPool()
    {
        if (lingeringIn != null && !lingeringIn.IsDestroyed)
        {
            lingeringIn.Give(GameObject);
        }
    }

    // Everything but the trail: the body, its look, its catch zone and its own behaviour.
    private void ShowBody(bool shown)
    {
        Enabled = shown;
        if (rb != null)
        {
            rb.Enabled = shown;
        }

        if (GetComponent<SpriteRenderer>() is { } look)
        {
            look.Enabled = shown;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.Name != TRAIL_NAME)
            {
                child.SetActive(shown);
            }
        }
    }

    private void ApplyLook(in FireflyLook look)
    {
        GetComponentInChildren<FireflyLight>()?.SetColor(look.Light);
        GetComponentInChildren<FireflyAbdomen>()?.SetColor(look.Abdomen);
        if (GetComponent<ParticleEmitter>() is { } burst)
        {
            burst.particleColor = look.Abdomen;
        }

        if (Trail() is { } trail)
        {
            trail.startColor = look.Trail.WithAlpha(trail.startColor.A);
        }
    }

    private FireflyTrail? Trail()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.Name == TRAIL_NAME)
            {
                return child.GetComponent<FireflyTrail>();
            }
        }

        return null;
    }

    private readonly record struct FireflyLook(Color Light, Color Abdomen, Color Trail);

    private readonly record struct FireflyFlight(float Force, float TimeBetweenFlaps, float RangeAngle);
}
