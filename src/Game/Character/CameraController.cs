using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>
/// Follows the character vertically with an inertial, smoothed motion, coasts to a stop when it is gone,
/// and adds a random shake built from stacked, decaying shake values.
/// </summary>
public sealed class CameraController : Component
{
    /// <summary>One shake: its strength (0..1) and the factor applied to it every frame.</summary>
    public readonly record struct ShakeValue(float strength, float decay);

    // A decayed shake at or below this strength is dropped.
    private const float MIN_SHAKE_STRENGTH = 0.01f;

    /// <summary>Fraction of the height gap closed per 1/60 s. 0.08 keeps a falling spider in view while the camera still visibly lags a swing.</summary>
    public float followSmoothness = 0.08f;

    /// <summary>World units the camera sits below the spider: the player looks down the shaft, where the danger comes from.</summary>
    public float verticalOffset = 6f;

    /// <summary>World units of displacement at shake strength 1.</summary>
    public float maxShakeOffset = 0.5f;

    private readonly List<ShakeValue> shakeValues = new(8);
    private Transform? objectToFollow;
    private Camera? camera;
    private Vector3 expectedPosition;
    private float adjustedSmoothness;
    private float inertia;

    public int ShakeCount => shakeValues.Count;

    public Vector3 ExpectedPosition => expectedPosition;

    public float Inertia => inertia;

    public Transform? FollowedObject => objectToFollow;

    public Camera? GetCamera() => camera;

    public void FollowObject(Transform o)
    {
        ArgumentNullException.ThrowIfNull(o);
        objectToFollow = o;
        var p = o.Position;
        expectedPosition = new Vector3(p.X, p.Y - verticalOffset, Transform.Position.Z);

        // A new or revived character never makes the camera glide.
        Transform.Position = expectedPosition;
    }

    public void UnfollowObject() => objectToFollow = null;

    public void SetShake(float shakeStrength, float decay) => shakeValues.Add(new ShakeValue(shakeStrength, decay));

    protected override void Awake()
    {
        camera = GetComponent<Camera>();
        expectedPosition = Transform.Position;
    }

    protected override void Start() => adjustedSmoothness = followSmoothness * 60f;

    protected override void LateUpdate()
    {
        if (objectToFollow != null && objectToFollow.GameObject.IsDestroyed)
        {
            objectToFollow = null;
        }

        if (objectToFollow != null)
        {
            inertia = objectToFollow.Position.Y - verticalOffset - Transform.Position.Y;
        }
        else
        {
            inertia *= 1f - followSmoothness * 0.5f;
        }

        expectedPosition.Y += Time.DeltaTime * adjustedSmoothness * inertia;
        Transform.Position = expectedPosition;
        ApplyShake();
    }

    private void ApplyShake()
    {
        if (shakeValues.Count == 0)
        {
            return;
        }

        var sum = 0f;
        var kept = 0;
        for (var i = 0; i < shakeValues.Count; i++)
        {
            var shake = shakeValues[i];
            var decayed = shake.strength * shake.decay;
            if (decayed > MIN_SHAKE_STRENGTH)
            {
                shakeValues[kept++] = shake with { strength = decayed };
            }

            // Each shake fills part of what is left, so the total never passes 1.
            sum += (1f - sum) * shake.strength;
        }

        shakeValues.RemoveRange(kept, shakeValues.Count - kept);
        var theta = Random.Range(0f, MathF.Tau);
        // A player who asked for reduced shake gets a quarter of it; the stack of shakes decays as before.
        var scale = World.Services.Find<IHostSettings>() is { ReducedShake: true } ? HostSettingChoices.REDUCED_SHAKE : 1f;
        var offset = new Vector2(MathF.Sin(theta), MathF.Cos(theta)) * (maxShakeOffset * sum * scale);
        Transform.Position = expectedPosition + new Vector3(offset, 0f);
    }
}
