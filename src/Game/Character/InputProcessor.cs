using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Input;

namespace Silkfall.Game.Character;

/// <summary>
/// Turns the raw touch stream into one gesture state per frame. Plain object owned by the character:
/// the controller asks it once per frame and acts on the answer.
/// </summary>
public sealed class InputProcessor
{
    public enum State
    {
        NONE = 0,
        AIMING = 1,
        FALSE_DOUBLE_TAP = 2,
        LAUNCH_ACTION_START = 3,
        SWIPE = 4,
        TAP = 5,
        DOUBLE_TAP = 6,
    }

    // One double-tap delay step of the settings slider, in seconds.
    private const float DOUBLE_TAP_STEP = 0.5f;

    private readonly World world;
    private bool buttonDown;
    private Vector2 firstTouch;
    private Vector2 lastTouch;
    private float doubleTapTime = DOUBLE_TAP_STEP;
    private float releaseThreshold;
    private bool isDoubleTapAvailable;
    private State lastReleaseState = State.NONE;
    private float lastReleaseTime;
    private bool pointerDown;

    public InputProcessor(World world)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
    }

    public static bool IsActionState(State state) => state > State.LAUNCH_ACTION_START;

    public void SetReleaseThreshold(float pixels) => releaseThreshold = pixels;

    public void SetDoubleTapMultiplier(float mult) => doubleTapTime = mult * DOUBLE_TAP_STEP;

    public void SetDoubleTapAvailable() => isDoubleTapAvailable = true;

    /// <summary>Once per frame: the gesture state, and the finger's travel since it went down (screen pixels).</summary>
    public State ProcessMovementInput(out Vector2 movement)
    {
        movement = Vector2.Zero;
        if (IsPointerDown())
        {
            if (IsPointerOverUIObject())
            {
                // The whole touch belongs to the interface, its release included.
                return State.NONE;
            }

            buttonDown = true;
            firstTouch = GetPointerPosition();
        }

        if (buttonDown)
        {
            lastTouch = GetPointerPosition();
            movement = lastTouch - firstTouch;
        }

        var d = movement.Length();
        var result = d >= releaseThreshold ? State.AIMING : State.NONE;

        // Evaluated every frame so the edge detector also resets after an ignored touch.
        if (!IsPointerUp() || !buttonDown)
        {
            return result;
        }

        buttonDown = false;
        var t = (float)world.Time.RealtimeSinceStartup;
        if (d >= releaseThreshold)
        {
            result = State.SWIPE;
        }
        else if (!isDoubleTapAvailable)
        {
            result = State.TAP;
        }
        else
        {
            var delta = t - lastReleaseTime;
            if (lastReleaseState == State.DOUBLE_TAP && delta < doubleTapTime * 0.5f)
            {
                // Not recorded: the window stays measured from the double tap.
                return State.FALSE_DOUBLE_TAP;
            }

            result = lastReleaseState == State.TAP && delta < doubleTapTime ? State.DOUBLE_TAP : State.TAP;
        }

        lastReleaseState = result;
        lastReleaseTime = t;
        return result;
    }

    private int ActiveTouchCount()
    {
        var input = world.Input;
        var count = 0;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var phase = input.GetTouch(i).Phase;
            if (phase != TouchPhase.Ended && phase != TouchPhase.Canceled)
            {
                count++;
            }
        }

        return count;
    }

    private bool IsPointerDown()
    {
        if (pointerDown || ActiveTouchCount() == 0)
        {
            return false;
        }

        pointerDown = true;
        return true;
    }

    private bool IsPointerUp()
    {
        if (!pointerDown || ActiveTouchCount() != 0)
        {
            return false;
        }

        pointerDown = false;
        return true;
    }

    private Vector2 GetPointerPosition() => world.Input.TouchCount > 0 ? world.Input.GetTouch(0).Position : lastTouch;

    private bool IsPointerOverUIObject() => world.Ui.IsPointerOverControl(GetPointerPosition());
}
