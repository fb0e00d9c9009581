/*
 * Each call to ProcessInputAndAim reads the gesture, lets the auto-aim bend its direction, and
 * while aiming also smooths it and shows the current aim up to the nearest surface. The state and
 * smoothed direction are carried over to the next call, so it is meant to run once per frame.
 */
using System.Numerics;
using Silkfall.Game.Core;
using State = Silkfall.Game.Character.InputProcessor.State;

namespace Silkfall.Game.Character;

/// <summary>The aim: the finger's direction, nudged by the auto-aim, smoothed, and drawn up to the first surface.</summary>
public sealed partial class CharacterController
{
    #region Tuning

    // Aim line length when nothing is hit.
    private const float AIM_LENGTH = 100f;

    /// <summary>Share of the finger's turn held back each frame is 1 − this.</summary>
    public float aimSmoothness = 0.9f;

    /// <summary>Layers the aim line stops at (layer 11).</summary>
    public int aimRaycastFlags = WebController.ATTACH_MASK;

    #endregion

    private Vector2 previousAimDirection;
    private Aim? currentAim;
    private State previousState = State.NONE;
    private WebController? stickCaster;

    internal State ProcessInputAndAim(out Vector2 aimDirection)
    {
        var result = inputProcessor.ProcessMovementInput(out aimDirection);
        // The gesture is still processed while blocked, but then counts as NONE: the aim hides,
        // auto-aim pulls are dropped and smoothing starts afresh afterwards.
        if (isInputBlocked)
        {
            result = State.NONE;
        }

        var position = Transform.Position2D;
        var autoAim = AutoAimManager.GetInstance(World);
        if (result is State.AIMING or State.SWIPE)
        {
            if (autoAim != null && aimDirection != Vector2.Zero)
            {
                aimDirection = autoAim.AdjustAutoAim(position, aimDirection);
            }
        }
        else
        {
            autoAim?.StopAiming();
        }

        if (result == State.AIMING)
        {
            // Starting from the current direction makes the first delta zero, so a new drag
            // doesn't swing in from the last one.
            if (previousState != State.AIMING)
            {
                previousAimDirection = aimDirection;
            }

            // Wrapping makes a turn from 179° to −179° count as 2°, not −358°. At smoothness 0.9,
            // a 10° turn is rotated back by 1°.
            var delta = AutoAimManager.WrapAngle(Angle(aimDirection) - Angle(previousAimDirection));
            aimDirection = Utils.Rotate(aimDirection, -delta * (1f - aimSmoothness));
            var end = position + Vector2.Normalize(aimDirection) * AIM_LENGTH;
            // Two rays, one link radius either side of the centre, catch edges a single central
            // ray would miss; the second must beat the first's end.
            var side = Utils.Rotate(Vector2.Normalize(aimDirection), MathF.PI / 2f) * webLinkRadius;
            end = NearestAimHit(position, position - side, aimDirection, end);
            end = NearestAimHit(position, position + side, aimDirection, end);
            if (currentAim != null)
            {
                currentAim.SetAim(position, end);
                if (currentAim is LaserAim laser)
                {
                    laser.SetStickPoint(StickPoint(aimDirection));
                }

                currentAim.Enable();
            }

            // Keeping the smoothed direction lets the held-back part be caught up: 1° left now
            // becomes 0.1° next frame if the finger rests.
            previousAimDirection = aimDirection;
        }
        else
        {
            currentAim?.Disable();
        }

        previousState = result;
        return result;
    }

    private Vector2 NearestAimHit(Vector2 position, Vector2 from, Vector2 direction, Vector2 end)
    {
        // The ray is endless, but a hit counts only if nearer the spider's centre than the current
        // end.
        var hit = World.Physics.Raycast(from, direction, float.PositiveInfinity, aimRaycastFlags);
        if (hit.Hit && Vector2.DistanceSquared(hit.Point, position) < Vector2.DistanceSquared(end, position))
        {
            return hit.Point;
        }

        return end;
    }

    // The rope's own cast, within its reach: the aim line runs on to the first surface however far.
    private Vector2? StickPoint(Vector2 direction)
    {
        if (webTemplate == null || circle == null)
        {
            return null;
        }

        stickCaster ??= webTemplate.Prototype(World);
        return stickCaster.TryGetStickPoint(circle, direction, out var point) ? point : null;
    }

    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X);
}
