using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;

namespace Silkfall.Game.Character;

/// <summary>
/// A rope joint straight from the surface a web stuck to to the spider, at the chain's full length.
/// A chain of light links alone stretches under the heavy spider (the solver spreads each correction
/// by mass); this one joint between the spider and something immovable does not. It never shortens
/// the rope: a straight line is never longer than the chain, so it only bites when the rope is taut.
/// </summary>
public sealed class RopeTether : Component
{
    private DistanceJoint? joint;
    private WebLink? link;
    private WebController? rope;

    public DistanceJoint? Joint => joint;

    public float Length => joint?.Distance ?? 0f;

    internal static RopeTether Create(Rigidbody spider, WebLink stuckLink, float chainLength, float breakForce, WebController owner)
    {
        var anchor = stuckLink.AnchorJoint!;
        var obj = spider.GameObject;
        var tether = obj.AddComponent<RopeTether>();
        tether.link = stuckLink;
        tether.rope = owner;

        var joint = obj.AddComponent<DistanceJoint>();
        joint.AutoConfigureDistance = false;
        joint.Distance = chainLength;
        joint.BreakForce = breakForce;
        joint.ConnectedAnchor = anchor.ConnectedAnchor;
        joint.ConnectedBody = anchor.ConnectedBody;
        tether.joint = joint;
        return tether;
    }

    internal bool Matches(WebLink stuckLink) =>
        ReferenceEquals(link, stuckLink) && joint != null && !joint.IsDestroyed && !joint.IsBroken;

    internal void Remove()
    {
        if (joint != null && !joint.IsDestroyed)
        {
            joint.Enabled = false;
            World.Destroy(joint);
        }

        joint = null;
        Enabled = false;
        World.Destroy(this);
    }

    protected override void OnJointBreak(Joint broken)
    {
        if (!ReferenceEquals(broken, joint))
        {
            return;
        }

        joint = null;
        rope?.OnTetherBroke(this);
        World.Destroy(this);
    }
}
