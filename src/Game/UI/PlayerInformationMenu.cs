namespace Silkfall.Game.UI;

/// <summary>
/// A panel (the firefly balance, the store) that never fades by itself: it follows the brightest of
/// the menus it is shown on, and is drawn while any of them is.
/// </summary>
public sealed class PlayerInformationMenu : MenuDisplay
{
    // Below this the panel's alpha already matches its menus; a float's noise is not a change.
    private const float ALPHA_TOLERANCE = 1e-6f;

    /// <summary>The menus this panel shows with. Set before the first frame.</summary>
    public MenuDisplay[] displayedOnMenus = [];

    private readonly List<OnMenuActionListener> collected = new(2);
    private OnMenuActionListener[]? menuActionListeners;

    public override void SetVisible(bool isVisible)
    {
        base.SetVisible(isVisible);
        if (menuActionListeners == null)
        {
            return;
        }

        for (var i = 0; i < menuActionListeners.Length; i++)
        {
            if (isVisible)
            {
                menuActionListeners[i].OnMenuDisplayed();
            }
            else
            {
                menuActionListeners[i].OnMenuHidden();
            }
        }
    }

    protected override void Start()
    {
        base.Start();

        // Collected after the base set-up, so the listeners do not hear its instant hide.
        GameObject.GetComponentsInChildren(collected, includeInactive: true);
        menuActionListeners = collected.ToArray();
        collected.Clear();
    }

    protected override void Update()
    {
    }

    protected override void OnAfterRender()
    {
        var visible = false;
        var alpha = 0f;
        for (var i = 0; i < displayedOnMenus.Length; i++)
        {
            var menu = displayedOnMenus[i];
            if (menu == null || menu.IsDestroyed)
            {
                continue;
            }

            visible |= menu.IsVisible();
            alpha = Math.Max(alpha, menu.GetAlpha());
        }

        if (visible != IsVisible())
        {
            SetVisible(visible);
        }

        if (MathF.Abs(alpha - GetAlpha()) > ALPHA_TOLERANCE)
        {
            SetAlpha(alpha);
        }
    }
}
