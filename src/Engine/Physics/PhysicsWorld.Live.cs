using nkast.Aether.Physics2D.Dynamics;

namespace Silkfall.Engine.Physics;

// Most bodies are pooled pieces switched off on the shelf. The per-step and per-frame loops walk only the
// switched-on ones, in the same order as the full list, so what is stepped and reported is unchanged.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> live = new(256);

    // The live bodies with a rigidbody, those that are not dynamic, and those that are both (kinematic
    // ones, mostly), in the same order: the loops that only look at one kind walk only that kind.
    private readonly List<PhysicsBody> liveRigid = new(256);
    private readonly List<PhysicsBody> liveNotDynamic = new(256);
    private readonly List<PhysicsBody> liveRigidNotDynamic = new(64);
    private bool liveStale = true;

    // Bumped whenever the live lists change, so the pose write order knows to follow.
    private int liveVersion;

    // Bodies switched on or off, come or gone since the lists were last brought up to date.
    private readonly List<PhysicsBody> livePending = new(64);
    private long nextBodyOrder;

    /// <summary>
    /// Bodies switched on, in the order of <see cref="bodies"/>. Brought up to date here, not at each switch,
    /// so a loop over them sees the same bodies all through; the bodies that changed move in or out by
    /// their place in the body list, and only a change of type walks every body again.
    /// </summary>
    private List<PhysicsBody> LiveBodies()
    {
        if (liveStale)
        {
            liveStale = false;
            liveVersion++;
            RebuildLive();
        }
        else if (livePending.Count > 0)
        {
            var changed = false;
            for (var i = 0; i < livePending.Count; i++)
            {
                changed |= Relist(livePending[i]);
            }

            if (changed)
            {
                liveVersion++;
            }
        }

        for (var i = 0; i < livePending.Count; i++)
        {
            livePending[i].LivePending = false;
        }

        livePending.Clear();
        return live;
    }

    private void RebuildLive()
    {
        for (var i = 0; i < live.Count; i++)
        {
            live[i].Listed = false;
        }

        live.Clear();
        liveRigid.Clear();
        liveNotDynamic.Clear();
        liveRigidNotDynamic.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var host = bodies[i];
            if (IsLive(host))
            {
                host.Listed = true;
                live.Add(host);
                if (host.Rigidbody != null)
                {
                    liveRigid.Add(host);
                }

                if (host.Body.BodyType != BodyType.Dynamic)
                {
                    liveNotDynamic.Add(host);
                    if (host.Rigidbody != null)
                    {
                        liveRigidNotDynamic.Add(host);
                    }
                }
            }
        }
    }

    private static bool IsLive(PhysicsBody host) => host.Body.Enabled && !host.Removed;

    /// <summary>Moves one body into or out of the live lists at its place; true when they changed.</summary>
    private bool Relist(PhysicsBody host)
    {
        var listed = IsLive(host);
        if (listed == host.Listed)
        {
            return false;
        }

        host.Listed = listed;
        var notDynamic = host.Body.BodyType != BodyType.Dynamic;
        SetListed(live, host, listed);
        if (host.Rigidbody != null)
        {
            SetListed(liveRigid, host, listed);
        }

        if (notDynamic)
        {
            SetListed(liveNotDynamic, host, listed);
            if (host.Rigidbody != null)
            {
                SetListed(liveRigidNotDynamic, host, listed);
            }
        }

        return true;
    }

    private static void SetListed(List<PhysicsBody> list, PhysicsBody host, bool listed)
    {
        var lo = 0;
        var hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid].Order < host.Order)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        var present = lo < list.Count && ReferenceEquals(list[lo], host);
        if (listed && !present)
        {
            list.Insert(lo, host);
        }
        else if (!listed && present)
        {
            list.RemoveAt(lo);
        }
    }

    private void AddBody(PhysicsBody host)
    {
        host.Order = ++nextBodyOrder;
        bodies.Add(host);
    }

    /// <summary>A body came, went or was switched: the live lists follow at their next use.</summary>
    private void LiveMayChange(PhysicsBody host)
    {
        if (!host.LivePending)
        {
            host.LivePending = true;
            livePending.Add(host);
        }
    }

    /// <summary>A body changed type: which kind lists it is on may change.</summary>
    internal void BodiesChanged()
    {
        liveStale = true;
    }

    /// <summary>Switches a body on or off in Aether; one switched off shows its pose as it is from now on.</summary>
    private void SetBodyEnabled(PhysicsBody host, bool enabled)
    {
        host.Body.Enabled = enabled;
        LiveMayChange(host);
        if (!enabled)
        {
            ShowPlainly(host);
        }
    }

    /// <summary>
    /// The render pose of a body that is off: its pose as it is, uncorrected. The frame loop skips bodies that
    /// are off, so whatever moves one (switching it off, a teleport) sets this itself.
    /// </summary>
    private static void ShowPlainly(PhysicsBody host)
    {
        var rb = host.Rigidbody;
        if (rb == null || host.Body.Enabled || host.RenderedPlainly(host.Body))
        {
            return;
        }

        host.RememberPlainRender(host.Body, plain: true);
        rb.RenderPosition = host.Body.Position.ToNumerics();
        rb.RenderRotation = host.Body.Rotation * AetherMath.RadToDeg;
        host.RenderCorrection = System.Numerics.Matrix3x2.Identity;
    }
}
