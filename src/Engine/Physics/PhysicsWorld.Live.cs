using nkast.Aether.Physics2D.Dynamics;

namespace Silkfall.Engine.Physics;

// Most bodies are pooled pieces switched off on the shelf. The per-step and per-frame loops walk only the
// switched-on ones, in the same order as the full list, so what is stepped and reported is unchanged.
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> live = new(256);

    // The live bodies with a rigidbody, and those that are not dynamic, in the same order: the loops that
    // only look at one kind walk only that kind.
    private readonly List<PhysicsBody> liveRigid = new(256);
    private readonly List<PhysicsBody> liveNotDynamic = new(256);
    private bool liveStale = true;

    // Bumped whenever the live list is rebuilt or a body changes type, so the pose write order knows to follow.
    private int liveVersion;

    /// <summary>Bodies switched on, in the order of <see cref="bodies"/>; rebuilt only after a body came, went, or was switched.</summary>
    private List<PhysicsBody> LiveBodies()
    {
        if (liveStale)
        {
            liveStale = false;
            liveVersion++;
            live.Clear();
            liveRigid.Clear();
            liveNotDynamic.Clear();
            for (var i = 0; i < bodies.Count; i++)
            {
                var host = bodies[i];
                if (host.Body.Enabled && !host.Removed)
                {
                    live.Add(host);
                    if (host.Rigidbody != null)
                    {
                        liveRigid.Add(host);
                    }

                    if (host.Body.BodyType != BodyType.Dynamic)
                    {
                        liveNotDynamic.Add(host);
                    }
                }
            }
        }

        return live;
    }

    /// <summary>A body came, went, or changed type.</summary>
    internal void BodiesChanged()
    {
        liveStale = true;
    }

    /// <summary>Switches a body on or off in Aether; one switched off shows its pose as it is from now on.</summary>
    private void SetBodyEnabled(PhysicsBody host, bool enabled)
    {
        host.Body.Enabled = enabled;
        liveStale = true;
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
