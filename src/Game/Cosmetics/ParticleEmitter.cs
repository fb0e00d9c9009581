using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Level;

namespace Silkfall.Game.Cosmetics;

/// <summary>
/// Bursts its object into particles shaped like its collider: area × density of them, in the object's
/// colour, carried along with the object's own velocity and slowing to a stop.
/// </summary>
public class ParticleEmitter : Component, IPoolReset
{
    /// <summary>Red, green and blue of the particles.</summary>
    public Color particleColor = Color.White;

    public float opacity = 0.5f;

    /// <summary>Particles per unit of collider area.</summary>
    public int particleDensity = 15;

    /// <summary>Scale of the emission shape relative to the collider.</summary>
    public float sizeMultiplier = 1f;

    /// <summary>Share of the object's velocity the particles keep.</summary>
    public float velocityMultiplier = 0.5f;

    /// <summary>Start size range, in multiples of the burst template's particle size.</summary>
    public float sizeMin = 1f;

    public float sizeMax = 1f;

    /// <summary>Spread added to and taken from each axis of the particles' velocity, units per second.</summary>
    public float randomParticleVelocity;

    protected Collider? collider;
    protected Vector2 velocity;
    protected Vector2 previousPosition;

    // Set while the object waits in a pool: its next use starts from rest, as a new one does.
    private bool restart;

    /// <summary>The effect of the latest burst, while it lives (then the pool hands it to the next one).</summary>
    public ParticleSystem? LastBurst { get; private set; }

    public Vector2 MeasuredVelocity => velocity;

    public void SetParticleColor(Color color) => particleColor = color;

    /// <summary>Bursts now; nothing happens without a collider or a burst template.</summary>
    public virtual void Emit()
    {
        collider ??= GetComponent<Collider>();
        if (collider == null)
        {
            return;
        }

        var template = SystemTemplate(World);
        if (template == null)
        {
            return;
        }

        var scale = Transform.LossyScale;
        var absScale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var count = BurstCount(collider, absScale, sizeMultiplier, particleDensity);

        var system = BurstPool.Of(World).Take(template);
        var at = Transform.Position;
        system.Transform.Position = new Vector3(at.X, at.Y, system.Transform.Position.Z);
        if (count > system.Capacity)
        {
            system.Capacity = count;
        }

        // Particles live in world space, so the object's world velocity carries over as it is, mirrored or not.
        var v = velocityMultiplier * velocity;
        var color = particleColor.WithAlpha(opacity);
        var rng = World.Random;
        for (var i = 0; i < count; i++)
        {
            var life = rng.Range(system.LifetimeMin, system.LifetimeMax);
            system.Emit(new Particle
            {
                Position = Transform.TransformPoint(SampleShape(collider, rng)),
                Velocity = v + new Vector2(
                    rng.Range(-randomParticleVelocity, randomParticleVelocity),
                    rng.Range(-randomParticleVelocity, randomParticleVelocity)),
                Color = color,
                Size = system.SizeMin * rng.Range(sizeMin, sizeMax),
                Life = life,
                Lifetime = life,
            });
        }

        LastBurst = system;
    }

    /// <summary>
    /// How many particles a burst of <paramref name="collider"/> makes at the given absolute scale:
    /// its shape's area (boxes and circles only) times the density, truncated.
    /// </summary>
    public static int BurstCount(Collider collider, Vector2 absScale, float sizeMultiplier, int density)
    {
        ArgumentNullException.ThrowIfNull(collider);
        float area;
        switch (collider)
        {
            case BoxCollider box:
                area = absScale.X * sizeMultiplier * box.Size.X * (absScale.Y * sizeMultiplier * box.Size.Y);
                break;
            case CircleCollider circle:
                area = MathF.PI * (absScale.X * sizeMultiplier * circle.Radius) * (absScale.Y * sizeMultiplier * circle.Radius);
                break;
            default:
                Log.Warning("Missing particle shape setup for collider " + collider.GetType().Name);
                area = 0f;
                break;
        }

        return (int)(area * density);
    }

    protected override void Start()
    {
        collider = GetComponent<Collider>();
        previousPosition = Transform.Position2D;
    }

    /// <summary>A pooled object's last use ended: the next one measures its motion afresh.</summary>
    public void OnReturnToPool()
    {
        velocity = Vector2.Zero;
        restart = true;
    }

    protected override void FixedUpdate()
    {
        var dt = Time.FixedDeltaTime;
        var position = Transform.Position2D;
        if (restart)
        {
            restart = false;
            previousPosition = position;
        }
        if (dt > 0f)
        {
            velocity = (position - previousPosition) / dt;
        }

        previousPosition = position;
    }

    /// <summary>A point inside the emission shape, in the object's local space (scale and rotation follow).</summary>
    private Vector2 SampleShape(Collider shape, Rng rng)
    {
        switch (shape)
        {
            case BoxCollider box:
                var half = box.Size * (0.5f * sizeMultiplier);
                return box.Offset + new Vector2(rng.Range(-half.X, half.X), rng.Range(-half.Y, half.Y));
            case CircleCollider circle:
                return circle.Offset + rng.InsideUnitCircle() * (circle.Radius * sizeMultiplier);
            default:
                return shape.Offset;
        }
    }

    private static Template<ParticleSystem>? SystemTemplate(World world) =>
        world.Resources.Load<Template<ParticleSystem>>(ParticleEmitterTemplate.PATH);
}

/// <summary>An emitter that bursts by itself, once, when its object is destroyed in play.</summary>
public class DeathParticleEmitter : ParticleEmitter
{
    /// <summary>Whether the object still bursts: cleared by the first burst and when the application quits.</summary>
    public bool shouldEmit = true;

    /// <summary>The burst, whatever <see cref="shouldEmit"/> says.</summary>
    public void RawEmit() => base.Emit();

    public override void Emit()
    {
        if (!shouldEmit)
        {
            return;
        }

        shouldEmit = false;
        base.Emit();
    }

    protected override void OnDestroy()
    {
        // A world being torn down is no place for new effects.
        if (!World.IsQuitting)
        {
            Emit();
        }
    }

    // The shutdown of the scene destroys everything: no bursts for that.
    protected override void OnApplicationQuit() => shouldEmit = false;
}
