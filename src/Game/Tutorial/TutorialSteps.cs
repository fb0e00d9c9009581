/*
 * Defines the eight concrete tutorials: each gives its start event, the gestures that end it, its
 * stored name and what it shows. TutorialStep drives them: its Begin clears the hint and calls
 * StartInternal, and once a stop event has terminated the step, StopInternal runs between
 * releasing the tutorial pause and hiding the menu. No StopInternal here clears the sentence or
 * the hint; the clean-up that TutorialComponents hangs on the menu does that. The steps share one
 * TutorialComponents, which works because the manager runs them one at a time.
 */
using Silkfall.Engine.Core;
using Silkfall.Game.Core;
using Silkfall.Game.Fireflies;
using Event = Silkfall.Game.Tutorial.TutorialManager.Event;

namespace Silkfall.Game.Tutorial;

/// <summary>An ability's step: its icon keeps blinking while the step shows.</summary>
public abstract class AbilityTutorialStep<T>(World world, TutorialComponents components) : InfoTutorialStep(world, components)
    where T : AbsAbilityIcon
{
    public abstract string GetText();

    protected override void StartInternal()
    {
        components.text.SetText(GetText());
        FindIcon()?.FlashIndefinitely(true);
    }

    protected override void StopInternal()
    {
        components.action.StopPlayingAndClear();
        components.ring.SetFlashing(false);
        // The icon is looked up again instead of being kept from the start, and a missing one is
        // passed over, so the step still finishes.
        FindIcon()?.FlashIndefinitely(false);
    }

    // The icons sit on the HUD, which may be hidden.
    private T? FindIcon() => world.FindObjectOfType<T>(includeInactive: true);
}

/// <summary>A firefly's step: the ring pulses over the nearest firefly of its kind, if there is one.</summary>
public class FireflyTutorialStep(World world, TutorialComponents components) : InfoTutorialStep(world, components)
{
    /// <summary>How close the spider comes before a firefly raises its event, world units.</summary>
    public const float EVENT_DISTANCE = FireflyObject.EVENT_DISTANCE;

    public override Event GetStartEvent() => Event.FIREFLY_CLOSE;

    /// <summary>
    /// Completion is stored under this key. It must match the entry in TutorialManager.STEP_NAMES,
    /// or a reset made without a manager would miss the step.
    /// </summary>
    public override string GetName() => "Tutorial_Firefly";

    /// <summary>
    /// Must agree with GetStartEvent: the manager raises SHIELD_FIREFLY_CLOSE for SHIELD and
    /// FIREFLY_CLOSE for other types, and the ring searches for the type given here.
    /// </summary>
    public virtual FireflyObject.FireflyType GetFireflyType() => FireflyObject.FireflyType.NORMAL;

    public virtual string GetTextToShow() => "Catch fireflies with your body or your strings";

    protected override void StartInternal()
    {
        components.text.SetText(GetTextToShow());
        var character = GameManager.GetInstance(world)?.character;
        var fireflies = world.FindObjectOfType<FireflyManager>();
        // The step may have waited behind others since its event, so the firefly can be gone by
        // now; then the sentence shows without a ring.
        if (character != null && fireflies != null
            && fireflies.GetClosestFirefly(character.Transform.Position2D, GetFireflyType()) is { } closest)
        {
            components.ring.SetFlashing(true);
            components.ring.FocusOn(closest.GameObject);
        }
    }

    protected override void StopInternal()
    {
        components.action.StopPlayingAndClear();
        components.ring.SetFlashing(false);
    }
}

public sealed class ShieldFireflyTutorialStep(World world, TutorialComponents components) : FireflyTutorialStep(world, components)
{
    public override Event GetStartEvent() => Event.SHIELD_FIREFLY_CLOSE;

    public override string GetName() => "Tutorial_Shield_Firefly";

    public override FireflyObject.FireflyType GetFireflyType() => FireflyObject.FireflyType.SHIELD;

    public override string GetTextToShow() => "Catch blue fireflies to get a shield";
}

/// <summary>The first run's first lesson: a tap lets go of the ropes.</summary>
public sealed class TapTutorialStep(World world, TutorialComponents components) : TutorialStep(world, components)
{
    public const string HINT = "click";

    public override Event GetStartEvent() => Event.GAME_START;

    public override bool IsStopEvent(Event e) => e == Event.TAP;

    public override string GetName() => "Tutorial_Tap";

    /// <summary>
    /// Holds input back for a second before the menu appears. BlockAndWait does not unblock; the
    /// shared start-up actions do, after their own 0.5 s.
    /// </summary>
    protected override StepAction[] GetPreStartupActions() => BlockAndWait();

    protected override void StartInternal()
    {
        components.text.SetText("Tap on screen to release your webs");
        components.SetHint(HINT);
        components.action.PushSetRelativePosition(0f, 0f).PushPress().PushSleep(0.25f).PushRelease().PushSleep(0.5f);
        components.action.StartPlaying();
    }

    protected override void StopInternal() => components.action.StopPlayingAndClear();
}

/// <summary>Straight after the tap: a swipe shoots a new rope.</summary>
public sealed class SwipeTutorialStep(World world, TutorialComponents components) : TutorialStep(world, components)
{
    public const string HINT = "press, drag, release";

    /// <summary>
    /// The tap that ends the tap lesson also starts this one: the manager queues the steps an event
    /// starts before it terminates the current step, so this one runs once that has finished. With
    /// the tap lesson already complete, a tap in the run starts it directly.
    /// </summary>
    public override Event GetStartEvent() => Event.TAP;

    public override bool IsStopEvent(Event e) => e == Event.SWIPE;

    public override string GetName() => "Tutorial_Swipe";

    protected override StepAction[] GetPreStartupActions() => BlockAndWait();

    protected override void StartInternal()
    {
        components.text.SetText("Swipe to launch a new string");
        components.SetHint(HINT);
        components.action.PushRandomSwipe();
        components.action.StartPlaying();
    }

    protected override void StopInternal() => components.action.StopPlayingAndClear();
}

public sealed class LaserTutorialStep(World world, TutorialComponents components) : AbilityTutorialStep<LaserAbilityIcon>(world, components)
{
    /// <summary>
    /// The manager casts an AbilityEvent's number straight to Event, so the two enums must keep
    /// equal values for the ability steps to start.
    /// </summary>
    public override Event GetStartEvent() => Event.LASER_ABILITY;

    public override string GetName() => "Tutorial_Laser";

    public override string GetText() => "Use a laser to aim";
}

public sealed class SlowdownTutorialStep(World world, TutorialComponents components) : AbilityTutorialStep<TimerAbilityIcon>(world, components)
{
    public override Event GetStartEvent() => Event.SLOWDOWN_ABILITY;

    public override string GetName() => "Tutorial_Slowdown";

    public override string GetText() => "Slow down time while aiming";
}

public sealed class FireflyCatcherTutorialStep(World world, TutorialComponents components) : AbilityTutorialStep<FireflyCatcherAbilityIcon>(world, components)
{
    public override Event GetStartEvent() => Event.FIREFLY_CATCHER_ABILITY;

    public override string GetName() => "Tutorial_Firefly_Catcher";

    public override string GetText() => "Your spider can now catch fireflies automatically";
}

/// <summary>The safestop: only a double tap ends it, and it has no extra wait.</summary>
public sealed class DoubleTapTutorialStep(World world, TutorialComponents components) : AbilityTutorialStep<SafestopAbilityIcon>(world, components)
{
    public const string HINT = "double click";

    public override Event GetStartEvent() => Event.DOUBLE_TAP_ABILITY;

    public override bool IsStopEvent(Event e) => e == Event.DOUBLE_TAP;

    public override string GetName() => "Tutorial_Double_Tap";

    public override string GetText() => "Double tap to lock yourself in place";

    protected override void StartInternal()
    {
        base.StartInternal();
        components.SetHint(HINT);
        // Two press and release pairs with no sleep between them act out the double tap; the 0.5
        // rest follows the second release.
        components.action.PushSetRelativePosition(0f, 0f).PushPress().PushRelease().PushPress().PushRelease().PushSleep(0.5f);
        components.action.StartPlaying();
    }

    protected override void StopInternal()
    {
        base.StopInternal();
        components.action.StopPlayingAndClear();
    }

    /// <summary>
    /// Drops the second of blocked input that InfoTutorialStep adds, so gestures get through after
    /// the shared 0.5 s instead of 1.5 s.
    /// </summary>
    protected override StepAction[] GetPostStartupActions() => [];
}
