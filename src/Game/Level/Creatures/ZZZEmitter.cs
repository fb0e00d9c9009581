using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;

namespace Silkfall.Game.Level.Creatures;

/// <summary>The little z's over a sleeping bat: they start a moment after it settles, so a bat just landed still reads as awake.</summary>
public sealed class ZZZEmitter : Component
{
    /// <summary>Seconds hanging before the z's show.</summary>
    public float emissionWait = 0.8f;

    /// <summary>Seconds per frame of the drifting z's.</summary>
    public float frameTime = 0.35f;

    public SpriteRenderer? sprite;
    public Sprite[] frames = [];

    private float timer;
    private bool waitingForEmission;
    private bool emitting;
    private float clock;

    public bool IsEmitting => emitting;

    public void StartEmission()
    {
        waitingForEmission = true;
        timer = 0f;
    }

    public void StopEmission()
    {
        waitingForEmission = false;
        emitting = false;
        if (sprite != null)
        {
            sprite.Enabled = false;
        }
    }

    protected override void Start() => StopEmission();

    protected override void Update()
    {
        if (PauseManager.IsPause(World))
        {
            return;
        }

        if (waitingForEmission)
        {
            timer += Time.DeltaTime;
            if (timer > emissionWait)
            {
                waitingForEmission = false;
                emitting = true;
                if (sprite != null)
                {
                    sprite.Enabled = true;
                }
            }
        }

        if (emitting && sprite != null && frames.Length > 0)
        {
            clock += Time.DeltaTime;
            sprite.Sprite = frames[(int)(clock / frameTime) % frames.Length];

            // Upright whichever way the bat faces.
            var s = Transform.LocalScale;
            var parentX = Transform.Parent?.LocalScale.X ?? 1f;
            var want = parentX < 0f ? -1f : 1f;
            if (MathF.Sign(s.X) != want)
            {
                Transform.LocalScale = new Vector3(MathF.Abs(s.X) * want, s.Y, s.Z);
            }
        }
    }
}
