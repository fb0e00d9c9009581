/*
 * Drives menu picture effects from the visibility of the menu above them. The base class looks
 * that menu up at start and, if there is one, calls Setup; each update then calls InternalUpdate
 * while it shows, or OnHidden once when it stops showing. The fire variant overrides only Setup,
 * to register with the menu's collector.
 */
using Silkfall.Engine.Core;
using Silkfall.Game.UI;

namespace Silkfall.Game.Cosmetics.Display;

/// <summary>Animates a style's picture while the menu it sits in shows.</summary>
public class WebDisplayModifier : Component
{
    private MenuDisplay? menu;
    private bool previouslyVisible;

    public MenuDisplay? Menu => menu;

    protected virtual void Setup()
    {
    }

    protected virtual void InternalUpdate()
    {
    }

    protected virtual void OnHidden()
    {
    }

    protected override void Start()
    {
        menu = GetComponentInParent<MenuDisplay>();
        if (menu != null)
        {
            previouslyVisible = menu.IsVisible();
            Setup();
        }
    }

    protected override void Update()
    {
        if (menu == null)
        {
            // The search is not repeated once it has found no menu, so the modifier stays idle.
            return;
        }

        // Moving under another menu switches to it without a second Setup; previouslyVisible
        // carries over.
        if (menu.IsDestroyed || !Transform.IsChildOf(menu.Transform))
        {
            menu = GetComponentInParent<MenuDisplay>();
            if (menu == null)
            {
                return;
            }
        }

        var visible = menu.IsVisible();
        if (visible)
        {
            InternalUpdate();
        }
        else if (previouslyVisible)
        {
            OnHidden();
        }

        previouslyVisible = visible;
    }
}

/// <summary>Sparks rise from the fiery style's picture; a pool on the menu draws them.</summary>
public sealed class FireWebDisplayModifier : WebDisplayModifier
{
    private Action? register;

    protected override void Setup()
    {
        if (GetComponentInParent<DisplayFireCollectorProvider>() is not { } provider)
        {
            return;
        }

        register = () =>
        {
            // Tested when the dispatcher runs the action, not when it is queued: without a
            // collector by then, nothing registers.
            if (!IsDestroyed && provider.Collector is { } collector)
            {
                collector.Register(this);
            }
        };
        Core.Dispatcher.RunOnMainThread(World, register);
    }
}
