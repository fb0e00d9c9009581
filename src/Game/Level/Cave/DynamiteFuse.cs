using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Level.Cave;

/// <summary>
/// Shows what a dynamite slab will do before it does it: the plunger blinks while the slab is armed, and
/// once pressed a spark burns along the fuse from the plunger to the slab's middle, where it goes off.
/// </summary>
public sealed class DynamiteFuse : Component, IPoolReset
{
    /// <summary>Seconds from the press to the blast: time to see the spark and let go.</summary>
    public float burnTime = 0.6f;

    /// <summary>Seconds of one blink of an armed plunger, half of it lit.</summary>
    public float blinkPeriod = 0.8f;

    public SpriteRenderer? plunger;
    public Sprite? plungerIdle;
    public Sprite? plungerLit;

    /// <summary>The spark, a child of the slab; hidden until the fuse burns.</summary>
    public Transform? spark;

    private float age;
    private float burnt;
    private bool burning;
    private Action? goOff;

    public bool IsBurning => burning;

    /// <summary>0 at the press, 1 when the spark reaches the middle.</summary>
    public float Progress => burning ? MathF.Min(1f, burnt / burnTime) : 0f;

    protected override void Awake() => Reset();

    /// <summary>Starts the spark; <paramref name="explode"/> runs once when it has burnt down.</summary>
    public void Light(Action explode)
    {
        if (burning)
        {
            return;
        }

        goOff = explode;
        burning = true;
        burnt = 0f;
        if (plunger != null)
        {
            plunger.Sprite = plungerLit;
        }

        spark?.GameObject.SetActive(true);
        PlaceSpark();
    }

    public void OnReturnToPool() => Reset();

    private void Reset()
    {
        age = 0f;
        burnt = 0f;
        burning = false;
        goOff = null;
        spark?.GameObject.SetActive(false);
        if (plunger != null)
        {
            plunger.Sprite = plungerIdle;
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (!burning)
        {
            age += dt;
            if (plunger != null && blinkPeriod > 0f)
            {
                plunger.Sprite = age % blinkPeriod < blinkPeriod * 0.5f ? plungerLit : plungerIdle;
            }

            return;
        }

        burnt += dt;
        PlaceSpark();
        if (burnt >= burnTime)
        {
            var explode = goOff;
            goOff = null;
            explode?.Invoke();
        }
    }

    // From the plunger's foot to the middle of the slab, along its top.
    private void PlaceSpark()
    {
        if (spark == null || plunger == null)
        {
            return;
        }

        var from = plunger.Transform.LocalPosition;
        var t = Progress;
        spark.LocalPosition = new Vector3(from.X * (1f - t), from.Y, from.Z);
    }
}
