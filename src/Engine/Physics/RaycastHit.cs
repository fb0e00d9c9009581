using System.Numerics;

namespace Silkfall.Engine.Physics;

/// <summary>The nearest collider a ray met; <see cref="Collider"/> is null when it met none.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public bool Hit => Collider != null;

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}

/// <summary>Layer masks: one bit per layer, as <see cref="Core.GameObject.LayerMask"/> gives.</summary>
public static class LayerMasks
{
    public const int All = -1;

    public static int Of(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        }

        return 1 << layer;
    }
}
