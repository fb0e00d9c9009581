using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Rendering;

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public Color Color;
    public float Size;
    public float Life;
    public float Lifetime;
}

/// <summary>
/// Square pixel particles simulated on the CPU in world space: bursts with a velocity spread, gravity,
/// drag and a fade over their life. A fixed-capacity array, so emitting allocates nothing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] particles = new Particle[64];

    public int Count { get; private set; }

    public int Capacity
    {
        get => particles.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Array.Resize(ref particles, value);
            Count = Math.Min(Count, value);
        }
    }

    public float Gravity { get; set; } = -9.8f;

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; } = 1f;

    public float LifetimeMin { get; set; } = 0.4f;

    public float LifetimeMax { get; set; } = 0.9f;

    public float SizeMin { get; set; } = 0.1f;

    public float SizeMax { get; set; } = 0.2f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 4f;

    /// <summary>Particles shrink to this fraction of their size as they die.</summary>
    public float EndSizeFactor { get; set; } = 0.3f;

    /// <summary>Simulate on unscaled time (interface effects while paused).</summary>
    public bool Unscaled { get; set; }

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, Count);

    /// <summary>Emits <paramref name="count"/> particles inside a circle around <paramref name="center"/>.</summary>
    public void Emit(int count, Vector2 center, float radius, Color color, Vector2 baseVelocity)
    {
        var rng = Random;
        for (var i = 0; i < count; i++)
        {
            if (Count == particles.Length)
            {
                return;
            }

            var dir = rng.OnUnitCircle();
            var life = rng.Range(LifetimeMin, LifetimeMax);
            particles[Count++] = new Particle
            {
                Position = center + rng.InsideUnitCircle() * radius,
                Velocity = baseVelocity + dir * rng.Range(SpeedMin, SpeedMax),
                Color = color,
                Size = rng.Range(SizeMin, SizeMax),
                Life = life,
                Lifetime = life,
            };
        }
    }

    public void Emit(in Particle particle)
    {
        if (Count < particles.Length)
        {
            particles[Count++] = particle;
        }
    }

    public void ClearParticles() => Count = 0;

    protected internal override void Update()
    {
        var dt = Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f || Count == 0)
        {
            return;
        }

        var damping = MathF.Max(0f, 1f - Drag * dt);
        var i = 0;
        while (i < Count)
        {
            ref var p = ref particles[i];
            p.Life -= dt;
            if (p.Life <= 0f)
            {
                particles[i] = particles[--Count];
                continue;
            }

            p.Velocity = p.Velocity * damping + new Vector2(0f, Gravity * dt);
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    /// <summary>0 at birth, 1 at death.</summary>
    public static float Age(in Particle p) => p.Lifetime <= 0f ? 1f : 1f - p.Life / p.Lifetime;
}
