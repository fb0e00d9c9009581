using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;

namespace Silkfall.Game.Character;

/// <summary>One bead of a web rope: a small body joined to its predecessors, which sticks to the first surface it touches.</summary>
public sealed class WebLink : Component
{
    /// <summary>Surfaces on this layer hold webs.</summary>
    public const int ATTACHABLE_LAYER = 11;

    public bool linked;
    public Action<WebLink>? onBrokenCallback;
    public float breakForce;

    /// <summary>Break force of each of this link's rope joints (drawn once per link at launch).</summary>
    public float linkBreakForce = float.PositiveInfinity;

    private readonly List<Joint> joints = new(4);
    private Rigidbody? body;
    private CircleCollider? circle;
    private FixedJoint? anchorJoint;

    public Rigidbody? Body => body;

    /// <summary>The rope this link belongs to now (a split hands the far links to a new rope).</summary>
    public WebController? Rope { get; internal set; }

    public CircleCollider? Circle => circle;

    /// <summary>The joint that holds this link to a surface, while it holds.</summary>
    public FixedJoint? AnchorJoint => anchorJoint != null && !anchorJoint.IsDestroyed && !anchorJoint.IsBroken ? anchorJoint : null;

    /// <summary>Where the surface holds the link, in world space.</summary>
    public Vector2 AnchorPoint { get; private set; }

    public void SetOnBrokenJoint(Action<WebLink>? callback) => onBrokenCallback = callback;

    public float GetBreakForce() => breakForce;

    /// <summary>A rope joint to <paramref name="other"/>: it stops the two drawing apart, never pushes them.</summary>
    public void ConnectTo(Rigidbody other, float force, float distance)
    {
        breakForce += force;
        linkBreakForce = force;
        var joint = GameObject.AddComponent<DistanceJoint>();
        joint.AutoConfigureDistance = distance < 0f;
        if (distance >= 0f)
        {
            joint.Distance = distance;
        }

        joint.BreakForce = force;

        // Last: setting the body rebuilds the joint once with everything above in place.
        joint.ConnectedBody = other;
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
                // Disabled now so the next physics step of this frame no longer feels it.
                joint.Enabled = false;
                World.Destroy(joint);
                joints.RemoveAt(i);
            }
        }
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
        var surface = collision.OtherRigidbody;
        var joint = GameObject.AddComponent<FixedJoint>();
        joint.AutoConfigureConnectedAnchor = false;
        joint.BreakForce = breakForce;
        joint.Anchor = Vector2.Zero;

        // In the surface body's own frame (a surface without a body is the world itself), so a turned or
        // mirrored platform holds the link where it touched.
        joint.ConnectedAnchor = surface != null ? surface.Transform.InverseTransformPoint(collision.Point) : collision.Point;
        joint.ConnectedBody = surface;
        AnchorPoint = collision.Point;
        anchorJoint = joint;
        joints.Add(joint);
        Rope?.OnLinkStuck();
    }

    protected override void OnJointBreak(Joint joint) => onBrokenCallback?.Invoke(this);

    private static bool IsLive(Joint joint) => !joint.IsDestroyed && !joint.IsBroken;
}
