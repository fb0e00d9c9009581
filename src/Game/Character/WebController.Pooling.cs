using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Character;

public sealed partial class WebController
{
    /// <summary>
    /// The rope is done (faded, or its spider is gone): its links and then the rope itself go back to the
    /// <see cref="WebPool"/> switched off, joints kept for the next shot.
    /// </summary>
    public void PutAway()
    {
        if (!inUse)
        {
            return;
        }

        inUse = false;
        RemoveTether();
        source = null;
        var pool = WebPool.Of(World);
        for (var i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (link.IsDestroyed || !ReferenceEquals(link.Rope, this))
            {
                continue;
            }

            link.Reset(null, null);
            if (tuning.linkTemplate is { } linkTemplate)
            {
                pool.Return(link, linkTemplate);
            }
            else
            {
                World.Destroy(link.GameObject);
            }
        }

        links.Clear();
        onLaunch = null;
        onBrokenLink = null;
        line.Hide();

        if (controllerTemplate != null)
        {
            pool.Return(this, controllerTemplate);
        }
        else
        {
            World.Destroy(GameObject);
        }
    }

    /// <summary>Back to how <paramref name="prototype"/> is, ready to launch: a reused rope behaves as a new one would.</summary>
    internal void ResetFrom(WebController prototype, Template<WebController> template)
    {
        tuning = prototype.tuning;
        controllerTemplate = prototype.controllerTemplate ?? template;
        inUse = true;
        use++;
        links.Clear();
        source = null;
        tether = null;
        line.Reset();
        line.TakeLookOf(prototype.GetComponent<LineRenderer>());
        length = 0f;
        onLaunch = null;
        onBrokenLink = null;
    }
}
