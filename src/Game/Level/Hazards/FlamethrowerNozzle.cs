using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;

namespace Silkfall.Game.Level.Hazards;

/// <summary>
/// What a flamethrower shows: a dark nozzle while idle, a sputtering orange pilot while it warns, and a
/// flickering flame drawn exactly as long as the lethal box.
/// </summary>
public sealed class FlamethrowerNozzle : Component
{
    public enum State
    {
        INACTIVE = 0,
        PREPARING = 1,
        ACTIVE = 2,
        MAX_VALUE = 3,
    }

    /// <summary>Seconds per flame frame: a quick flicker reads as fire, not as a bar.</summary>
    public float frameTime = 0.08f;

    /// <summary>Full length of the flame, units (the lethal box's full width).</summary>
    public float length = 6f;

    public SpriteRenderer? flame;
    public SpriteRenderer? pilot;
    public SpriteRenderer? body;
    public Sprite[] flameFrames = [];
    public Sprite[] pilotFrames = [];
    public Sprite? bodyIdle;
    public Sprite? bodyHot;

    private State state;
    private float fraction;
    private float clock;

    public State Current => state;

    public void SetState(State value)
    {
        state = value;
        if (pilot != null)
        {
            pilot.Enabled = value == State.PREPARING;
        }

        if (body != null)
        {
            body.Sprite = value == State.INACTIVE ? bodyIdle : bodyHot;
        }
    }

    public void SetLength(float f)
    {
        fraction = f;
        if (flame == null)
        {
            return;
        }

        flame.Enabled = f > 0.01f;
        var l = length * f;
        flame.Size = new Vector2(l, flame.Sprite?.WorldSize.Y ?? 1f);
        var p = flame.Transform.LocalPosition;
        flame.Transform.LocalPosition = new Vector3(-l / 2f, p.Y, p.Z);
    }

    protected override void Update()
    {
        if (PauseManager.IsPause(World))
        {
            return;
        }

        clock += Time.DeltaTime;
        var frame = (int)(clock / frameTime);
        if (flame != null && fraction > 0.01f && flameFrames.Length > 0)
        {
            flame.Sprite = flameFrames[frame % flameFrames.Length];
        }

        if (pilot != null && state == State.PREPARING && pilotFrames.Length > 0)
        {
            pilot.Sprite = pilotFrames[frame % pilotFrames.Length];
        }
    }
}
