using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;
using Silkfall.Game.Level;

namespace Silkfall.Game.Character;

/// <summary>
/// On hazards that burst: where the object was destroyed it leaves a short-lived lethal area, pushes
/// nearby bodies away and shakes the camera by the spider's nearness.
/// </summary>
public sealed class DeathDangerField : Component, IPoolReset
{
    public const int DANGER_FIELD_LAYER = Layers.DANGER;

    // Decay of the shake a burst gives the camera: about 1.5 s from full strength.
    private const float SHAKE_DECAY = 0.95f;

    public float sizeMultiplier = 1f;
    public float duration = 1f;
    public Vector2 pushBackMaxStrength;
    public float shakeEffectDistance = 50f;
    public bool shouldEmit = true;

    // Held from the start: by the time this object's destruction reaches us, its collider may already be gone.
    private Collider? source;

    protected override void Awake() => source = GetComponent<Collider>();

    protected override void OnApplicationQuit() => shouldEmit = false;

    // The last lethal area left: once its time is up it waits switched off for this object's next burst.
    private GameObject? area;

    protected override void OnDestroy()
    {
        Burst();

        // No next burst: a spent area goes with its object, a live one when its time is up.
        if (area != null && !area.ActiveSelf)
        {
            World.Destroy(area);
        }
    }

    /// <summary>
    /// The destruction effect without the destruction, for an object that goes back to a pool instead: the
    /// lethal area, the push and the shake, once until <see cref="shouldEmit"/> is set again.
    /// </summary>
    public void Burst()
    {
        if (!shouldEmit || World.IsQuitting)
        {
            return;
        }

        shouldEmit = false;
        SpawnObject();
        if (GameManager.GetInstance(World) is { character: { } character } manager && manager.mainCamera != null)
        {
            var d = Vector2.Distance(Transform.Position2D, character.Transform.Position2D);
            manager.mainCamera.SetShake(1f - MathF.Min(1f, d / shakeEffectDistance), SHAKE_DECAY);
        }
    }

    internal GameObject? SpawnObject()
    {
        if (source == null)
        {
            var bare = World.CreateObject(string.Empty);
            bare.Layer = DANGER_FIELD_LAYER;
            Place(bare);
            World.Destroy(bare, duration);
            return bare;
        }

        // None yet, or the last one still burning: a new one, which this object keeps from now on.
        var obj = area;
        if (obj == null || obj.IsDestroyed || obj.ActiveSelf || obj.GetComponent<Collider>() is not { } copy)
        {
            (obj, copy) = BuildArea(source);
        }

        Place(obj);
        FitShape(copy, source);
        obj.SetActive(true);
        return Blast(obj, copy);
    }

    /// <summary>A pooled hazard makes its area while the level warms up, so its first burst in play builds nothing.</summary>
    public void OnReturnToPool()
    {
        if (source != null && (area == null || area.IsDestroyed))
        {
            BuildArea(source).Area.SetActive(false);
        }
    }

    private (GameObject Area, Collider Copy) BuildArea(Collider from)
    {
        var obj = World.CreateObject(string.Empty);
        obj.Layer = DANGER_FIELD_LAYER;
        Place(obj);
        var copy = AddCopy(obj, from);
        copy.IsTrigger = true;
        if (copy is not BoxCollider and not CircleCollider)
        {
            Log.Warning("Missing particle shape setup for collider " + copy.GetType().Name);
        }

        FitShape(copy, from);
        copy.Enabled = true;
        obj.AddComponent<DangerAreaTimer>().field = this;
        area = obj;
        return (obj, copy);
    }

    private void Place(GameObject obj)
    {
        obj.Transform.Position = Transform.Position;
        obj.Transform.LocalScale = Transform.LossyScale;
    }

    /// <summary>The source's shape as it is now, grown by <see cref="sizeMultiplier"/>.</summary>
    private void FitShape(Collider copy, Collider from)
    {
        switch (copy, from)
        {
            case (BoxCollider box, BoxCollider shape):
                box.Offset = shape.Offset;
                box.Size = shape.Size * sizeMultiplier;
                break;
            case (CircleCollider circle, CircleCollider shape):
                circle.Offset = shape.Offset;
                circle.Radius = shape.Radius * sizeMultiplier;
                break;
        }
    }

    private GameObject Blast(GameObject obj, Collider copy)
    {
        var scratch = DangerScratch.Of(World);
        CollectBodies(copy, scratch);
        if (copy is BoxCollider box)
        {
            PushBack(box, scratch);
        }

        scratch.Bodies.Clear();
        var timer = obj.GetComponent<DangerAreaTimer>()!;
        World.Scheduler.After(duration, timer.ExpireAction, timer);
        return obj;
    }

    /// <summary>An area's time is up: it waits for this object's next burst, or goes when nothing will reuse it.</summary>
    internal void Expire(GameObject obj)
    {
        if (IsDestroyed || !ReferenceEquals(obj, area))
        {
            World.Destroy(obj);
        }
        else
        {
            obj.SetActive(false);
        }
    }

    private void CollectBodies(Collider area, DangerScratch scratch)
    {
        scratch.Colliders.Clear();
        scratch.Bodies.Clear();
        var center = area.WorldCenter;
        switch (area)
        {
            case BoxCollider box:
                World.Physics.OverlapBox(center, box.Size * Scale2D(area), 0f, LayerMasks.All, scratch.Colliders);
                break;
            case CircleCollider circle:
                World.Physics.OverlapCircle(center, circle.Radius * MathF.Max(Scale2D(area).X, Scale2D(area).Y), LayerMasks.All, scratch.Colliders);
                break;
        }

        for (var i = 0; i < scratch.Colliders.Count; i++)
        {
            var body = scratch.Colliders[i].AttachedRigidbody;
            if (body != null && body.IsDynamic && !Holds(scratch.Bodies, body))
            {
                scratch.Bodies.Add(body);
            }
        }

        scratch.Colliders.Clear();
    }

    // By reference, without the list's equality comparer: that one is made on first use, in the middle of play.
    private static bool Holds(List<Rigidbody> bodies, Rigidbody body)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            if (ReferenceEquals(bodies[i], body))
            {
                return true;
            }
        }

        return false;
    }

    private void PushBack(BoxCollider area, DangerScratch scratch)
    {
        var center = area.WorldCenter;
        var size = area.Size * Scale2D(area);
        for (var i = 0; i < scratch.Bodies.Count; i++)
        {
            var body = scratch.Bodies[i];
            var p = body.Position;
            var a = 1f - (p.X - center.X) / size.X;
            var b = 1f - (p.Y - center.Y) / size.Y;
            if (a >= 0f && b >= 0f)
            {
                body.AddImpulse(new Vector2(pushBackMaxStrength.X * a * body.Mass, pushBackMaxStrength.Y * b * body.Mass));
            }
        }
    }

    private static Vector2 Scale2D(Component c)
    {
        var s = c.Transform.LossyScale;
        return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    /// <summary>A switched-off collider of the source's kind on <paramref name="obj"/>, with its shape and material.</summary>
    private static Collider AddCopy(GameObject obj, Collider from)
    {
        Collider copy;
        switch (from)
        {
            case BoxCollider box:
                var boxCopy = Disabled(obj.AddComponent<BoxCollider>());
                boxCopy.Size = box.Size;
                copy = boxCopy;
                break;
            case CircleCollider circle:
                var circleCopy = Disabled(obj.AddComponent<CircleCollider>());
                circleCopy.Radius = circle.Radius;
                copy = circleCopy;
                break;
            case PolygonCollider polygon:
                var polygonCopy = Disabled(obj.AddComponent<PolygonCollider>());
                polygonCopy.Points = polygon.Points;
                copy = polygonCopy;
                break;
            case EdgeCollider edge:
                var edgeCopy = Disabled(obj.AddComponent<EdgeCollider>());
                edgeCopy.Points = edge.Points;
                copy = edgeCopy;
                break;
            default:
                // A kind this game does not build: its material and offset, at the kind's own size.
                copy = Disabled((Collider)obj.AddComponent(from.GetType()));
                break;
        }

        copy.Friction = from.Friction;
        copy.Bounciness = from.Bounciness;
        copy.Density = from.Density;
        copy.Offset = from.Offset;
        return copy;
    }

    // Shaped while switched off: the physics world builds it once, when it is switched on.
    private static T Disabled<T>(T collider) where T : Collider
    {
        collider.Enabled = false;
        return collider;
    }
}

/// <summary>Ends a lethal area's short life; the cached callback keeps the timer free of allocations.</summary>
internal sealed class DangerAreaTimer : Component
{
    internal DeathDangerField? field;
    public DangerAreaTimer() => ExpireAction = Expire;

    internal Action ExpireAction { get; }

    private void Expire()
    {
        if (field != null)
        {
            field.Expire(GameObject);
        }
        else
        {
            World.Destroy(GameObject);
        }
    }
}

/// <summary>
/// The lists a blast gathers bodies into, one pair per world (blasts run one at a time, on its main thread),
/// and roomy: a blast in a crowded spot must not grow them in the middle of play.
/// </summary>
internal sealed class DangerScratch
{
    public List<Collider> Colliders { get; } = new(64);

    public List<Rigidbody> Bodies { get; } = new(64);

    public static DangerScratch Of(World world) => world.Services.GetOrAdd<DangerScratch>();
}
