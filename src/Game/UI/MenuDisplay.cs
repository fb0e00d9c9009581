using Silkfall.Engine.Core;
using Silkfall.Engine.UI;

namespace Silkfall.Game.UI;

/// <summary>
/// Base of every screen: a UI subtree that fades in and out on real time (so it animates while the
/// game is paused), is drawn only while visible, and tells its hidden callbacks each time it becomes
/// invisible. The root carries an opacity group (the fade) and a nested canvas (the draw switch).
/// </summary>
public class MenuDisplay : Component
{
    /// <summary>Alpha per second of real time: a full fade takes 0.1 s.</summary>
    public const float DELTA_ALPHA = 10f;

    protected int alphaDirection = -1;
    protected bool isChanging;

    private readonly List<Action> onHiddenCallbacks = new(2);
    private UiGroup? opacityGroup;
    private Canvas? drawLayer;
    private bool isVisible;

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

        if (!isVisible)
        {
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

    protected override void Start()
    {
        opacityGroup = GetComponent<UiGroup>();
        drawLayer = GetComponent<Canvas>();
        alphaDirection = -1;
        InstantHide();
    }

    protected override void Update() => StepFade();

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
