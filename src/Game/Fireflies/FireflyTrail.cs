using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// A steady trickle of glowing motes from a moving object (a firefly, a catcher's shot). The motes live in
/// world space, so a trail let go of keeps what it already shed until they fade.
/// </summary>
public sealed class FireflyTrail : Component
{
    #region Tuning

    /// <summary>Motes per second: a thin dotted wake, not a smoke plume.</summary>
    public float rate = 14f;

    /// <summary>Spread around the object the motes appear in, world units.</summary>
    public float radius = 0.15f;

    /// <summary>Motes drift up a little as they fade, like sparks in warm air.</summary>
    public Vector2 drift = new(0f, 0.4f);

    public Color startColor = Color.White;

    #endregion

    private ParticleSystem? system;
    private float owed;

    public bool IsEmitting { get; private set; } = true;

    /// <summary>Seconds a mote can live: how long a stopped trail takes to fade out.</summary>
    public float StartLifetime => system?.LifetimeMax ?? 0f;

    public ParticleSystem? System => system;

    public void Play() => IsEmitting = true;

    public void Stop() => IsEmitting = false;

    /// <summary>Back to a new trail's state: emitting, nothing shed yet, nothing owed.</summary>
    public void Restart()
    {
        IsEmitting = true;
        owed = 0f;
        system?.ClearParticles();
    }

    protected override void Awake() => system = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (!IsEmitting || system == null || PauseManager.IsPause(World))
        {
            return;
        }

        owed += rate * Time.DeltaTime;
        var n = (int)owed;
        if (n <= 0)
        {
            return;
        }

        owed -= n;
        system.Emit(n, Transform.Position2D, radius, startColor, drift);
    }
}
