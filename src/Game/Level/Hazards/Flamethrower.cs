using System.Numerics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Hazards;

/// <summary>
/// A wall or block flamethrower: idle, then a warning (the nozzle sputters), then a flame that grows out
/// from the nozzle and is lethal exactly where it is drawn.
/// </summary>
public sealed class Flamethrower : WallObstacleSpecialController, IPoolReset
{
    /// <summary>Seconds of burning.</summary>
    public float timeActive = 20f;

    /// <summary>Seconds of idle plus warning; the last quarter of it is the warning.</summary>
    public float timeInactive = 40f;

    /// <summary>Seconds for the flame to reach its full length.</summary>
    public float fullPropagationTime = 10f;

    public AudioSource? audioSource;
    public BoxCollider? deathCollider;
    public FlamethrowerNozzle[] nozzles = [];
    public bool isContinuous;
    public bool isFullStop;

    private readonly float[] stateTimes = new float[(int)FlamethrowerNozzle.State.MAX_VALUE];
    private FlamethrowerNozzle.State state = FlamethrowerNozzle.State.INACTIVE;
    private float timer;
    private float deathWidth;
    private float deathOffset;
    private float deathOffsetY;
    private float flameFraction;

    public FlamethrowerNozzle.State State => state;

    public float Timer => timer;

    /// <summary>0 to 1: how far the flame reaches now.</summary>
    public float FlameFraction => flameFraction;

    /// <summary>Whether the flame can kill now.</summary>
    public bool IsLethal => deathCollider != null && deathCollider.Enabled && flameFraction > 0.01f;

    /// <summary>Where an out flame's box waits: a sliver 4 units behind the nozzle, deep in the wall where no shield reaches.</summary>
    private const float PARKED_WIDTH = 0.01f;
    private const float PARKED_DEPTH = 4f;

    public override void SetLifetimeFraction(float value)
    {
        ComputeStateTimes();
        if (value < 0f)
        {
            isContinuous = true;
            timer = 0f;
            SetState(FlamethrowerNozzle.State.ACTIVE);
            SetFlameFraction(1f);
            return;
        }

        isContinuous = false;
        var t = value * (stateTimes[0] + stateTimes[1] + stateTimes[2]);
        var s = FlamethrowerNozzle.State.INACTIVE;
        // A boundary belongs to the phase it opens: halfway through a 3+1+2 cycle is the first instant of the warning.
        while (t >= stateTimes[(int)s] && s < FlamethrowerNozzle.State.ACTIVE)
        {
            t -= stateTimes[(int)s];
            s++;
        }

        timer = MathF.Min(t, stateTimes[(int)s]);
        SetState(s);
    }

    /// <summary>Switched off for good: idle, whatever its cycle or its being continuous.</summary>
    public void FullStop()
    {
        isFullStop = true;
        SetState(FlamethrowerNozzle.State.INACTIVE);
    }

    public void NextState()
    {
        var next = state + 1;
        SetState(next >= FlamethrowerNozzle.State.MAX_VALUE ? FlamethrowerNozzle.State.INACTIVE : next);
    }

    public void SetState(FlamethrowerNozzle.State value)
    {
        state = value;
        var active = value == FlamethrowerNozzle.State.ACTIVE;
        if (!active)
        {
            SetFlameFraction(0f);
        }
        else if (isContinuous)
        {
            SetFlameFraction(1f);
        }

        if (audioSource != null)
        {
            if (active && !audioSource.IsPlaying)
            {
                audioSource.Play();
            }
            else if (!active)
            {
                audioSource.Stop();
            }
        }

        for (var i = 0; i < nozzles.Length; i++)
        {
            nozzles[i].SetState(value);
        }
    }

    /// <summary>Back in the level's pool: the next use starts on its cycle again.</summary>
    public void OnReturnToPool()
    {
        isFullStop = false;
        isContinuous = false;
        timer = 0f;
        SetState(FlamethrowerNozzle.State.INACTIVE);
    }

    protected override void Awake()
    {
        ComputeStateTimes();
        audioSource?.Stop();
        if (deathCollider != null)
        {
            deathWidth = deathCollider.Size.X;
            deathOffset = deathCollider.Offset.X + deathWidth / 2f;
            deathOffsetY = deathCollider.Offset.Y;
        }
    }

    protected override void Start() => SetState(state);

    protected override void Update()
    {
        if (isFullStop || isContinuous || PauseManager.IsPause(World))
        {
            return;
        }

        timer += Time.DeltaTime;
        if (timer > stateTimes[(int)state])
        {
            NextState();
            timer = 0f;
        }

        SetFlameFraction(state == FlamethrowerNozzle.State.ACTIVE ? MathF.Min(1f, timer / fullPropagationTime) : 0f);
    }

    private void ComputeStateTimes()
    {
        stateTimes[(int)FlamethrowerNozzle.State.INACTIVE] = timeInactive * 3f / 4f;
        stateTimes[(int)FlamethrowerNozzle.State.PREPARING] = timeInactive / 4f;
        stateTimes[(int)FlamethrowerNozzle.State.ACTIVE] = timeActive;
    }

    // The flame grows from the nozzle's end; the drawn flame and the lethal box are the same length.
    // Out, the box is not switched off (switching a collider back on rebuilds its shape, an allocation
    // every burn) but shrunk to a sliver and tucked into the rock behind the nozzle, where nothing goes.
    private void SetFlameFraction(float f)
    {
        flameFraction = f;
        if (deathCollider != null)
        {
            var lethal = f > 0.01f;
            deathCollider.Size = new Vector2(lethal ? deathWidth * f : PARKED_WIDTH, deathCollider.Size.Y);
            deathCollider.Offset = lethal
                ? new Vector2(deathOffset - deathWidth * f / 2f, deathOffsetY)
                : new Vector2(deathOffset + PARKED_DEPTH, deathOffsetY);
        }

        for (var i = 0; i < nozzles.Length; i++)
        {
            nozzles[i].SetLength(f);
        }
    }
}
