using Silkfall.Engine.Core;
using Silkfall.Game.Core;
using Silkfall.Game.Data;

namespace Silkfall.Game.Replays;

/// <summary>
/// The daily shaft's own bests, kept beside the normal ones: "dailyBestScore" and "dailyBestDistance" for
/// the day stored in "dailyBestDay". A new day starts them again from zero.
/// </summary>
public sealed class DailyRecords : Component
{
    public const string SCORE_KEY = "dailyBestScore";
    public const string DISTANCE_KEY = "dailyBestDistance";
    public const string DAY_KEY = "dailyBestDay";

    private GameManager? gameManager;
    private Action<RunResult>? onResult;

    /// <summary>Today's bests, or zeros when the stored ones are from another day.</summary>
    public static (int Score, int Distance) Today(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var store = world.Preferences;
        return store.GetInt(DAY_KEY) == DailyShaft.DayOf(world.Time.Clock.UtcNow)
            ? (store.GetInt(SCORE_KEY), store.GetInt(DISTANCE_KEY))
            : (0, 0);
    }

    public void Record(RunResult result)
    {
        if (!result.IsDaily || result.IsPractice || UserDataManager.Find(World) is not { } data)
        {
            return;
        }

        // Kept under the day whose shaft the run played, even when it ended after that day did.
        var day = DailyShaft.DayOfRuns(World);
        var store = data.Saves.Store;
        var (score, distance) = store.GetInt(DAY_KEY) == day ? (store.GetInt(SCORE_KEY), store.GetInt(DISTANCE_KEY)) : (0, 0);
        store.SetInt(DAY_KEY, day);
        store.SetInt(SCORE_KEY, Math.Max(score, result.Level));
        store.SetInt(DISTANCE_KEY, Math.Max(distance, result.Distance));
        data.Saves.MarkDirty();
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
