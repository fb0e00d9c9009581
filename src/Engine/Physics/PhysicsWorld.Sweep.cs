using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Silkfall.Engine.Physics;

// Our own sweep for continuous bodies. Aether's time-of-impact pass is process-wide, runs on every
// contact pair of every step while it is on, and allocates per pair; this one casts one ray per fast
// continuous body and allocates nothing.
public sealed partial class PhysicsWorld
{
    private readonly RayCastReportFixtureDelegate sweepCallback;

    // State of the sweep under way.
    private Body? sweepBody;
    private Category sweepCategories;
    private Category sweepCollidesWith;
    private Fixture? sweepFixture;
    private AVector2 sweepPoint;
    private AVector2 sweepNormal;
    private float sweepFraction;

    /// <summary>
    /// Catches the continuous bodies that crossed a static or kinematic collider during the step: a ray along
    /// each one's path that hits puts the body against the surface it hit, with its speed into it taken away,
    /// so it touches the surface at the next step instead of passing it.
    /// </summary>
    private void SweepContinuousBodies()
    {
        for (var i = 0; i < liveRigid.Count; i++)
        {
            var host = liveRigid[i];
            var body = host.Body;
            if (host.Rigidbody is not { IsContinuous: true } || !body.Enabled || body.BodyType != BodyType.Dynamic)
            {
                continue;
            }

            var from = host.PreviousPosition;
            var to = body.Position.ToNumerics();

            // A body that moved less than its own inner radius overlaps anything it reached; contacts handle it.
            var radius = InnerRadius(host, out var categories, out var collidesWith);
            if (radius <= 0f || Vector2.DistanceSquared(from, to) <= radius * radius)
            {
                continue;
            }

            sweepBody = body;
            sweepCategories = categories;
            sweepCollidesWith = collidesWith;
            sweepFixture = null;
            sweepFraction = 1f;
            Aether.RayCast(sweepCallback, from.ToAether(), body.Position);
            sweepBody = null;
            if (sweepFixture == null)
            {
                continue;
            }

            sweepFixture = null;
            var normal = sweepNormal.ToNumerics();
            var velocity = body.LinearVelocity.ToNumerics();
            var into = Vector2.Dot(velocity, normal);
            if (into < 0f)
            {
                body.LinearVelocity = (velocity - into * normal).ToAether();
            }

            var at = sweepPoint.ToNumerics() + normal * radius;
            body.SetTransform(at.ToAether(), body.Rotation);
        }
    }

    /// <summary>The radius of the largest circle around the body's origin inside each of its solid shapes, and their filter.</summary>
    private static float InnerRadius(PhysicsBody host, out Category categories, out Category collidesWith)
    {
        categories = Category.None;
        collidesWith = Category.None;
        var radius = float.PositiveInfinity;
        for (var c = 0; c < host.Colliders.Count; c++)
        {
            var fixtures = host.Colliders[c].Fixtures;
            for (var f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                if (host.Colliders[c].IsTrigger)
                {
                    continue;
                }

                categories |= fixture.CollisionCategories;
                collidesWith |= fixture.CollidesWith;
                radius = MathF.Min(radius, InnerRadius(fixture.Shape));
            }
        }

        return float.IsPositiveInfinity(radius) ? 0f : radius;
    }

    private static float InnerRadius(Shape shape)
    {
        switch (shape)
        {
            case CircleShape circle:
                return circle.Radius - circle.Position.Length();
            case PolygonShape polygon:
                var vertices = polygon.Vertices;
                var normals = polygon.Normals;
                var inner = float.PositiveInfinity;
                for (var i = 0; i < vertices.Count; i++)
                {
                    // How far the origin lies inside edge i.
                    inner = MathF.Min(inner, Vector2.Dot(normals[i].ToNumerics(), vertices[i].ToNumerics()));
                }

                return inner;
            default:
                return 0f;
        }
    }

    private float OnSweepFixture(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var other = fixture.Body;
        if (ReferenceEquals(other, sweepBody)
            || other.BodyType == BodyType.Dynamic
            || fixture.Tag is not Collider { IsTrigger: false }
            || (fixture.CollisionCategories & sweepCollidesWith) == Category.None
            || (fixture.CollidesWith & sweepCategories) == Category.None)
        {
            return -1f;
        }

        if (sweepFixture == null || fraction < sweepFraction)
        {
            sweepFixture = fixture;
            sweepPoint = point;
            sweepNormal = normal;
            sweepFraction = fraction;
        }

        return fraction;
    }
}
