using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;

namespace Silkfall.Game.Level.Hazards;

/// <summary>A spike flying straight across the column until it sticks in the far wall or a platform.</summary>
public sealed class SpikeBullet : Component, IPoolReset
{
    private const int SURFACE_LAYER = Layers.SURFACE;

    /// <summary>Seconds a spike flies at most: the column is crossed in well under one.</summary>
    private const float MAX_FLIGHT = 4f;

    /// <summary>Units per physics step.</summary>
    public float movementSpeed = 0.3f;

    public Rigidbody? body;

    private float direction = -1f;
    private float flight;
    private bool spent;

    public void Fire(float towards)
    {
        direction = towards < 0f ? -1f : 1f;
        flight = 0f;
        spent = false;
    }

    public void OnReturnToPool() => spent = true;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (spent)
        {
            return;
        }

        flight += Time.FixedDeltaTime;
        if (flight > MAX_FLIGHT)
        {
            Spend();
            return;
        }

        // A moving body, not a moved one, so it meets the rock it flies into.
        if (body != null)
        {
            body.Velocity = new Vector2(direction * movementSpeed / Time.FixedDeltaTime, 0f);
        }
        else
        {
            Transform.Position = new Vector3(Transform.Position2D + new Vector2(direction * movementSpeed, 0f), Transform.Position.Z);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!spent && other.GameObject.Layer == SURFACE_LAYER)
        {
            Spend();
        }
    }

    private void Spend()
    {
        spent = true;
        var pool = GetComponentInParent<LevelObjectPool>();
        LevelObjectPool.Release(pool, GameObject);
    }
}
