using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>
/// Freezes game time for a moment, so a hit lands before the world moves on. It counts unscaled time
/// (the frames still draw and the camera still shakes), gives the time scale back through the pause
/// rule when it ends, and a pause taken meanwhile still wins.
/// </summary>
public sealed class HitStop : Component
{
    private float secondsLeft;

    public bool IsHolding => secondsLeft > 0f;

    /// <summary>The world's hit-stop, made as the game scene loads (or on first ask).</summary>
    public static HitStop Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.Find<HitStop>() is { IsDestroyed: false } live)
        {
            return live;
        }

        var obj = world.CreateObject("HitStop");
        world.MakePersistent(obj);
        var made = obj.AddComponent<HitStop>();
        world.Services.Set(made);
        return made;
    }

    /// <summary>Holds game time still for <paramref name="seconds"/> of real time; a longer hold already running is kept.</summary>
    public void Hold(float seconds)
    {
        if (seconds <= 0f || seconds <= secondsLeft)
        {
            return;
        }

        secondsLeft = seconds;
        World.Time.TimeScale = 0f;
    }

    /// <summary>Lets go at once without touching the time scale: whoever moved on (a restart) has set it.</summary>
    public void Cancel() => secondsLeft = 0f;

    protected override void Update()
    {
        if (secondsLeft <= 0f)
        {
            return;
        }

        secondsLeft -= Time.UnscaledDeltaTime;
        if (secondsLeft <= 0f)
        {
            secondsLeft = 0f;
            PauseManager.UpdateTimeScale(World);
        }
    }
}
