using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Physics;

/// <summary>
/// A shape attached to the body of its object or of the nearest parent with a <see cref="Rigidbody"/>;
/// with none it gets a static body of its own. Sizes are in the object's local units: the world scale
/// of the object scales the shape. The object's layer decides what it meets.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Surface friction when a collider brings none of its own; mixed with the other's.</summary>
    public const float DefaultFriction = 0.4f;

    private readonly Action<GameObject> onLayerChanged;
    private bool isTrigger;
    private float friction = DefaultFriction;
    private float bounciness;
    private float density = 1f;
    private Vector2 offset;

    protected Collider()
    {
        onLayerChanged = _ => World.Physics.RefreshFilter(this);
    }

    /// <summary>Reports overlaps (trigger callbacks) and never pushes.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            ApplyMaterial();
            World.Physics.CollidersChanged();
        }
    }

    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            ApplyMaterial();
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (keeps its speed); the larger of the two colliders' wins.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = value;
            ApplyMaterial();
        }
    }

    /// <summary>Mass per unit area, used when the body's mass comes from its colliders.</summary>
    public float Density
    {
        get => density;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (density == value)
            {
                return;
            }

            density = value;
            ShapeChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset == value)
            {
                return;
            }

            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with; null when it sits on a static body of its own.</summary>
    public Rigidbody? AttachedRigidbody => Host?.Rigidbody;

    /// <summary>World position of the shape's centre.</summary>
    public Vector2 WorldCenter => Transform.TransformPoint(offset);

    internal PhysicsBody? Host { get; set; }

    /// <summary>Switched off with its inactive body, shapes kept for when the object comes back.</summary>
    internal bool Parked { get; set; }

    internal List<Fixture> Fixtures { get; } = new(1);

    /// <summary>
    /// Fixtures taken off a body the collider left (a pooled part moved to another body); reshaped and
    /// handed to the next body it joins instead of building new ones.
    /// </summary>
    internal List<Fixture> SpareFixtures { get; } = new(1);

    /// <summary>Distance proxies of the fixtures' children for overlap tests, or null once the shapes change.</summary>
    internal DistanceProxy[]? Proxies { get; set; }

    /// <summary>The last proxies built, refilled in place when the reshaped fixtures keep their layout.</summary>
    internal DistanceProxy[]? ProxyStore { get; set; }

    /// <summary>Stable creation order, for deterministic pair keys.</summary>
    internal int Id { get; set; }

    internal int QueryStamp { get; set; }

    /// <summary>Copies friction and bounciness onto the fixtures.</summary>
    /// <remarks>
    /// Triggers are not Aether sensors: Aether tests a sensor pair's overlap with two shape proxies it builds
    /// anew on every step (88 bytes for a ball in a box), so a trigger is a solid fixture whose contacts the
    /// world switches off before they are solved (see PhysicsWorld.OnPreSolve).
    /// </remarks>
    internal void ApplyMaterial()
    {
        for (var i = 0; i < Fixtures.Count; i++)
        {
            var fixture = Fixtures[i];
            fixture.IsSensor = false;
            fixture.Friction = friction;
            fixture.Restitution = bounciness;
        }
    }

    /// <summary>Whether <paramref name="point"/> lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var p = point.ToAether();
        for (var i = 0; i < Fixtures.Count; i++)
        {
            if (Fixtures[i].TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void OnEnable()
    {
        GameObject.LayerChanged += onLayerChanged;
        World.Physics.AttachCollider(this);
    }

    protected internal override void OnDisable()
    {
        GameObject.LayerChanged -= onLayerChanged;
        World.Physics.DetachCollider(this);
    }

    protected internal override void OnDestroy() => World.Physics.ForgetCollider(this);

    /// <summary>
    /// Adds the Aether shapes of this collider to <paramref name="shapes"/>, in the body's frame:
    /// <paramref name="toBody"/> maps the object's local space (scale included) into it.
    /// </summary>
    internal abstract void CreateShapes(in Matrix3x2 toBody, List<Shape> shapes);

    /// <summary>
    /// Reshapes <paramref name="fixtures"/> (built by this collider earlier) for <paramref name="toBody"/>
    /// without new fixtures or shapes; false if their layout does not fit, and then nothing was changed.
    /// </summary>
    internal virtual bool TryUpdateShapesInPlace(List<Fixture> fixtures, in Matrix3x2 toBody) => false;

    /// <summary>The size or position changed: rebuild the fixtures if the collider is in the world.</summary>
    protected void ShapeChanged()
    {
        if (Host != null && !Host.Removed)
        {
            World.Physics.RebuildShapes(this);
        }
    }

    /// <summary>Uniform factor a radius is scaled by: the larger axis of the local-to-body matrix.</summary>
    internal static float RadiusScale(in Matrix3x2 toBody)
    {
        var x = new Vector2(toBody.M11, toBody.M12).Length();
        var y = new Vector2(toBody.M21, toBody.M22).Length();
        return MathF.Max(x, y);
    }
}
