using System.Numerics;

namespace Silkfall.Engine.Physics;

// Render poses between the last two steps, for frames that fall between fixed steps.
public sealed partial class PhysicsWorld
{
    internal void UpdateInterpolation()
    {
        // Bodies that are off set their plain render pose as they go off or move.
        var alpha = World.Time.StepAlpha;
        LiveBodies();
        var hosts = liveRigid;
        for (var i = 0; i < hosts.Count; i++)
        {
            var host = hosts[i];
            var rb = host.Rigidbody!;

            var plain = !host.Interpolates || !host.Body.Enabled;
            if (plain && host.RenderedPlainly(host.Body))
            {
                // Asleep, static or unmoved: the render pose already is the body's pose.
                continue;
            }

            var position = host.Body.Position.ToNumerics();
            var radians = host.Body.Rotation;
            host.RememberPlainRender(host.Body, plain);
            if (plain)
            {
                rb.RenderPosition = position;
                rb.RenderRotation = radians * AetherMath.RadToDeg;
                host.RenderCorrection = Matrix3x2.Identity;
                continue;
            }

            var renderPosition = Vector2.Lerp(host.PreviousPosition, position, alpha);
            var renderRadians = host.PreviousRadians + (radians - host.PreviousRadians) * alpha;
            rb.RenderPosition = renderPosition;
            rb.RenderRotation = renderRadians * AetherMath.RadToDeg;
            host.RenderCorrection = RenderCorrection(position, renderPosition, renderRadians - radians);
        }
    }

    /// <summary>
    /// From the simulated pose to the render pose: turn by <paramref name="turn"/> about the body's
    /// position, then move it to <paramref name="renderPosition"/>. Most bodies do not turn between steps.
    /// </summary>
    internal static Matrix3x2 RenderCorrection(Vector2 position, Vector2 renderPosition, float turn)
    {
        if (turn == 0f)
        {
            return Matrix3x2.CreateTranslation(renderPosition - position);
        }

        var rotation = Matrix3x2.CreateRotation(turn);
        rotation.Translation = renderPosition - Vector2.Transform(position, rotation);
        return rotation;
    }
}
