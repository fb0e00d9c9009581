using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>
/// The ring a blue firefly or a revive gives. On its first danger it bursts: it leaves the spider,
/// grows and clears what it touches, and the spider blinks invincible.
/// </summary>
public sealed class CharacterShieldController : Component, IPoolable
{
    public const int INTACT_LAYER = Layers.INTACT_SHIELD;
    public const int EXPLODING_LAYER = Layers.EXPLODING_SHIELD;

    // What bursts the shield: danger areas (triggers) and solid hazards.
    private const int DANGER_LAYER = Layers.DANGER;
    private const int SOLID_HAZARD_LAYER = Layers.SOLID_HAZARD;

    // The fade-in was tuned per frame at 60 per second; it counts 1/60 s of game time as that step.
    private const float TUNED_STEPS_PER_SECOND = 60f;

    /// <summary>Alpha gained per 1/60 s of game time while appearing.</summary>
    public float deltaAlpha = 0.1f;
    public float maxAlpha = 0.7f;
    public float expansionSpeed = 0.1f;
    public float maxRadius = 100f;
    public float shieldVisibleSize = 2f;
    public float originalSpriteRadius = 0.5f;
    public float spriteRadiusOffset = 0.25f;
    public AudioClip? explodeClip;

    private bool isStatic;
    private bool isExpanding;
    private SpriteRenderer? sprite;
    private CircleCollider? circle;
    private float alpha;
    private readonly Action playExplodeSound;

    /// <summary>The pool it goes back to once grown out; none for one built on its own.</summary>
    internal ShieldPool? pool;

    public CharacterShieldController() => playExplodeSound = PlayExplodeSound;

    public bool IsExpanding() => isExpanding;

    public void Explode()
    {
        if (!isExpanding)
        {
            if (GameManager.GetInstance(World)?.character is CharacterController character)
            {
                character.Death();
            }

            GameObject.Layer = EXPLODING_LAYER;
            Dispatcher.RunOnMainThread(World, playExplodeSound);
        }

        isStatic = false;
        isExpanding = true;
        Transform.SetParent(null);
    }

    /// <summary>Whether it is in play: not destroyed and not waiting in its pool.</summary>
    public bool InPlay => !IsDestroyed && !GameObject.IsDestroyed && GameObject.ActiveSelf;

    protected override void Awake()
    {
        sprite = GetComponentInChildren<SpriteRenderer>();
        circle = GetComponent<CircleCollider>();
        Appear();
    }

    void IPoolable.OnTakenFromPool()
    {
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Appear();
    }

    private void Appear()
    {
        isStatic = false;
        isExpanding = false;
        SetRadius(shieldVisibleSize);
        GameObject.Layer = INTACT_LAYER;
        SetAlpha(0f);
    }

    private void PlayExplodeSound() => SoundManager.PlayAudio(World, explodeClip, 0.5f);

    protected override void Update()
    {
        if (isStatic || PauseManager.IsPause(World))
        {
            return;
        }

        if (isExpanding)
        {
            SetAlpha(maxAlpha * (1f - GetRadius() / maxRadius));
            return;
        }

        SetAlpha(MathF.Min(alpha + deltaAlpha * TUNED_STEPS_PER_SECOND * Time.DeltaTime, maxAlpha));
        isStatic = alpha >= maxAlpha;
    }

    /// <summary>Out of play: back to its pool, or destroyed when it has none.</summary>
    internal void PutAway()
    {
        if (pool != null && !pool.IsDestroyed)
        {
            pool.GiveBack(this);
        }
        else
        {
            World.Destroy(GameObject);
        }
    }

    protected override void FixedUpdate()
    {
        if (isStatic || !isExpanding)
        {
            return;
        }

        var next = GetRadius() + expansionSpeed;
        if (next > maxRadius)
        {
            PutAway();
            return;
        }

        SetRadius(next);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var layer = other.GameObject.Layer;
        if ((!isExpanding && other.IsTrigger && layer == DANGER_LAYER) || (!other.IsTrigger && layer == SOLID_HAZARD_LAYER))
        {
            Explode();
        }
    }

    internal float GetAlpha() => alpha;

    private float GetRadius() => circle?.Radius ?? 0f;

    private void SetRadius(float radius)
    {
        if (circle != null)
        {
            circle.Radius = radius;
        }

        SetSpriteRadius(radius);
    }

    private void SetSpriteRadius(float radius)
    {
        if (sprite != null)
        {
            var s = (radius + spriteRadiusOffset) / originalSpriteRadius;
            sprite.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }

    private void SetAlpha(float a)
    {
        alpha = a;
        if (sprite != null)
        {
            sprite.Color = sprite.Color.WithAlpha(a);
        }
    }
}
