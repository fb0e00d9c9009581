using Silkfall.Engine.Core;
using Silkfall.Engine.UI;

namespace Silkfall.Game.Fireflies;

/// <summary>A full-screen overlay that flashes up and fades when a catch brings an ability. Runs on real time.</summary>
public sealed class UpgradeFlashController : Component
{
    /// <summary>Opacity per second: with the flash's ×5 rise, 0.04 s up and 0.2 s down.</summary>
    public float deltaAlpha = 5f;

    public bool isFlashing;

    public int flashDirection = 1;

    private UiGroup? group;

    public float Alpha => group?.Alpha ?? 0f;

    public void Flash()
    {
        isFlashing = true;
        flashDirection = 5;
    }

    protected override void Awake() => group = GetComponent<UiGroup>() ?? GameObject.AddComponent<UiGroup>();

    protected override void Start()
    {
        if (group != null && !isFlashing)
        {
            group.Alpha = 0f;
        }
    }

    protected override void Update()
    {
        if (!isFlashing || group == null)
        {
            return;
        }

        var a = group.Alpha + Time.UnscaledDeltaTime * flashDirection * deltaAlpha;
        if (a >= 1f)
        {
            a = 1f;
            flashDirection = -1;
        }
        else if (a <= 0f)
        {
            a = 0f;
            isFlashing = false;
        }

        group.Alpha = a;
    }
}
