using Silkfall.Engine.Core;
using Silkfall.Engine.Input;
using Silkfall.Engine.UI;

namespace Silkfall.Game.UI;

/// <summary>
/// The menus by keyboard: arrows or Tab move between the controls of the menus that take input now,
/// Enter presses, left and right move a slider; Esc stays the back key. The HUD is left to the mouse
/// and P, so arrows in a run never press the pause button.
/// </summary>
public sealed class MenuKeyboard : Component
{
    /// <summary>Corners drawn around the focused control; set by the template.</summary>
    public UiRect? focusMarker;

    private readonly UiNavigator navigator = new();
    private IScreen? lastTop;

    public UiNavigator Navigator => navigator;

    protected override void Update()
    {
        var stack = ScreenStack.Of(World);

        // A new screen on top starts without a focus: the first key picks its first control.
        if (!ReferenceEquals(stack.Top, lastTop))
        {
            lastTop = stack.Top;
            navigator.Clear();
        }

        var key = World.Input.NavigationPressed;
        if (key == NavigationKey.None)
        {
            ShowFocus();
            return;
        }

        navigator.Begin();
        for (var i = 0; i < stack.Count; i++)
        {
            if (stack[i] is MenuDisplay menu and not GameMenuDisplay && !stack.IsBlocked(menu) && menu.IsVisible())
            {
                navigator.AddRoot(menu.GameObject);
            }
        }

        navigator.Apply(key);
        ShowFocus();
    }

    // The marker rides on the focused control, so it draws with that control's menu and moves with it.
    private void ShowFocus()
    {
        if (focusMarker == null)
        {
            return;
        }

        var focused = navigator.Focused;
        var marker = focusMarker.GameObject;
        if (focused == null || !focused.IsActiveAndEnabled)
        {
            if (marker.ActiveSelf)
            {
                marker.SetActive(false);
            }

            return;
        }

        if (!ReferenceEquals(focusMarker.Transform.Parent, focused.Transform))
        {
            focusMarker.Transform.SetParent(focused.Transform, keepWorldPosition: false);
            focusMarker.Set(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(6f, 6f));
        }

        if (!marker.ActiveSelf)
        {
            marker.SetActive(true);
        }
    }
}
