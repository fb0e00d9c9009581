using System.Numerics;

namespace Silkfall.Game.Cosmetics.Branching;

public abstract partial class BranchingWebModifier
{
    /// <summary>Places one decoration at a fixed point of its segment and swings it there.</summary>
    public sealed class PositionHandler
    {
        /// <summary>Share of the remaining error to the preferred angle removed each frame.</summary>
        public const float RECOVERY_RATIO = 0.8f;

        // How far the decoration's direction trails the segment's movement.
        private const float TRAIL = 2f;

        public BranchingObject? obj { get; private set; }

        /// <summary>Where on the segment it sits, 0 at the start link, 1 at the end link.</summary>
        public float betweenLinkPosition { get; private set; }

        /// <summary>Its preferred angle to the segment, radians.</summary>
        public float expectedRotation { get; private set; }

        public Vector2 direction { get; private set; }

        public Vector2 previousPosition { get; private set; }

        internal bool Alive => obj != null;

        /// <summary>Takes <paramref name="decoration"/> and puts it in place, pointing its preferred way.</summary>
        public void Set(BranchingObject decoration, Vector2 linkStart, Vector2 linkEnd, float between, float rotation)
        {
            obj = decoration;
            betweenLinkPosition = between;
            expectedRotation = rotation;
            direction = GetExpectedDirection(linkStart, linkEnd);
            previousPosition = Vector2.Lerp(linkStart, linkEnd, between);
            SetPosition(linkStart, linkEnd);
            SetDirection(direction);
        }

        public Vector2 GetExpectedDirection(Vector2 linkStart, Vector2 linkEnd)
        {
            var along = linkEnd - linkStart;
            if (along.LengthSquared() < 1e-12f)
            {
                // No length to point along: straight up.
                return new Vector2(0f, 1f);
            }

            var (sin, cos) = MathF.SinCos(expectedRotation);
            return Vector2.Normalize(new Vector2(along.X * cos - along.Y * sin, along.X * sin + along.Y * cos));
        }

        /// <param name="gravityStep">The physics gravity times the frame's delta time.</param>
        public void Update(Vector2 linkStart, Vector2 linkEnd, Vector2 gravityStep, float alpha)
        {
            var moved = SetPosition(linkStart, linkEnd);
            var d = direction - TRAIL * moved + gravityStep;
            d += (GetExpectedDirection(linkStart, linkEnd) - d) * RECOVERY_RATIO;
            direction = d;
            SetDirection(d);
            obj?.SetAlpha(alpha);
        }

        public void SetVisible(bool isVisible) => obj?.SetVisible(isVisible);

        internal void Clear() => obj = null;

        private Vector2 SetPosition(Vector2 linkStart, Vector2 linkEnd)
        {
            var p = linkStart + (linkEnd - linkStart) * betweenLinkPosition;
            if (obj != null)
            {
                var t = obj.Transform;
                t.Position = new Vector3(p, t.Position.Z);
            }

            var moved = p - previousPosition;
            previousPosition = p;
            return moved;
        }

        private void SetDirection(Vector2 d)
        {
            if (obj == null || d.LengthSquared() < 1e-12f)
            {
                return;
            }

            var t = obj.Transform;
            t.SetPositionAndRotation(t.Position, MathF.Atan2(-d.X, d.Y) * (180f / MathF.PI));
        }
    }
}
