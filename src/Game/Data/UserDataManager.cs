using Silkfall.Engine.Core;
using Silkfall.Engine.Storage;

namespace Silkfall.Game.Data;

/// <summary>
/// Every value the game keeps between launches, one typed entry per key. <see cref="Init(World)"/> reads
/// them all from the world's preferences store and registers the manager with the world; from then on
/// memory is the truth and every set writes through with a flush.
/// </summary>
/// <remarks>
/// One per world. Calling <see cref="Init(World)"/> again makes every entry afresh from the store
/// (listeners dropped) and forgets the first-launch answer: that is a restart.
/// </remarks>
public sealed class UserDataManager
{
    private readonly IPreferences store;
    private bool isFirstTimeOpen;
    private bool checkedFirstTimeOpen;

    /// <summary>Runs <see cref="Init(World)"/> first of all start-up hooks, before any scene exists.</summary>
    public static StartupHook StartupHook { get; } = new(0, "UserDataManager.Init", world => Init(world));

    private UserDataManager(IPreferences store, IClock clock)
    {
        this.store = store;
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

    public LeaderboardUserDataEntry bestScore { get; }

    public LeaderboardUserDataEntry bestDistance { get; }

    public DailyScoreUserDataEntry dailyCollectedFireflies { get; }

    /// <summary>Sound volume, 0 to 1.</summary>
    public FloatUserDataEntry volume { get; }

    public BoolUserDataEntry vibrations { get; }

    public BoolUserDataEntry tutorials { get; }

    /// <summary>Swipe threshold in percent of the screen height.</summary>
    public IntUserDataEntry releaseDistance { get; }

    /// <summary>Double-tap window in steps of 0.5 s.</summary>
    public IntUserDataEntry doubleTapDelay { get; }

    /// <summary>The firefly balance the store spends.</summary>
    public IntUserDataEntry collectedFireflies { get; }

    public StringDataEntry selectedCharacter { get; }

    public StringDataEntry selectedWebMaterial { get; }

    public BoolUserDataEntry hasUnseenUnlockedWeb { get; }

    private BoolUserDataEntry alreadyOpenedGame { get; }

    /// <summary>Reads every entry from <paramref name="world"/>'s store; the daily count's day comes from its clock.</summary>
    public static UserDataManager Init(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var manager = new UserDataManager(world.Preferences, world.Time.Clock);
        world.Services.Set(manager);
        return manager;
    }

    /// <summary>The world's player data, or null in a world started without it (some tests and tools).</summary>
    public static UserDataManager? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Find<UserDataManager>();
    }

    /// <summary>The world's player data, read from its store on first use when no start-up hook read it.</summary>
    public static UserDataManager Of(World world) => Find(world) ?? Init(world);

    /// <summary>Stores a flag under a key made at run time ("Web_" + name, ...) and saves at once.</summary>
    public void SetBool(string key, bool value)
    {
        store.SetInt(key, value ? 1 : 0);
        store.Flush();
    }

    /// <summary>Reads a run-time flag from the store: true when the integer there is above 0.</summary>
    public bool GetBool(string key) => store.GetInt(key, 0) > 0;

    public void SetString(string key, string value)
    {
        store.SetString(key, value);
        store.Flush();
    }

    public string GetString(string key) => store.GetString(key, string.Empty);

    /// <summary>
    /// True throughout the first launch of a fresh installation, false in every later launch and on a
    /// device that already holds a best distance. Worked out on the first call and then cached.
    /// </summary>
    public bool IsFirstTimeOpenGame()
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
