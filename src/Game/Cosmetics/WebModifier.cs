using Silkfall.Engine.Core;
using Silkfall.Game.Character;

namespace Silkfall.Game.Cosmetics;

/// <summary>
/// A decoration living on one web rope, on an object of its own under the rope. Pooled with the ropes: it
/// belongs to one shot of its rope (the rope's <see cref="WebController.Use"/>), and once that shot is over
/// (the rope faded into its pool or was taken for another shot) it gives itself back.
/// </summary>
public abstract class WebModifier : Component
{
    private Action? onLaunch;
    private Action<WebLink>? onBrokenLink;
    private int use = -1;

    /// <summary>The rope it dresses, or null while it waits in the pool.</summary>
    public WebController? controller { get; private set; }

    /// <summary>The pool shelf it goes back to; set by the pool that built it.</summary>
    internal Template? template { get; set; }

    /// <summary>Whether it still dresses the shot of the rope it was given.</summary>
    public bool IsBound => controller != null && controller.InUse && controller.Use == use;

    /// <summary>Dresses <paramref name="rope"/>'s current shot: its launch and broken links reach this modifier.</summary>
    public void SetParentController(WebController rope)
    {
        ArgumentNullException.ThrowIfNull(rope);
        controller = rope;
        use = rope.Use;
        onLaunch ??= OnLaunch;
        onBrokenLink ??= OnBrokenLink;
        rope.SetOnLaunchAction(onLaunch);
        rope.SetOnBrokenLinkAction(onBrokenLink);
        OnBound();
    }

    /// <summary>Called by the rope right after it is built.</summary>
    public virtual void OnLaunch()
    {
    }

    public virtual void OnBrokenLink(WebLink brokenLink)
    {
    }

    /// <summary>A new shot begins: forget the last one.</summary>
    protected virtual void OnBound()
    {
    }

    /// <summary>The shot is over: hand back what it holds.</summary>
    protected virtual void OnReleased()
    {
    }

    /// <summary>Ends the shot's dressing; the pool decides where the modifier waits.</summary>
    internal void Unbind()
    {
        if (controller == null)
        {
            return;
        }

        OnReleased();
        controller = null;
        use = -1;
    }

    /// <summary>True when the shot is over: the modifier has gone back to its pool and must do nothing more this frame.</summary>
    protected bool ReleaseIfStale()
    {
        if (IsBound)
        {
            return false;
        }

        WebModifierPool.Of(World).GiveBack(this);
        return true;
    }

    protected override void OnDestroy() => Unbind();
}
