using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>The ropes the spider holds, oldest first: it shoots them, lets go of them and anchors itself with the safestop.</summary>
public sealed partial class CharacterController
{
    #region Tuning

    /// <summary>Safestop rope angles (radians from straight up): two level ropes to the sides, two rising 18°.</summary>
    private static readonly float[] SafestopAngles = [-1.2566371f, -1.5707964f, 1.2566371f, 1.5707964f];

    // Relative volume of the launch sound.
    private const float WEB_LAUNCH_VOLUME = 0.15f;

    #endregion

    private readonly Queue<HeldWeb> webs = new(8);
    private IWebStyle? webSelection;
    private float webLinkRadius;
    private Action? playLaunchSound;
    private Action? deploySafestopSoon;
    private Action? deploySafestop;

    public int WebCount => webs.Count;

    /// <summary>The ropes on the spider, oldest first; a copy, for tests and tools.</summary>
    public WebController[] GetWebs()
    {
        var list = new List<WebController>(webs.Count);
        foreach (var held in webs)
        {
            list.Add(held.Web);
        }

        return [.. list];
    }

    public void ApplyWeb(IWebStyle web) => webSelection = web;

    /// <summary>Shoots a rope along <paramref name="direction"/>, after letting go of the others if asked.</summary>
    public WebController? LaunchNewWeb(Vector2 direction, bool releaseOtherWebs, bool playSound)
    {
        if (playSound && playLaunchSound != null)
        {
            Dispatcher.RunOnMainThread(World, playLaunchSound);
        }

        if (releaseOtherWebs)
        {
            ReleaseAllWebs();
        }

        if (webTemplate == null || circle == null)
        {
            return null;
        }

        var dir = Vector2.Normalize(direction);
        var rope = WebPool.Of(World).TakeRope(webTemplate, null);
        rope.controllerTemplate = webTemplate;
        rope.Transform.Position = Transform.Position + new Vector3(dir * circle.Radius, 0f);
        (webSelection as IRopeStyle)?.Apply(rope);
        rope.Launch(circle, dir);
        webs.Enqueue(new HeldWeb(rope, rope.Use));
        return rope;
    }

    /// <summary>Whether some rope still on the spider is stuck to a surface.</summary>
    public bool IsHanging()
    {
        foreach (var held in webs)
        {
            var web = held.Web;
            if (!held.IsCurrent || !web.HasSource())
            {
                continue;
            }

            var links = web.GetLinks();
            for (var i = 0; i < links.Count; i++)
            {
                if (!links[i].IsDestroyed && links[i].AnchorJoint != null)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Every rope drops its links' joints to <paramref name="body"/>.</summary>
    public void ReleaseFrom(Rigidbody? body)
    {
        foreach (var held in webs)
        {
            if (held.IsCurrent)
            {
                held.Web.ReleaseFrom(body);
            }
        }
    }

    /// <summary>Ropes stuck to <paramref name="body"/> let go and leave the queue; the rest keep their order.</summary>
    public void DetachWebsIfConnectedTo(Rigidbody? body)
    {
        var count = webs.Count;
        for (var i = 0; i < count; i++)
        {
            var held = webs.Dequeue();
            if (!held.IsCurrent)
            {
                continue;
            }

            if (held.Web.IsConnectedTo(body))
            {
                held.Web.ReleaseFromSource();
            }
            else
            {
                webs.Enqueue(held);
            }
        }
    }

    internal bool ReleaseFirstWeb()
    {
        if (!webs.TryDequeue(out var held))
        {
            return false;
        }

        if (held.IsCurrent)
        {
            held.Web.ReleaseFromSource();
        }

        return true;
    }

    internal void ReleaseAllWebs()
    {
        while (ReleaseFirstWeb())
        {
        }
    }

    internal void DeploySaveStop(bool playSound)
    {
        ReleaseAllWebs();
        for (var i = 0; i < SafestopAngles.Length; i++)
        {
            var a = SafestopAngles[i];
            LaunchNewWeb(new Vector2(MathF.Sin(a), MathF.Cos(a)), false, playSound && i == 0);
        }
    }

    // Made once when the spider is created, so shooting and anchoring allocate nothing in play.
    private void MakeRopeCallbacks()
    {
        playLaunchSound = () => SoundManager.PlayAudio(World, webLaunchClip, WEB_LAUNCH_VOLUME);
        deploySafestop = () =>
        {
            if (!IsDestroyed)
            {
                DeploySaveStop(false);
            }
        };
        deploySafestopSoon = () => Dispatcher.RunOnMainThread(World, deploySafestop);
    }

    // The ropes go with the spider; they are the pool's, not its children.
    private void PutAwayWebs()
    {
        while (webs.TryDequeue(out var held))
        {
            if (held.IsCurrent)
            {
                held.Web.PutAway();
            }
        }
    }
}

/// <summary>A rope the spider shot, as it was that shot: once it fades, the pool may hand the object to a later one.</summary>
internal readonly record struct HeldWeb(WebController Web, int Use)
{
    public bool IsCurrent => Web.InUse && Web.Use == Use;
}

/// <summary>A web look that knows how to dress a rope (material, decorations).</summary>
public interface IRopeStyle : IWebStyle
{
    void Apply(WebController rope);
}
