using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Core;

namespace Silkfall.Game.Level.Hazards;

/// <summary>
/// A boulder falling down the column, wobbling a little. While it is above the view a marker at the top
/// shows where it will come in; as it passes near the spider the camera shakes.
/// </summary>
public sealed class BoulderObject : FallingObject
{
    /// <summary>Degrees per physics step.</summary>
    public float rotationSpeed = 2f;

    /// <summary>Units fallen per physics step.</summary>
    public float movementSpeed = 0.3f;

    public float wiggleRoom = 0.1f;

    /// <summary>Units from the spider at which the shake begins; it grows to full strength on top of it.</summary>
    public float cameraShakeStartDistance = 25f;

    public Rigidbody? rb;
    public IncomingFallingIndicator? fallingIndicator;

    private float originalX;
    private bool placed;
    private CameraController? indicatorCamera;

    public float OriginalX => originalX;

    /// <summary>Strength of the shake a boulder at this distance from the spider asks for: 0 beyond the start distance.</summary>
    public float ShakeStrength(float distance)
    {
        var k = cameraShakeStartDistance - MathF.Abs(distance);
        return k > 0f ? k / cameraShakeStartDistance : 0f;
    }

    public override void OnReturnToPool()
    {
        base.OnReturnToPool();
        placed = false;
        fallingIndicator?.SetInvisible();
    }

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody>();
        fallingIndicator ??= GetComponentInChildren<IncomingFallingIndicator>();
    }

    protected override void Start() => Place();

    protected override void FixedUpdate()
    {
        Place();
        var x = Random.Range(originalX - wiggleRoom, originalX + wiggleRoom);
        var p = new Vector2(x, Transform.Position.Y - movementSpeed);
        if (rb != null)
        {
            // A moving body rather than a moved one, so it meets a shield that has left the spider.
            var dt = Time.FixedDeltaTime;
            rb.Velocity = (p - rb.Position) / dt;
            rb.AngularVelocity = rotationSpeed / dt;
        }
        else
        {
            Transform.Position = new Vector3(p, Transform.Position.Z);
            Transform.Rotation += rotationSpeed;
        }
    }

    protected override void Update()
    {
        if (PauseManager.IsPause(World))
        {
            return;
        }

        Place();
        var manager = GameManager.GetInstance(World);
        indicatorCamera ??= manager?.mainCamera;
        var camera = indicatorCamera?.GetCamera();
        if (camera != null && fallingIndicator != null)
        {
            var s = camera.OrthographicSize;
            var d = Transform.Position.Y - camera.Transform.Position.Y;
            if (d > 0f && d - s > 0f)
            {
                fallingIndicator.SetVisible(originalX, camera.Transform.Position.Y + 0.68f * s, d - s);
            }
            else
            {
                fallingIndicator.SetInvisible();
            }
        }

        if (manager?.character is { } character && indicatorCamera != null)
        {
            var strength = ShakeStrength(Transform.Position.Y - character.Transform.Position.Y);
            if (strength > 0f)
            {
                // One frame's worth: asked again every frame while the boulder is near.
                indicatorCamera.SetShake(strength, 0f);
            }
        }
    }

    // A pooled boulder is reused at a new place: its column is taken where it first shows up.
    private void Place()
    {
        if (!placed)
        {
            placed = true;
            originalX = Transform.Position.X;
        }
    }
}
