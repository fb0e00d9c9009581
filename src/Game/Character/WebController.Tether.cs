using Silkfall.Engine.Core;

namespace Silkfall.Game.Character;

public sealed partial class WebController
{
    /// <summary>
    /// Keeps the stiffening joint on the stuck link nearest the spider, at the chain's full length to it;
    /// removes it when no link holds or the rope left the spider.
    /// </summary>
    private void SyncTether()
    {
        var sourceBody = source?.AttachedRigidbody;
        var stuck = -1;
        for (var i = 0; i < links.Count && sourceBody != null; i++)
        {
            if (links[i].IsDestroyed)
            {
                break;
            }

            if (links[i].AnchorJoint != null)
            {
                stuck = i;
                break;
            }
        }

        if (stuck < 0 || sourceBody == null || !tuning.stiffenWithTether)
        {
            RemoveTether();
            return;
        }

        var link = links[stuck];
        var chainLength = (stuck + 1) * restLengths[0];

        // The tether carries most of the load now: it gives way where the weakest joint of the chain would.
        var breakForce = float.PositiveInfinity;
        for (var i = 0; i <= stuck; i++)
        {
            breakForce = MathF.Min(breakForce, links[i].linkBreakForce);
        }

        if (tether != null && !tether.IsDestroyed && tether.Matches(link))
        {
            return;
        }

        RemoveTether();
        tether = RopeTether.Attach(sourceBody, link, chainLength, breakForce, this);
    }

    private void RemoveTether()
    {
        if (tether != null && !tether.IsDestroyed)
        {
            tether.Park();
        }

        tether = null;
    }

    internal void OnTetherBroke(RopeTether broken)
    {
        if (!ReferenceEquals(broken, tether))
        {
            return;
        }

        tether = null;

        // The load the tether carried would have torn the chain: the rope comes off the spider.
        if (links.Count > 0 && !links[0].IsDestroyed)
        {
            OnBrokenJoint(links[0]);
        }
    }
}
