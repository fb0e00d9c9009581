using System.Numerics;
using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>
/// Keeps every registered target, tracks which lie near the aim with a strength that builds up and
/// fades frame by frame, and bends the aim direction towards them.
/// </summary>
public sealed class AutoAimManager : SingletonT<AutoAimManager>
{
    /// <summary>How strongly one target pulls the aim, and where it lies relative to it.</summary>
    public sealed class ActiveTargetInfo
    {
        private const float STRENGTH_EPSILON = 1e-5f;

        public float strength;
        public float distance;
        public Vector2 direction;

        /// <summary>Target direction minus aim direction, radians in [−π, π].</summary>
        public float aimAngle;

        public void UpdateAim(Vector2 toTarget, Vector2 aim)
        {
            distance = toTarget.Length();
            direction = distance > 0f ? toTarget / distance : Vector2.Zero;
            aimAngle = WrapAngle(MathF.Atan2(toTarget.Y, toTarget.X) - MathF.Atan2(aim.Y, aim.X));
        }

        public bool UpdateStrength(float delta)
        {
            strength = Math.Clamp(strength + delta, 0f, 1f);

            // Five steps of 0.2 from 1 leave a float crumb, not a pull: it counts as none.
            if (strength < STRENGTH_EPSILON)
            {
                strength = 0f;
            }

            return strength > 0f;
        }

        /// <summary>Full pull onto a target straight ahead, fading to nothing at the cone's edge.</summary>
        public float CalculateRotation(float maxAngle, float maxDistance, float fullDistance)
        {
            var e = CalculateEffectiveMaxAngle(maxAngle, maxDistance, fullDistance);
            var q = aimAngle / e;
            return strength * aimAngle * (1f - q * q);
        }

        public float CalculateEffectiveMaxAngle(float maxAngle, float maxDistance, float fullDistance)
        {
            var beyond = distance - fullDistance;
            return beyond > 0f ? (1f - beyond / (maxDistance - fullDistance)) * maxAngle : maxAngle;
        }
    }

    /// <summary>Half-angle of the capture cone up to <see cref="fullDistance"/>, radians (5°).</summary>
    public float maxAngle = 0.08726646f;

    /// <summary>Targets farther than this (world units) are ignored; the cone shrinks to 0 here.</summary>
    public float maxDistance = 20f;

    /// <summary>Up to this distance the cone has its full half-angle.</summary>
    public float fullDistance = 5f;

    /// <summary>Strength gained or lost per frame: full pull after 5 frames in view.</summary>
    public float smoothDelta = 0.2f;

    /// <summary>Layer that blocks the line of sight.</summary>
    public int collisionLayer = 11;

    private readonly List<AutoAimTarget> targets = new(32);
    private readonly Dictionary<AutoAimTarget, ActiveTargetInfo> activeTargetInfos = new(16);
    // Made with the manager: a swing past more targets at once than ever before takes one of these.
    private readonly Stack<ActiveTargetInfo> spareInfos = NewSpareInfos();

    private static Stack<ActiveTargetInfo> NewSpareInfos()
    {
        const int spares = 16;
        var stack = new Stack<ActiveTargetInfo>(spares);
        for (var i = 0; i < spares; i++)
        {
            stack.Push(new ActiveTargetInfo());
        }

        return stack;
    }

    public int ActiveCount => activeTargetInfos.Count;

    public bool TryGetActiveInfo(AutoAimTarget target, out ActiveTargetInfo? info) => activeTargetInfos.TryGetValue(target, out info);

    public void AddTarget(AutoAimTarget target)
    {
        if (!targets.Contains(target))
        {
            targets.Add(target);
        }
    }

    public void RemoveTarget(AutoAimTarget target)
    {
        targets.Remove(target);
        if (activeTargetInfos.Remove(target, out var info))
        {
            Recycle(info);
        }
    }

    /// <summary>Forgets every pull, so each new aim starts from zero.</summary>
    public void StopAiming()
    {
        if (activeTargetInfos.Count == 0)
        {
            return;
        }

        foreach (var info in activeTargetInfos.Values)
        {
            Recycle(info);
        }

        activeTargetInfos.Clear();
    }

    /// <summary>The aim turned towards the targets near it (counter-clockwise positive).</summary>
    public Vector2 AdjustAutoAim(Vector2 origin, Vector2 aim)
    {
        RefreshActiveTargets(origin, aim);
        ActiveTargetInfo? n = null;
        ActiveTargetInfo? p = null;
        foreach (var info in activeTargetInfos.Values)
        {
            if (MathF.Abs(info.aimAngle) >= info.CalculateEffectiveMaxAngle(maxAngle, maxDistance, fullDistance))
            {
                continue;
            }

            if (info.aimAngle < 0f)
            {
                if (n == null || info.aimAngle > n.aimAngle)
                {
                    n = info;
                }
            }
            else if (p == null || info.aimAngle < p.aimAngle)
            {
                p = info;
            }
        }

        float rotation;
        if (p != null && n != null)
        {
            var aP = MathF.Abs(p.aimAngle);
            var aN = MathF.Abs(n.aimAngle);
            var wp = aP / (aP + aN);
            var wn = aN / (aP + aN);
            var rp = p.CalculateRotation(maxAngle, maxDistance, fullDistance);
            var rn = n.CalculateRotation(maxAngle, maxDistance, fullDistance);

            // The target angularly nearer the aim dominates; equal angles weigh half each.
            rotation = wp < wn
                ? rp * (1f - 2f * wp * wp) + rn * 2f * wp * wp
                : rp * 2f * wn * wn + rn * (1f - 2f * wn * wn);
        }
        else if (p != null || n != null)
        {
            rotation = (p ?? n)!.CalculateRotation(maxAngle, maxDistance, fullDistance);
        }
        else
        {
            return aim;
        }

        return rotation == 0f ? aim : Utils.Rotate(aim, rotation);
    }

    internal static float WrapAngle(float angle)
    {
        if (angle > MathF.PI)
        {
            angle -= MathF.Tau;
        }
        else if (angle < -MathF.PI)
        {
            angle += MathF.Tau;
        }

        return angle;
    }

    private void RefreshActiveTargets(Vector2 origin, Vector2 aimDirection)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            var target = targets[i];
            var located = TryLocateTarget(target, origin, out var toTarget);
            activeTargetInfos.TryGetValue(target, out var info);
            if (located && info == null)
            {
                info = spareInfos.Count > 0 ? spareInfos.Pop() : new ActiveTargetInfo();
                activeTargetInfos[target] = info;
            }

            if (info == null)
            {
                continue;
            }

            info.UpdateAim(toTarget, aimDirection);
            if (!info.UpdateStrength(located ? smoothDelta : -smoothDelta))
            {
                activeTargetInfos.Remove(target);
                Recycle(info);
            }
        }
    }

    private bool TryLocateTarget(AutoAimTarget target, Vector2 origin, out Vector2 toTarget)
    {
        toTarget = target.GetPosition() - origin;
        if (toTarget.LengthSquared() > maxDistance * maxDistance)
        {
            return false;
        }

        return target.IsInSight(origin, toTarget, (1 << collisionLayer) | target.GameObject.LayerMask);
    }

    private void Recycle(ActiveTargetInfo info)
    {
        info.strength = 0f;
        info.distance = 0f;
        info.direction = Vector2.Zero;
        info.aimAngle = 0f;
        spareInfos.Push(info);
    }
}
