using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>Marks the run's revive as used: fades in over the revive button when set, out when cleared.</summary>
public sealed class ContinueDisabledTag : Component
{
    /// <summary>Alpha per second of real time.</summary>
    public float deltaAlpha = 2f;

    /// <summary>The image's authored alpha, read when the tag wakes.</summary>
    public float maxAlpha = 1f;

    public bool isSet;

    private float alphaDirection = -1f;
    private bool alphaChanging;
    private UiImage? image;

    public bool IsChanging => alphaChanging;

    public float Alpha => image?.Alpha ?? 0f;

    public void Set(bool isSet)
    {
        this.isSet = isSet;
        alphaDirection = isSet ? 1f : -1f;
        alphaChanging = true;
    }

    public bool Get() => isSet;

    protected override void Awake()
    {
        image = GetComponent<UiImage>();
        if (image != null)
        {
            maxAlpha = image.Alpha;
            image.SetAlpha(0f);
        }

        isSet = false;
        alphaDirection = -1f;
        alphaChanging = true;
    }

    protected override void Update()
    {
        if (!alphaChanging || image == null || PauseManager.IsPause(World))
        {
            return;
        }

        var alpha = Math.Clamp(image.Alpha + alphaDirection * deltaAlpha * Time.UnscaledDeltaTime, 0f, maxAlpha);
        image.SetAlpha(alpha);
        if (alpha == 0f || alpha == maxAlpha)
        {
            alphaChanging = false;
        }
    }
}
