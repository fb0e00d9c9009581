using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>One bead of a web rope: a small body joined to its predecessors, which sticks to the first surface it touches.</summary>
public sealed class WebLink : Component
{
    /// <summary>Surfaces on this layer hold webs.</summary>
    public const int ATTACHABLE_LAYER = Layers.SURFACE;

    public bool linked;
    public Action<WebLink>? onBrokenCallback;
    public float breakForce;

    /// <summary>Break force of each of this link's rope joints (drawn once per link at launch).</summary>
    public float linkBreakForce = float.PositiveInfinity;

    private readonly List<Joint> joints = new(4);

    // Rope joints let go of, kept switched off for the next shot this link is part of.
    private readonly List<DistanceJoint> spareJoints = new(4);
    private Rigidbody? body;
    private CircleCollider? circle;
    private FixedJoint? anchorJoint;

    public Rigidbody? Body => body;

    /// <summary>The rope this link belongs to now (a split hands the far links to a new rope).</summary>
    public WebController? Rope { get; internal set; }

    public CircleCollider? Circle => circle;

    /// <summary>The joint that holds this link to a surface, while it holds.</summary>
    public FixedJoint? AnchorJoint => anchorJoint != null && IsLive(anchorJoint) ? anchorJoint : null;

    /// <summary>Where the surface holds the link, in world space.</summary>
    public Vector2 AnchorPoint { get; private set; }

    public void SetOnBrokenJoint(Action<WebLink>? callback) => onBrokenCallback = callback;

    public float GetBreakForce() => breakForce;

    /// <summary>A rope joint to <paramref name="other"/>: it stops the two drawing apart, never pushes them.</summary>
    public void ConnectTo(Rigidbody other, float force, float distance)
    {
        breakForce += force;
        linkBreakForce = force;
        var joint = SpareJoint<DistanceJoint>(spareJoints);
        joint.AutoConfigureDistance = distance < 0f;
        if (distance >= 0f)
        {
            joint.Distance = distance;
        }

        joint.BreakForce = force;
        joint.ConnectedBody = other;

        // Last: switched on, the joint is built once with everything above in place.
        joint.Enabled = true;
        joints.Add(joint);
    }

    /// <summary>Removes every joint of this link whose connected body is <paramref name="other"/>.</summary>
    public void ReleaseFrom(Rigidbody? other)
    {
        for (var i = joints.Count - 1; i >= 0; i--)
        {
            var joint = joints[i];
            if (!IsLive(joint))
            {
                joints.RemoveAt(i);
                continue;
            }

            if (ReferenceEquals(joint.ConnectedBody, other))
            {
                // Off at once, so the next physics step of this frame no longer feels it.
                Park(joint);
                joints.RemoveAt(i);
            }
        }
    }

    /// <summary>Makes this a fresh link of <paramref name="rope"/>: unstuck, without joints, its break force not yet drawn.</summary>
    internal void Reset(WebController? rope, Action<WebLink>? onBroken)
    {
        for (var i = 0; i < joints.Count; i++)
        {
            if (IsLive(joints[i]))
            {
                Park(joints[i]);
            }
        }

        joints.Clear();
        linked = false;
        breakForce = 0f;
        linkBreakForce = float.PositiveInfinity;
        AnchorPoint = default;
        Rope = rope;
        onBrokenCallback = onBroken;
    }

    /// <summary>Whether this link is stuck to <paramref name="other"/>.</summary>
    public bool IsConnectedTo(Rigidbody? other) => AnchorJoint is { } fixedJoint && ReferenceEquals(fixedJoint.ConnectedBody, other);

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        circle = GetComponent<CircleCollider>();
    }

    protected override void OnCollisionEnter(in Collision collision)
    {
        if (linked || collision.Other.Layer != ATTACHABLE_LAYER)
        {
            return;
        }

        linked = true;
        // Rock carried by a ledge is a shape of the ledge's body; should a piece still stand on a static body
        // of its own under a ledge, the link holds to the ledge that carries it, not to the air it touched.
        var surface = collision.OtherRigidbody ?? collision.OtherCollider.GetComponentInParent<Rigidbody>();
        var joint = anchorJoint != null && !anchorJoint.IsDestroyed && !anchorJoint.IsBroken && !anchorJoint.Enabled
            ? anchorJoint
            : NewJoint<FixedJoint>();
        joint.AutoConfigureConnectedAnchor = false;
        joint.BreakForce = breakForce;
        joint.Anchor = Vector2.Zero;

        // In the surface body's own frame (a surface without a body is the world itself), so a turned or
        // mirrored platform holds the link where it touched.
        joint.ConnectedAnchor = surface != null ? surface.Transform.InverseTransformPoint(collision.Point) : collision.Point;
        joint.ConnectedBody = surface;
        joint.Enabled = true;
        AnchorPoint = collision.Point;
        anchorJoint = joint;
        joints.Add(joint);
        Rope?.OnLinkStuck();
    }

    protected override void OnJointBreak(Joint joint) => onBrokenCallback?.Invoke(this);

    private static bool IsLive(Joint joint) => !joint.IsDestroyed && !joint.IsBroken && joint.Enabled;

    private void Park(Joint joint)
    {
        joint.Enabled = false;
        if (joint is DistanceJoint rope)
        {
            spareJoints.Add(rope);
        }
    }

    private T SpareJoint<T>(List<T> spares) where T : Joint, new()
    {
        while (spares.Count > 0)
        {
            var spare = spares[^1];
            spares.RemoveAt(spares.Count - 1);
            if (!spare.IsDestroyed && !spare.IsBroken)
            {
                return spare;
            }
        }

        return NewJoint<T>();
    }

    /// <summary>
    /// Gives a link that was never shot the joints a shot gives it, switched off (rope joints to its
    /// predecessors and the weld to a surface), so a warmed pool builds none of them in the middle of a swing.
    /// </summary>
    internal void PrepareSpareJoints(int ropeJoints)
    {
        while (spareJoints.Count < ropeJoints)
        {
            spareJoints.Add(NewJoint<DistanceJoint>());
        }

        anchorJoint ??= NewJoint<FixedJoint>();
    }

    /// <summary>A joint switched off until it is set up: made now, it would hold the link to the world for a moment.</summary>
    private T NewJoint<T>() where T : Joint, new()
    {
        var joint = GameObject.AddComponent<T>();
        joint.Enabled = false;
        return joint;
    }
}
