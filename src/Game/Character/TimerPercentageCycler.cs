/*
 * Shows a ratio as one sprite out of a row and fades that sprite in or out. FadeIn and FadeOut
 * only set flags; OnAfterRender then moves alpha one step per call until it reaches its limit and
 * clears isFading.
 */
using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>The slowdown gauge beside the spider: one sprite per step, faded in while used, out when full.</summary>
public sealed class TimerPercentageCycler : SpriteSwitcher
{
    public float fadeInAlpha = 0.75f;
    /// <summary>
    /// Alpha added per OnAfterRender call, not per second: from 0 to 0.75 at 0.01 takes about 75
    /// calls.
    /// </summary>
    public float fadeInSpeed = 0.01f;
    public float fadeOutSpeed = 0.01f;
    public bool isFading;
    public bool isFadingIn;

    private float alpha;

    public float Alpha => alpha;

    /// <summary>
    /// Ratio 0 picks the first sprite and 1 the last; halves round to the even index, so with five
    /// sprites 0.625 gives 2.5 and picks 2.
    /// </summary>
    public void SetPercentage(float percentageRatio) =>
        SetSprite((int)MathF.Round((sprites.Length - 1) * percentageRatio, MidpointRounding.ToEven));

    /// <summary>
    /// False during a fade in either direction, even while the sprite is partly drawn.
    /// </summary>
    public bool IsVisible() => alpha != 0f && !isFading;

    public bool IsZero() => previousSprite == 0;

    public bool IsHundred() => previousSprite == sprites.Length - 1;

    /// <summary>
    /// Alpha is kept, so reversing a fade midway continues from the current value without a jump.
    /// </summary>
    public void FadeIn()
    {
        isFading = true;
        isFadingIn = true;
    }

    public void FadeOut()
    {
        isFading = true;
        isFadingIn = false;
    }

    protected override void Start()
    {
        base.Start();
        SetPercentage(1f);
        SetAlpha(0f);
    }

    protected override void OnAfterRender()
    {
        base.OnAfterRender();
        if (!isFading)
        {
            return;
        }

        if (isFadingIn)
        {
            alpha += fadeInSpeed;
            if (alpha >= fadeInAlpha)
            {
                alpha = fadeInAlpha;
                isFading = false;
            }
        }
        else
        {
            alpha -= fadeOutSpeed;
            if (alpha <= 0f)
            {
                alpha = 0f;
                isFading = false;
            }
        }

        SetAlpha(alpha);
    }

    private void SetAlpha(float value)
    {
        alpha = value;
        if (spriteDisplay != null)
        {
            spriteDisplay.Color = spriteDisplay.Color.WithAlpha(value);
        }
    }
}
