/*
 * Answers ray, circle, box and point questions against the physics world, and gives a plain
 * overlap test between two colliders. A query stores its filter and shape in fields, then hands
 * Aether a ray or bounding box; Aether calls back per fixture, and the callback filters by layer
 * and trigger flag, measures, and records the result in those same fields. Because that state is
 * shared, one query must finish before the next begins on the same world. InitQueries has to run
 * before the overlap queries, which rely on the proxies it builds.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Silkfall.Engine.Physics;

// Queries reuse their callbacks, proxies and state, so asking allocates nothing.
public sealed partial class PhysicsWorld
{
    /// <summary>Longest ray; "unlimited" casts stop here, far beyond any scene.</summary>
    public const float MaxRayDistance = 100_000f;

    private readonly RayCastReportFixtureDelegate rayCallback;
    private readonly QueryReportFixtureDelegate queryCallback;
    private readonly QueryReportFixtureDelegate pointCallback;
    private readonly QueryReportFixtureDelegate collectCallback;

    // One box for every box query, its corners rewritten for each size: sizes vary without end (a blast
    // is as big as what blew up), and a proxy per size would pile up.
    private DistanceProxy boxProxy;

    private DistanceProxy pointProxy;
    /// <summary>
    /// Number of the current overlap query. A collider carrying the same number has already been
    /// considered, so raising it forgets the last query's marks without visiting any collider.
    /// </summary>
    private int queryStamp;

    // State of the query under way.
    private int queryMask;
    private bool queryTriggers;
    private List<Collider>? queryResults;
    private DistanceProxy queryProxy;
    private AetherTransform queryTransform;
    /// <summary>
    /// Distance from the query shape that still counts as overlap: the radius for a circle, zero
    /// for a box.
    /// </summary>
    private float queryMargin;
    private AVector2 queryPoint;
    private Collider? rayCollider;
    private AVector2 rayPoint;
    private AVector2 rayNormal;
    private float rayFraction;

    /// <summary>The nearest collider on <paramref name="layerMask"/> along the ray; triggers only when asked.</summary>
    /// <remarks>Colliders that contain <paramref name="origin"/> are not hit.</remarks>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = LayerMasks.All, bool includeTriggers = false)
    {
        // Written as a negated comparison so that a NaN distance is refused along with zero and
        // negative ones. A direction shorter than about 1e-6 can't be normalised reliably.
        if (disposed || direction.LengthSquared() < 1e-12f || !(distance > 0f))
        {
            return default;
        }

        // The default distance is infinite and would give an infinite end point, so it is capped
        // first. Fractions are then relative to this capped length: a hit at 0.00005 of an
        // uncapped cast is 5 units away.
        var length = MathF.Min(distance, MaxRayDistance);
        var end = origin + Vector2.Normalize(direction) * length;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        rayCollider = null;
        rayFraction = 1f;
        Aether.RayCast(rayCallback, origin.ToAether(), end.ToAether());
        if (rayCollider == null)
        {
            return default;
        }

        var hit = new RaycastHit(rayCollider, rayPoint.ToNumerics(), rayNormal.ToNumerics(), rayFraction * length, rayFraction);
        // Dropped so the world doesn't keep a reference to the collider after the query.
        rayCollider = null;
        return hit;
    }

    /// <summary>Fills <paramref name="results"/> with the colliders on <paramref name="layerMask"/> that overlap the circle.</summary>
    public int OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (disposed || !(radius >= 0f))
        {
            return 0;
        }

        // A circle is asked about as a point with a margin. With radius 2, a shape whose nearest
        // edge is 1.5 from the centre overlaps, and one at 2.5 doesn't.
        queryProxy = pointProxy;
        queryTransform = new AetherTransform(center.ToAether(), 0f);
        queryMargin = radius;
        var aabb = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        return RunOverlap(ref aabb, layerMask, includeTriggers, results);
    }

    /// <summary>Fills <paramref name="results"/> with the colliders that overlap a box turned by <paramref name="angle"/> degrees.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (disposed || !(size.X > 0f && size.Y > 0f))
        {
            return 0;
        }

        queryProxy = BoxProxy(size);
        var radians = angle * AetherMath.DegToRad;
        queryTransform = new AetherTransform(center.ToAether(), radians);
        queryMargin = 0f;
        var cos = MathF.Abs(MathF.Cos(radians));
        var sin = MathF.Abs(MathF.Sin(radians));
        // Half extents of the upright box that encloses the turned one. A 4 by 2 box at 90 degrees
        // has cos 0 and sin 1, giving (1, 2). Too small a box here would make the broad phase miss
        // colliders near the corners.
        var extent = new Vector2(cos * size.X + sin * size.Y, sin * size.X + cos * size.Y) * 0.5f;
        var aabb = new AABB((center - extent).ToAether(), (center + extent).ToAether());
        return RunOverlap(ref aabb, layerMask, includeTriggers, results);
    }

    /// <summary>Fills <paramref name="results"/> with the colliders on <paramref name="layerMask"/> that contain the point.</summary>
    public int OverlapPoint(Vector2 point, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (disposed)
        {
            return 0;
        }

        queryPoint = point.ToAether();
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryResults = results;
        queryStamp++;
        // The tiny box only gathers candidates; OnPointFixture then tests the exact point.
        var aabb = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        Aether.QueryAABB(pointCallback, ref aabb);
        queryResults = null;
        return results.Count;
    }

    /// <summary>The first collider on <paramref name="layerMask"/> that contains the point, or null.</summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask = LayerMasks.All, bool includeTriggers = true)
    {
        var results = scratchPointResults;
        OverlapPoint(point, layerMask, results, includeTriggers);
        // First in the order the broad phase reported them, which says nothing about nearness or
        // depth.
        var first = results.Count > 0 ? results[0] : null;
        results.Clear();
        return first;
    }

    private readonly List<Collider> scratchPointResults = new(4);

    private void InitQueries()
    {
        pointProxy = new DistanceProxy(new CircleShape(0f, 0f), 0);
        boxProxy = new DistanceProxy(new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f), 0f), 0);
    }

    /// <summary>
    /// Shared tail of the circle and box queries. The caller must already have set queryProxy,
    /// queryTransform and queryMargin, since OnQueryFixture reads them while QueryAABB runs.
    /// </summary>
    private int RunOverlap(ref AABB aabb, int layerMask, bool includeTriggers, List<Collider> results)
    {
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryResults = results;
        queryStamp++;
        Aether.QueryAABB(queryCallback, ref aabb);
        queryResults = null;
        return results.Count;
    }

    /// <summary>
    /// Collider is only meaningful when this returns true; a fixture whose tag isn't a Collider
    /// leaves it null. The stamp is set before the filter, so a collider turned down by layer or
    /// trigger flag is skipped at its other fixtures too.
    /// </summary>
    private bool Accepts(Fixture fixture, out Collider collider)
    {
        collider = (fixture.Tag as Collider)!;
        if (collider == null || collider.QueryStamp == queryStamp)
        {
            return false;
        }

        // Each collider is tested once per query, however many fixtures it has.
        collider.QueryStamp = queryStamp;
        return (queryMask & (1 << collider.GameObject.Layer)) != 0 && (queryTriggers || !collider.IsTrigger);
    }

    private float OnRayFixture(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider collider
            || (queryMask & (1 << collider.GameObject.Layer)) == 0
            || (collider.IsTrigger && !queryTriggers))
        {
            // Minus one tells Aether to ignore this fixture and carry on with the ray unshortened.
            return -1f;
        }

        // The null check lets in a hit at the very end of the ray, where fraction equals the
        // starting value of 1.
        if (fraction < rayFraction || rayCollider == null)
        {
            rayCollider = collider;
            rayPoint = point;
            rayNormal = normal;
            rayFraction = fraction;
        }

        // Returning the fraction clips the ray here, so Aether goes on looking only for nearer
        // hits.
        return fraction;
    }

    private bool OnQueryFixture(Fixture fixture)
    {
        if (Accepts(fixture, out var collider) && Overlaps(collider, queryProxy, queryTransform, queryMargin))
        {
            queryResults!.Add(collider);
        }

        // True keeps the query going; false would end it at the first candidate.
        return true;
    }

    private bool OnPointFixture(Fixture fixture)
    {
        if (Accepts(fixture, out var collider) && collider.OverlapPoint(queryPoint.ToNumerics()))
        {
            queryResults!.Add(collider);
        }

        return true;
    }

    /// <summary>Whether any part of <paramref name="collider"/> is within <paramref name="margin"/> of the query shape.</summary>
    private static bool Overlaps(Collider collider, in DistanceProxy proxy, in AetherTransform transform, float margin)
    {
        var proxies = ProxiesOf(collider);
        if (proxies.Length == 0)
        {
            return false;
        }

        // Proxies hold shapes in the body's own space, so the body's current transform places them
        // in the world.
        collider.Host!.Body.GetTransform(out var bodyTransform);
        var input = new DistanceInput
        {
            ProxyA = proxy,
            TransformA = transform,
            TransformB = bodyTransform,
            UseRadii = true,
        };
        for (var i = 0; i < proxies.Length; i++)
        {
            input.ProxyB = proxies[i];
            Distance.ComputeDistance(out var output, out _, input);
            // The small tolerance makes shapes that just touch count as overlapping despite
            // rounding.
            if (output.Distance <= margin + 1e-5f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Tries each proxy of one collider against the other and stops at the first overlap. It leaves
    /// the query fields alone.
    /// </summary>
    private static bool CollidersOverlap(Collider a, Collider b)
    {
        var proxies = ProxiesOf(a);
        a.Host!.Body.GetTransform(out var transform);
        for (var i = 0; i < proxies.Length; i++)
        {
            if (Overlaps(b, proxies[i], transform, 0f))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Returns the cached proxies if present, else refills the stored array, else builds a new one.
    /// A non-null Proxies is trusted without a check, so it must be cleared whenever the collider's
    /// shapes change.
    /// </summary>
    private static DistanceProxy[] ProxiesOf(Collider collider)
    {
        if (collider.Proxies != null)
        {
            return collider.Proxies;
        }

        if (collider.ProxyStore is { } store && ProxyVertices.TryRefill(store, collider.Fixtures))
        {
            collider.Proxies = store;
            return store;
        }

        var count = 0;
        for (var f = 0; f < collider.Fixtures.Count; f++)
        {
            // A shape may have several children, such as the edges of a chain, and each needs its
            // own proxy: a circle plus a three-edge chain makes four.
            count += collider.Fixtures[f].Shape.ChildCount;
        }

        var proxies = new DistanceProxy[count];
        var n = 0;
        for (var f = 0; f < collider.Fixtures.Count; f++)
        {
            var shape = collider.Fixtures[f].Shape;
            for (var child = 0; child < shape.ChildCount; child++)
            {
                proxies[n++] = new DistanceProxy(shape, child);
            }
        }

        collider.Proxies = proxies;
        collider.ProxyStore = proxies;
        return proxies;
    }

    /// <summary>
    /// The result is good for the current query only, as the next size rewrites the shared box.
    /// SetBox takes half the size, so 4 by 2 goes in as (2, 1).
    /// </summary>
    private DistanceProxy BoxProxy(Vector2 size)
    {
        ProxyVertices.SetBox(ref boxProxy, size * 0.5f);
        return boxProxy;
    }
}
