using Silkfall.Game.Core;

namespace Silkfall.Game.Fireflies;

/// <summary>A firefly's glow: fades up to its brightest, down to dark, sleeps a moment, and again.</summary>
public sealed class FireflyLight : FireflySprite
{
    #region Tuning

    /// <summary>Opacity per second: a full swell and fade takes about 1.4 s.</summary>
    public float deltaAlpha = 1.4f;

    /// <summary>Seconds dark between two glows: a short blink-out, as a real firefly does.</summary>
    public float sleepTime = 0.35f;

    public float maxAlpha = 0.95f;

    #endregion

    public int deltaDirection = 1;
    public float alpha;
    public bool sleeping;
    public float timer;

    // A light reused from the pool has had its Start: it draws its new swell on its first frame instead.
    private bool restart;

    /// <summary>The firefly went back to the pool: its next use glows from a fresh point of the swell.</summary>
    public void Restart() => restart = true;

    protected override void Start()
    {
        restart = false;
        Begin();
    }

    protected override void Update()
    {
        if (restart)
        {
            restart = false;
            Begin();
        }

        if (PauseManager.IsPause(World))
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (sleeping)
        {
            timer += dt;
            if (timer <= sleepTime)
            {
                Apply();
                return;
            }

            sleeping = false;
            timer = 0f;
        }

        alpha += dt * deltaDirection * deltaAlpha;
        if (alpha > maxAlpha)
        {
            alpha = maxAlpha;
            deltaDirection = -1;
        }
        else if (alpha < 0f)
        {
            alpha = 0f;
            deltaDirection = 1;
            sleeping = true;
        }

        Apply();
    }

    private void Begin()
    {
        // Lights start at different points of their swell, so a swarm never pulses in step.
        alpha = Random.Range(0f, maxAlpha);
        deltaDirection = 1;
        sleeping = false;
        timer = 0f;
    }

    private void Apply()
    {
        if (sprite != null)
        {
            sprite.Color = sprite.Color with { A = alpha };
        }
    }
}
