using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Silkfall.Engine.Physics;

/// <summary>
/// Refills distance proxies from reshaped fixtures. A proxy copies its shape's corners into an array of its
/// own, and Aether keeps that array internal; pooled objects are reshaped every time they are placed,
/// so without this every placement would leave a new set of arrays behind for the collector.
/// </summary>
internal static class ProxyVertices
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVector2[] VerticesOf(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float RadiusOf(ref DistanceProxy proxy);

    /// <summary>
    /// Writes the fixtures' children into <paramref name="proxies"/> when they have the same number of
    /// children with the same number of corners each; false (proxies left unusable) when they differ.
    /// </summary>
    public static bool TryRefill(DistanceProxy[] proxies, List<Fixture> fixtures)
    {
        var n = 0;
        for (var f = 0; f < fixtures.Count; f++)
        {
            var shape = fixtures[f].Shape;
            for (var child = 0; child < shape.ChildCount; child++, n++)
            {
                if (n >= proxies.Length || !TryRefill(ref proxies[n], shape, child))
                {
                    return false;
                }
            }
        }

        return n == proxies.Length;
    }

    /// <summary>Makes a four-cornered proxy the box of half-size <paramref name="half"/> about its origin.</summary>
    public static void SetBox(ref DistanceProxy proxy, System.Numerics.Vector2 half)
    {
        var corners = VerticesOf(ref proxy);
        corners[0] = new AVector2(-half.X, -half.Y);
        corners[1] = new AVector2(half.X, -half.Y);
        corners[2] = new AVector2(half.X, half.Y);
        corners[3] = new AVector2(-half.X, half.Y);
    }

    private static bool TryRefill(ref DistanceProxy proxy, Shape shape, int child)
    {
        var vertices = VerticesOf(ref proxy);
        switch (shape)
        {
            case CircleShape circle when vertices.Length == 1:
                vertices[0] = circle.Position;
                break;
            case PolygonShape polygon when vertices.Length == polygon.Vertices.Count:
                polygon.Vertices.CopyTo(vertices, 0);
                break;
            case EdgeShape edge when vertices.Length == 2:
                vertices[0] = edge.Vertex1;
                vertices[1] = edge.Vertex2;
                break;
            case ChainShape chain when vertices.Length == 2:
                vertices[0] = chain.Vertices[child];
                vertices[1] = child + 1 < chain.Vertices.Count ? chain.Vertices[child + 1] : chain.Vertices[0];
                break;
            default:
                return false;
        }

        RadiusOf(ref proxy) = shape.Radius;
        return true;
    }
}
