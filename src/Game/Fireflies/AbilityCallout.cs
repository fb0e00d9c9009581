using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// Names the ability a level-up brought, in one line on the HUD, for a moment. It reads the run's level
/// each frame rather than hooking the upgrade, so it needs nothing from whoever announces the icons.
/// </summary>
public sealed class AbilityCallout : Component
{
    #region Tuning

    /// <summary>Real seconds the name stays at full strength.</summary>
    public float holdSeconds = 1.6f;

    /// <summary>Real seconds of the fade in and of the fade out.</summary>
    public float fadeSeconds = 0.25f;

    #endregion

    private static readonly int[] Levels =
    [
        UpgradeManager.GetUpgradeLevel(UpgradeManager.UpgradeLevel.LASER),
        UpgradeManager.GetUpgradeLevel(UpgradeManager.UpgradeLevel.SLOWDOWN),
        UpgradeManager.GetUpgradeLevel(UpgradeManager.UpgradeLevel.FIREFLY_CATCHER),
        UpgradeManager.GetUpgradeLevel(UpgradeManager.UpgradeLevel.SAFESTOP),
    ];

    private static readonly string[] Names = ["Laser aim", "Slowdown", "Firefly catcher", "Safestop"];

    private UiText? text;
    private IRunScore? watched;
    private int lastLevel;
    private float shownFor = float.PositiveInfinity;

    /// <summary>The name on show, or null when nothing is.</summary>
    public string? Showing => IsShowing ? text?.Text : null;

    private bool IsShowing => shownFor < fadeSeconds * 2f + holdSeconds;

    /// <summary>The ability that arrives exactly at <paramref name="level"/>, or null.</summary>
    public static string? AbilityAt(int level)
    {
        for (var i = 0; i < Levels.Length; i++)
        {
            if (Levels[i] == level)
            {
                return Names[i];
            }
        }

        return null;
    }

    protected override void Awake()
    {
        text = GetComponent<UiText>();
        text?.SetAlpha(0f);
    }

    protected override void Update()
    {
        Watch();
        if (text == null || !IsShowing)
        {
            return;
        }

        shownFor += Time.UnscaledDeltaTime;
        var fadeOutAt = fadeSeconds + holdSeconds;
        var alpha = shownFor < fadeSeconds ? shownFor / fadeSeconds
            : shownFor < fadeOutAt ? 1f
            : 1f - (shownFor - fadeOutAt) / fadeSeconds;
        text.SetAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    private void Watch()
    {
        var score = GameManager.GetInstance(World)?.GetUpgradeManager();
        if (!ReferenceEquals(score, watched))
        {
            // A new run (or none): its level so far is where it starts, not news.
            watched = score;
            lastLevel = score?.GetScore() ?? 0;
            Hide();
            return;
        }

        if (score == null)
        {
            return;
        }

        var level = score.GetScore();
        if (level == lastLevel)
        {
            return;
        }

        // Two catches in one frame still name the newest ability they passed.
        string? name = null;
        for (var n = lastLevel + 1; n <= level; n++)
        {
            name = AbilityAt(n) ?? name;
        }

        lastLevel = level;
        if (name != null)
        {
            Show(name);
        }
    }

    private void Show(string name)
    {
        if (text != null)
        {
            text.Text = name;
        }

        shownFor = 0f;
    }

    private void Hide()
    {
        shownFor = float.PositiveInfinity;
        text?.SetAlpha(0f);
    }
}
