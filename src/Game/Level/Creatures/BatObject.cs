using System.Numerics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Level.Navigation;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Creatures;

/// <summary>
/// A bat: hangs asleep under a ledge, wakes when the spider or a firefly comes close below it, chases
/// its prey by wing beats along the openings, and flies back up to hang when it loses it.
/// </summary>
public sealed class BatObject : NavigatingCreatureObject
{
    public enum Action
    {
        Chasing,
        GoingToHang,
        IsHanging,
    }

    // Danger areas (flames, blasts, spikes) kill bats too.
    private const int HAZARD_LAYER = Layers.DANGER;

    /// <summary>Where a bat with no ledge above it heads: straight up and out of the level.</summary>
    private const float NO_SPOT_HEIGHT = 1000f;

    /// <summary>Range within which a chasing bat picks prey.</summary>
    public float echoLimit = 25f;

    /// <summary>Range below it within which a hanging bat wakes.</summary>
    public float hangingBottomEchoLimit = 8f;

    /// <summary>Seconds between wing beats.</summary>
    public float flapTime = 0.4f;

    public float flapForce = 400f;

    public AudioClip? wingFlapClip;
    public AudioClip? deathClip;

    public ZZZEmitter? zzz;
    public BatSpriteHandler? spriteHandler;

    private FireflyManager? fireflyManager;
    private ObstacleManager? obstacleManager;
    private BatManager? manager;
    private Action action = Action.Chasing;
    private float timer;

    public Action State => action;

    public void Init(BatManager owner, ObstacleManager? obstacles, FireflyManager? fireflies)
    {
        manager = owner;
        obstacleManager = obstacles;
        fireflyManager = fireflies;
    }

    public override void OnReturnToPool()
    {
        base.OnReturnToPool();
        action = Action.Chasing;
        timer = 0f;
        manager = null;
        if (rb != null)
        {
            rb.BodyType = RigidbodyType.Dynamic;
            rb.Velocity = Vector2.Zero;
        }

        zzz?.StopEmission();
        spriteHandler?.SetSprite(BatSpriteHandler.SpriteType.WINGS_CLOSED);
    }

    /// <summary>The hanging spot it would fly back to now: under the nearest ledge above, or far up when there is none.</summary>
    public Vector2 GetHangingPosition()
    {
        var p = Transform.Position2D;
        if (obstacleManager != null && obstacleManager.TryGetClosestHangingPosition(p, radius, out var spot))
        {
            return spot - new Vector2(0f, 0.75f * radius);
        }

        return p + new Vector2(0f, NO_SPOT_HEIGHT);
    }

    /// <summary>Settles asleep where it is (a bat placed by hand under a block).</summary>
    public void HangHere()
    {
        spriteHandler?.SetSprite(BatSpriteHandler.SpriteType.UPSIDE_DOWN);
        zzz?.StartEmission();
        action = Action.IsHanging;
        if (rb != null)
        {
            rb.Velocity = Vector2.Zero;
            rb.BodyType = RigidbodyType.Kinematic;
        }
    }

    protected override void FixedUpdate()
    {
        if (rb == null || PauseManager.IsPause(World))
        {
            return;
        }

        switch (action)
        {
            case Action.Chasing:
                StepChasing();
                break;
            case Action.GoingToHang:
                StepGoingToHang();
                break;
            default:
                StepHanging();
                break;
        }
    }

    protected override void OnTriggerEnter(Engine.Physics.Collider other)
    {
        if (other.GameObject.Layer != HAZARD_LAYER || ReferenceEquals(other.AttachedRigidbody, rb) || manager == null)
        {
            return;
        }

        // Burst like a cleared bat: it goes back to the level's pool instead of being lost to it.
        if (GetComponent<Silkfall.Game.Character.OnShieldDestruction>() is { } burst)
        {
            burst.Burst();
            return;
        }

        var owner = manager;
        manager = null;
        owner.RemoveAndDestroyObject(this, true);
    }

    private void StepChasing()
    {
        Face();
        if (!TryFlap())
        {
            return;
        }

        if (!TryFindTargetPosition(echoLimit, false, out var target) || !TryMoveTowardsWithForce(target, flapForce))
        {
            action = Action.GoingToHang;
        }
    }

    private void StepGoingToHang()
    {
        Face();
        var h = GetHangingPosition();
        if (Vector2.Distance(Transform.Position2D, h) < radius)
        {
            HangHere();
            Transform.Position = new Vector3(h, Transform.Position.Z);
            return;
        }

        if (!TryFlap())
        {
            return;
        }

        if (TryFindTargetPosition(echoLimit, false, out _))
        {
            action = Action.Chasing;
        }
        else
        {
            TryMoveTowardsWithForce(h, flapForce);
        }
    }

    private void StepHanging()
    {
        if (TryFindTargetPosition(hangingBottomEchoLimit, true, out _))
        {
            rb!.BodyType = RigidbodyType.Dynamic;
            zzz?.StopEmission();
            action = Action.Chasing;
            spriteHandler?.SetSprite(BatSpriteHandler.SpriteType.WINGS_CLOSED);
            return;
        }

        rb!.Velocity = Vector2.Zero;
    }

    private void Face()
    {
        var s = Transform.LocalScale;
        var want = -GetMovementDirection();
        if (MathF.Sign(s.X) != want)
        {
            Transform.LocalScale = new Vector3(MathF.Abs(s.X) * want, s.Y, s.Z);
        }
    }

    private bool TryFlap()
    {
        timer += Time.FixedDeltaTime;
        if (timer > flapTime)
        {
            spriteHandler?.SetSprite(BatSpriteHandler.SpriteType.WINGS_CLOSED);
            SoundManager.PlayAudio(this, wingFlapClip, 0.3f);
            timer = 0f;
            return true;
        }

        if (timer > flapTime / 2f)
        {
            spriteHandler?.SetSprite(BatSpriteHandler.SpriteType.WINGS_OPEN);
        }

        return false;
    }

    private bool TryMoveTowardsWithForce(Vector2 destination, float force)
    {
        if (!TryNavigateTo(destination, out var direction))
        {
            return false;
        }

        Push(direction, force);
        return true;
    }

    /// <summary>The nearest target within <paramref name="limit"/> the navigator can reach (only those below it, when asked).</summary>
    private bool TryFindTargetPosition(float limit, bool onlyBelow, out Vector2 target)
    {
        var p = Transform.Position2D;
        var best = limit * limit;
        var found = false;
        target = default;
        if (GameManager.GetInstance(World)?.character is { } character)
        {
            Consider(character.Transform.Position2D, p, onlyBelow, ref best, ref found, ref target);
        }

        if (fireflyManager?.GetClosestFirefly(p, FireflyObject.FireflyType.NONE) is { } firefly)
        {
            Consider(firefly.Transform.Position2D, p, onlyBelow, ref best, ref found, ref target);
        }

        return found;
    }

    private void Consider(Vector2 candidate, Vector2 p, bool onlyBelow, ref float best, ref bool found, ref Vector2 target)
    {
        if (onlyBelow && candidate.Y >= p.Y)
        {
            return;
        }

        var d = Vector2.DistanceSquared(candidate, p);
        if (d < best && TryNavigateTo(candidate, out _))
        {
            best = d;
            found = true;
            target = candidate;
        }
    }
}
