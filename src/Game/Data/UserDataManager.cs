using Silkfall.Engine.Core;
using Silkfall.Engine.Storage;

namespace Silkfall.Game.Data;

/// <summary>
/// Every value the game keeps between launches, one typed entry per key. <see cref="Init(World)"/> reads
/// them all from the world's preferences store; from then on memory is the truth and every set writes
/// through with a flush.
/// </summary>
/// <remarks>
/// The state is static, as for one process. Calling <see cref="Init(World)"/> again makes every entry
/// afresh from the store (listeners dropped) and forgets the first-launch answer: that is a restart, which
/// is how tests start clean.
/// </remarks>
public static class UserDataManager
{
    private static IPreferences store = null!;
    private static bool isFirstTimeOpen;
    private static bool checkedFirstTimeOpen;

    /// <summary>Runs <see cref="Init(World)"/> first of all start-up hooks, before any scene exists.</summary>
    public static StartupHook StartupHook { get; } = new(0, "UserDataManager.Init", Init);

    public static LeaderboardUserDataEntry bestScore { get; private set; } = null!;

    public static LeaderboardUserDataEntry bestDistance { get; private set; } = null!;

    public static DailyScoreUserDataEntry dailyCollectedFireflies { get; private set; } = null!;

    /// <summary>Sound volume, 0 to 1.</summary>
    public static FloatUserDataEntry volume { get; private set; } = null!;

    public static BoolUserDataEntry vibrations { get; private set; } = null!;

    public static BoolUserDataEntry tutorials { get; private set; } = null!;

    /// <summary>Swipe threshold in percent of the screen height.</summary>
    public static IntUserDataEntry releaseDistance { get; private set; } = null!;

    /// <summary>Double-tap window in steps of 0.5 s.</summary>
    public static IntUserDataEntry doubleTapDelay { get; private set; } = null!;

    /// <summary>The firefly balance the store spends.</summary>
    public static IntUserDataEntry collectedFireflies { get; private set; } = null!;

    public static StringDataEntry selectedCharacter { get; private set; } = null!;

    public static StringDataEntry selectedWebMaterial { get; private set; } = null!;

    public static BoolUserDataEntry hasUnseenUnlockedWeb { get; private set; } = null!;

    private static BoolUserDataEntry alreadyOpenedGame { get; set; } = null!;

    /// <summary>Reads every entry from the current world's store.</summary>
    public static void Init() =>
        Init(World.Current ?? throw new InvalidOperationException("UserDataManager.Init needs a world: create it first."));

    /// <summary>Reads every entry from <paramref name="world"/>'s store; the daily count's day comes from its clock.</summary>
    public static void Init(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var clock = world.Time.Clock;
        store = world.Preferences;
        isFirstTimeOpen = false;
        checkedFirstTimeOpen = false;

        // Each entry reads its key as it is made, in this order.
        bestScore = new LeaderboardUserDataEntry(store, "SCORE");
        bestDistance = new LeaderboardUserDataEntry(store, "DISTANCE");
        dailyCollectedFireflies = new DailyScoreUserDataEntry(store, "dailyCollectedFireflies", "dailyCollectedFirefliesTS", () => clock.UtcNow);
        volume = new FloatUserDataEntry(store, "volume", 1f);
        vibrations = new BoolUserDataEntry(store, "vibrations", true);
        tutorials = new BoolUserDataEntry(store, "tutorials", true);
        releaseDistance = new IntUserDataEntry(store, "releaseDistance", 1);
        doubleTapDelay = new IntUserDataEntry(store, "doubleTapDelay", 1);
        collectedFireflies = new IntUserDataEntry(store, "collectedFireflies", 0);
        selectedCharacter = new StringDataEntry(store, "selectedCharacter");
        selectedWebMaterial = new StringDataEntry(store, "selectedWebMaterial");
        hasUnseenUnlockedWeb = new BoolUserDataEntry(store, "hasUnseenUnlockedWeb", false);
        alreadyOpenedGame = new BoolUserDataEntry(store, "alreadyOpenedGame", false);
    }

    /// <summary>Stores a flag under a key made at run time ("Web_" + name, ...) and saves at once.</summary>
    public static void SetBool(string key, bool value)
    {
        store.SetInt(key, value ? 1 : 0);
        store.Flush();
    }

    /// <summary>Reads a run-time flag from the store: true when the integer there is above 0.</summary>
    public static bool GetBool(string key) => store.GetInt(key, 0) > 0;

    public static void SetString(string key, string value)
    {
        store.SetString(key, value);
        store.Flush();
    }

    public static string GetString(string key) => store.GetString(key, string.Empty);

    /// <summary>
    /// True throughout the first launch of a fresh installation, false in every later launch and on a
    /// device that already holds a best distance. Worked out on the first call and then cached.
    /// </summary>
    public static bool IsFirstTimeOpenGame()
    {
        if (!checkedFirstTimeOpen)
        {
            isFirstTimeOpen = !alreadyOpenedGame.Get() && bestDistance.Get() == 0;
            alreadyOpenedGame.Set(true);
            checkedFirstTimeOpen = true;
        }

        return isFirstTimeOpen;
    }
}
