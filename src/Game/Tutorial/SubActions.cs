/*
 * Each beat changes the tutorial hand's opacity or position through the shared controller, and
 * that is how one beat hands its result to the next. TutorialAction calls Start once, then Perform
 * once per unpaused frame until it returns false, and starts the next beat in that same frame. The
 * list loops over the same instances, so Start must reset whatever Perform counts.
 */
using System.Numerics;

namespace Silkfall.Game.Tutorial;

/// <summary>One beat of the hand's loop.</summary>
internal abstract class SubAction(TutorialAction.Controller controller)
{
    protected TutorialAction.Controller controller = controller;

    public abstract void Start();

    /// <summary>True while it still runs.</summary>
    public abstract bool Perform();
}

/// <summary>A press fades the hand in from nothing; a release fades it out from full.</summary>
internal sealed class PressReleaseSubAction(TutorialAction.Controller controller, int alphaDirection) : SubAction(controller)
{
    private readonly float maxAlpha = controller.maxAlpha;

    public override void Start() => controller.SetAlpha(alphaDirection > 0 ? 0f : maxAlpha);

    public override bool Perform()
    {
        // At 8 opacity per second and 1/60 s frames, a press to full opacity 1 gains about 0.133 a
        // frame; the eighth step reaches 1.067 and is clamped to 1.
        var alpha = controller.GetAlpha() + controller.UnscaledDeltaTime * alphaDirection * controller.deltaAlpha;
        if (alpha >= maxAlpha || alpha <= 0f)
        {
            controller.SetAlpha(Math.Clamp(alpha, 0f, maxAlpha));
            return false;
        }

        controller.SetAlpha(alpha);
        return true;
    }
}

internal sealed class SetRelativePositionSubAction(TutorialAction.Controller controller, Vector2 position) : SubAction(controller)
{
    public override void Start() => controller.SetRelativePosition(position);

    public override bool Perform() => false;
}

internal sealed class SleepSubAction(TutorialAction.Controller controller, float sleepTime) : SubAction(controller)
{
    private float sleepLeft;

    public override void Start() => sleepLeft = sleepTime;

    public override bool Perform()
    {
        sleepLeft -= controller.UnscaledDeltaTime;
        return sleepLeft > 0f;
    }
}

/// <summary>
/// Fades in at one end, slides through the rest position to the other end at the hand's speed, and
/// fades out; every repetition picks a new direction.
/// </summary>
internal sealed class RandomSwipeSubAction : SubAction
{
    /// <summary>
    /// Index of the null slot in subActions; the two must move together, since Perform handles this
    /// phase itself.
    /// </summary>
    private const int SLIDE = 1;

    private readonly float adjustedMovementSpeed;
    private readonly SubAction?[] subActions;
    private int subActionIndex;
    private Vector2 movementDirection;
    private float relativeTravel;

    public RandomSwipeSubAction(TutorialAction.Controller controller)
        : base(controller)
    {
        subActions = [new PressReleaseSubAction(controller, +1), null, new PressReleaseSubAction(controller, -1)];
        // Speed in multiples of maxOffset: 60 / 30 gives 2 per second, so the travel from -1 to 1
        // takes one second.
        adjustedMovementSpeed = controller.maxOffset > 0f ? controller.movementSpeed / controller.maxOffset : 0f;
    }

    public Vector2 MovementDirection => movementDirection;

    public override void Start()
    {
        subActionIndex = 0;
        subActions[0]!.Start();
        relativeTravel = -1f;
        var angle = controller.Owner.Directions.Range(0f, MathF.Tau);
        movementDirection = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // Puts the hand at the starting end while it is still transparent, so the fade-in shows it
        // there.
        MoveHand();
    }

    public override bool Perform()
    {
        var advanced = false;
        if (subActionIndex == SLIDE)
        {
            relativeTravel += controller.UnscaledDeltaTime * adjustedMovementSpeed;
            if (relativeTravel >= 1f)
            {
                // A long frame may overshoot; the fade-out must happen exactly at the far end.
                relativeTravel = 1f;
                advanced = true;
            }

            MoveHand();
        }
        else if (!subActions[subActionIndex]!.Perform())
        {
            advanced = true;
        }

        if (advanced)
        {
            subActionIndex++;
            if (subActionIndex >= subActions.Length)
            {
                return false;
            }

            // The slide has nothing to start: its travel was already set to -1 in Start.
            subActions[subActionIndex]?.Start();
        }

        return true;
    }

    private void MoveHand() => controller.SetRelativePosition(movementDirection * relativeTravel * controller.maxOffset);
}
