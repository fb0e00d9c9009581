using Silkfall.Engine.Core;
using Silkfall.Engine.UI;

namespace Silkfall.Game.UI;

/// <summary>
/// Base of every screen: a UI subtree that fades in and out on real time (so it animates while the
/// game is paused), is drawn only while visible, and tells its hidden callbacks each time it becomes
/// invisible. The root carries an opacity group (the fade) and a nested canvas (the draw switch).
/// A menu is on its world's <see cref="ScreenStack"/> from the moment it shows until it starts to hide.
/// </summary>
public class MenuDisplay : Component, IScreen
{
    /// <summary>Alpha per second of real time: a full fade takes 0.1 s.</summary>
    public const float DELTA_ALPHA = 10f;

    /// <summary>Where the menu sits on the stack (<see cref="MenuLayer"/>). Set before the first frame.</summary>
    public int layer = MenuLayer.FLOW;

    /// <summary>While it shows, the menus beneath it take no input.</summary>
    public bool isModal;

    /// <summary>The back key hides it (a screen over the menus) instead of reaching the quit confirmation.</summary>
    public bool closesOnBack;

    protected int alphaDirection = -1;
    protected bool isChanging;

    private readonly List<Action> onHiddenCallbacks = new(2);
    private UiGroup? opacityGroup;
    private Canvas? drawLayer;
    private bool isVisible;
    private ScreenStack? stack;

    public bool IsChanging => isChanging;

    public int AlphaDirection => alphaDirection;

    public virtual void Display()
    {
        SetVisible(true);
        alphaDirection = 1;
        isChanging = true;
    }

    /// <summary>Fades out; the menu stays drawn until the fade reaches 0.</summary>
    public virtual void Hide()
    {
        alphaDirection = -1;
        isChanging = true;

        // A closing menu no longer holds the back key or blocks the menus beneath.
        Stack.Remove(this);
    }

    public void InstantDisplay()
    {
        isChanging = false;
        SetAlpha(1f);
        SetVisible(true);
    }

    public void InstantHide()
    {
        isChanging = false;
        SetAlpha(0f);
        SetVisible(false);
    }

    public virtual void SetVisible(bool isVisible)
    {
        this.isVisible = isVisible;
        if (DrawLayer is { } layer)
        {
            layer.Enabled = isVisible;
        }

        if (isVisible)
        {
            Stack.Push(this);
        }
        else
        {
            Stack.Remove(this);
            for (var i = 0; i < onHiddenCallbacks.Count; i++)
            {
                onHiddenCallbacks[i]();
            }
        }
    }

    /// <summary>Runs every time the menu becomes invisible; there is no removal.</summary>
    public void AddOnHiddenCallback(Action onHidden)
    {
        ArgumentNullException.ThrowIfNull(onHidden);
        onHiddenCallbacks.Add(onHidden);
    }

    public bool IsVisible() => isVisible;

    int IScreen.Layer => layer;

    bool IScreen.IsModal => isModal;

    /// <summary>Runs when the menu goes on the stack, as it shows.</summary>
    public virtual void OnEntering()
    {
    }

    /// <summary>Runs when the menu leaves the stack; one taken off by the stack (the back key) hides itself.</summary>
    public virtual void OnExiting()
    {
        if (isVisible && !(isChanging && alphaDirection < 0))
        {
            Hide();
        }
    }

    public virtual bool OnBackRequested() => closesOnBack;

    /// <summary>Under a modal menu the controls refuse presses.</summary>
    public virtual void OnBlockedChanged(bool isBlocked)
    {
        if (OpacityGroup is { } group)
        {
            group.Interactable = !isBlocked;
        }
    }

    public float GetAlpha() => OpacityGroup?.Alpha ?? 0f;

    public void SetAlpha(float alpha)
    {
        if (OpacityGroup is { } group)
        {
            group.Alpha = alpha;
        }
    }

    // Looked up on demand as well as on the first frame: a caller may show a menu before its first frame.
    private UiGroup? OpacityGroup => opacityGroup ??= GetComponent<UiGroup>();

    private Canvas? DrawLayer => drawLayer ??= GetComponent<Canvas>();

    private ScreenStack Stack => stack ??= ScreenStack.Of(World);

    protected override void Start()
    {
        opacityGroup = GetComponent<UiGroup>();
        drawLayer = GetComponent<Canvas>();
        alphaDirection = -1;
        InstantHide();
    }

    protected override void Update() => StepFade();

    protected override void OnDestroy()
    {
        isVisible = false;
        Stack.Remove(this);
    }

    /// <summary>One frame of the running fade, on unscaled time.</summary>
    protected void StepFade()
    {
        if (!isChanging)
        {
            return;
        }

        var alpha = MenuFade.Step(GetAlpha(), alphaDirection, Time.UnscaledDeltaTime, DELTA_ALPHA, out var finished);
        if (finished)
        {
            isChanging = false;
            if (alpha == 0f)
            {
                SetVisible(false);
            }
        }

        SetAlpha(alpha);
    }
}
