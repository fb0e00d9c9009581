using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;
using Silkfall.Game.Data;

namespace Silkfall.Game.UI;

/// <summary>Writes into the UI text on its own object.</summary>
public class TextApplicator : Component
{
    protected UiText? textComponent;

    public void SetText(string text)
    {
        if (Text is { } t)
        {
            t.Text = text;
        }
    }

    // Also fetched on demand: the run may push a value before this text's first frame.
    protected UiText? Text => textComponent ??= GetComponent<UiText>();

    protected override void Start() => textComponent = GetComponent<UiText>();
}

/// <summary>A text that shows one whole number in plain decimal digits.</summary>
public abstract class NumberText : TextApplicator
{
    public void SetScore(int score) => Text?.SetNumber(score);
}

/// <summary>The run level (the score) on the HUD; the upgrade manager writes it on every level change.</summary>
public sealed class ScoreTextApplicator : NumberText
{
}

/// <summary>The distance of the live run on the HUD; the run lifecycle writes it when the whole number changes.</summary>
public sealed class DistanceTextApplicator : NumberText, IDistanceDisplay
{
    public void SetDistanceTravelled(int distance) => SetScore(distance);
}

/// <summary>The run level reached, on the game-over menu.</summary>
public sealed class FinalScoreTextApplicator : NumberText
{
}

/// <summary>The distance reached, on the game-over menu.</summary>
public sealed class FinalDistanceTextApplicator : NumberText
{
}

/// <summary>Shows a stored best and follows it: a new best at a run's end, or one restored after sign-in.</summary>
public abstract class BestValueDisplay : NumberText
{
    private Action<int>? onChange;

    protected abstract LeaderboardUserDataEntry? Entry { get; }

    protected override void Start()
    {
        base.Start();
        if (Entry is not { } entry)
        {
            return;
        }

        SetScore(entry.Get());

        // The entries have no removal; a destroyed display just stops writing.
        onChange = OnChange;
        entry.AddOnChangeListener(onChange);
    }

    private void OnChange(int value)
    {
        if (!IsDestroyed)
        {
            SetScore(value);
        }
    }
}

public sealed class BestScoreDisplay : BestValueDisplay
{
    protected override LeaderboardUserDataEntry? Entry => UserDataManager.Find(World)?.bestScore;
}

public sealed class BestDistanceDisplay : BestValueDisplay
{
    protected override LeaderboardUserDataEntry? Entry => UserDataManager.Find(World)?.bestDistance;
}
