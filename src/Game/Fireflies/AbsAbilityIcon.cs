using Silkfall.Engine.Core;
using Silkfall.Engine.UI;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// An ability's icon on the HUD: hidden until the spider gains the ability (<see cref="AbilityEvents"/>),
/// then it blinks five times and stays lit. Animates on real time, so it blinks through a pause.
/// </summary>
public abstract class AbsAbilityIcon : Component
{
    #region Tuning

    /// <summary>Rises counted before the blinking stops: the fifth rise ends it.</summary>
    public const float MAX_FLASH_COUNT = 4f;

    /// <summary>Opacity per second: a rise or a fall takes 1/6 s.</summary>
    public const float DELTA_ALPHA = 6f;

    /// <summary>The opacity the icon rests at once lit.</summary>
    public const float FADE_ALPHA = 1f;

    #endregion

    public bool isStatic;
    public bool isFlashing;
    public int flashingDirection = 1;
    public int flashingCount;
    public bool flashIndefinitely;

    private UiImage? image;
    private bool shownBeforeFirstFrame;

    /// <summary>The run level at which this icon's ability arrives.</summary>
    public abstract UpgradeManager.UpgradeLevel Ability { get; }

    /// <summary>Hides every ability icon in <paramref name="world"/>'s scene (a new run starts with none).</summary>
    public static void MakeAllDisappear(World world) => AbilityEvents.Of(world).HideAll();

    public void MakeAppear()
    {
        shownBeforeFirstFrame = true;
        SetAlpha(0f);
        isStatic = false;
        isFlashing = true;
        flashingDirection = 1;
        flashingCount = 0;
    }

    public void MakeDisappear()
    {
        shownBeforeFirstFrame = false;
        SetAlpha(0f);
        isStatic = true;
    }

    /// <summary>Keeps blinking while a tutorial shows the ability; false lets it finish five blinks and settle.</summary>
    public void FlashIndefinitely(bool flashIndefinitely)
    {
        shownBeforeFirstFrame = true;
        flashingCount = 0;
        isStatic = false;
        isFlashing = true;
        this.flashIndefinitely = flashIndefinitely;
    }

    public float GetAlpha() => image?.Alpha ?? 0f;

    public void SetAlpha(float a) => image?.SetAlpha(a);

    protected override void Awake() => image = GetComponent<UiImage>();

    protected override void Start()
    {
        image ??= GetComponent<UiImage>();

        // A run that reached the ability before the HUD's first frame keeps its blink.
        if (!shownBeforeFirstFrame)
        {
            MakeDisappear();
        }
    }

    protected override void Update()
    {
        if (isStatic)
        {
            return;
        }

        var a = GetAlpha();
        var dt = Time.UnscaledDeltaTime;
        if (isFlashing)
        {
            var next = a + dt * DELTA_ALPHA * flashingDirection;
            if (next < 0f || next > 1f)
            {
                if (flashingDirection == 1)
                {
                    if (!flashIndefinitely)
                    {
                        flashingCount++;
                    }

                    if (flashingCount > MAX_FLASH_COUNT)
                    {
                        isFlashing = false;
                    }
                }

                // The opacity holds this frame; the turn shows next frame.
                flashingDirection = -flashingDirection;
            }
            else
            {
                SetAlpha(next);
            }

            return;
        }

        var fading = a - dt * DELTA_ALPHA;
        if (fading <= FADE_ALPHA)
        {
            isStatic = true;
            SetAlpha(FADE_ALPHA);
        }
        else
        {
            SetAlpha(fading);
        }
    }
}

/// <summary>The laser aim.</summary>
public sealed class LaserAbilityIcon : AbsAbilityIcon
{
    public override UpgradeManager.UpgradeLevel Ability => UpgradeManager.UpgradeLevel.LASER;
}

/// <summary>Time slowing while aiming.</summary>
public sealed class TimerAbilityIcon : AbsAbilityIcon
{
    public override UpgradeManager.UpgradeLevel Ability => UpgradeManager.UpgradeLevel.SLOWDOWN;
}

/// <summary>The automatic firefly catcher.</summary>
public sealed class FireflyCatcherAbilityIcon : AbsAbilityIcon
{
    public override UpgradeManager.UpgradeLevel Ability => UpgradeManager.UpgradeLevel.FIREFLY_CATCHER;
}

/// <summary>The double-tap safestop.</summary>
public sealed class SafestopAbilityIcon : AbsAbilityIcon
{
    public override UpgradeManager.UpgradeLevel Ability => UpgradeManager.UpgradeLevel.SAFESTOP;
}
