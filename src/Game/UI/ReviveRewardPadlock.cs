using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>
/// The padlock on the revive button: locked when it wakes; unlocking plays it open, holds, then fades it
/// away. Nothing in the flow unlocks it; a control or animation in the scene may.
/// </summary>
public sealed class ReviveRewardPadlock : Component
{
    public float deltaAlpha = 2f;

    /// <summary>Seconds the open padlock stays before it fades.</summary>
    public float sleepBeforeFadeOut = 1f;

    private float sleepLeft;
    private float alphaDirection = 1f;
    private bool alphaChanging;
    private bool isLocked;
    private UiImage? image;
    private SpriteTraversal? traversal;
    private Action? startFadeOut;

    public bool IsChanging => alphaChanging;

    public float Alpha => image?.Alpha ?? 0f;

    public bool IsLocked() => isLocked;

    public void Lock()
    {
        isLocked = true;
        alphaDirection = 1f;
        alphaChanging = true;
        traversal?.TraverseBackward(null);
    }

    public void Unlock()
    {
        isLocked = false;
        alphaDirection = 1f;
        alphaChanging = false;
        traversal?.TraverseForward(startFadeOut);
    }

    protected override void Awake()
    {
        image = GetComponent<UiImage>();
        traversal = GetComponent<SpriteTraversal>();
        startFadeOut = StartFadeOut;
        Lock();
    }

    protected override void Update()
    {
        if (!alphaChanging || image == null || PauseManager.IsPause(World))
        {
            return;
        }

        if (sleepLeft > 0f)
        {
            sleepLeft -= Time.DeltaTime;
            return;
        }

        var alpha = Math.Clamp(image.Alpha + alphaDirection * deltaAlpha * Time.UnscaledDeltaTime, 0f, 1f);
        image.SetAlpha(alpha);
        if (alpha is 0f or 1f)
        {
            alphaChanging = false;
        }
    }

    private void StartFadeOut()
    {
        alphaChanging = true;
        sleepLeft = sleepBeforeFadeOut;
        alphaDirection = -1f;
    }
}
