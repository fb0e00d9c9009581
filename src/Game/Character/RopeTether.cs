using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;

namespace Silkfall.Game.Character;

/// <summary>
/// A rope joint straight from the surface a web stuck to to the spider, at the chain's full length.
/// A chain of light links alone stretches under the heavy spider (the solver spreads each correction
/// by mass); this one joint between the spider and something immovable does not. It never shortens
/// the rope: a straight line is never longer than the chain, so it only bites when the rope is taut.
/// A rope lets go of its tether by switching it off; the next stick switches it on again.
/// </summary>
public sealed class RopeTether : Component
{
    private DistanceJoint? joint;
    private WebLink? link;
    private WebController? rope;

    public DistanceJoint? Joint => joint;

    public float Length => joint?.Distance ?? 0f;

    /// <summary>Holds <paramref name="spider"/> at <paramref name="chainLength"/> from where <paramref name="stuckLink"/> stuck, in a tether the spider has switched off when it has one.</summary>
    internal static RopeTether Attach(Rigidbody spider, WebLink stuckLink, float chainLength, float breakForce, WebController owner)
    {
        var anchor = stuckLink.AnchorJoint!;
        var obj = spider.GameObject;
        var tether = ParkedOn(obj) ?? AddParked(obj);

        tether.link = stuckLink;
        tether.rope = owner;
        var joint = tether.joint!;
        joint.AutoConfigureDistance = false;
        joint.Distance = chainLength;
        joint.BreakForce = breakForce;
        joint.ConnectedAnchor = anchor.ConnectedAnchor;
        joint.ConnectedBody = anchor.ConnectedBody;
        joint.Enabled = true;
        tether.Enabled = true;
        return tether;
    }

    /// <summary>Gives the spider <paramref name="count"/> tethers, switched off, so its first sticks build none.</summary>
    internal static void Reserve(GameObject spider, int count)
    {
        var found = ScratchOf(spider.World);
        spider.GetComponents(found);
        for (var i = found.Count; i < count; i++)
        {
            AddParked(spider);
        }

        found.Clear();
    }

    internal bool Matches(WebLink stuckLink) =>
        ReferenceEquals(link, stuckLink) && Enabled && joint != null && !joint.IsDestroyed && !joint.IsBroken && joint.Enabled;

    /// <summary>Lets go, switched off on the spider for the next rope that sticks.</summary>
    internal void Park()
    {
        if (joint != null && !joint.IsDestroyed)
        {
            joint.Enabled = false;
        }

        link = null;
        Enabled = false;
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

    // Tethers of other ropes are looked through on the spider, into a list the world keeps.
    private static List<RopeTether> ScratchOf(World world) => TetherScratch.Of(world).List;

    private static RopeTether? ParkedOn(GameObject spider)
    {
        var found = ScratchOf(spider.World);
        spider.GetComponents(found);
        RopeTether? parked = null;
        for (var i = 0; i < found.Count && parked == null; i++)
        {
            if (found[i].CanReuseOn(spider))
            {
                parked = found[i];
            }
        }

        found.Clear();
        return parked;
    }

    private static RopeTether AddParked(GameObject spider)
    {
        var tether = spider.AddComponent<RopeTether>();
        tether.joint = spider.AddComponent<DistanceJoint>();
        tether.joint.Enabled = false;
        tether.Enabled = false;
        return tether;
    }

    private bool CanReuseOn(GameObject spider) =>
        !IsDestroyed && ReferenceEquals(GameObject, spider) && !Enabled
        && joint != null && !joint.IsDestroyed && !joint.IsBroken && !joint.Enabled;
}

internal sealed class TetherScratch
{
    public List<RopeTether> List { get; } = new(8);

    public static TetherScratch Of(World world) => world.Services.GetOrAdd<TetherScratch>();
}
