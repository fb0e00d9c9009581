/*
 * Runs a two-state ghost on the physics step: idle pushes it sideways between -maxX and maxX,
 * chasing pushes it along the direction found by TryGetTargetInSight. That sight test drives both
 * state changes, and isTrackingCharacter, kept from the previous step, decides whether it also
 * demands that the ghost is moving towards the spider. Opacity moves towards the state's own level
 * a little per step, while Update only mirrors the sprite to match the velocity.
 */
using System.Numerics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Navigation;

namespace Silkfall.Game.Level.Creatures;

/// <summary>
/// A ghost: drifts faintly from wall to wall, and when the spider comes into view ahead of it, fades in
/// and chases it straight through the rock, aiming where the spider is heading.
/// </summary>
public sealed class GhostObject : NavigatingCreatureObject
{
    public enum Action
    {
        Idle,
        Chasing,
    }

    public float forceIdle = 20f;
    public float forceChasing = 40f;
    public float opacityIdle = 0.4f;
    public float opacityChasing = 0.7f;

    /// <summary>Opacity change per physics step.</summary>
    public float opacityDelta = 0.05f;

    public float playerPredictionDistanceMultiplier = 0.5f;
    public float maxX = 30f;
    public float detectionRange = 10f;

    public SpriteRenderer? sprite;

    private Action action = Action.Idle;
    private bool isTrackingCharacter;
    private int movementDirection = 1;

    public Action State => action;

    public float Opacity => sprite?.Color.A ?? 0f;

    public override void OnReturnToPool()
    {
        base.OnReturnToPool();
        action = Action.Idle;
        isTrackingCharacter = false;
        movementDirection = 1;
        if (rb != null)
        {
            rb.Velocity = Vector2.Zero;
        }
    }

    /// <summary>
    /// The unit direction a ghost at <paramref name="d"/> from the spider (spider − ghost) aims along: at the
    /// spider, led by the part of its velocity across the line between them.
    /// </summary>
    public static Vector2 Aim(Vector2 d, Vector2 spiderVelocity, float multiplier)
    {
        // The lead grows with distance. With d = (4, 0), velocity (2, 2) and multiplier 0.5, mv is
        // (4, 4); removing its part along d leaves (0, 4), so aim is (4, 4), or about (0.71, 0.71)
        // at unit length.
        var mv = d.Length() * multiplier * spiderVelocity;
        var dd = Vector2.Dot(d, d);
        var aim = dd > 0f ? d + mv - d * (Vector2.Dot(d, mv) / dd) : mv;
        var length = aim.Length();
        return length > 0f ? aim / length : Vector2.Zero;
    }

    public bool TryGetTargetInSight(out Vector2 direction)
    {
        direction = Vector2.Zero;
        if (rb == null || GameManager.GetInstance(World)?.character is not { } character)
        {
            return false;
        }

        var d = character.Transform.Position2D - Transform.Position2D;
        if (d.Length() > detectionRange)
        {
            return false;
        }

        // A negative product means the ghost is moving away from the spider horizontally. Once
        // tracking, this test is skipped, so a ghost that overshoots can turn back; a ghost with
        // no sideways speed passes too.
        if (!isTrackingCharacter && rb.Velocity.X * d.X < 0f)
        {
            return false;
        }

        var v = character.GameObject.GetComponent<Engine.Physics.Rigidbody>()?.Velocity ?? Vector2.Zero;
        direction = Aim(d, v, playerPredictionDistanceMultiplier);
        return true;
    }

    protected override void Awake()
    {
        base.Awake();
        sprite ??= GetComponent<SpriteRenderer>();
        SetOpacity(opacityIdle);
    }

    protected override void Update()
    {
        if (sprite == null || rb == null || PauseManager.IsPause(World))
        {
            return;
        }

        sprite.FlipX = rb.Velocity.X < 0f;
    }

    protected override void FixedUpdate()
    {
        if (rb == null || PauseManager.IsPause(World))
        {
            return;
        }

        if (action == Action.Idle)
        {
            if (TryGetTargetInSight(out _))
            {
                // No push or fade happens on this step. Tracking is still false, so the next step
                // repeats the facing test before the chase takes hold.
                action = Action.Chasing;
                return;
            }

            StepOpacity(opacityIdle);
            var x = Transform.Position.X;
            // Between the two limits the direction is kept, which carries the ghost across to the
            // other side.
            if (x >= maxX)
            {
                movementDirection = -1;
            }
            else if (x <= -maxX)
            {
                movementDirection = 1;
            }

            Push(new Vector2(movementDirection, 0f), forceIdle);
            return;
        }

        isTrackingCharacter = TryGetTargetInSight(out var sight);
        if (isTrackingCharacter)
        {
            StepOpacity(opacityChasing);
            Push(sight, forceChasing);
        }
        else
        {
            // Tracking is already false here, so spotting the spider again needs the ghost to face
            // it.
            action = Action.Idle;
        }
    }

    private void StepOpacity(float target)
    {
        var a = Opacity;
        // Landing on the target when less than one step away stops the opacity from swinging
        // around it; 0.4 to 0.7 takes about six steps.
        var next = MathF.Abs(target - a) < opacityDelta ? target : a + MathF.Sign(target - a) * opacityDelta;
        SetOpacity(next);
    }

    private void SetOpacity(float a)
    {
        if (sprite != null)
        {
            sprite.Color = sprite.Color.WithAlpha(a);
        }
    }
}
