using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Silkfall.Engine.Diagnostics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Silkfall.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> around <see cref="Collider.Offset"/>.</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (radius == value)
            {
                return;
            }

            radius = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        shapes.Add(new CircleShape(ScaledRadius(toBody), Density) { Position = Vector2.Transform(Offset, toBody).ToAether() });
    }

    internal override bool TryUpdateShapesInPlace(List<Fixture> fixtures, in Matrix3x2 toBody)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not CircleShape circle)
        {
            return false;
        }

        // A circle may grow every step: resizing in place keeps its contacts and allocates nothing.
        circle.Radius = ScaledRadius(toBody);
        circle.Position = Vector2.Transform(Offset, toBody).ToAether();
        circle.Density = Density;
        return true;
    }

    // Aether cannot build a circle of radius 0; a tiny one behaves the same.
    private float ScaledRadius(in Matrix3x2 toBody) => MathF.Max(radius * RadiusScale(toBody), 1e-4f);
}

/// <summary>An axis-aligned box (in the object's frame) of <see cref="Size"/> around <see cref="Collider.Offset"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Box sizes must not be negative.");
            }

            if (size == value)
            {
                return;
            }

            size = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        Span<AVector2> corners = stackalloc AVector2[4];
        Corners(toBody, corners);
        var vertices = new Vertices(4);
        for (var i = 0; i < corners.Length; i++)
        {
            vertices.Add(corners[i]);
        }

        PolygonColliderShapes.AddConvex(vertices, Density, shapes);
    }

    internal override bool TryUpdateShapesInPlace(List<Fixture> fixtures, in Matrix3x2 toBody)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not PolygonShape polygon || polygon.Vertices.Count != 4)
        {
            return false;
        }

        // Pooled boxes come back mirrored or join another body: new corners, same box.
        Span<AVector2> corners = stackalloc AVector2[4];
        Corners(toBody, corners);
        return PolygonColliderShapes.TryReshape(polygon, corners, Density);
    }

    /// <summary>The four corners in the body's frame, counter-clockwise even when mirrored.</summary>
    private void Corners(in Matrix3x2 toBody, Span<AVector2> corners)
    {
        var half = Vector2.Max(size, new Vector2(PolygonColliderShapes.MinExtent)) / 2f;
        var o = Offset;
        var mirrored = toBody.GetDeterminant() < 0f;
        corners[0] = Vector2.Transform(o + new Vector2(-half.X, -half.Y), toBody).ToAether();
        corners[mirrored ? 3 : 1] = Vector2.Transform(o + new Vector2(half.X, -half.Y), toBody).ToAether();
        corners[2] = Vector2.Transform(o + new Vector2(half.X, half.Y), toBody).ToAether();
        corners[mirrored ? 1 : 3] = Vector2.Transform(o + new Vector2(-half.X, half.Y), toBody).ToAether();
    }
}

/// <summary>A closed polygon through <see cref="Points"/> (local space); concave outlines are split into convex parts.</summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline; set a new array to change it (the collider keeps its own copy).</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            points = PolygonColliderShapes.CopyPoints(value, 3);
            ShapeChanged();
        }
    }

    internal override bool TryUpdateShapesInPlace(List<Fixture> fixtures, in Matrix3x2 toBody)
    {
        if (fixtures.Count != 1 || fixtures[0].Shape is not PolygonShape polygon || polygon.Vertices.Count != points.Length
            || points.Length > nkast.Aether.Physics2D.Settings.MaxPolygonVertices)
        {
            return false;
        }

        // A pooled outline that comes back (or is mirrored) keeps its one convex shape: new corners, no new lists.
        Span<AVector2> corners = stackalloc AVector2[points.Length];
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            corners[i] = Vector2.Transform(points[i] + Offset, toBody).ToAether();
        }

        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            area += a.X * b.Y - b.X * a.Y;
        }

        if (area < 0f)
        {
            corners.Reverse();
        }

        return PolygonColliderShapes.TryReshape(polygon, corners, Density);
    }

    internal override void CreateShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        var vertices = new Vertices(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            vertices.Add(Vector2.Transform(points[i] + Offset, toBody).ToAether());
        }

        if (vertices.GetArea() < PolygonColliderShapes.MinExtent * PolygonColliderShapes.MinExtent)
        {
            Log.Warning($"PolygonCollider on '{Name}' has no area; it collides with nothing.");
            return;
        }

        vertices.ForceCounterClockWise();
        if (vertices.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && vertices.IsConvex())
        {
            PolygonColliderShapes.AddConvex(vertices, Density, shapes);
            return;
        }

        var parts = Triangulate.ConvexPartition(vertices, TriangulationAlgorithm.Bayazit, true, 0.001f, true);
        foreach (var part in parts)
        {
            if (part.Count >= 3 && part.GetArea() > 0f)
            {
                PolygonColliderShapes.AddConvex(part, Density, shapes);
            }
        }
    }
}

/// <summary>An open line through <see cref="Points"/> (local space): thin walls and floors, never solid inside.</summary>
public sealed class EdgeCollider : Collider
{
    private Vector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];

    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            points = PolygonColliderShapes.CopyPoints(value, 2);
            ShapeChanged();
        }
    }

    internal override void CreateShapes(in Matrix3x2 toBody, List<Shape> shapes)
    {
        if (points.Length == 2)
        {
            shapes.Add(new EdgeShape(Vector2.Transform(points[0] + Offset, toBody).ToAether(), Vector2.Transform(points[1] + Offset, toBody).ToAether()));
            return;
        }

        var vertices = new Vertices(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            vertices.Add(Vector2.Transform(points[i] + Offset, toBody).ToAether());
        }

        shapes.Add(new ChainShape(vertices, false));
    }
}

internal static class PolygonColliderShapes
{
    /// <summary>Thinner than this (world units) Aether's polygon hull degenerates.</summary>
    public const float MinExtent = 0.005f;

    public static Vector2[] CopyPoints(Vector2[] value, int minimum, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(value))] string name = "")
    {
        ArgumentNullException.ThrowIfNull(value, name);
        if (value.Length < minimum)
        {
            throw new ArgumentException($"This outline needs at least {minimum} points.", name);
        }

        return (Vector2[])value.Clone();
    }

    public static void AddConvex(Vertices vertices, float density, List<Shape> shapes)
    {
        shapes.Add(new PolygonShape(vertices, density));
    }

    /// <summary>
    /// Overwrites a convex polygon's corners (counter-clockwise, same count) and its edge normals in place,
    /// as Aether's own setter would compute them, but without new vertex lists; false for a degenerate outline.
    /// </summary>
    public static bool TryReshape(PolygonShape polygon, ReadOnlySpan<AVector2> corners, float density)
    {
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        if (vertices.Count != corners.Length || normals.Count != corners.Length)
        {
            return false;
        }

        for (var i = 0; i < corners.Length; i++)
        {
            var edge = corners[(i + 1) % corners.Length] - corners[i];
            if (edge.LengthSquared() < MinExtent * MinExtent * 1e-2f)
            {
                return false;
            }
        }

        for (var i = 0; i < corners.Length; i++)
        {
            vertices[i] = corners[i];
            var edge = corners[(i + 1) % corners.Length] - corners[i];
            var normal = new AVector2(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }

        // Setting the density recomputes the mass, centroid and inertia from the new corners.
        polygon.Density = density;
        return true;
    }
}
