using nkast.Aether.Physics2D.Dynamics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Physics;

// Which body each collider sits on: the nearest rigidbody at or above it, or a static body of its
// own. Colliders move between bodies as rigidbodies come and go, and park with their
// inactive objects.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<GameObject, PhysicsBody> staticHosts = new(256);
    private readonly List<Collider> scratchColliders = new(16);
    private int nextColliderId;

    internal PhysicsBody CreateRigidbodyHost(Rigidbody rb)
    {
        // Colliders that sat on this object's own static body move onto the new one.
        scratchColliders.Clear();
        if (staticHosts.TryGetValue(rb.GameObject, out var implicitHost))
        {
            scratchColliders.AddRange(implicitHost.Colliders);
            for (var i = 0; i < scratchColliders.Count; i++)
            {
                DetachCollider(scratchColliders[i]);
            }
        }

        var host = new PhysicsBody(this, rb.Transform, rb, Rigidbody.ToAether(rb.BodyType));
        AddBody(host);
        SetBodyEnabled(host, rb.GameObject.ActiveInHierarchy);
        rb.Host = host;

        // Colliders below that belonged to a body further up (or to their own) now belong here.
        var count = scratchColliders.Count;
        rb.GameObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
        for (var i = count; i < scratchColliders.Count; i++)
        {
            var collider = scratchColliders[i];
            if (collider.Host != null && !ReferenceEquals(collider.Host, host) && ReferenceEquals(FindRigidbody(collider), rb))
            {
                DetachCollider(collider);
            }
            else
            {
                scratchColliders[i] = null!;
            }
        }

        for (var i = 0; i < scratchColliders.Count; i++)
        {
            var collider = scratchColliders[i];
            if (collider != null && collider.IsActiveAndEnabled)
            {
                AttachCollider(collider);
            }
        }

        scratchColliders.Clear();
        return host;
    }

    internal void EnableBody(PhysicsBody host, bool enabled)
    {
        if (host.Removed || host.Body.Enabled == enabled)
        {
            return;
        }

        SetBodyEnabled(host, enabled);
        if (enabled)
        {
            Teleport(host);
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        CollidersChanged();
        rb.TearingDown = true;
        var host = rb.Host;
        if (host == null)
        {
            return;
        }

        scratchColliders.Clear();
        scratchColliders.AddRange(host.Colliders);
        RemoveHost(host);
        rb.Host = null;

        // Colliders that outlive the body fall back to the next body up, or a static body of their own.
        for (var i = 0; i < scratchColliders.Count; i++)
        {
            var collider = scratchColliders[i];
            collider.Host = null;
            collider.Fixtures.Clear();
            collider.Proxies = null;
            if (collider.IsActiveAndEnabled && !collider.GameObject.IsDestroyed)
            {
                AttachCollider(collider);
            }
        }

        scratchColliders.Clear();
    }

    private void RemoveHost(PhysicsBody host)
    {
        // Aether drops the joints of a removed body; the components must forget them too.
        scratchJoints.Clear();
        for (var i = 0; i < liveJoints.Count; i++)
        {
            var joint = liveJoints[i];
            if (ReferenceEquals(joint.HostA, host) || ReferenceEquals(joint.HostB, host))
            {
                scratchJoints.Add(joint);
            }
        }

        for (var i = 0; i < scratchJoints.Count; i++)
        {
            RemoveJoint(scratchJoints[i]);
        }

        scratchJoints.Clear();
        if (!host.Removed)
        {
            Aether.Remove(host.Body);
            host.MarkRemoved();
        }

        host.Colliders.Clear();
        bodies.Remove(host);
        LiveMayChange(host);
        if (host.Rigidbody == null)
        {
            staticHosts.Remove(host.Transform.GameObject);
        }
    }

    internal void AttachCollider(Collider collider)
    {
        CollidersChanged();
        if (collider.Parked)
        {
            if (collider.Host is { Removed: false } parkedHost)
            {
                if (ReferenceEquals(parkedHost, BodyFor(collider)))
                {
                    Unpark(collider, parkedHost);
                    return;
                }

                // It came back under another body (a pooled piece placed under a moving platform): it rides
                // that one, as a collider that was never away would, not the body it was put away on.
                LeaveParkedHost(collider, parkedHost);
            }

            // Its body went away while it was parked: build it afresh below.
            collider.Parked = false;
            collider.Host = null;
        }

        if (collider.Host != null || disposed)
        {
            return;
        }

        if (collider.Id == 0)
        {
            collider.Id = ++nextColliderId;
        }

        var rb = FindRigidbody(collider);
        PhysicsBody host;
        if (rb != null)
        {
            host = rb.EnsureHost();
        }
        else if (!staticHosts.TryGetValue(collider.GameObject, out host!))
        {
            host = new PhysicsBody(this, collider.Transform, null, BodyType.Static);
            AddBody(host);
            LiveMayChange(host);
            staticHosts.Add(collider.GameObject, host);
        }

        collider.Host = host;
        host.Colliders.Add(collider);
        BuildFixtures(collider);
        if (host.Rigidbody == null && !host.Body.Enabled)
        {
            // The piece's own body, kept switched off while the piece rode another.
            host.Transform.Driver ??= host;
            SetBodyEnabled(host, true);
            Teleport(host);
        }
    }

    internal void DetachCollider(Collider collider)
    {
        CollidersChanged();
        var host = collider.Host;
        if (host == null || collider.Parked)
        {
            return;
        }

        if (CanPark(collider, host))
        {
            Park(collider, host);
            return;
        }

        RetireFixtures(collider);
        collider.Host = null;
        host.Colliders.Remove(collider);
        if (host.Rigidbody == null && host.Colliders.Count == 0)
        {
            RemoveHost(host);
        }
        else
        {
            host.Rigidbody?.ApplyMass();
        }
    }

    /// <summary>The collider is gone for good: drop its shapes, parked or not.</summary>
    internal void ForgetCollider(Collider collider)
    {
        CollidersChanged();
        collider.SpareFixtures.Clear();
        if (staticHosts.TryGetValue(collider.GameObject, out var idle) && idle.Colliders.Count == 0 && !ReferenceEquals(idle, collider.Host))
        {
            RemoveHost(idle);
        }

        if (collider.Parked)
        {
            collider.Parked = false;
            var host = collider.Host;
            DestroyFixtures(collider);
            collider.Host = null;
            if (host != null)
            {
                host.Colliders.Remove(collider);
                if (host.Rigidbody == null && host.Colliders.Count == 0)
                {
                    RemoveHost(host);
                }
            }

            return;
        }

        DetachCollider(collider);
    }

    // Pooled objects are switched off and on all the time. When the whole body goes inactive with its
    // object, its shapes stay built and only the body is switched off: rebuilding fixtures costs kilobytes.
    private static bool CanPark(Collider collider, PhysicsBody host) =>
        !host.Removed
        && !host.Transform.GameObject.ActiveInHierarchy
        && !IsGoing(collider);

    private static bool IsGoing(Collider collider) =>
        collider.GameObject.IsDestroyed || collider.GameObject.DestroyQueued || collider.State.DestroyQueued;

    private void Park(Collider collider, PhysicsBody host)
    {
        collider.Parked = true;
        if (host.Rigidbody != null)
        {
            // The rigidbody switches its own body off as its object goes inactive.
            return;
        }

        for (var i = 0; i < host.Colliders.Count; i++)
        {
            if (!host.Colliders[i].Parked)
            {
                return;
            }
        }

        SetBodyEnabled(host, false);
    }

    private void Unpark(Collider collider, PhysicsBody host)
    {
        collider.Parked = false;
        if (host.Rigidbody == null && !host.Body.Enabled)
        {
            SetBodyEnabled(host, true);
            Teleport(host);

            // A sibling collider disabled while its object was away must not come back with the body.
            for (var i = host.Colliders.Count - 1; i >= 0; i--)
            {
                var other = host.Colliders[i];
                if (other.Parked && !other.Enabled)
                {
                    other.Parked = false;
                    DestroyFixtures(other);
                    other.Host = null;
                    host.Colliders.RemoveAt(i);
                }
            }
        }

        // Its layer may have changed while it was parked and deaf to layer changes.
        RefreshFilter(collider);
    }

    /// <summary>The body the collider belongs on now, if that body exists yet.</summary>
    private PhysicsBody? BodyFor(Collider collider)
    {
        var rb = FindRigidbody(collider);
        if (rb != null)
        {
            return rb.Host;
        }

        return staticHosts.TryGetValue(collider.GameObject, out var host) ? host : null;
    }

    private void LeaveParkedHost(Collider collider, PhysicsBody host)
    {
        collider.Parked = false;
        RetireFixtures(collider);
        collider.Host = null;
        host.Colliders.Remove(collider);
        if (host.Rigidbody == null && host.Colliders.Count == 0)
        {
            // Kept, switched off, for when the piece comes back under no body: pooled pieces go both ways.
            // Meanwhile it must not drive the piece's transform, or the piece is drawn at the riding body's
            // simulated pose instead of gliding with it.
            SetBodyEnabled(host, false);
            if (ReferenceEquals(host.Transform.Driver, host))
            {
                host.Transform.Driver = null;
            }
        }
        else
        {
            host.Rigidbody?.ApplyMass();
        }
    }

    /// <summary>The nearest live rigidbody at or above the collider's object.</summary>
    private static Rigidbody? FindRigidbody(Collider collider)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && !rb.TearingDown)
            {
                return rb;
            }
        }

        return null;
    }
}
