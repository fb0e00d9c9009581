using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Content.Sounds;
using Silkfall.Game.Core;
using Silkfall.Game.UI;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// The firefly balance on the player-information panel (the balance itself is the world's
/// <see cref="FireflyWallet"/>). The stored balance changes at once; the figure
/// lags behind: a rise waits for the panel to show, pauses, then counts in one firefly at a time with a
/// coin tick, quick while many remain and slowing toward the end. A fall shows at once. Real time.
/// </summary>
public sealed class CollectedFirefliesManager : OnMenuActionListener
{
    #region Tuning

    /// <summary>Seconds between the panel appearing and the first tick.</summary>
    public float displayedWaitTime = 1f;

    /// <summary>Seconds of a tick when one firefly remains.</summary>
    public float numberTickTime = 0.5f;

    /// <summary>Each further remaining firefly shortens the tick by this factor.</summary>
    public float numberTickMultiplier = 0.95f;

    public float minTickTime = 0.01f;

    public AudioClip? coinAudio;

    public float coinAudioStrength = 0.2f;

    /// <summary>A tick sound at most this often, seconds: fast counts would buzz.</summary>
    public float coinAudioMinDelay = 0.2f;

    #endregion

    public float coinAudioDelay;
    public bool instantlyAddPointsFlag;
    public bool waitingMenuDisplay;
    public float waitTimeLeft;
    public float timeLeft;
    public int valueLeftToAdd;

    private CollectedFirefliesValue? valueInput;
    private CollectedFirefliesAdditional? additionalInput;
    private FireflyWallet? registeredWith;
    private Action<int>? onNewScore;

    /// <summary>Changes <paramref name="world"/>'s balance: a run's new fireflies, or minus a price it covers.</summary>
    public static void AddScore(World world, int score) => GetManagerInstance(world).AddScore(score);

    /// <summary>The world's wallet: see <see cref="FireflyWallet.Of"/>.</summary>
    public static FireflyWallet GetManagerInstance(World world) => FireflyWallet.Of(world);

    public override void OnMenuDisplayed()
    {
        waitingMenuDisplay = false;
        waitTimeLeft = displayedWaitTime;
    }

    public override void OnMenuHidden() => instantlyAddPointsFlag = true;

    /// <summary>Seconds of the next tick with <see cref="valueLeftToAdd"/> remaining.</summary>
    public float CalculateTimeSlice()
    {
        var r = valueLeftToAdd;
        return MathF.Max(minTickTime, numberTickTime * MathF.Pow(numberTickMultiplier, Math.Abs(r - Math.Sign(r))));
    }

    protected override void Awake()
    {
        coinAudio ??= World.Resources.Contains(GameSounds.Firefly) ? World.Resources.Load<AudioClip>(GameSounds.Firefly) : null;
    }

    protected override void Start()
    {
        valueInput = GetComponentInChildren<CollectedFirefliesValue>(includeInactive: true);
        additionalInput = GetComponentInChildren<CollectedFirefliesAdditional>(includeInactive: true);
        registeredWith = GetManagerInstance(World);
        onNewScore = OnNewScore;
        registeredWith.AddOnNewScore(onNewScore);
        valueLeftToAdd = 0;
        SetupDisplayed();
    }

    protected override void OnDestroy()
    {
        if (registeredWith != null && onNewScore != null)
        {
            registeredWith.RemoveOnNewScore(onNewScore);
        }
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        if (valueLeftToAdd != 0)
        {
            if (valueLeftToAdd < 0)
            {
                instantlyAddPointsFlag = true;
            }
            else if (!waitingMenuDisplay && !instantlyAddPointsFlag)
            {
                Tick(dt);
                SetupDisplayed();
            }
        }

        if (instantlyAddPointsFlag)
        {
            valueLeftToAdd = 0;
            SetupDisplayed();
            instantlyAddPointsFlag = false;
        }
    }

    private void Tick(float dt)
    {
        if (waitTimeLeft > 0f)
        {
            waitTimeLeft -= dt;
            if (waitTimeLeft <= 0f)
            {
                waitTimeLeft = 0f;
                timeLeft = 0f;
            }

            return;
        }

        timeLeft += dt;
        var ticked = false;
        var slice = CalculateTimeSlice();
        while (slice <= timeLeft && valueLeftToAdd != 0)
        {
            valueLeftToAdd--;
            timeLeft -= slice;
            ticked = true;
            slice = CalculateTimeSlice();
        }

        coinAudioDelay += dt;
        if (ticked && coinAudioDelay >= coinAudioMinDelay)
        {
            SoundManager.PlayAudio(World, coinAudio, coinAudioStrength);
            coinAudioDelay = 0f;
        }
    }

    private void OnNewScore(int newScore)
    {
        valueLeftToAdd += newScore;
        waitingMenuDisplay = true;
        SetupDisplayed();
        coinAudioDelay = 0f;
    }

    private void SetupDisplayed()
    {
        var manager = registeredWith ?? GetManagerInstance(World);
        valueInput?.SetValue(manager.GetValue() - valueLeftToAdd);
        additionalInput?.SetValue(valueLeftToAdd);
    }
}

/// <summary>
/// A number of the balance panel. The figure is set every frame while counting: only a new number is
/// written, straight into the text's digits.
/// </summary>
public abstract class CollectedFirefliesText : Component
{
    private UiText? text;
    private int shown = int.MinValue;

    public string Shown => text?.Text ?? "";

    public void SetValue(int value)
    {
        text ??= GetComponent<UiText>();
        if (text != null && value != shown)
        {
            shown = value;
            Show(text, value);
        }
    }

    protected abstract void Show(UiText text, int value);
}

/// <summary>The balance figure.</summary>
public sealed class CollectedFirefliesValue : CollectedFirefliesText
{
    protected override void Show(UiText text, int value) => text.SetNumber(value);
}

/// <summary>The part still to be counted in: "+5", "-30", or nothing.</summary>
public sealed class CollectedFirefliesAdditional : CollectedFirefliesText
{
    protected override void Show(UiText text, int value)
    {
        if (value == 0)
        {
            text.Text = string.Empty;
        }
        else
        {
            text.SetNumber(value, plusSign: true);
        }
    }
}
