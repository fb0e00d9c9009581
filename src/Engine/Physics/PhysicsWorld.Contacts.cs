using System.Numerics;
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
