using System.Numerics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Hazards;

/// <summary>
/// A wall shooter that fires two spikes across the column on a beat: it puffs and shows its spikes
/// drawn back well before each shot, so the beat can be read.
/// </summary>
public sealed class SpikeShooter : WallObstacleSpecialController
{
    public Template<SpikeBullet>? spikeBulletTemplate;
    public float shotsPerSecond = 0.5f;
    public float topBulletPosition = 0.5f;
    public float bottomBulletPosition = -0.5f;
    public AudioClip? shotSound;

    /// <summary>Looks: 0 at rest, 1 puffing (loaded), 2 about to fire.</summary>
    public SpriteSwitcher? spriteSwitcher;
    public SpikeShooterNozzle[] nozzles = [];

    private float timer;
    private float timeBetweenShots;

    public float Timer => timer;

    public float TimeBetweenShots => timeBetweenShots;

    public override void SetLifetimeFraction(float value)
    {
        timeBetweenShots = 1f / shotsPerSecond;
        timer = timeBetweenShots * value;
    }

    protected override void Awake()
    {
        timeBetweenShots = 1f / shotsPerSecond;
        spriteSwitcher?.SetSprite(0);
    }

    protected override void Update()
    {
        if (PauseManager.IsPause(World))
        {
            return;
        }

        timer += Time.DeltaTime;
        if (timer > timeBetweenShots)
        {
            SetEmission(false);
            SoundManager.PlayAudio(this, shotSound, 0.6f);
            Shoot(topBulletPosition);
            Shoot(bottomBulletPosition);
            timer = 0f;
            spriteSwitcher?.SetSprite(1);
            spriteSwitcher?.SetSprite(0);
        }
        else if (timer > 0.9f * timeBetweenShots)
        {
            spriteSwitcher?.SetSprite(2);
        }
        else if (timer > 0.6f * timeBetweenShots)
        {
            SetEmission(true);
            spriteSwitcher?.SetSprite(1);
        }
    }

    private void SetEmission(bool on)
    {
        for (var i = 0; i < nozzles.Length; i++)
        {
            nozzles[i].SetEmitting(on);
        }
    }

    private void Shoot(float barrelHeight)
    {
        if (spikeBulletTemplate == null)
        {
            return;
        }

        // The spike leaves the barrel one unit out from the wall, and flies on its own: it lives beside the
        // shooter, so a shooter going back to the pool leaves its spikes to finish their flight.
        var parent = Transform.Parent ?? Transform;
        var pool = GetComponentInParent<LevelObjectPool>();
        var obj = LevelObjectPool.Acquire(pool, spikeBulletTemplate, parent);
        var mirror = Transform.LossyScale.X < 0f ? -1f : 1f;
        var start = Transform.TransformPoint(new Vector2(-1f, barrelHeight));
        obj.Transform.Position = new Vector3(start, Transform.Position.Z);
        obj.Transform.LocalScale = new Vector3(mirror, 1f, 1f);
        obj.GetComponent<SpikeBullet>()?.Fire(-mirror);
    }
}
