using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>Flashes why a revive is not possible: fades in, holds, fades out, all in game time.</summary>
public sealed class ContinueUnavailableTag : Component
{
    /// <summary>Alpha per second: in and out in 0.5 s.</summary>
    public float deltaAlpha = 2f;

    /// <summary>Seconds the message holds at full alpha.</summary>
    public float sleepTime = 2f;

    private float alphaDirection;
    private bool alphaChanging;
    private float sleepingLeft;
    private UiText? text;

    public string Text => text?.Text ?? "";

    public float Alpha => text?.Alpha ?? 0f;

    public void Display(string message)
    {
        if (text != null)
        {
            text.Text = message;
        }

        alphaDirection = 1f;
        alphaChanging = true;
    }

    protected override void Awake()
    {
        text = GetComponent<UiText>();
        text?.SetAlpha(0f);
    }

    protected override void Update()
    {
        if (!alphaChanging || PauseManager.IsPause(World) || text == null)
        {
            return;
        }

        if (sleepingLeft > 0f)
        {
            sleepingLeft = Math.Max(0f, sleepingLeft - Time.DeltaTime);
            return;
        }

        var alpha = text.Alpha + alphaDirection * deltaAlpha * Time.DeltaTime;
        if (alpha <= 0f)
        {
            alpha = 0f;
            alphaChanging = false;
        }
        else if (alpha >= 1f)
        {
            alpha = 1f;
            alphaDirection = -1f;
            sleepingLeft = sleepTime;
        }

        text.SetAlpha(alpha);
    }
}
