using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Silkfall.Engine.Core;
using Vector2 = System.Numerics.Vector2;

namespace Silkfall.Engine.Physics;

// Contacts: Aether reports begin and end per fixture pair while it steps (and when fixtures or bodies
// go away). We count them per collider pair and turn the counts into enter, stay and exit callbacks
// after the step, so a collider made of several fixtures enters once, and a fixture rebuilt within a
// step does not flicker out and in.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, ContactPair> pairs = new(512);
    // Pairs are pooled; a world starts with enough for a busy scene so play never allocates new ones.
    private const int PrewarmedPairs = 256;

    private readonly Stack<ContactPair> pairPool = PrewarmPairs();
    private readonly List<ContactPair> dirtyPairs = new(128);
    private readonly List<ContactPair> stayingTriggers = new(128);
    // The spider's shield, a kinematic trigger, can touch a hundred pieces of wall and rock at once.
    private readonly List<ContactPair> kinematicPairs = new(256);
    private readonly List<ContactEvent> events = new(128);
    // Its queries meet as many: the shield's reaches a hundred fixtures.
    private readonly List<Fixture> scratchFixtures = new(256);
    private long stepIndex;

    /// <summary>Collider pairs touching or overlapping now; for tests and diagnostics.</summary>
    public int ContactPairCount => pairs.Count;

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b || ReferenceEquals(a, b))
        {
            return true;
        }

        var pair = GetPair(a, b);
        pair.Touching++;
        if (pair.Touching == 1 && !pair.Reported)
        {
            CaptureEnter(pair, contact, a);
        }

        MarkDirty(pair);
        return true;
    }

    /// <summary>A trigger's contact is reported like any other but never solved: nothing bounces off a trigger.</summary>
    private static void OnPreSolve(Contact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if (contact.FixtureA.Tag is Collider { IsTrigger: true } || contact.FixtureB.Tag is Collider { IsTrigger: true })
        {
            contact.Enabled = false;
        }
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return;
        }

        if (pairs.TryGetValue(KeyOf(a, b), out var pair) && pair.Touching > 0)
        {
            pair.Touching--;
            MarkDirty(pair);
        }
    }

    /// <summary>Room for this many touching collider pairs in our own bookkeeping (see <see cref="Reserve"/>).</summary>
    private void ReservePairs(int count)
    {
        pairs.EnsureCapacity(count);
        dirtyPairs.EnsureCapacity(count);
        stayingTriggers.EnsureCapacity(count);
        // A pair can enter and another exit in the same step: two events each at most.
        events.EnsureCapacity(2 * count);
        // A kinematic trigger as big as the scene (a burst shield grown out) overlaps nearly every fixture.
        kinematicPairs.EnsureCapacity(count);
        scratchFixtures.EnsureCapacity(count);
        pairPool.EnsureCapacity(count);
        for (var i = pairs.Count + pairPool.Count; i < count; i++)
        {
            pairPool.Push(new ContactPair());
        }
    }

    private static Stack<ContactPair> PrewarmPairs()
    {
        var pool = new Stack<ContactPair>(PrewarmedPairs);
        for (var i = 0; i < PrewarmedPairs; i++)
        {
            pool.Push(new ContactPair());
        }

        return pool;
    }

    private static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private ContactPair GetPair(Collider a, Collider b)
    {
        var key = KeyOf(a, b);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            pair.Key = key;
            pair.A = a.Id < b.Id ? a : b;
            pair.B = a.Id < b.Id ? b : a;
            pairs.Add(key, pair);
        }

        return pair;
    }

    private void MarkDirty(ContactPair pair)
    {
        if (!pair.Dirty)
        {
            pair.Dirty = true;
            dirtyPairs.Add(pair);
        }
    }

    private static void CaptureEnter(ContactPair pair, Contact contact, Collider fixtureACollider)
    {
        contact.GetWorldManifold(out var normal, out var points);
        var bodyA = pair.A.Host?.Body;
        var bodyB = pair.B.Host?.Body;
        var point = contact.Manifold.PointCount > 0
            ? points[0].ToNumerics()
            : Midpoint(bodyA, bodyB);
        var n = normal.ToNumerics();
        pair.Point = point;
        pair.NormalAB = ReferenceEquals(fixtureACollider, pair.A) ? n : -n;
        pair.VelocityA = PointVelocity(bodyA, point);
        pair.VelocityB = PointVelocity(bodyB, point);
        pair.BodyObjectA = pair.A.AttachedRigidbody?.GameObject;
        pair.BodyObjectB = pair.B.AttachedRigidbody?.GameObject;
    }

    private static Vector2 Midpoint(Body? a, Body? b)
    {
        if (a == null || b == null)
        {
            return a?.Position.ToNumerics() ?? b?.Position.ToNumerics() ?? Vector2.Zero;
        }

        return (a.Position.ToNumerics() + b.Position.ToNumerics()) * 0.5f;
    }

    private static Vector2 PointVelocity(Body? body, Vector2 point) =>
        body == null ? Vector2.Zero : body.GetLinearVelocityFromWorldPoint(point.ToAether()).ToNumerics();

    // The triggers on live bodies that are not dynamic change only when a body comes, goes or changes type,
    // or a collider moves, parks or turns trigger: the walk over every such body that lists them waits for that.
    private readonly List<Collider> stillTriggers = new(16);
    private int collidersVersion;
    private int stillTriggersCollidersVersion = -1;
    private int stillTriggersLiveVersion = -1;

    /// <summary>A collider came, went, moved to another body, parked or turned trigger.</summary>
    internal void CollidersChanged() => collidersVersion++;

    /// <summary>
    /// Aether makes no contacts between two bodies that are not dynamic. Triggers on kinematic bodies
    /// (moving sensors, projectiles) must still see walls and other kinematic or static colliders, so we test
    /// those pairs ourselves once per step.
    /// </summary>
    private void FindKinematicOverlaps()
    {
        // A solid kinematic collider can only meet a trigger here, and most kinematic colliders are solid: they
        // look only among the few triggers that are not dynamic, and not at all in most steps, which have none.
        if (stillTriggersCollidersVersion != collidersVersion || stillTriggersLiveVersion != liveVersion || liveStale || livePending.Count > 0)
        {
            ListStillTriggers();
            stillTriggersCollidersVersion = collidersVersion;
            stillTriggersLiveVersion = liveVersion;
        }

        var anyStillTrigger = stillTriggers.Count > 0;

        // A collider on a static body of its own queries nothing: its pairs with kinematic triggers are
        // found from the trigger's side.
        for (var i = 0; i < liveRigidNotDynamic.Count; i++)
        {
            var host = liveRigidNotDynamic[i];
            if (host.Body.BodyType == BodyType.Dynamic || !host.Body.Enabled)
            {
                continue;
            }

            for (var c = 0; c < host.Colliders.Count; c++)
            {
                var collider = host.Colliders[c];
                if (anyStillTrigger || collider.IsTrigger)
                {
                    FindKinematicOverlaps(collider);
                }
            }
        }

        for (var i = kinematicPairs.Count - 1; i >= 0; i--)
        {
            var pair = kinematicPairs[i];
            if (pair.SeenStep == stepIndex)
            {
                continue;
            }

            pair.KinematicTouch = false;
            pair.Touching--;
            MarkDirty(pair);
            kinematicPairs.RemoveAt(i);
        }
    }

    private void ListStillTriggers()
    {
        stillTriggers.Clear();
        for (var i = 0; i < liveNotDynamic.Count; i++)
        {
            var host = liveNotDynamic[i];
            if (host.Body.BodyType == BodyType.Dynamic || !host.Body.Enabled)
            {
                continue;
            }

            for (var c = 0; c < host.Colliders.Count; c++)
            {
                var collider = host.Colliders[c];
                if (collider.IsTrigger && !collider.Parked)
                {
                    stillTriggers.Add(collider);
                }
            }
        }
    }

    /// <summary>
    /// The fixtures of triggers that are not dynamic whose boxes in the broad phase meet <paramref name="aabb"/>:
    /// what a query of the whole tree would find of them. (A fixture's own copy of its box is never updated.)
    /// </summary>
    private void CollectStillTriggers(ref AABB aabb)
    {
        var broadPhase = Aether.ContactManager.BroadPhase;
        for (var t = 0; t < stillTriggers.Count; t++)
        {
            var fixtures = stillTriggers[t].Fixtures;
            for (var f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                for (var p = 0; p < fixture.ProxyCount; p++)
                {
                    broadPhase.GetFatAABB(fixture.Proxies[p].ProxyId, out var box);
                    if (AABB.TestOverlap(ref box, ref aabb))
                    {
                        scratchFixtures.Add(fixture);
                        break;
                    }
                }
            }
        }
    }

    private void FindKinematicOverlaps(Collider collider)
    {
        var layer = collider.GameObject.Layer;
        collider.Host!.Body.GetTransform(out var transform);
        for (var f = 0; f < collider.Fixtures.Count; f++)
        {
            var shape = collider.Fixtures[f].Shape;
            for (var child = 0; child < shape.ChildCount; child++)
            {
                // The fixture's stored box can lag behind a kinematic body; the shape's own is exact.
                shape.ComputeAABB(out var aabb, ref transform, child);
                scratchFixtures.Clear();
                if (collider.IsTrigger)
                {
                    Aether.QueryAABB(collectCallback, ref aabb);
                }
                else
                {
                    CollectStillTriggers(ref aabb);
                }

                for (var k = 0; k < scratchFixtures.Count; k++)
                {
                    var other = (Collider)scratchFixtures[k].Tag;
                    if (ReferenceEquals(other.Host, collider.Host)
                        || other.Host!.Body.BodyType == BodyType.Dynamic
                        || !(collider.IsTrigger || other.IsTrigger)
                        || (layerRows[layer] & (1u << other.GameObject.Layer)) == 0)
                    {
                        continue;
                    }

                    if (!CollidersOverlap(collider, other))
                    {
                        continue;
                    }

                    var pair = GetPair(collider, other);
                    if (pair.SeenStep == stepIndex)
                    {
                        continue;
                    }

                    pair.SeenStep = stepIndex;
                    if (!pair.KinematicTouch)
                    {
                        pair.KinematicTouch = true;
                        pair.Touching++;
                        if (!pair.Reported)
                        {
                            pair.Point = (collider.WorldCenter + other.WorldCenter) * 0.5f;
                            pair.NormalAB = Vector2.Zero;
                            pair.VelocityA = pair.A.AttachedRigidbody?.Velocity ?? Vector2.Zero;
                            pair.VelocityB = pair.B.AttachedRigidbody?.Velocity ?? Vector2.Zero;
                            pair.BodyObjectA = pair.A.AttachedRigidbody?.GameObject;
                            pair.BodyObjectB = pair.B.AttachedRigidbody?.GameObject;
                        }

                        kinematicPairs.Add(pair);
                        MarkDirty(pair);
                    }
                }
            }
        }

        scratchFixtures.Clear();
    }

    private bool OnCollectFixture(Fixture fixture)
    {
        // Only a shape of several children (a chain) is met more than once in one query.
        if (fixture.Tag is Collider && (fixture.Shape.ChildCount == 1 || !scratchFixtures.Contains(fixture)))
        {
            scratchFixtures.Add(fixture);
        }

        return true;
    }

    private void DeliverContacts()
    {
        for (var i = 0; i < dirtyPairs.Count; i++)
        {
            var pair = dirtyPairs[i];
            pair.Dirty = false;
            if (pair.Touching > 0 && !pair.Reported)
            {
                pair.Reported = true;
                pair.Trigger = pair.A.IsTrigger || pair.B.IsTrigger;
                pair.EnterStep = stepIndex;
                events.Add(new ContactEvent(ContactEventKind.Enter, pair));
                if (pair.Trigger)
                {
                    stayingTriggers.Add(pair);
                }
            }
            else if (pair.Touching <= 0)
            {
                if (pair.Reported)
                {
                    events.Add(new ContactEvent(ContactEventKind.Exit, pair));
                    if (pair.Trigger)
                    {
                        stayingTriggers.Remove(pair);
                    }
                }

                pairs.Remove(pair.Key);
                pair.Reset();
                pairPool.Push(pair);
            }
        }

        dirtyPairs.Clear();
        for (var i = 0; i < stayingTriggers.Count; i++)
        {
            var pair = stayingTriggers[i];
            if (pair.EnterStep != stepIndex)
            {
                events.Add(new ContactEvent(ContactEventKind.Stay, pair));
            }
        }

        // Callbacks may disable bodies or destroy fixtures, which changes the pairs: they work from this copy.
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Send(e, e.A, e.B, e.BodyObjectA, -e.NormalAB, e.VelocityB - e.VelocityA);
            Send(e, e.B, e.A, e.BodyObjectB, e.NormalAB, e.VelocityA - e.VelocityB);
        }

        events.Clear();
    }

    private void Send(in ContactEvent e, Collider self, Collider other, GameObject? bodyObject, Vector2 normal, Vector2 relativeVelocity)
    {
        var collision = new Collision(self, other, e.Point, normal, relativeVelocity);
        SendTo(self.GameObject, e, other, collision);
        if (bodyObject != null && !ReferenceEquals(bodyObject, self.GameObject))
        {
            SendTo(bodyObject, e, other, collision);
        }
    }

    private void SendTo(GameObject obj, in ContactEvent e, Collider other, in Collision collision)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
        {
            return;
        }

        for (var c = 0; c < obj.ComponentCount; c++)
        {
            var component = obj.ComponentAt(c);
            if (!component.State.Live)
            {
                continue;
            }

            try
            {
                switch (e.Kind)
                {
                    case ContactEventKind.Enter when e.Trigger:
                        component.OnTriggerEnter(other);
                        break;
                    case ContactEventKind.Stay:
                        component.OnTriggerStay(other);
                        break;
                    case ContactEventKind.Exit when e.Trigger:
                        component.OnTriggerExit(other);
                        break;
                    case ContactEventKind.Enter:
                        component.OnCollisionEnter(collision);
                        break;
                    default:
                        component.OnCollisionExit(collision);
                        break;
                }
            }
            catch (Exception ex)
            {
                Silkfall.Engine.Core.World.LogCallbackFailure(component, e.Kind, ex);
            }
        }
    }

    private enum ContactEventKind
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>A pair's state copied out for delivery, so callbacks that change the pairs do not disturb it.</summary>
    private readonly struct ContactEvent
    {
        public ContactEvent(ContactEventKind kind, ContactPair pair)
        {
            Kind = kind;
            Trigger = pair.Trigger;
            A = pair.A;
            B = pair.B;
            BodyObjectA = pair.BodyObjectA;
            BodyObjectB = pair.BodyObjectB;
            Point = pair.Point;
            NormalAB = pair.NormalAB;
            VelocityA = pair.VelocityA;
            VelocityB = pair.VelocityB;
        }

        public ContactEventKind Kind { get; }

        public bool Trigger { get; }

        public Collider A { get; }

        public Collider B { get; }

        public GameObject? BodyObjectA { get; }

        public GameObject? BodyObjectB { get; }

        public Vector2 Point { get; }

        public Vector2 NormalAB { get; }

        public Vector2 VelocityA { get; }

        public Vector2 VelocityB { get; }
    }

    /// <summary>Two colliders in touch: how many of their fixture contacts touch, and what was reported.</summary>
    private sealed class ContactPair
    {
        public long Key;
        public Collider A = null!;
        public Collider B = null!;
        public int Touching;
        public bool Reported;
        public bool Dirty;
        public bool Trigger;
        public bool KinematicTouch;
        public long EnterStep = -1;
        public long SeenStep = -1;
        public Vector2 Point;
        public Vector2 NormalAB;
        public Vector2 VelocityA;
        public Vector2 VelocityB;
        public GameObject? BodyObjectA;
        public GameObject? BodyObjectB;

        public void Reset()
        {
            A = null!;
            B = null!;
            Touching = 0;
            Reported = false;
            Dirty = false;
            Trigger = false;
            KinematicTouch = false;
            EnterStep = -1;
            SeenStep = -1;
            BodyObjectA = null;
            BodyObjectB = null;
        }
    }
}
