using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.Data;

/// <summary>
/// Keeps the player's records from each run's results: the bests are offered every time (the entries keep
/// the larger), and the day's firefly count grows by the fireflies a live run had not yet counted.
/// Practice runs leave no records.
/// </summary>
public sealed class RunRecords : Component
{
    private GameManager? gameManager;
    private Action<RunResult>? onResult;

    public void Record(RunResult result)
    {
        // Null only in a world started without the data store (some tests and tools). A practice run's
        // levels were partly given, not caught: it sets no best, counts nothing and so posts no rank.
        if (result.IsPractice || UserDataManager.Find(World) is not { } data)
        {
            return;
        }

        // The day's shaft keeps bests of its own (DailyRecords); its fireflies count like any run's.
        if (!result.IsDaily)
        {
            data.bestScore.UpdateLeaderboard(result.Level);
            data.bestDistance.UpdateLeaderboard(result.Distance);
        }

        if (result.CountsFireflies)
        {
            data.dailyCollectedFireflies.Add(result.Fireflies);
        }
    }

    protected override void Start()
    {
        gameManager = GameManager.GetInstance(World);
        if (gameManager != null)
        {
            onResult = Record;
            gameManager.RunResultRecorded += onResult;
        }
    }

    protected override void OnDestroy()
    {
        if (gameManager != null && onResult != null)
        {
            gameManager.RunResultRecorded -= onResult;
        }
    }
}
