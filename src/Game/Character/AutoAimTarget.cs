using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;

namespace Silkfall.Game.Character;

/// <summary>Registers its object as something the aim bends towards.</summary>
public class AutoAimTarget : Component
{
    protected Rigidbody? rb;
    protected Collider? targetCollider;

    /// <summary>Where the aim is pulled to: the body, moved by the collider's offset.</summary>
    public Vector2 GetPosition()
    {
        var position = rb != null ? rb.Position : Transform.Position2D;
        if (targetCollider != null)
        {
            var scale = Transform.LossyScale;
            position += targetCollider.Offset * new Vector2(scale.X, scale.Y);
        }

        return position;
    }

    /// <summary>Whether the ray-cast hit belongs to this target's body.</summary>
    public bool IsHit(in RaycastHit hit)
    {
        if (!hit.Hit)
        {
            return false;
        }

        return rb != null ? ReferenceEquals(hit.Rigidbody, rb) : ReferenceEquals(hit.Collider, targetCollider);
    }

    /// <summary>Nothing solid, and nothing else on this target's layer, lies between <paramref name="origin"/> and it.</summary>
    internal bool IsInSight(Vector2 origin, Vector2 toTarget, int mask)
    {
        if (toTarget == Vector2.Zero)
        {
            return true;
        }

        return IsHit(World.Physics.Raycast(origin, toTarget, float.PositiveInfinity, mask, includeTriggers: true));
    }

    protected override void Start()
    {
        rb = GetComponentInParent<Rigidbody>();
        targetCollider = GetComponent<Collider>();
        AutoAimManager.GetInstance(World)?.AddTarget(this);
    }

    protected override void OnDestroy() => AutoAimManager.GetInstance(World)?.RemoveTarget(this);
}
