using System.Numerics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;

namespace Silkfall.Game.Cosmetics;

/// <summary>Sparks rise from a live rope, more from a longer one; a released rope stops sparking and its sparks burn out.</summary>
public sealed class WebModifierFire : WebModifier
{
    /// <summary>Sparks per second per shown link.</summary>
    public int linkParticlesPerSecond = 5;

    /// <summary>Spark speeds, world units per second.</summary>
    public float raisingSpeedStart = 5f;
    public float raisingSpeedEnd = 5f;

    /// <summary>Largest tilt of a spark from straight up, degrees.</summary>
    public float raisingAngle = 10f;

    /// <summary>Spark colours, drawn at random between the two.</summary>
    public Color sparkHot = Color.White;
    public Color sparkCool = Color.White;

    public float sparkLifetimeMin = 0.25f;
    public float sparkLifetimeMax = 0.5f;
    public float sparkSize = 0.125f;

    private ParticleSystem? sparks;

    // Sparks owed and not yet emitted. Rounding each frame's share instead would leave a short rope at 120
    // frames a second without a single spark, and give a long one twice its rate.
    private float owed;

    /// <summary>
    /// Sparks to emit in a frame of <paramref name="deltaTime"/> on a rope showing <paramref name="links"/>
    /// links, with <paramref name="owed"/> carrying the fraction left over to the next frame.
    /// </summary>
    public static int SparksFor(float deltaTime, int links, int perLinkPerSecond, ref float owed)
    {
        if (links < 2)
        {
            owed = 0f;
            return 0;
        }

        owed += deltaTime * links * perLinkPerSecond;
        var k = (int)MathF.Floor(owed);
        owed -= k;
        return k;
    }

    public ParticleSystem? Sparks => sparks;

    protected override void Awake() => sparks = GetComponentInChildren<ParticleSystem>(includeInactive: true);

    protected override void OnBound()
    {
        sparks?.ClearParticles();
        owed = 0f;
    }

    protected override void LateUpdate()
    {
        if (ReleaseIfStale() || sparks == null || controller == null || PauseManager.IsPause(World))
        {
            return;
        }

        if (controller.GameObject.Layer != Layers.LIVE_WEB)
        {
            return;
        }

        var links = controller.GetLinks();
        var n = Math.Min(controller.GetShownLinkCount(), links.Count);
        var k = SparksFor(Time.DeltaTime, n, linkParticlesPerSecond, ref owed);
        if (k <= 0)
        {
            return;
        }

        var rng = CosmeticRandom.Of(World);
        for (var s = 0; s < k; s++)
        {
            var i = rng.Range(0, n - 1);
            var a = links[i];
            var b = links[i + 1];
            if (a.IsDestroyed || b.IsDestroyed)
            {
                continue;
            }

            var at = Vector2.Lerp(a.Transform.Position2D, b.Transform.Position2D, rng.Value());
            var angle = rng.Range(-raisingAngle, raisingAngle) * (MathF.PI / 180f);
            var speed = rng.Range(raisingSpeedStart, raisingSpeedEnd);
            var life = rng.Range(sparkLifetimeMin, sparkLifetimeMax);
            sparks.Emit(new Particle
            {
                Position = at,
                Velocity = new Vector2(speed * MathF.Sin(angle), speed * MathF.Cos(angle)),
                Color = Color.Lerp(sparkHot, sparkCool, rng.Value()),
                Size = sparkSize,
                Life = life,
                Lifetime = life,
            });
        }
    }
}
