using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>The slowdown: half speed while aiming, for as long as the gauge holds; it refills slowly when not aiming.</summary>
public sealed partial class CharacterController
{
    #region Tuning

    /// <summary>Seconds of real time of slowdown when the gauge is full.</summary>
    public float slowdownDuration = 2.5f;

    /// <summary>Seconds of slowdown regained per second of game time while not aiming.</summary>
    public float slowdownRegeneration = 0.01f;

    #endregion

    private float slowdownDurationLeft;
    private bool shouldSlowDownTime;
    private TimerPercentageCycler? timerPercentage;

    public float SlowdownDurationLeft => slowdownDurationLeft;

    internal void UpdateTimer(bool isAiming)
    {
        if (shouldSlowDownTime && timerPercentage != null)
        {
            var left = isAiming
                ? slowdownDurationLeft - Time.UnscaledDeltaTime
                : slowdownDurationLeft + slowdownRegeneration * Time.DeltaTime;
            left = Math.Clamp(left, 0f, slowdownDuration);
            if (left != slowdownDurationLeft)
            {
                slowdownDurationLeft = left;
                if (slowdownDurationLeft == slowdownDuration)
                {
                    timerPercentage.FadeOut();
                }

                timerPercentage.SetPercentage(slowdownDurationLeft / slowdownDuration);
            }
        }

        if (!isAiming || !shouldSlowDownTime || timerPercentage == null || timerPercentage.IsZero())
        {
            PauseManager.ApplySlowdown(World, false);
            return;
        }

        if (!timerPercentage.IsVisible() && !timerPercentage.IsHundred())
        {
            timerPercentage.FadeIn();
        }

        PauseManager.ApplySlowdown(World, true);
    }
}
