using nkast.Aether.Physics2D.Dynamics;

namespace Silkfall.Engine.Physics;

// The layer collision matrix: one row of 32 bits per layer, kept symmetric and pushed into every
// fixture's category and mask whenever it changes.
public sealed partial class PhysicsWorld
{
    private readonly uint[] layerRows = new uint[32];

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> meet (collide or trigger).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            layerRows[a] |= 1u << b;
            layerRows[b] |= 1u << a;
        }
        else
        {
            layerRows[a] &= ~(1u << b);
            layerRows[b] &= ~(1u << a);
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var colliders = bodies[i].Colliders;
            for (var c = 0; c < colliders.Count; c++)
            {
                var layer = colliders[c].GameObject.Layer;
                if (layer == a || layer == b)
                {
                    RefreshFilter(colliders[c]);
                }
            }
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (layerRows[a] & (1u << b)) != 0;
    }

    /// <summary>Mask of the layers that <paramref name="layer"/> meets.</summary>
    public int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return unchecked((int)layerRows[layer]);
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
        }
    }

    internal void RefreshFilter(Collider collider)
    {
        var layer = collider.GameObject.Layer;
        var category = (Category)unchecked((int)(1u << layer));
        var collidesWith = (Category)unchecked((int)layerRows[layer]);
        for (var i = 0; i < collider.Fixtures.Count; i++)
        {
            var fixture = collider.Fixtures[i];
            fixture.CollisionCategories = category;
            fixture.CollidesWith = collidesWith;
        }
    }
}
